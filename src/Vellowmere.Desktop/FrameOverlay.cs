using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// The frame-rate overlay for developers and curious players (F3, or --fps at start): frames per
/// second, the last frame's time, the work the game did in it, the slowest of the last two
/// seconds, and a strip of the recent frame times against the 60 Hz line. Its text is rebuilt four
/// times a second, so it costs no garbage on the frames between.
/// </summary>
public sealed class FrameOverlay
{
    public const int History = 120;
    private const float TextEvery = 0.25f;
    private const float Budget60 = 1f / 60f;

    private readonly float[] frameTimes = new float[History];
    private readonly float[] workTimes = new float[History];
    private readonly Stopwatch work = new();
    private int head;
    private int count;
    private float sinceText = TextEvery;
    private string line = string.Empty;

    public FrameOverlay(bool visible) => Visible = visible;

    public bool Visible { get; private set; }

    /// <summary>The line the overlay shows now (for the measuring scripts).</summary>
    public string Line => line;

    public void Toggle() => Visible = !Visible;

    /// <summary>Marks the start of the frame's own work (input, game step, drawing).</summary>
    public void BeginWork() => work.Restart();

    /// <summary>Records the frame: its whole time (with the wait for the display) and the work measured since <see cref="BeginWork"/>.</summary>
    public void EndFrame(float frameSeconds)
    {
        var workSeconds = (float)work.Elapsed.TotalSeconds;
        frameTimes[head] = frameSeconds;
        workTimes[head] = workSeconds;
        head = (head + 1) % History;
        if (count < History) count++;
        sinceText += frameSeconds;
        if (!Visible || sinceText < TextEvery) return;
        sinceText = 0f;
        var slowest = 0f;
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            slowest = MathF.Max(slowest, frameTimes[i]);
            sum += frameTimes[i];
        }
        var fps = sum > 0f ? count / sum : 0f;
        line = string.Format(CultureInfo.InvariantCulture, "{0:0} fps  {1:0.0} ms  work {2:0.0} ms  max {3:0.0} ms",
            fps, frameSeconds * 1000f, workSeconds * 1000f, slowest * 1000f);
    }

    /// <summary>Where the overlay lies in the window, in window units (its box and a pixel round it).</summary>
    public static Box Bounds(float pixelScale)
    {
        var s = MathF.Max(0.5f, pixelScale);
        return new Box(8f * s - 1f, 8f * s - 1f, 8f * s + 430f * s + 1f, 8f * s + 18f * s + 40f * s + 18f * s + 1f);
    }

    /// <summary>Draws the overlay in the window's top left corner, over everything.</summary>
    public void Draw(Font font, float pixelScale)
    {
        if (!Visible) return;
        var s = MathF.Max(0.5f, pixelScale);
        var size = 18f * s;
        var width = 430f * s;
        var graphHeight = 40f * s;
        var x = 8f * s;
        var y = 8f * s;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, size + graphHeight + 18f * s), 0.12f, 6, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, line, new Vector2(x + 8f * s, y + 5f * s), size, 0f, new Color(220, 255, 200, 255));
        // Frame times, oldest on the left; the green line is one 60 Hz frame, bars above it are late frames.
        var gx = x + 8f * s;
        var gy = y + size + 12f * s + graphHeight;
        var barWidth = (width - 16f * s) / History;
        var perSecond = graphHeight / (Budget60 * 2f);
        for (var i = 0; i < count; i++)
        {
            var index = (head - count + i + History) % History;
            var h = MathF.Min(graphHeight, frameTimes[index] * perSecond);
            var w = MathF.Min(graphHeight, workTimes[index] * perSecond);
            var late = frameTimes[index] > Budget60 * 1.5f;
            Raylib.DrawRectangleV(new Vector2(gx + i * barWidth, gy - h), new Vector2(MathF.Max(1f, barWidth - 1f), h), late ? new Color(255, 120, 90, 220) : new Color(120, 170, 255, 200));
            Raylib.DrawRectangleV(new Vector2(gx + i * barWidth, gy - w), new Vector2(MathF.Max(1f, barWidth - 1f), w), new Color(255, 230, 120, 230));
        }
        var budget = gy - Budget60 * perSecond;
        Raylib.DrawLineEx(new Vector2(gx, budget), new Vector2(gx + width - 16f * s, budget), MathF.Max(1f, s), new Color(120, 255, 120, 230));
    }
}
