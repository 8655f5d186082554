using System.Globalization;

namespace Vellowmere.Sim;

/// <summary>
/// The options after a command: "--name value" pairs, each name one the command knows; only the
/// options a command declares repeatable may come more than once. Any misuse is an ArgumentException.
/// </summary>
public sealed class SimArguments
{
    private readonly List<(string Name, string Value)> pairs = new();

    public SimArguments(string command, IReadOnlyList<string> args, string[] known, string[]? repeatable = null)
    {
        repeatable ??= Array.Empty<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new ArgumentException($"{command}: expected an option such as --{known[0]}, got \"{arg}\".");
            var name = arg[2..];
            if (!known.Contains(name))
                throw new ArgumentException($"{command}: unknown option {arg}; it takes {string.Join(", ", known.Select(k => "--" + k))}.");
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{command}: {arg} needs a value.");
            if (!repeatable.Contains(name) && pairs.Any(p => p.Name == name))
                throw new ArgumentException($"{command}: {arg} is given twice.");
            pairs.Add((name, args[++i]));
        }
        Command = command;
    }

    public string Command { get; }

    public bool Has(string name) => pairs.Any(p => p.Name == name);

    public string? Get(string name)
    {
        foreach (var p in pairs)
            if (p.Name == name) return p.Value;
        return null;
    }

    public string Require(string name, string example) =>
        Get(name) ?? throw new ArgumentException($"{Command} needs --{name} {example}.");

    public IEnumerable<string> All(string name) => pairs.Where(p => p.Name == name).Select(p => p.Value);

    public int Number(string name, int fallback, int min, int max = int.MaxValue)
    {
        var text = Get(name);
        if (text == null) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            throw new ArgumentException($"{Command}: --{name} needs a whole number from {min} to {max}, not \"{text}\".");
        return value;
    }

    /// <summary>A path that must name an existing regular file.</summary>
    public static string ExistingFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException($"{option} needs a file path, not an empty one.");
        if (Directory.Exists(path)) throw new ArgumentException($"{option}: {path} is a folder, not a file.");
        if (!File.Exists(path)) throw new ArgumentException($"{option}: there is no file {path}.");
        return path;
    }

    public static string ReadText(string option, string path)
    {
        ExistingFile(option, path);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{option}: cannot read {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// A data folder the simulator may write: not empty, not a file; created when missing; and
    /// checked by writing and removing a probe, so a read-only folder is found before any record is.
    /// </summary>
    public static string WritableFolder(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException($"{option} needs a folder path, not an empty one.");
        var full = Path.GetFullPath(path);
        if (File.Exists(full)) throw new ArgumentException($"{option}: {path} is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(full);
            var probe = Path.Combine(full, ".write-probe-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{option}: cannot write in {path}: {ex.Message}");
        }
        return full;
    }

    /// <summary>A data folder to read: it must exist and be a folder.</summary>
    public static string ExistingFolder(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException($"{option} needs a folder path, not an empty one.");
        if (File.Exists(path)) throw new ArgumentException($"{option}: {path} is a file, not a folder.");
        if (!Directory.Exists(path)) throw new ArgumentException($"{option}: there is no folder {path}.");
        return Path.GetFullPath(path);
    }
}
