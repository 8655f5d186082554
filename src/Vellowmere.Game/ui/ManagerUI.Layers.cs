using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// Where the HUD's parts draw for the current state. The HUD layer stays under every popup's
/// blocker, so nothing a popup covers can be tapped; the bottom bar comes up over the blocker
/// (at the top of the state's band) only while the state leaves some of its buttons live; the
/// mascot draws at the top of the band of the popup it accompanies; a currency counter that is
/// counting a gain in comes to the front and goes back when it is done.
/// </summary>
public sealed partial class ManagerUI
{
    private readonly Dictionary<RectNode, (Node Parent, int Index)> frontHomes = new();

    /// <summary>
    /// The HUD buttons a state leaves live above its blocker: the bottom buttons it sets
    /// interactive; on the board and the decor screens (no blocker) also the options and quest buttons.
    /// </summary>
    public IReadOnlyList<ButtonNode> LiveHudButtons()
    {
        var live = new List<ButtonNode>();
        if (layout == null) return live;
        for (var i = 0; i < 5; i++)
            if (layout.BottomButtonAt(i) is { Interactable: true } b && b.ActiveInHierarchy) live.Add(b);
        if (DepthOf(StateMenu) == 0)
        {
            if (layout.BtnOptions is { Interactable: true } o && o.ActiveInHierarchy) live.Add(o);
            if (QuestButton is { Interactable: true } q && q.ActiveInHierarchy) live.Add(q);
        }
        return live;
    }

    /// <summary>Puts the bottom bar and the mascot in the bands the current state gives them.</summary>
    private void ApplyLayers()
    {
        if (layout == null) return;
        var depth = DepthOf(StateMenu);
        var barLive = false;
        for (var i = 0; i < 5; i++) barLive |= layout.BottomButtonAt(i).Interactable;
        PlaceAtDepth(layout.BottomBar, barLive ? depth : 0);
        if (layout.Mascot.ActiveSelf) PlaceAtDepth(layout.Mascot, depth);
    }

    /// <summary>
    /// Brings a HUD group in front of the menus (at the top of the front band) or puts it back
    /// where it came from in the HUD. The gold and diamond counters come forward while a gain drains.
    /// </summary>
    public void PlaceHudGroupInFront(RectNode group, bool front)
    {
        if (layout == null) return;
        if (front)
        {
            if (!frontHomes.ContainsKey(group) && group.Parent is { } home)
            {
                frontHomes[group] = (home, group.GetSiblingIndex());
                group.SetParent(layout.Canvas);
            }
            PlaceAtDepth(group, MenuLayout.DEPTH_COUNT - 1);
            return;
        }
        if (!frontHomes.Remove(group, out var back)) return;
        group.SetParent(back.Parent);
        group.SetSiblingIndex(back.Index);
    }
}
