using System.Diagnostics;
using System.Globalization;

namespace Vellowmere.Desktop;

/// <summary>
/// Wall and CPU time of each start-up phase, printed with <c>--timings</c> once the first frame is on
/// screen, so the measuring script can compare the game with an empty window.
/// </summary>
public sealed class StartupTimings(bool enabled)
{
    private readonly List<(string Phase, double WallMs, double CpuMs, string Memory)> phases = new();
    private readonly Stopwatch sincePhase = Stopwatch.StartNew();
    private TimeSpan cpuAtPhase = Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>Closes the phase that has been running since the last mark.</summary>
    public void Mark(string phase)
    {
        if (!enabled) return;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        phases.Add((phase, sincePhase.Elapsed.TotalMilliseconds, (cpu - cpuAtPhase).TotalMilliseconds, ResidentMemory()));
        cpuAtPhase = cpu;
        sincePhase.Restart();
    }

    /// <summary>Prints every phase, then the first frame measured from the start of the process.</summary>
    public void FirstFrame()
    {
        if (!enabled) return;
        Mark("first-frame-draw");
        foreach (var (phase, wall, cpu, memory) in phases)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing phase {phase} wall_ms={wall:0.0} cpu_ms={cpu:0.0} {memory}"));
        using var process = Process.GetCurrentProcess();
        var wallFromStart = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timing first-frame wall_ms={wallFromStart:0} cpu_ms={process.TotalProcessorTime.TotalMilliseconds:0} managed_heap_mib={GC.GetTotalMemory(false) / 1048576.0:0.0} managed_committed_mib={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} {ResidentMemory()}"));
    }

    /// <summary>
    /// The kernel's split of the resident memory (Linux) and its high-water mark so far, so a rise can be traced to a
    /// phase and to the heap or to mapped files.
    /// </summary>
    private static string ResidentMemory()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return "";
        var parts = new List<string>();
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal) || line.StartsWith("RssFile:", StringComparison.Ordinal) || line.StartsWith("VmRSS:", StringComparison.Ordinal) ||
                line.StartsWith("VmHWM:", StringComparison.Ordinal))
                parts.Add(line.Replace(":", "_kb=", StringComparison.Ordinal).Replace(" kB", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal));
        return string.Join(' ', parts);
    }
}
