/*
 * Checks how DamageHistory turns a buffer's age into the boxes that must be drawn again. Remember
 * stores a frame's boxes, Covers tells whether the history reaches back far enough for an age, and
 * AddOlder appends the boxes of the frames before the newest one to those the caller already
 * holds.
 */
namespace Vellowmere.Desktop.Tests;

public sealed class DamageHistoryTests
{
    private static Box At(float x) => new(x, 0, x + 10, 10);

    /// <summary>Frames that each changed one box at 0, 100, 200, …; then the boxes a buffer of each age needs drawn again.</summary>
    [Theory]
    [InlineData(1, new float[] { 300 })]
    [InlineData(2, new float[] { 300, 200 })]
    [InlineData(3, new float[] { 300, 200, 100 })]
    [InlineData(4, new float[] { 300, 200, 100, 0 })]
    public void A_buffer_some_frames_old_is_drawn_again_where_those_frames_changed(int age, float[] expected)
    {
        var history = new DamageHistory();
        for (var frame = 0; frame < 4; frame++)
        {
            // Asked before this frame is remembered, so with nothing stored age 1 must already be
            // covered, and each stored frame adds one more age.
            Assert.True(history.Covers(age) || age > frame + 1, $"frame {frame}, age {age}");
            history.Remember([At(frame * 100)]);
        }
        var boxes = new Box[DamageRegions.MaxBoxes];
        // The newest frame's box is put in by the caller, so age 1 adds nothing and age 2 adds
        // only the box at 200.
        boxes[0] = At(300);
        var n = history.AddOlder(age, boxes, 1);
        Assert.Equal(expected.Select(At).OrderBy(b => b.X0), boxes[..n].OrderBy(b => b.X0));
    }

    [Fact]
    public void A_buffer_older_than_the_frames_kept_or_of_unknown_age_is_not_covered()
    {
        var history = new DamageHistory();
        Assert.True(history.Covers(1));
        Assert.False(history.Covers(2));
        Assert.False(history.Covers(0));
        for (var frame = 0; frame < 10; frame++) history.Remember([At(frame)]);
        Assert.True(history.Covers(DamageHistory.Frames));
        Assert.False(history.Covers(DamageHistory.Frames + 1));
    }

    [Fact]
    public void A_frame_that_changed_nothing_adds_nothing()
    {
        var history = new DamageHistory();
        history.Remember([At(0)]);
        history.Remember([]);
        history.Remember([]);
        var boxes = new Box[DamageRegions.MaxBoxes];
        // Age 2 reaches back to the first empty frame only; age 3 also reaches the frame with the
        // box at 0.
        Assert.Equal(0, history.AddOlder(2, boxes, 0));
        Assert.Equal(1, history.AddOlder(3, boxes, 0));
    }
}
