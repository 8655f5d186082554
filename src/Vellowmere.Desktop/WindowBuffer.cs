using System.Runtime.InteropServices;

namespace Vellowmere.Desktop;

/// <summary>
/// What the window's back buffer still holds when a frame starts, so that only the pixels that changed are
/// copied into it instead of the whole picture (a 2 MB memory copy a frame at 540 × 960 under a software
/// renderer). The age is 1 when the buffer holds the last frame, n when it holds the frame n − 1 before that,
/// 0 when nothing is known (then everything is copied). Known from the buffer-age extension where there is one,
/// else from a configuration that swaps by copying, else from Mesa's software renderers, which present by
/// copying their back buffer out and keep it. <c>VELLOWMERE_FULL_PRESENT=1</c> always copies everything.
/// </summary>
public static unsafe class WindowBuffer
{
    private const int GlxBackBufferAge = 0x20F4, GlxFbConfigId = 0x8013, GlxScreen = 0x800C, GlxSwapMethod = 0x8060, GlxSwapCopy = 0x8062;
    private const uint GlRenderer = 0x1F01;

    private enum Source { Unresolved, None, BufferAge, Copies }

    private static Source source;
    private static delegate* unmanaged<nint> getDisplay;
    private static delegate* unmanaged<nint> getDrawable;
    private static delegate* unmanaged<nint, nint, int, uint*, void> queryDrawable;

    /// <summary>How many frames old the back buffer is now (0: unknown). Call with the window's context current.</summary>
    public static int Age()
    {
        if (source == Source.Unresolved) source = Resolve();
        switch (source)
        {
            case Source.Copies:
                return 1;
            case Source.BufferAge:
                var display = getDisplay();
                var drawable = getDrawable();
                if (display == 0 || drawable == 0) return 0;
                uint age = 0;
                queryDrawable(display, drawable, GlxBackBufferAge, &age);
                return (int)Math.Min(age, 64u);
            default:
                return 0;
        }
    }

    private static Source Resolve()
    {
        if (Environment.GetEnvironmentVariable("VELLOWMERE_FULL_PRESENT") == "1") return Source.None;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Source.None;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl)) return Source.None;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display) || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable) ||
            !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var context) || !NativeLibrary.TryGetExport(gl, "glXQueryDrawable", out var query) ||
            !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions) || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext) ||
            !NativeLibrary.TryGetExport(gl, "glXGetFBConfigs", out var configs) || !NativeLibrary.TryGetExport(gl, "glXGetFBConfigAttrib", out var attribute) ||
            !NativeLibrary.TryGetExport(gl, "glGetString", out var getString)) return Source.None;
        getDisplay = (delegate* unmanaged<nint>)display;
        getDrawable = (delegate* unmanaged<nint>)drawable;
        queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)query;
        var dpy = getDisplay();
        var ctx = ((delegate* unmanaged<nint>)context)();
        // Not drawing through GLX (EGL, say): nothing is known.
        if (dpy == 0 || ctx == 0 || getDrawable() == 0) return Source.None;

        int screen = 0, configId = -1;
        ((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(dpy, ctx, GlxScreen, &screen);
        ((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(dpy, ctx, GlxFbConfigId, &configId);
        var names = Marshal.PtrToStringAnsi((nint)((delegate* unmanaged<nint, int, byte*>)extensions)(dpy, screen)) ?? "";
        if (HasExtension(names, "GLX_EXT_buffer_age")) return Source.BufferAge;

        if (HasExtension(names, "GLX_OML_swap_method") && SwapMethod(dpy, screen, configId, (delegate* unmanaged<nint, int, int*, nint*>)configs,
                (delegate* unmanaged<nint, nint, int, int*, int>)attribute) == GlxSwapCopy) return Source.Copies;

        // Mesa's software renderers on GLX without buffer age draw into a back buffer of their own and copy it to
        // the window at each swap, leaving it as it was.
        var renderer = Marshal.PtrToStringAnsi((nint)((delegate* unmanaged<uint, byte*>)getString)(GlRenderer)) ?? "";
        if (renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal)) return Source.Copies;
        return Source.None;
    }

    private static void Free(nint* list)
    {
        if (NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XFree", out var free))
            ((delegate* unmanaged<void*, int>)free)(list);
    }

    private static bool HasExtension(string names, string name)
    {
        foreach (var part in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == name) return true;
        return false;
    }

    private static int SwapMethod(nint dpy, int screen, int configId, delegate* unmanaged<nint, int, int*, nint*> getConfigs,
        delegate* unmanaged<nint, nint, int, int*, int> getAttribute)
    {
        int count = 0;
        var list = getConfigs(dpy, screen, &count);
        if (list == null) return 0;
        for (var i = 0; i < count; i++)
        {
            int id = 0, method = 0;
            getAttribute(dpy, list[i], GlxFbConfigId, &id);
            if (id != configId) continue;
            getAttribute(dpy, list[i], GlxSwapMethod, &method);
            Free(list);
            return method;
        }
        Free(list);
        return 0;
    }
}
