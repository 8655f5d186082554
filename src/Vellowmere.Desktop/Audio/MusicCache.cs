using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Vellowmere.Engine;
using Vellowmere.Desktop.Art;

namespace Vellowmere.Desktop.Audio;

/// <summary>
/// The tune as a WAV file in the user's cache folder, composed once per version of the music code: a start
/// with a current file streams it; a missing, stale or damaged file (its SHA-256 and the code version are
/// kept beside it) is composed again and replaced atomically.
/// </summary>
public static class MusicCache
{
    public const string FileName = "music.wav";
    private const string KeyFileName = "music.key";

    /// <summary>The path of a sound tune file, composing it first when needed; null when nothing can be written.</summary>
    public static string? Ensure(string? folder, Func<short[]>? compose = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "vellowmere-music-" + Environment.ProcessId);
        var wav = Path.Combine(folder, FileName);
        var key = Path.Combine(folder, KeyFileName);
        try
        {
            if (IsCurrent(wav, key)) return wav;
            var bytes = Wav((compose ?? MusicScore.Render)());
            Directory.CreateDirectory(folder);
            var temp = wav + "." + Environment.ProcessId + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, wav, overwrite: true);
            File.WriteAllText(key, KeyLine(SHA256.HashData(bytes)));
            return wav;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write("audio: the tune could not be kept: " + ex.Message);
            return null;
        }
    }

    private static bool IsCurrent(string wav, string key)
    {
        if (!File.Exists(wav) || !File.Exists(key)) return false;
        var expected = File.ReadAllText(key).Trim();
        using var stream = File.OpenRead(wav);
        var ok = expected == KeyLine(SHA256.HashData(stream));
        if (!ok) Log.Write("audio: the kept tune is stale or damaged, composing it again");
        return ok;
    }

    private static string KeyLine(byte[] sum) => SpriteCache.CodeVersion + " " + Convert.ToHexString(sum);

    /// <summary>16-bit mono PCM as a WAV file.</summary>
    public static byte[] Wav(short[] pcm)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Synth.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return bytes;
    }
}
