using System.Numerics;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The progression displays beside the board: the queue counter, the come-back-later panel,
/// the play-time bonus and the win-streak counter. Built once, under the canvas when there is
/// one (detached otherwise, so the controller can run without a screen).
/// </summary>
public sealed class QueueViews
{
    public QueueViews(RectNode? canvas)
    {
        // Badges belong to the HUD layer, under every menu; the come-back-later panel stands in
        // for the board, under the HUD.
        var hud = canvas?.Find<RectNode>("hud");
        ComeBackLater = new QueueComeBackLaterView(canvas);
        if (hud != null && hud.Parent == canvas) ComeBackLater.Root.SetSiblingIndex(hud.GetSiblingIndex());
        Counter = new QueueCounterView(hud ?? canvas);
        Bonus = new QueueBonusView(hud ?? canvas);
        Streak = new WinStreakCounterView(hud ?? canvas);
    }

    public QueueCounterView Counter { get; }
    public QueueComeBackLaterView ComeBackLater { get; }
    public QueueBonusView Bonus { get; }
    public WinStreakCounterView Streak { get; }

    internal static readonly Rgba PillOutline = new(0f, 0f, 0f, 0.35f);
}

/// <summary>The animals waiting: the count and "/{0}" with the maximum, side by side in a pill.</summary>
public sealed class QueueCounterView
{
    private const float FontSize = 38f;
    private const float CharWidth = FontSize * 0.6f;
    private const float Padding = 28f;
    private long rebuildFrame = -1;

    public QueueCounterView(RectNode? canvas)
    {
        Root = new ImageNode("queue_counter") { Color = Rgba.FromHex("#81C784").WithAlpha(0.88f), CornerRadius = 28f };
        canvas?.Add(Root);
        // The left column under the streak: the right side under the diamonds stays free for their gains.
        Root.Place(new Vector2(0f, 1f), new Vector2(40f, -212f), new Vector2(160f, 56f), new Vector2(0f, 1f));
        Caption = Root.Add(new TextNode("queue_caption", "Animals") { FontSize = 26f, Color = Rgba.FromHex("#1B5E20") });
        Caption.Place(new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(200f, 30f), new Vector2(0.5f, 1f));
        Count = Root.Add(new TextNode("queue_count", "0") { FontSize = FontSize, Align = TextAlign.Right, OutlineColor = QueueViews.PillOutline });
        Max = Root.Add(new TextNode("queue_max", "/7") { FontSize = FontSize, Align = TextAlign.Left, OutlineColor = QueueViews.PillOutline });
        Rebuild();
        Root.SetActive(false);
    }

    public ImageNode Root { get; }
    public TextNode Caption { get; }
    public TextNode Count { get; }
    public TextNode Max { get; }

    /// <summary>The texts settle first; the pill is fitted to them on the next frame.</summary>
    public void RebuildNextFrame(long frame) => rebuildFrame = frame + 1;

    public void RebuildIfDue(long frame)
    {
        if (rebuildFrame < 0 || frame < rebuildFrame) return;
        rebuildFrame = -1;
        Rebuild();
    }

    /// <summary>Fits the pill around the count and the maximum, the count's right edge meeting the slash.</summary>
    public void Rebuild()
    {
        var countWidth = Math.Max(1, Count.TextLength) * CharWidth;
        var maxWidth = Math.Max(1, Max.TextLength) * CharWidth;
        var width = countWidth + maxWidth + 2f * Padding;
        Root.SizeDelta = new Vector2(width, 56f);
        Count.Place(new Vector2(0f, 0.5f), new Vector2(Padding, 0f), new Vector2(countWidth, 50f), new Vector2(0f, 0.5f));
        Max.Place(new Vector2(0f, 0.5f), new Vector2(Padding + countWidth, 0f), new Vector2(maxWidth, 50f), new Vector2(0f, 0.5f));
    }
}

/// <summary>Shown instead of the board while no animal waits: the time to the next one and, later on, the flute hint.</summary>
public sealed class QueueComeBackLaterView
{
    public QueueComeBackLaterView(RectNode? canvas)
    {
        Root = new ImageNode("queue_come_back_later") { Color = new Rgba(1f, 0.98f, 0.92f, 0.95f), CornerRadius = 56f };
        canvas?.Add(Root);
        Root.Place(new Vector2(0.5f, 0f), new Vector2(0f, 700f), new Vector2(900f, 640f));
        var title = Root.Add(new TextNode("queue_empty_title", "No animals are waiting") { FontSize = 58f, Color = Rgba.FromHex("#4E342E") });
        title.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(840f, 80f), new Vector2(0.5f, 1f));
        var sub = Root.Add(new TextNode("queue_empty_sub", "Come back later for the next visitor") { FontSize = 38f, Color = Rgba.FromHex("#6D4C41") });
        sub.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(840f, 56f), new Vector2(0.5f, 1f));
        var caption = Root.Add(new TextNode("queue_countdown_caption", "Next animal in") { FontSize = 36f, Color = Rgba.FromHex("#8D6E63") });
        caption.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(840f, 50f));
        Countdown = Root.Add(new TextNode("queue_countdown", string.Empty) { FontSize = 84f, Color = Rgba.FromHex("#2E7D32") });
        Countdown.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(840f, 100f));
        FluteHint = Root.Add(new TextNode("queue_flute_hint", "Play a flute on a bestiary page to call an animal now") { FontSize = 34f, Color = Rgba.FromHex("#5D4037") });
        FluteHint.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(840f, 90f), new Vector2(0.5f, 0f));
        FluteHint.SetActive(false);
        Root.SetActive(false);
    }

    public ImageNode Root { get; }
    public TextNode Countdown { get; }
    public TextNode FluteHint { get; }
}

/// <summary>The play-time bonus: what each popped fruit earns extra, and the time left to keep it.</summary>
public sealed class QueueBonusView
{
    public QueueBonusView(RectNode? canvas)
    {
        Root = new ImageNode("play_time_bonus") { Color = Rgba.FromHex("#FFD54F").WithAlpha(0.88f), CornerRadius = 28f };
        canvas?.Add(Root);
        Root.Place(new Vector2(0f, 1f), new Vector2(40f, -310f), new Vector2(250f, 56f), new Vector2(0f, 1f));
        Bonus = Root.Add(new TextNode("play_time_bonus_text", string.Empty) { FontSize = 36f, Align = TextAlign.Left, OutlineColor = QueueViews.PillOutline });
        Bonus.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 50f), new Vector2(0f, 0.5f));
        Timer = Root.Add(new TextNode("play_time_bonus_timer", string.Empty) { FontSize = 32f, Align = TextAlign.Right, Color = Rgba.FromHex("#5D4037") });
        Timer.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(120f, 50f), new Vector2(1f, 0.5f));
        Root.SetActive(false);
    }

    public ImageNode Root { get; }
    public TextNode Bonus { get; }
    public TextNode Timer { get; }
}
