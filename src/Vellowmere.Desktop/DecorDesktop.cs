using Raylib_cs;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Decor;

namespace Vellowmere.Desktop;

/// <summary>
/// What the decor screen needs from the desktop: the screen's dots per inch and pixels per canvas
/// unit for the drags, opacity of the decoration pictures for taps, and the screenshot capture.
/// </summary>
public static class DecorDesktop
{
    private const float MM_PER_INCH = 25.4f;

    public static void Attach(ManagerDecors decors, SpriteAtlas atlas)
    {
        decors.Dpi = MonitorDpi();
        var masks = new AlphaMasks(atlas);
        DecorationNode.OpaqueAt = masks.OpaqueAt;
        ManagerDecors.CaptureScreen = Capture;
    }

    /// <summary>Keeps the drag scale in step with the window.</summary>
    public static void Frame(ManagerDecors decors, int width, int height) =>
        decors.PixelsPerCanvasUnit = MathF.Min(width / Scene.CanvasWidth, height / Scene.CanvasHeight);

    /// <summary>The monitor's pixels per inch from its reported physical width; 96 when it reports none.</summary>
    private static float MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mm = Raylib.GetMonitorPhysicalWidth(monitor);
        var px = Raylib.GetMonitorWidth(monitor);
        if (mm <= 0 || px <= 0) return DecorEditMath.DPI_UNKNOWN;
        var dpi = px / (mm / MM_PER_INCH);
        // Virtual screens report made-up sizes; anything outside what real screens have is not trusted.
        return dpi is >= 50f and <= 600f ? dpi : DecorEditMath.DPI_UNKNOWN;
    }

    /// <summary>The frame as drawn so far, as a 24-bit RGB PNG.</summary>
    private static bool Capture(string path) => ScreenCapture.WritePng(path, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out _);
}
