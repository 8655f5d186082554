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
        drain = new DrainRoutine(this);
        seqDrain = game.Loop.Scheduler.Prepare(this);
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
        BufferLabel.SetNumber(buffer, "+");
        BufferLabel.SetActive(buffer > 0);
        GameLoop.Current.Scheduler.Restart(ref seqDrain, drain.Begin(), this);
    }

    public void Update()
    {
        // The timer only runs down while the board rests, so buffers drain a second after it settles.
        if (timerHide > 0f && !game.isShifting) timerHide -= GameLoop.Current.Clock.DeltaTime;
        else timerHide = 1f;
    }

    private readonly DrainRoutine drain;

    /// <summary>
    /// The buffer drains into the bar: a second after the board rests (at once when the quota is
    /// met), it counts down over a second along an ease, dinging as it goes. A routine of the
    /// slot's own, run again in its own sequence.
    /// </summary>
    private sealed class DrainRoutine(FruitQuota quota) : Routine
    {
        private readonly WaitUntil hideTimerDone = new(() => quota.timerHide <= 0f);
        private Curve curve = null!;
        private int start;
        private float dingEvery;
        private float nextDing;
        private int shown;
        private float t;

        public IEnumerator Begin()
        {
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    if (!quota.IsQuotaMet)
                    {
                        quota.timerHide = 1f;
                        Current = hideTimerDone;
                        return true;
                    }
                    goto case 1;
                case 1:
                    Current = null;
                    curve = quota.game.Holder.curve_expoEaseOut;
                    start = quota.buffer;
                    if (start <= 0) return Finish();
                    Sounds.Play(SoundId.Sound_Ding);
                    dingEvery = 1f / start;
                    nextDing = dingEvery;
                    shown = int.MinValue;
                    t = 0f;
                    step = 2;
                    break;
                case 2:
                    t += GameLoop.Current.Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (t >= 1f) return Finish();
            var left = start * (1f - curve.Evaluate(t));
            var rounded = Ease.RoundToEven(left);
            if (rounded != shown)
            {
                shown = rounded;
                quota.BufferLabel.SetNumber(rounded, "+");
            }
            quota.UpdateBar(quota.value - left);
            if (t >= nextDing)
            {
                Sounds.Play(SoundId.Sound_Ding);
                nextDing += dingEvery;
            }
            return true;
        }

        private bool Finish()
        {
            step = 3;
            quota.buffer = 0;
            quota.BufferLabel.SetActive(false);
            quota.UpdateBar(quota.value);
            return false;
        }
    }

    /// <summary>Draws the bar at v: the fill, and the missing count at its fixed place (a tick at none).</summary>
    public void UpdateBar(float v)
    {
        var missing = Ease.RoundToEven(valueMax - v);
        if (missing != shownMissing)
        {
            shownMissing = missing;
            MissingLabel.SetNumber(missing);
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
        GameLoop.Current.Scheduler.Restart(ref seqReset, (reset ??= new ResetTween(this)).From(old), this);
        value = 0;
        seqDrain?.Stop();
        buffer = 0;
        BufferLabel.SetActive(false);
    }

    private ResetTween? reset;

    /// <summary>The bar empties from where it stood over a second along the ease.</summary>
    private sealed class ResetTween(FruitQuota quota) : FrameTween
    {
        private Curve curve = null!;
        private float from;

        public IEnumerator From(float from)
        {
            curve = quota.game.Holder.curve_expoEaseOut;
            this.from = from;
            return Begin(1f);
        }

        protected override void Show(float t) => quota.UpdateBar(from * (1f - curve.Evaluate(t)));

        protected override void Finish() => quota.UpdateBar(0f);
    }
}
