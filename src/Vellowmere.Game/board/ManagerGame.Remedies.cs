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
        Loop.Scheduler.Restart(ref seqPatternEnter, patternEnter.Begin(arms), this);
    }

    /// <summary>The panel pops big and shrinks back when a flower or plant is used.</summary>
    public void Animate_PatternEmphasize()
    {
        Loop.Scheduler.Restart(ref seqPatternEmphasize, patternEmphasize.Begin(0), this);
    }

    private readonly PatternScaleRoutine patternEnter;
    private readonly PatternScaleRoutine patternEmphasize;

    /// <summary>
    /// The pattern panel's scale over half a second on the ease-out curve: growing in with its arms
    /// shown (after an emphasis under way has ended), or popping to twice its size and shrinking
    /// back (the emphasis, flagged while it runs). A routine of the board's own, run again in place.
    /// </summary>
    private sealed class PatternScaleRoutine : Routine
    {
        private readonly ManagerGame game;
        private readonly bool emphasize;
        private readonly WaitUntil emphasisOver;
        private Curve ease = null!;
        private int arms;
        private float t;

        public PatternScaleRoutine(ManagerGame game, bool emphasize)
        {
            this.game = game;
            this.emphasize = emphasize;
            emphasisOver = new WaitUntil(() => !game.isEmphasizingPattern);
        }

        public IEnumerator Begin(int arms)
        {
            this.arms = arms;
            return FromStart();
        }

        public override bool MoveNext()
        {
            var layout = game.Layout;
            switch (step)
            {
                case 0:
                    if (emphasize)
                    {
                        game.isEmphasizingPattern = true;
                    }
                    else if (game.isEmphasizingPattern)
                    {
                        step = 1;
                        Current = emphasisOver;
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (!emphasize)
                        for (var i = 0; i < 4; i++) layout.PatternArms[i].SetActive((arms & (1 << i)) != 0);
                    ease = game.Holder.curve_expoEaseOut;
                    t = 0f;
                    break;
                case 2:
                    t += game.Loop.Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (t < 0.5f)
            {
                var s = emphasize ? 2f - ease.Evaluate(t / 0.5f) : ease.Evaluate(t / 0.5f);
                layout.PatternPanel.LocalScale = new Vector3(s, s, 1f);
                step = 2;
                Current = null;
                return true;
            }
            layout.PatternPanel.LocalScale = Vector3.One;
            if (emphasize) game.isEmphasizingPattern = false;
            step = 3;
            return false;
        }
    }
}
