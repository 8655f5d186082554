using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;

namespace Vellowmere.Game.Board;

/// <summary>
/// One quota slot of the visiting animal: the kind it wants, how much it has and wants,
/// and the "+{0}" buffer of fruit received but not yet drawn into the bar.
/// </summary>
public sealed class FruitQuota : IUpdatable
{
    private readonly ManagerGame game;
    private Sequence? seqDrain;
    private Sequence? seqReset;

    public TypeFruit typeFruit;
    public int value;
    public int valueMax;
    public int buffer;
    public float timerHide;
    private int shownMissing = int.MinValue;

    public FruitQuota(ManagerGame game, RectNode root)
    {
        this.game = game;
        Root = root;
        Icon = root.Find<ImageNode>("icon")!;
        BarFill = root.Find<ImageNode>("fill")!;
        BarBack = root.Find<ImageNode>("bar")!;
        MissingLabel = root.Find<TextNode>("missing")!;
        Tick = root.Find<ImageNode>("tick");
        BufferLabel = root.Find<TextNode>("buffer")!;
        BufferLabel.SetActive(false);
    }

    public RectNode Root { get; }
    public ImageNode Icon { get; }
    public ImageNode BarBack { get; }
    public ImageNode BarFill { get; }
    public TextNode MissingLabel { get; }

    /// <summary>Shown instead of the count once the quota is full.</summary>
    public ImageNode? Tick { get; }
    public TextNode BufferLabel { get; }

    /// <summary>Only shown slots count anywhere.</summary>
    public bool IsShown => Root.ActiveSelf;

    public bool IsQuotaMet => value >= valueMax;
    public int GetCurrentQuota => value;
    public int GetTotalQuota => valueMax;
    public int GetRemainingQuota => valueMax - value;

    /// <summary>The bar's fill as last drawn, 0 to 1.</summary>
    public float DrawnFill => BarFill.FillAmount;

    public void Init(TypeFruit kind, int maximum)
    {
        typeFruit = kind;
        Icon.Sprite = FruitKinds.FruitSprites[(int)kind];
        value = 0;
        valueMax = maximum;
        buffer = 0;
        BufferLabel.SetActive(false);
        Show(true);
        UpdateBar(0f);
    }

    public void Load(int savedValue, int savedMax, string kindName, bool inUse)
    {
        typeFruit = Enum.Parse<TypeFruit>(kindName);
        Icon.Sprite = FruitKinds.FruitSprites[(int)typeFruit];
        value = savedValue;
        valueMax = savedMax;
        buffer = 0;
        BufferLabel.SetActive(false);
        Show(inUse);
        if (inUse) UpdateBar(value);
    }

    /// <summary>Shows or hides the slot; hiding draws the bar at its value and clears the buffer.</summary>
    public void Show(bool shown)
    {
        var changed = Root.ActiveSelf != shown;
        Root.SetActive(shown);
        if (changed) game.Layout.ArrangeQuotaSlots();
        if (shown) return;
        seqDrain?.Stop();
        buffer = 0;
        BufferLabel.SetActive(false);
        UpdateBar(value);
    }

    public void AddFruits(int count)
    {
        var a = value + count;
        value = Math.Min(valueMax, a);
        UpdateBuffer(a < valueMax ? count : 0);
    }

    public void UpdateBuffer(int amount)
    {
        buffer = timerHide > 0f ? buffer + amount : amount;
        BufferLabel.Text = NumberText.PlainGain(buffer);
        BufferLabel.SetActive(buffer > 0);
        seqDrain?.Stop();
        seqDrain = GameLoop.Current.Scheduler.Start(IE_Drain(), this);
    }

    public void Update()
    {
        // The timer only runs down while the board rests, so buffers drain a second after it settles.
        if (timerHide > 0f && !game.isShifting) timerHide -= GameLoop.Current.Clock.DeltaTime;
        else timerHide = 1f;
    }

    private WaitUntil? hideTimerDone;

    private IEnumerator IE_Drain()
    {
        if (!IsQuotaMet)
        {
            timerHide = 1f;
            yield return hideTimerDone ??= new WaitUntil(() => timerHide <= 0f);
        }
        var curve = game.Holder.curve_expoEaseOut;
        var start = buffer;
        if (start > 0)
        {
            Sounds.Play(SoundId.Sound_Ding);
            var dingEvery = 1f / start;
            var nextDing = dingEvery;
            var shown = int.MinValue;
            for (var t = 0f; t < 1f; t += GameLoop.Current.Clock.DeltaTime)
            {
                var e = curve.Evaluate(t);
                var left = start * (1f - e);
                var rounded = Ease.RoundToEven(left);
                if (rounded != shown)
                {
                    shown = rounded;
                    BufferLabel.Text = NumberText.PlainGain(rounded);
                }
                UpdateBar(value - left);
                if (t >= nextDing)
                {
                    Sounds.Play(SoundId.Sound_Ding);
                    nextDing += dingEvery;
                }
                yield return null;
            }
        }
        buffer = 0;
        BufferLabel.SetActive(false);
        UpdateBar(value);
    }

    /// <summary>Draws the bar at v: the fill, and the missing count at its fixed place (a tick at none).</summary>
    public void UpdateBar(float v)
    {
        var missing = Ease.RoundToEven(valueMax - v);
        if (missing != shownMissing)
        {
            shownMissing = missing;
            MissingLabel.Text = NumberText.Plain(missing);
            var done = missing <= 0 && Tick != null;
            MissingLabel.SetActive(!done);
            Tick?.SetActive(done);
        }
        var g = game.Holder.Colors.Fruit(typeFruit);
        BarFill.Color = g.Evaluate(0.65f);
        BarBack.Color = Rgba.Lerp(g.Evaluate(1f), Rgba.Black, 0.55f).WithAlpha(0.45f);
        if (!IsShown) return;
        var fraction = valueMax < 2 ? v : v / valueMax;
        BarFill.FillAmount = Math.Clamp(fraction, 0f, 1f);
    }

    public void ResetValue()
    {
        var old = value;
        seqReset?.Stop();
        seqReset = GameLoop.Current.Scheduler.Start(IE_Reset(old), this);
        value = 0;
        seqDrain?.Stop();
        buffer = 0;
        BufferLabel.SetActive(false);
    }

    private IEnumerator IE_Reset(float from)
    {
        var curve = game.Holder.curve_expoEaseOut;
        for (var t = 0f; t < 1f; t += GameLoop.Current.Clock.DeltaTime)
        {
            UpdateBar(from * (1f - curve.Evaluate(t)));
            yield return null;
        }
        UpdateBar(0f);
    }
}
