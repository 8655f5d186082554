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
    }

    public float Buffer => buffer;

    /// <summary>The counter's group on the HUD (the pill holding icon, total and buffer).</summary>
    public RectNode Group => total.Parent as RectNode ?? total;

    /// <summary>The icon's pulse size; the icon is drawn 1 + size / 2 times its size.</summary>
    public float PumpSize => sizePump;

    public void UpdateText(int value) => UpdateText(NumberText.Grouped(value));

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
        bufferLabel.Text = NumberText.GroupedGain(Ease.RoundToEven(buffer));
        total.Text = NumberText.Grouped(realTotal() - Ease.RoundToEven(buffer));
        seqDrain?.Stop();
        seqDrain = GameLoop.Current.Scheduler.Start(IE_Drain(), this);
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

    private WaitUntil? hideTimerDone;

    private IEnumerator IE_Drain()
    {
        // The gain is counted in front of the menus, so a purchase in a panel shows its change.
        ManagerUI.Instance?.PlaceHudGroupInFront(Group, true);
        timerHide = 1f;
        yield return hideTimerDone ??= new WaitUntil(() => timerHide <= 0f);
        var curve = ManagerGame.Instance?.Holder.curve_expoEaseOut;
        var start = buffer;
        var dingEvery = start > 0f ? 1f / start : 1f;
        var sinceDing = 0f;
        Sounds.Play(SoundId.Sound_Ding);
        var shown = int.MinValue;
        for (var t = 0f; t < 1f; t += GameLoop.Current.Clock.DeltaTime)
        {
            var c = Ease.Clamp01(curve?.Evaluate(t) ?? t);
            var left = Ease.RoundToEven(start * (1f - c));
            // Texts change only when the shown number does, so the drain makes no garbage per frame.
            if (left != shown)
            {
                shown = left;
                bufferLabel.Text = NumberText.GroupedGain(left);
                total.Text = NumberText.Grouped(realTotal() - left);
            }
            sinceDing += GameLoop.Current.Clock.DeltaTime;
            if (sinceDing >= dingEvery)
            {
                Sounds.Play(SoundId.Sound_Ding);
                sinceDing = 0f;
            }
            yield return null;
        }
        buffer = 0f;
        bufferLabel.SetActive(false);
        total.Text = NumberText.Grouped(realTotal());
        ManagerUI.Instance?.PlaceHudGroupInFront(Group, false);
    }
}
