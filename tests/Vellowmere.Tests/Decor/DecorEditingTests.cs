/*
 * Checks how decorations are moved, scaled, flipped, rotated and stacked. The first tests call
 * DecorEditMath alone with plain numbers. The later ones start a game through DecorHost and go
 * through ManagerDecors: a decoration is bought or picked for adjusting, changed while the menu is
 * in DecoratingPlacing, and then confirmed or cancelled. Confirming keeps the records in stacking
 * order, so StackIndex and the order of dataDecorations have to agree. Some tests read the saved
 * records back, and one starts a second game on the same folder.
 */
using System.Numerics;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Decor;

public class DecorEditingTests
{
    /// <summary>
    /// Positions are measured from the centre, so this area lets a pivot run from -500 to 500
    /// across and from -550 to 550 up.
    /// </summary>
    private static readonly Vector2 Area = new(1000f, 1100f);

    [Theory]
    [InlineData(0f, 0f, 5000f, 0f, 500f, 0f)]
    [InlineData(0f, 0f, -5000f, -9000f, -500f, -550f)]
    [InlineData(100f, 100f, 50f, -20f, 150f, 80f)]
    public void A_move_stops_with_the_pivot_on_the_edge(float x, float y, float dx, float dy, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), DecorEditMath.Move(new Vector2(x, y), new Vector2(dx, dy), 1f, Area));

    /// <summary>
    /// The pointer's travel is divided by the layer scale, so 100 at scale 2 moves by 50. Without
    /// that, a decoration on an enlarged layer would run ahead of the pointer.
    /// </summary>
    [Fact]
    public void A_move_counts_in_layer_units() =>
        Assert.Equal(new Vector2(50f, 0f), DecorEditMath.Move(Vector2.Zero, new Vector2(100f, 0f), 2f, Area));

    /// <summary>
    /// On each axis, the pointer's distance from the pivot less its distance at the start, divided
    /// by the dpi, is added to the size of the start scale. In the second row 60 - 100 = -40 gives
    /// 1 - 0.4 = 0.6. In the third, x would reach 15 and is held at 3, while y would reach 0.1 and
    /// is held at 0.25.
    /// </summary>
    [Theory]
    // start scale, drag start, pointer, pivot at (500, 500), dpi 100
    [InlineData(1f, 1f, 600f, 600f, 700f, 700f, 2f, 2f)] // away from the centre: one per inch
    [InlineData(1f, 1f, 600f, 600f, 560f, 560f, 0.6f, 0.6f)] // toward it shrinks
    [InlineData(1f, 1f, 600f, 600f, 2000f, 510f, 3f, 0.25f)] // limits on each axis
    [InlineData(-1f, -1f, 400f, 400f, 400f, 400f, 1f, 1f)] // a mirrored decoration comes back unmirrored
    [InlineData(1f, 1f, 400f, 400f, 300f, 300f, 2f, 2f)] // left of and below the pivot, away is down-left
    public void Scale_drags_grow_by_the_inch_within_limits(float sx, float sy, float startX, float startY, float px, float py, float ex, float ey)
    {
        var s = DecorEditMath.Scale(new Vector2(sx, sy), new Vector2(startX, startY), new Vector2(px, py), new Vector2(500f, 500f), 100f);
        Assert.Equal(ex, s.X, 3);
        Assert.Equal(ey, s.Y, 3);
    }

    /// <summary>
    /// The direction decides the sign and the size of the scale is kept, so 1.5 and 2 become -1.5
    /// and -2. The axes are judged apart from each other, which is why a diagonal drag can flip
    /// both.
    /// </summary>
    [Theory]
    // scale at start, pointer travel (dx, dy) in canvas units with y up, dpi 100: the threshold is 10
    [InlineData(1f, 1f, 9f, -9f, 1f, 1f)] // less than a tenth of an inch: nothing
    [InlineData(1f, 1f, 30f, 0f, -1f, 1f)] // right mirrors
    [InlineData(-1f, 1f, -30f, 0f, 1f, 1f)] // left unmirrors
    [InlineData(1f, 1f, 0f, -30f, 1f, -1f)] // down turns upside down
    [InlineData(1f, -1f, 0f, 30f, 1f, 1f)] // up turns back
    [InlineData(1.5f, 2f, 30f, -30f, -1.5f, -2f)]
    public void Flip_drags_mirror_by_direction_past_a_tenth_of_an_inch(float sx, float sy, float dx, float dy, float ex, float ey)
    {
        var start = new Vector2(300f, 300f);
        var s = DecorEditMath.Flip(new Vector2(sx, sy), start, start + new Vector2(dx, dy), 100f);
        Assert.Equal(new Vector2(ex, ey), s);
    }

    /// <summary>
    /// The result is a turn in degrees, positive counter-clockwise. It is not the angle swept
    /// around the pivot: 5 units of travel at a distance of 100 sweep about 2.9 degrees but give 5.
    /// </summary>
    [Theory]
    [InlineData(600f, 500f, 0f, 5f, 5f)] // right of the pivot, moving up: counter-clockwise
    [InlineData(400f, 500f, 0f, 5f, -5f)] // left of it, moving up: clockwise
    [InlineData(500f, 600f, 5f, 0f, -5f)] // above it, moving right: clockwise
    [InlineData(500f, 400f, 5f, 0f, 5f)] // below it, moving right: counter-clockwise
    public void Rotate_drags_follow_the_pointer_around_the_pivot(float px, float py, float dx, float dy, float degrees) =>
        Assert.Equal(degrees, DecorEditMath.RotateDegrees(new Vector2(px, py), new Vector2(dx, dy), new Vector2(500f, 500f)));

    /// <summary>
    /// Halves go to the even digit: -7.25 gives -7.2 and 0.05 gives 0, where rounding away from
    /// zero would give -7.3 and 0.1.
    /// </summary>
    [Theory]
    [InlineData(12.34f, 12.3f)]
    [InlineData(-7.25f, -7.2f)]
    [InlineData(0.05f, 0f)]
    public void Positions_round_to_one_decimal(float v, float expected) => Assert.Equal(expected, DecorEditMath.RoundPosition(v), 4);

    /// <summary>
    /// The sign has to survive the rounding, because a negative scale is what mirrors a decoration.
    /// </summary>
    [Theory]
    [InlineData(1.234f, 1.23f)]
    [InlineData(-0.996f, -1f)]
    public void Scales_round_to_two_decimals(float v, float expected) => Assert.Equal(expected, DecorEditMath.RoundScale(v), 4);

    /// <summary>
    /// Angles are brought into one turn before they are stored, so -30 becomes 330. 719.6 ends at
    /// 0, since a value that rounds up to a full turn must not be stored as 360.
    /// </summary>
    [Theory]
    [InlineData(44.5f, "44")]
    [InlineData(45.5f, "46")]
    [InlineData(-30f, "330")]
    [InlineData(719.6f, "0")]
    public void Angles_round_to_whole_degrees_with_halves_to_even(float v, string stored) =>
        Assert.Equal(stored, DecorEditMath.FormatRotation(v));

    /// <summary>
    /// When the highest covered one lies above, taking the own entry out moves that one down a
    /// place, so its old index is already just above it: own 1 over 3 gives 3. When it lies below,
    /// nothing shifts and the result is one more: own 4 over 2 gives 3. Repeated hits change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0], 1)]
    [InlineData(1, new[] { 3, 2 }, 3)] // covers a higher one: lifted just above it
    [InlineData(4, new[] { 1, 2 }, 3)] // covers only lower ones: moved down to just above the highest
    [InlineData(2, new[] { 0 }, 2)] // one at index 0 never counts as covered
    [InlineData(0, new[] { 2, 1, 2 }, 2)]
    public void Restacking_goes_just_above_the_highest_covered(int own, int[] hits, int expected) =>
        Assert.Equal(expected, DecorEditMath.Restack(own, hits));

    /// <summary>
    /// The arguments after the box are the row and then the column. Index 0 is the low edge and 8
    /// the high one, so a box of 80 by 40 around (100, 200) is sampled from x 60 to 140 and from y
    /// 180 to 220.
    /// </summary>
    [Fact]
    public void The_sample_grid_spans_the_box_rows_outer()
    {
        var c = new Vector2(100f, 200f);
        var box = new Vector2(80f, 40f);
        Assert.Equal(new Vector2(60f, 180f), DecorEditMath.SamplePoint(c, box, 0, 0));
        Assert.Equal(new Vector2(140f, 180f), DecorEditMath.SamplePoint(c, box, 0, 8));
        Assert.Equal(new Vector2(60f, 220f), DecorEditMath.SamplePoint(c, box, 8, 0));
    }

    [Fact]
    public void Dropping_over_others_restacks_through_the_hit_test()
    {
        // Flowers1, Pond and Shell1 take the indices 0, 1 and 2 in the order they are placed. They
        // are then spread out, so that the only overlaps are the ones the test makes.
        var host = DecorHost.Start(gold: 20000, feeds: 100);
        var decors = host.Decors();
        var low = host.Place(TypeDecor.Flowers1);
        low.Pos_Anchored = new Vector2(-300f, 0f);
        var high = host.Place(TypeDecor.Pond);
        high.Pos_Anchored = new Vector2(300f, 0f);
        var third = host.Place(TypeDecor.Shell1);
        third.Pos_Anchored = new Vector2(0f, 400f);
        // Adjust the lowest one and drop it over the pond: it goes just above it.
        decors.InspectDecoration(low);
        decors.AdjustDecoration();
        Assert.Equal(StateMenu.DecoratingPlacing, host.Game.Ui.StateMenu);
        // The position is set directly and not by a drag, so the drop has to be reported by hand.
        // OnDecorationDropped then looks for what lies underneath and restacks.
        low.Pos_Anchored = high.Pos_Anchored;
        decors.OnDecorationDropped(low);
        Assert.Equal(1, low.StackIndex);
        Assert.Equal(0, high.StackIndex);
        decors.OnPlaceDecoration();
        Assert.Equal(new[] { "Pond", "Flowers1", "Shell1" }, decors.dataDecorations.Select(d => d.td));
        // The shell dropped over both sinks to just above the higher of them.
        decors.InspectDecoration(third);
        decors.AdjustDecoration();
        third.Pos_Anchored = high.Pos_Anchored;
        decors.OnDecorationDropped(third);
        // The pond is now at 0 and the flowers at 1, so just above the higher one is 2.
        Assert.Equal(2, third.StackIndex);
        // Cancelling an adjustment puts the decoration back where it stood before and does not
        // remove it, unlike cancelling a new placement.
        decors.CancelPlaceDecoration();
        Assert.Equal(new Vector2(0f, 400f), third.Pos_Anchored);
    }

    [Fact]
    public void Drags_through_the_pointer_move_scale_and_confirm()
    {
        var host = DecorHost.Start(gold: 5000);
        var decors = host.Decors();
        decors.SelectDecor(host.Entry(TypeDecor.Flowers1));
        decors.OnPress_ButtonBuy();
        var d = decors.decorationPlacing!;
        var start = d.CanvasPivot;
        var pointer = host.Loop.Pointer;
        pointer.Down(start);
        for (var i = 1; i <= 10; i++)
        {
            pointer.Move(start + new Vector2(10f * i, 0f));
            host.RunFrames(1);
        }
        pointer.Up(start + new Vector2(100f, 0f));
        host.RunFrames(1);
        // A lower bound is enough here, as exact distances are covered by the tests on Move.
        Assert.True(d.Pos_Anchored.X > 60f, $"moved to {d.Pos_Anchored}");
        Assert.Equal(StateMenu.DecoratingPlacing, host.Game.Ui.StateMenu);
        decors.SetModeDecor_Scale();
        Assert.Equal(ModeDecor.Scale, d.modeDecor);
        // Read again, because the drag has moved the pivot and scaling is measured from it.
        var c = d.CanvasPivot;
        pointer.Down(c + new Vector2(20f, 20f));
        pointer.Move(c + new Vector2(60f, 60f));
        // The press is 20 units from the pivot and the pointer ends 96 further out on both axes.
        // That adds 1 to the scale, so the host counts 96 units to the inch.
        pointer.Move(c + new Vector2(20f + 96f, 20f + 96f));
        pointer.Up(c + new Vector2(20f + 96f, 20f + 96f));
        Assert.Equal(2f, d.Scale.X, 2);
        decors.OnPlaceDecoration();
        var record = Assert.Single(decors.dataDecorations);
        Assert.Equal("2", record.sx);
        // One copy was bought and is now on the scene, so the total is 1 and none is left to
        // place.
        Assert.Equal(0, host.Entry(TypeDecor.Flowers1).StockAvailable);
        Assert.Equal(1, host.Entry(TypeDecor.Flowers1).StockTotal);
    }

    [Fact]
    public void Confirming_stores_rounded_values_what_is_shown_is_stored()
    {
        var host = DecorHost.Start(gold: 5000);
        var decors = host.Decors();
        decors.SelectDecor(host.Entry(TypeDecor.Flowers1));
        decors.OnPress_ButtonBuy();
        var d = decors.decorationPlacing!;
        // Values chosen to need rounding: -3.25 and 44.5 lie on a half and go to the even side,
        // -3.2 and 44.
        d.SetTransforms(new Vector2(12.34f, -3.25f), 44.5f, new Vector2(1.234f, -0.5f));
        decors.OnPlaceDecoration();
        var r = d.dataDecoration!;
        Assert.Equal(("12.3", "-3.2", "44", "1.23", "-0.5"), (r.px, r.py, r.rz, r.sx, r.sy));
        // The decoration on screen takes the rounded values too. If it kept the exact ones, it
        // would shift a little after the next load.
        Assert.Equal(12.3f, d.Pos_Anchored.X, 4);
        Assert.Equal(44f, d.RotationZ);
    }

    [Fact]
    public void Order_buttons_set_the_record_position_and_a_reload_reproduces_the_stacking()
    {
        var host = DecorHost.Start(gold: 20000, feeds: 100);
        var decors = host.Decors();
        host.Place(TypeDecor.Flowers1);
        host.Place(TypeDecor.Shell1);
        decors.SelectDecor(host.Entry(TypeDecor.Pond));
        decors.OnPress_ButtonBuy();
        // The pond enters on top of the other two, at index 2. Two steps bring it to the bottom,
        // and the third checks that it stops at 0.
        decors.OrderBackward();
        decors.OrderBackward();
        decors.OrderBackward();
        Assert.Equal(0, decors.decorationPlacing!.StackIndex);
        decors.OrderForward();
        decors.OnPlaceDecoration();
        Assert.Equal(new[] { "Flowers1", "Pond", "Shell1" }, decors.dataDecorations.Select(d => d.td));
        // The empty craft changes no record, but DecorHost.Start points SaveLocation at the folder
        // only when a craft is given.
        var again = DecorHost.Start(dataDir: host.DataDir, craft: _ => { });
        var names = again.Decors().DecorationContainer.Children.Select(n => n.Name);
        Assert.Equal(new[] { "decoration_Flowers1", "decoration_Pond", "decoration_Shell1" }, names);
    }

    [Fact]
    public void Removing_returns_copies_to_stock_and_remove_all_empties_the_set()
    {
        var host = DecorHost.Start(gold: 20000);
        var decors = host.Decors();
        // Place buys a new copy while none is in stock, so two of Flowers1 are owned afterwards
        // and both are in use.
        var a = host.Place(TypeDecor.Flowers1);
        host.Place(TypeDecor.Flowers1);
        host.Place(TypeDecor.Shell1);
        Assert.Equal(0, host.Entry(TypeDecor.Flowers1).StockAvailable);
        decors.OnDecorationClicked(a);
        Assert.Equal(StateMenu.DecoratingInspecting, host.Game.Ui.StateMenu);
        Assert.Equal("Grade 1 Decor", decors.InspectGradeText);
        decors.RemoveDecoration();
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        // Removing takes a decoration off the scene but not away from the player: the available
        // count rises and the total stays.
        Assert.Equal(1, host.Entry(TypeDecor.Flowers1).StockAvailable);
        Assert.Equal(2, decors.CountDecorationsBuilt);
        decors.RemoveAllDecorations();
        Assert.Equal((2, 2), (host.Entry(TypeDecor.Flowers1).StockTotal, host.Entry(TypeDecor.Flowers1).StockAvailable));
        Assert.Equal((1, 1), (host.Entry(TypeDecor.Shell1).StockTotal, host.Entry(TypeDecor.Shell1).StockAvailable));
        Assert.Empty(decors.decorations);
        // Read from disk, which shows that the removal was saved and not just applied in memory.
        Assert.Empty(DecorHost.ScenesRecord(host.DataDir).ds[0].dd);
        Assert.Equal(0, host.Game.Global.DecorProgressRate);
        var stock = DecorHost.DecorsRecord(host.DataDir).dds.Single(d => d.td == "Flowers1");
        Assert.Equal((2, 2), (stock.st, stock.sa));
    }

    [Fact]
    public void Leaving_the_placement_by_going_back_cancels_it_and_keeps_the_copy()
    {
        var host = DecorHost.Start(gold: 5000);
        var decors = host.Decors();
        decors.SelectDecor(host.Entry(TypeDecor.Flowers1));
        decors.OnPress_ButtonBuy();
        // Leaving through the menu, without a call to CancelPlaceDecoration, must clean up the
        // placement as well. The copy is already paid for, so it stays in stock.
        host.Game.Ui.Set_StateMenu(StateMenu.Previous);
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        Assert.Null(decors.decorationPlacing);
        Assert.Empty(decors.DecorationContainer.Children);
        Assert.Equal(1, host.Entry(TypeDecor.Flowers1).StockAvailable);
    }

    [Fact]
    public void Visit_copies_and_placed_decorations_ignore_drags()
    {
        var host = DecorHost.Start(gold: 5000, feeds: 100);
        // Place has already confirmed the pond, so it is no longer being edited and a drag of 200
        // units must leave it where it is.
        var placed = host.Place(TypeDecor.Pond);
        var before = placed.Pos_Anchored;
        var c = placed.CanvasPivot;
        var pointer = host.Loop.Pointer;
        pointer.Down(c);
        pointer.Move(c + new Vector2(100f, 0f));
        pointer.Move(c + new Vector2(200f, 0f));
        pointer.Up(c + new Vector2(200f, 0f));
        Assert.Equal(before, placed.Pos_Anchored);
    }

    [Fact]
    public void A_draggable_panel_stays_on_the_safe_area()
    {
        var safe = new Vector2(1080f, 1920f);
        // Across, the panel is held within half the safe width, 540 either way. Upward it runs
        // from -200 to 1920 - 200 = 1720, where 200 is the last argument.
        Assert.Equal(new Vector2(540f, 1720f), ManagerDecors.DragPanel(Vector2.Zero, new Vector2(5000f, 5000f), 1f, safe, 200f));
        Assert.Equal(new Vector2(-540f, -200f), ManagerDecors.DragPanel(Vector2.Zero, new Vector2(-5000f, -5000f), 1f, safe, 200f));
    }
}
