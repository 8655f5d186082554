/*
 * Checks how the save code treats its key, IV and file-name alphabet when they come from
 * environment variables. Each test starts a helper process with its own set of values and the
 * test's temporary folder, then reads two things back: the text the helper printed and the record
 * "game" it left in the folder. This process keeps the built-in settings, so whether it can load
 * that record shows which settings the helper used.
 */
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

/// <summary>The settings are read from the environment once per process, so these checks run in the helper process.</summary>
public sealed class SaveSettingsTests : SaveFolder
{
    private static (int code, string output) RunOnce(Dictionary<string, string?> environment, string folder)
    {
        using var child = ChildProcess.Start(environment, "once", folder);
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(30_000), "the helper did not finish");
        return (child.ExitCode, output);
    }

    [Fact]
    public void Settings_of_the_wrong_form_are_refused_by_name_without_showing_them()
    {
        // 44 characters is the Base64 length of 32 bytes, so the character '!' alone makes this
        // key wrong.
        var badKey = new string('!', 44);
        var badIv = "AAAAAAAAAAAAAAAA"; // Base64, but of 12 bytes
        var badKeyB = new string('q', 26); // the right characters, but every record would share one file
        var (code, output) = RunOnce(new()
        {
            [ManagerSave.ENV_KEY] = badKey,
            [ManagerSave.ENV_IV] = badIv,
            [ManagerSave.ENV_KEY_B] = badKeyB,
        }, Folder);

        Assert.Equal(0, code);
        foreach (var name in new[] { ManagerSave.ENV_KEY, ManagerSave.ENV_IV, ManagerSave.ENV_KEY_B })
            Assert.Contains($"log: Save settings: {name} is not valid; using the built-in value", output);
        foreach (var secret in new[] { badKey, badIv, badKeyB, ManagerSave.KEY, ManagerSave.IV, ManagerSave.KEY_B })
            Assert.DoesNotContain(secret, output);

        // The helper fell back to the built-in settings, which this process uses too.
        Assert.True(ManagerSave.LoadFromFile("game", out var json));
        Assert.StartsWith("{\"seq\":1,\"name\":\"game\",", json);
    }

    [Fact]
    public void Valid_settings_from_the_environment_replace_the_built_in_ones()
    {
        var key = new byte[32];
        var iv = new byte[16];
        for (var i = 0; i < key.Length; i++) key[i] = (byte)(i * 7 + 1);
        for (var i = 0; i < iv.Length; i++) iv[i] = (byte)(i * 5 + 3);
        const string keyB = "0123456789abcdefghijklmnop";
        var (code, output) = RunOnce(new()
        {
            [ManagerSave.ENV_KEY] = Convert.ToBase64String(key),
            [ManagerSave.ENV_IV] = Convert.ToBase64String(iv),
            [ManagerSave.ENV_KEY_B] = keyB,
        }, Folder);

        Assert.Equal(0, code);
        Assert.DoesNotContain("Save settings", output);
        // The alphabet is indexed by letter, a being 0: g is 6, a is 0, m is 12 and so 'c', e is
        // 4.
        var file = Path.Combine(Folder, "60c4.sav"); // "game" through that alphabet
        Assert.Equal(new[] { file }, Directory.GetFiles(Folder));
        var text = ManagerSave.DecryptStringFromBytes(Convert.FromBase64String(File.ReadAllText(file)), key, iv);
        Assert.StartsWith("{\"seq\":1,\"name\":\"game\",", text);
        Assert.False(ManagerSave.LoadFromFile("game", out _));
    }
}
