/*
 * Finds the save helper's dll and runs it as a separate dotnet process. DllPath searches the build
 * folders, and Start adds arguments and environment changes and redirects both output streams. The
 * caller owns the returned process and has to read its output, wait for it and dispose of it.
 */
using System.Diagnostics;

namespace Vellowmere.Tests.Save;

/// <summary>Starts the save helper program (built beside this test project) with dotnet.</summary>
internal static class ChildProcess
{
    private const string NAME = "Vellowmere.SaveCrashChild";

    /// <summary>The helper's dll, built with the same configuration and framework as this test assembly.</summary>
    public static string DllPath()
    {
        // This assembly lives in tests/Vellowmere.Tests/bin/CONFIG/TFM/; the helper in tests/NAME/bin/CONFIG/TFM/.
        var own = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = own.Name;
        var configuration = own.Parent!.Name;
        // Climbs until an ancestor holds the helper's build folder. From the framework folder of
        // this assembly the hit comes four levels up, at tests; past the root Parent is null and
        // the search ends.
        for (var dir = own; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, NAME, "bin", configuration, framework, NAME + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{NAME}.dll was not built next to the tests ({configuration}/{framework}).");
    }

    public static Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Prefers the dotnet host named by the environment, and falls back to the one on the PATH
        // when the variable is unset or its file does not exist.
        var info = new ProcessStartInfo(string.IsNullOrEmpty(host) || !File.Exists(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DllPath());
        foreach (var arg in args) info.ArgumentList.Add(arg);
        if (environment != null)
        {
            foreach (var pair in environment)
            {
                // A null value removes an inherited variable; variables not listed here are passed
                // on as they are.
                if (pair.Value == null) info.Environment.Remove(pair.Key);
                else info.Environment[pair.Key] = pair.Value;
            }
        }
        return Process.Start(info) ?? throw new InvalidOperationException("The save helper did not start.");
    }
}
