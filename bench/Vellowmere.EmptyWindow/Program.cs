using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick of bench/measure.sh: the smallest Raylib-cs program that opens the game's window
// (540 × 960, resizable, no vsync) and draws frames, reporting the same figures the game does
// with --timings: the first frame, then the CPU of the frames after a settling period.
var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
var settle = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(540, 960, "Empty");
var process = Process.GetCurrentProcess();
TimeSpan settledCpu = default;
for (var frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    if (frame == 1) Report.FirstFrame(process);
    if (frame == settle) { process.Refresh(); settledCpu = process.TotalProcessorTime; }
}
if (frames > settle && settle > 0) Report.Frames(process, settledCpu, frames - settle);
Raylib.CloseWindow();

static class Report
{
    public static void FirstFrame(Process process)
    {
        process.Refresh();
        var wall = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing first-frame wall_ms={wall:0} cpu_ms={process.TotalProcessorTime.TotalMilliseconds:0}"));
        foreach (var line in File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status") : Array.Empty<string>())
            if (line.StartsWith("Rss", StringComparison.Ordinal) || line.StartsWith("VmRSS", StringComparison.Ordinal)) Console.WriteLine("timing memory " + line);
    }

    public static void Frames(Process process, TimeSpan from, int count)
    {
        process.Refresh();
        var perFrame = (process.TotalProcessorTime - from).TotalMilliseconds / count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"timing frames label=rest count={count} cpu_ms_per_frame={perFrame:0.00}"));
    }
}
