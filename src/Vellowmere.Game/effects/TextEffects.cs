using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Effects;

/// <summary>
/// Shakes a label's characters: every 1/32 s each character is drawn from its resting place moved by a random
/// (x, y) in [−0.25, 0.25] × <see cref="CurveScale"/> text units (a tenth of the font size each) and turned
/// about its centre by a random angle in [−4°, 4°] × <see cref="AngleMultiplier"/>. A new text starts from its
/// new resting shape; an empty label is looked at again after 0.25 s.
/// </summary>
public sealed class TextJitter : IUpdatable
{
    public const float Interval = 0.03125f;
    public const float EmptyRetry = 0.25f;

    private readonly TextNode label;
    private readonly GameClock clock;
    private float wait;
    private bool enabled = true;

    public TextJitter(TextNode label, GameClock clock)
    {
        this.label = label;
        this.clock = clock;
    }

    public float AngleMultiplier { get; set; } = 1f;
    public float CurveScale { get; set; } = 1f;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) TextLooks.Reset(label, offsets: true, colours: false);
        }
    }

    public void Update()
    {
        if (!enabled || !label.ActiveInHierarchy) return;
        wait -= clock.DeltaTime;
        if (wait > 0f) return;
        var n = label.CharacterCount;
        if (n == 0)
        {
            wait = EmptyRetry;
            return;
        }
        wait += Interval;
        if (wait <= 0f) wait = Interval;
        var looks = TextLooks.For(label);
        var rng = GameRandom.Presentation;
        var unit = label.FontSize * 0.1f * CurveScale;
        for (var i = 0; i < n; i++)
        {
            looks[i].Offset = new Vector2(rng.Range(-0.25f, 0.25f), rng.Range(-0.25f, 0.25f)) * unit;
            looks[i].Rotation = rng.Range(-4f, 4f) * AngleMultiplier;
        }
    }
}

/// <summary>
/// Runs a rainbow along a label: after the first frame, every frame recolours one character, in order, with the
/// rainbow's colour at (t − i ÷ n) mod 1 for character i of n, t advancing by twice the frame time on every
/// recoloured frame. An empty label is looked at again after 0.25 s.
/// </summary>
public sealed class TextRainbow : IUpdatable
{
    private static readonly Rgba[] Rainbow =
    {
        Rgba.FromHex("#FF5252"), Rgba.FromHex("#FFAB40"), Rgba.FromHex("#FFEE58"), Rgba.FromHex("#69F0AE"),
        Rgba.FromHex("#40C4FF"), Rgba.FromHex("#B388FF"), Rgba.FromHex("#FF5252"),
    };

    private readonly TextNode label;
    private readonly GameClock clock;
    private bool started;
    private float t;
    private int next;
    private float emptyWait;

    public TextRainbow(TextNode label, GameClock clock)
    {
        this.label = label;
        this.clock = clock;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>The rainbow's colour at a point of its cycle, 0..1.</summary>
    public static Rgba ColourAt(float x)
    {
        x -= MathF.Floor(x);
        var f = x * (Rainbow.Length - 1);
        var i = Math.Min((int)f, Rainbow.Length - 2);
        var k = f - i;
        var a = Rainbow[i];
        var b = Rainbow[i + 1];
        return new Rgba(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1f);
    }

    public void Update()
    {
        if (!Enabled || !label.ActiveInHierarchy) return;
        if (!started)
        {
            started = true;
            return;
        }
        var n = label.CharacterCount;
        if (n == 0)
        {
            emptyWait -= clock.DeltaTime;
            if (emptyWait > 0f) return;
            emptyWait = TextJitter.EmptyRetry;
            return;
        }
        var looks = TextLooks.For(label);
        if (next >= n) next = 0;
        t += clock.DeltaTime * 2f;
        looks[next].Color = ColourAt(t - next / (float)n);
        looks[next].Recoloured = true;
        next++;
    }
}

/// <summary>The per-character looks of a label, grown only when its text gets longer.</summary>
internal static class TextLooks
{
    public static CharacterLook[] For(TextNode label)
    {
        var looks = label.CharacterLooks;
        if (looks == null || looks.Length < label.CharacterCount)
        {
            var grown = new CharacterLook[Math.Max(label.CharacterCount, 16)];
            looks?.CopyTo(grown, 0);
            label.CharacterLooks = looks = grown;
        }
        return looks;
    }

    public static void Reset(TextNode label, bool offsets, bool colours)
    {
        var looks = label.CharacterLooks;
        if (looks == null) return;
        for (var i = 0; i < looks.Length; i++)
        {
            if (offsets) { looks[i].Offset = Vector2.Zero; looks[i].Rotation = 0f; }
            if (colours) looks[i].Recoloured = false;
        }
    }
}
