/*
 * Checks how a sideways scroll strip inside another scroll view decides which of the two a drag
 * belongs to. A small scene is built without the game, then driven either through the pointer, as
 * a finger would, or by calling the drag handlers directly. The choice is made when the drag
 * begins and holds until it ends, so the tests bend the path afterwards and read both offsets.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Tests.Hud;

public class NestedScrollTests
{
    /// <summary>
    /// Point is the tile's canvas position before any scrolling. It meets the tile again only while
    /// both offsets are 0.
    /// </summary>
    private sealed record Views(GameLoop Loop, ScrollViewNode Outer, ScrollViewNode Inner, Vector2 Point);

    /// <summary>A vertical list holding a sideways strip with a button in it.</summary>
    private static Views Build(bool outerHorizontal, bool outerVertical)
    {
        var loop = new GameLoop();
        var outer = loop.Scene.Canvas.Add(new ScrollViewNode("outer") { Horizontal = outerHorizontal, Vertical = outerVertical });
        outer.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 1000f));
        // Content is larger than the view on both axes, 3000 against 1000 and 2400 against 800, so
        // the short drags here stay clear of the ends.
        outer.ContentHeight = 3000f;
        outer.ContentWidth = 2400f;
        var inner = outer.Content.Add(new ScrollViewNode("inner") { Horizontal = true, Vertical = false });
        inner.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(800f, 400f));
        inner.ContentWidth = 2000f;
        var tile = inner.Content.Add(new ButtonNode("tile"));
        tile.Place(new Vector2(0f, 1f), new Vector2(400f, -200f), new Vector2(300f, 300f));
        return new Views(loop, outer, inner, tile.CanvasPosition);
    }

    /// <summary>
    /// Turns relative steps into the absolute positions the pointer takes, and returns the last one
    /// so that a later step or the release can go on from there.
    /// </summary>
    private static Vector2 Steps(Views v, Vector2 from, params Vector2[] steps)
    {
        foreach (var step in steps)
        {
            from += step;
            v.Loop.Pointer.Move(from);
        }
        return from;
    }

    [Fact]
    public void A_drag_across_the_inner_strip_goes_to_the_outer_list_and_stays_there()
    {
        var v = Build(outerHorizontal: false, outerVertical: true);
        Assert.Same(v.Outer, v.Inner.ParentScroll);

        // Pressing the tile, mostly upwards: the list's drag. Later sideways steps still belong to it.
        v.Loop.Pointer.Down(v.Point);
        var at = Steps(v, v.Point, new Vector2(10f, 60f), new Vector2(30f, 100f), new Vector2(200f, 10f));
        Assert.True(v.Inner.IsDraggingParent);
        // The upward parts add up, 60 + 100 + 10 = 170; the sideways parts move neither view.
        Assert.Equal(170f, v.Outer.ScrollOffset);
        Assert.Equal(0f, v.Inner.ScrollOffsetX);
        // Back to the top, so the same tile lies under the same point again.
        at = Steps(v, at, new Vector2(-100f, -170f));
        v.Loop.Pointer.Up(at);
        Assert.Equal(0f, v.Outer.ScrollOffset);

        // The same tile again, sideways: the strip's own drag; later upward steps stay with the strip.
        v.Loop.Pointer.Down(v.Point);
        at = Steps(v, v.Point, new Vector2(-80f, 10f), new Vector2(0f, 190f));
        v.Loop.Pointer.Up(at);

        // Moving 80 to the left scrolls the strip by 80, and the 190 upwards that followed is
        // dropped.
        Assert.Equal(80f, v.Inner.ScrollOffsetX);
        Assert.Equal(0f, v.Outer.ScrollOffset);
        Assert.False(v.Inner.IsDraggingParent);
    }

    /// <summary>
    /// With one axis on the parent, the larger absolute part of the delta must lie along it: (-20,
    /// -50) goes to a vertical parent because 50 exceeds 20. A parent with both axes or neither
    /// takes the drag whatever its direction.
    /// </summary>
    [Theory]
    // Parent scrolls: horizontally, vertically; drag delta; whether the parent takes it.
    [InlineData(true, true, 50f, 2f, true)]
    [InlineData(true, true, 2f, 50f, true)]
    [InlineData(true, false, 50f, 20f, true)]
    [InlineData(true, false, 20f, 50f, false)]
    [InlineData(false, true, 20f, 50f, true)]
    [InlineData(false, true, 50f, 20f, false)]
    [InlineData(false, true, -20f, -50f, true)]
    [InlineData(false, false, 50f, 20f, true)]
    public void The_first_delta_decides_whose_drag_it_is(bool outerHorizontal, bool outerVertical, float dx, float dy, bool parents)
    {
        var v = Build(outerHorizontal, outerVertical);
        Assert.Equal(parents, v.Inner.IsPotentialParentDrag(new Vector2(dx, dy)));
    }

    [Fact]
    public void A_scroll_view_without_a_parent_keeps_every_drag()
    {
        var v = Build(outerHorizontal: false, outerVertical: true);
        // The outer view has no scroll view above it, so there is nobody to hand a drag to, even
        // one along its own axis.
        Assert.Null(v.Outer.ParentScroll);
        Assert.False(v.Outer.IsPotentialParentDrag(new Vector2(0f, 50f)));
        var e = new PointerEvent(v.Point, new Vector2(0f, 50f), v.Point);

        v.Outer.OnBeginDrag(e);
        v.Outer.OnDrag(e);
        v.Outer.OnEndDrag(e);

        Assert.Equal(50f, v.Outer.ScrollOffset);
    }

    [Fact]
    public void The_end_of_a_parents_drag_reaches_the_parent_and_clears_the_flag()
    {
        var v = Build(outerHorizontal: false, outerVertical: true);
        var up = new PointerEvent(v.Point, new Vector2(0f, 40f), v.Point);

        // The handlers are called in the order of a real drag: press, begin, move, end. The
        // decision falls in OnBeginDrag, so the flag is read right after it.
        v.Inner.OnInitializePotentialDrag(up);
        v.Inner.OnBeginDrag(up);
        Assert.True(v.Inner.IsDraggingParent);
        v.Inner.OnDrag(up);
        v.Inner.OnEndDrag(up);

        Assert.False(v.Inner.IsDraggingParent);
        // The full 40 arrives at the parent although only the strip received the events, which
        // shows that it passes them on.
        Assert.Equal(40f, v.Outer.ScrollOffset);
        Assert.Equal(0f, v.Inner.ScrollOffsetX);
    }
}
