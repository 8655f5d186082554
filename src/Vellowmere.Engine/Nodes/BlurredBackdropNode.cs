namespace Vellowmere.Engine.Nodes;

/// <summary>
/// A blurred copy of what was on screen behind a popup. The game asks for a grab each time the
/// popup shows; the front end, when it reaches this node in the drawing order, reads what has been
/// drawn so far, scales it to the grab size, blurs it and keeps it as this node's picture until
/// the next grab. Without a front end the request simply stays pending.
/// </summary>
public sealed class BlurredBackdropNode : ImageNode
{
    public BlurredBackdropNode(string name = "backdrop_blur") : base(name)
    {
        PreserveAspect = false;
    }

    /// <summary>Size of the grabbed picture in pixels; the screen is scaled down to it before blurring.</summary>
    public int GrabWidth { get; private set; }

    public int GrabHeight { get; private set; }

    public int BlurRadius { get; private set; }

    public int BlurIterations { get; private set; }

    /// <summary>A grab is wanted at the next drawing of this node.</summary>
    public bool IsGrabRequested { get; private set; }

    /// <summary>A grab has been taken and can be drawn.</summary>
    public bool HasGrab { get; private set; }

    /// <summary>Grabs asked for since creation; one per showing of the popup.</summary>
    public int GrabsRequested { get; private set; }

    public int GrabsCompleted { get; private set; }

    /// <summary>Asks for one grab of the screen at this size, blurred with the box blur.</summary>
    public void RequestGrab(int width, int height, int radius, int iterations)
    {
        GrabWidth = Math.Max(1, width);
        GrabHeight = Math.Max(1, height);
        BlurRadius = Math.Max(0, radius);
        BlurIterations = Math.Max(0, iterations);
        IsGrabRequested = true;
        HasGrab = false;
        GrabsRequested++;
    }

    /// <summary>The front end has filled the picture.</summary>
    public void CompleteGrab()
    {
        if (!IsGrabRequested) return;
        IsGrabRequested = false;
        HasGrab = true;
        GrabsCompleted++;
    }

    /// <summary>Forgets the picture, so an old grab never shows behind a new popup.</summary>
    public void ClearGrab()
    {
        IsGrabRequested = false;
        HasGrab = false;
    }
}

/// <summary>
/// A separable moving-average blur with a window of 2 × radius + 1 pixels. Each iteration runs one
/// horizontal pass and then one vertical pass; coordinates outside the picture take the nearest
/// edge pixel; the output is opaque.
/// </summary>
public static class LinearBlur
{
    /// <summary>A blurred picture of the same size; the input is left unchanged.</summary>
    public static Rgba[] Blur(Rgba[] image, int width, int height, int radius, int iterations)
    {
        ArgumentNullException.ThrowIfNull(image);
        var output = new Rgba[image.Length];
        var scratch = new Rgba[image.Length];
        Blur(image, output, scratch, width, height, radius, iterations);
        return output;
    }

    /// <summary>
    /// Blurs into a picture given by the caller, with a second one for the passes in between, so a
    /// front end can keep its buffers from one grab to the next.
    /// </summary>
    public static void Blur(ReadOnlySpan<Rgba> image, Span<Rgba> output, Span<Rgba> scratch, int width, int height, int radius, int iterations)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        var count = width * height;
        if (image.Length != count || output.Length < count || scratch.Length < count)
            throw new ArgumentException("The pictures do not match the size given.");
        if (radius < 0) throw new ArgumentOutOfRangeException(nameof(radius));
        if (iterations <= 0)
        {
            image.CopyTo(output);
            return;
        }
        for (var i = 0; i < iterations; i++)
        {
            // Each pass reads a picture that it does not write.
            Pass(i == 0 ? image : output[..count], scratch[..count], width, height, radius, horizontal: true);
            Pass(scratch[..count], output[..count], width, height, radius, horizontal: false);
        }
    }

    private static void Pass(ReadOnlySpan<Rgba> input, Span<Rgba> output, int width, int height, int radius, bool horizontal)
    {
        var lines = horizontal ? height : width;
        var length = horizontal ? width : height;
        var window = 2f * radius + 1f;
        for (var line = 0; line < lines; line++)
        {
            float r = 0f, g = 0f, b = 0f;
            for (var k = -radius; k <= radius; k++)
            {
                var p = input[Index(line, Math.Clamp(k, 0, length - 1), width, horizontal)];
                r += p.R;
                g += p.G;
                b += p.B;
            }
            output[Index(line, 0, width, horizontal)] = new Rgba(r / window, g / window, b / window);
            for (var pos = 1; pos < length; pos++)
            {
                var leaving = input[Index(line, Math.Clamp(pos - radius - 1, 0, length - 1), width, horizontal)];
                var entering = input[Index(line, Math.Clamp(pos + radius, 0, length - 1), width, horizontal)];
                r += entering.R - leaving.R;
                g += entering.G - leaving.G;
                b += entering.B - leaving.B;
                output[Index(line, pos, width, horizontal)] = new Rgba(r / window, g / window, b / window);
            }
        }
    }

    private static int Index(int line, int pos, int width, bool horizontal) =>
        horizontal ? line * width + pos : pos * width + line;
}
