using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;
using Vellowmere.Game.Effects;

namespace Vellowmere.Game.Ui;

/// <summary>
/// One currency counter of the HUD: the total, and a "+{0:n0}" gain buffer that flows into the
/// total a second after the board has come to rest.
/// </summary>
public sealed class HudCounter : IUpdatable
{
    private readonly TextNode total;
    private readonly TextNode bufferLabel;
    private readonly ImageNode icon;
    private readonly bool waitsForBoard;
    private readonly Func<int> realTotal;
    private Sequence? seqDrain;
    private float buffer;
    private float timerHide;
    private float sizePump;

    public HudCounter(TextNode total, TextNode bufferLabel, ImageNode icon, Func<int> realTotal, bool waitsForBoard)
    {
        this.total = total;
        this.bufferLabel = bufferLabel;
        this.icon = icon;
        this.realTotal = realTotal;
        this.waitsForBoard = waitsForBoard;
        // Made with the counter, so its first gain allocates nothing.
        drain = new DrainRoutine(this);
        seqDrain = GameLoop.Current?.Scheduler.Prepare(this);
    }

    public float Buffer => buffer;

    /// <summary>The counter's group on the HUD (the pill holding icon, total and buffer).</summary>
    public RectNode Group => total.Parent as RectNode ?? total;

    /// <summary>The icon's pulse size; the icon is drawn 1 + size / 2 times its size.</summary>
    public float PumpSize => sizePump;

    public void UpdateText(int value)
    {
        if (buffer <= 0f) total.SetNumber(value, grouped: true);
        if (value != 0 || buffer > 0f) Group.SetActive(true);
    }

    /// <summary>Sets the total (left to the drain while a gain is buffered) and shows the group unless it reads "0" with nothing buffered.</summary>
    public void UpdateText(string text)
    {
        if (buffer <= 0f) total.Text = text;
        if (text != "0" || buffer > 0f) Group.SetActive(true);
    }

    public void UpdateBuffer(int gain)
    {
        // Nothing gained shows nothing: no "+0" under the counter.
        if (gain <= 0) return;
        Group.SetActive(true);
        bufferLabel.SetActive(true);
        buffer += gain;
        bufferLabel.SetNumber(Ease.RoundToEven(buffer), "+", grouped: true);
        total.SetNumber(realTotal() - Ease.RoundToEven(buffer), grouped: true);
        GameLoop.Current.Scheduler.Restart(ref seqDrain, drain.Begin(), this);
    }

    public void Pump(int count) => sizePump += count;

    public void Update()
    {
        var board = ManagerGame.Instance;
        var boardBusy = waitsForBoard && board != null && (board.isShifting || board.isComboing);
        if (timerHide > 0f && !boardBusy) timerHide -= GameLoop.Current.Clock.DeltaTime;
        sizePump = sizePump > 0f ? sizePump - sizePump / 16f : 0f;
        if (sizePump > 3f) sizePump *= 0.33f;
        var s = 1f + sizePump / 2f;
        icon.LocalScale = new Vector3(s, s, 1f);
    }

    private readonly DrainRoutine drain;

    /// <summary>
    /// The gain drains into the total: a second after the last gain (while the board rests, for the
    /// counters that wait for it), the buffer counts down over a second along an ease, with a ding
    /// for every unit. A routine of the counter's own, run again in its own sequence.
    /// </summary>
    private sealed class DrainRoutine(HudCounter counter) : Routine
    {
        private readonly WaitUntil hideTimerDone = new(() => counter.timerHide <= 0f);
        private Curve? curve;
        private float start;
        private float dingEvery;
        private float sinceDing;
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
                    // The gain is counted in front of the menus, so a purchase in a panel shows its change.
                    ManagerUI.Instance?.PlaceHudGroupInFront(counter.Group, true);
                    counter.timerHide = 1f;
                    step = 1;
                    Current = hideTimerDone;
                    return true;
                case 1:
                    Current = null;
                    curve = ManagerGame.Instance?.Holder.curve_expoEaseOut;
                    start = counter.buffer;
                    dingEvery = start > 0f ? 1f / start : 1f;
                    sinceDing = 0f;
                    Sounds.Play(SoundId.Sound_Ding);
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
            if (t < 1f)
            {
                var c = Ease.Clamp01(curve?.Evaluate(t) ?? t);
                var left = Ease.RoundToEven(start * (1f - c));
                // Texts change only when the shown number does.
                if (left != shown)
                {
                    shown = left;
                    counter.bufferLabel.SetNumber(left, "+", grouped: true);
                    // The last of a small gain rounds to nothing: no "+0" waits out the second.
                    counter.bufferLabel.SetActive(left > 0);
                    counter.total.SetNumber(counter.realTotal() - left, grouped: true);
                }
                sinceDing += GameLoop.Current.Clock.DeltaTime;
                if (sinceDing >= dingEvery)
                {
                    Sounds.Play(SoundId.Sound_Ding);
                    sinceDing = 0f;
                }
                return true;
            }
            step = 3;
            counter.buffer = 0f;
            counter.bufferLabel.SetActive(false);
            counter.total.SetNumber(counter.realTotal(), grouped: true);
            ManagerUI.Instance?.PlaceHudGroupInFront(counter.Group, false);
            return false;
        }
    }
}
