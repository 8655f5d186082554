using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    private Item_Allfruit? itemAllfruit;
    private Sequence? seqAllfruit;
    private Sequence? seqPatternEnter;
    private Sequence? seqPatternEmphasize;

    public Item_Allfruit? ItemAllfruit => itemAllfruit;

    /// <summary>The whole board was one group: the Allfruit the player earned is shown, and the move waits for a tap.</summary>
    public void Spawn_Item_Allfruit(Tile tile)
    {
        StopHint();
        itemAllfruit ??= new Item_Allfruit(this, Board);
        itemAllfruit.Init(CellCentre(tile.x, tile.y));
        isAwaitingTap_allfruit = true;
        seqAllfruit?.Stop();
        seqAllfruit = Loop.Scheduler.Start(IE_AllfruitItem(), this);
    }

    private IEnumerator IE_AllfruitItem()
    {
        yield return new WaitUntil(() => itemAllfruit is not { IsAnimating: true });
        // The announcement's blocker tap collects the item and lets the board settle on.
        Announcements.Instance?.OpenGot_Allfruit();
    }

    /// <summary>The player taps the announced Allfruit: it is collected and the board settles on.</summary>
    public void Tap_Allfruit()
    {
        if (!isAwaitingTap_allfruit) return;
        itemAllfruit?.Hide();
        // The rules collected it with the tap that made it; the move being shown goes on.
        isAwaitingTap_allfruit = false;
    }

    public void Show_AffectingPattern(bool visible)
    {
        Layout.PatternPanel.SetActive(visible);
        var remake = global.DecorLevel > 2;
        Layout.PatternPanel.SizeDelta = new Vector2(180f, 180f) * (remake ? 0.75f : 1f);
        Layout.RemakeButton.SetActive(visible && remake);
    }

    /// <summary>The pattern panel grows in showing the current arms.</summary>
    public void AnimatePatternEnter() => AnimatePatternEnter(Model.PatternBits);

    /// <summary>The pattern panel grows in showing the given arms (bits: right 1, up 2, left 4, down 8).</summary>
    public void AnimatePatternEnter(int arms)
    {
        seqPatternEnter?.Stop();
        seqPatternEnter = Loop.Scheduler.Start(IE_PatternEnter(arms), this);
    }

    private IEnumerator IE_PatternEnter(int arms)
    {
        if (isEmphasizingPattern) yield return new WaitUntil(() => !isEmphasizingPattern);
        for (var i = 0; i < 4; i++) Layout.PatternArms[i].SetActive((arms & (1 << i)) != 0);
        var ease = Holder.curve_expoEaseOut;
        for (var t = 0f; t < 0.5f; t += Loop.Clock.DeltaTime)
        {
            var s = ease.Evaluate(t / 0.5f);
            Layout.PatternPanel.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        Layout.PatternPanel.LocalScale = Vector3.One;
    }

    /// <summary>The panel pops big and shrinks back when a flower or plant is used.</summary>
    public void Animate_PatternEmphasize()
    {
        seqPatternEmphasize?.Stop();
        seqPatternEmphasize = Loop.Scheduler.Start(IE_PatternEmphasize(), this);
    }

    private IEnumerator IE_PatternEmphasize()
    {
        isEmphasizingPattern = true;
        var ease = Holder.curve_expoEaseOut;
        for (var t = 0f; t < 0.5f; t += Loop.Clock.DeltaTime)
        {
            var s = 2f - ease.Evaluate(t / 0.5f);
            Layout.PatternPanel.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        Layout.PatternPanel.LocalScale = Vector3.One;
        isEmphasizingPattern = false;
    }
}
