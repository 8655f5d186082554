/*
 * Checks how the Scheduler runs IEnumerator routines as sequences, and what makes them resume:
 * scaled or real time, conditions, other routines, fixed steps and the end of a frame. A routine
 * runs to its first yield inside Start or Restart, and GameLoop.Step resumes it later. The tests
 * step the loop by hand at 60 frames a second and mostly compare a shared log, where the order of
 * entries proves the order of execution. Adding or removing a step or a yield therefore shifts the
 * expected logs.
 */
using System.Collections;
using Vellowmere.Engine;

namespace Vellowmere.Tests.Engine;

public class SchedulerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The wait is passed as a plain object so that one routine can serve for different kinds of
    /// wait, including null, which resumes it a frame later.
    /// </summary>
    private static IEnumerator Record(List<string> log, string name, object wait)
    {
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":end");
    }

    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0.5f, false, 2f)]
    [InlineData(0.5f, true, 1f)]
    [InlineData(0f, true, 1f)]
    public void Waits_follow_scaled_or_real_time(float timeScale, bool realtime, float expectedRealSeconds)
    {
        var loop = new GameLoop();
        loop.Clock.TimeScale = timeScale;
        var log = new List<string>();
        // At a time scale of 0.5 a scaled second takes two real ones, while a real-time wait
        // ignores the scale and ends even at 0.
        var seq = loop.Scheduler.Start(Record(log, "w", realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f)));
        var frames = 0;
        // The limit of 1000 frames turns a wait that never ends into a failed assertion instead of
        // a hung test.
        while (seq.IsRunning && frames < 1000)
        {
            loop.Step(Frame);
            frames++;
        }
        Assert.InRange(frames * Frame, expectedRealSeconds - 0.001f, expectedRealSeconds + 2 * Frame);
        Assert.Equal(new[] { "w:start", "w:end" }, log);
    }

    // Waits one length after another through the routine's own wait object.
    private sealed class Waits(float[] lengths, List<float> resumedAt, GameClock clock) : Routine
    {
        /// <summary>
        /// Called once more than there are lengths: the first call only starts a wait, the middle
        /// ones note when a wait ended and start another, and the last notes the time and finishes.
        /// </summary>
        public override bool MoveNext()
        {
            if (step > 0) resumedAt.Add(clock.Time);
            if (step == lengths.Length) return false;
            Current = WaitSeconds(lengths[step++]);
            return true;
        }

        public System.Collections.IEnumerator Run() => FromStart();
    }

    [Fact]
    public void A_routine_waits_each_length_it_asks_for_through_its_one_wait()
    {
        var loop = new GameLoop();
        List<float> a = new(), b = new();
        loop.Scheduler.Start(new Waits([0.5f, 0.25f, 1f], a, loop.Clock).Run());
        loop.Scheduler.Start(new Waits([0.1f, 0.1f], b, loop.Clock).Run());
        // 150 frames are 2.5 s, enough for the longer routine's 1.75 s of waits and the frames
        // lost in rounding each up.
        for (var i = 0; i < 150; i++) loop.Step(Frame);
        // Each wait lasts its own length, to the frame that ends it.
        static float[] Spans(List<float> at) => at.Select((t, i) => t - (i == 0 ? 0f : at[i - 1])).ToArray();
        // A wait may not end early, beyond rounding, and may overrun by less than a frame and a
        // half.
        Assert.Equal(new[] { 0.5f, 0.25f, 1f }, Spans(a), (x, y) => y >= x - 0.001f && y < x + 1.5f * Frame);
        Assert.Equal(new[] { 0.1f, 0.1f }, Spans(b), (x, y) => y >= x - 0.001f && y < x + 1.5f * Frame);
    }

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_wait_and_can_be_stopped()
    {
        var loop = new GameLoop();
        var log = new List<string>();
        var flag = false;
        var seq = loop.Scheduler.Start(Record(log, "u", new WaitUntil(() => flag)));
        Assert.Equal(new[] { "u:start" }, log);
        loop.Step(Frame);
        Assert.True(seq.IsRunning);
        seq.Stop();
        // The condition turns true only after the stop, so a missing "u:end" shows that the stop
        // itself kept the routine from resuming.
        flag = true;
        loop.Step(Frame);
        Assert.False(seq.IsRunning);
        Assert.Equal(new[] { "u:start" }, log);
    }

    [Fact]
    public void Sequences_wait_on_nested_routines_and_on_other_sequences()
    {
        var loop = new GameLoop();
        var log = new List<string>();
        var inner = loop.Scheduler.Start(Record(log, "inner", new WaitForSeconds(0.1f)));
        IEnumerator Outer()
        {
            // Yielding a running sequence waits for it to end, whereas yielding an enumerator, as
            // below, runs it as part of this routine.
            yield return inner;
            log.Add("after-inner");
            yield return Record(log, "nested", null!);
            log.Add("after-nested");
        }
        var outer = loop.Scheduler.Start(Outer());
        for (var i = 0; i < 30; i++) loop.Step(Frame);
        Assert.False(outer.IsRunning);
        Assert.Equal(new[] { "inner:start", "inner:end", "after-inner", "nested:start", "nested:end", "after-nested" }, log);
    }

    /// <summary>
    /// Logs one entry a frame, the first on starting. It yields after the last entry too, so it
    /// needs one more tick before it counts as ended.
    /// </summary>
    private static IEnumerator Frames(List<string> log, string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Add(name + i);
            yield return null;
        }
    }

    [Fact]
    public void A_sequence_restarted_in_its_slot_is_the_same_one_and_runs_once_a_frame()
    {
        var loop = new GameLoop();
        var log = new List<string>();
        Sequence? slot = null;

        var first = loop.Scheduler.Restart(ref slot, Frames(log, "a", 2));
        loop.Step(Frame);
        // Restarted while running: the old routine stops, the new one runs in the same sequence.
        var second = loop.Scheduler.Restart(ref slot, Frames(log, "b", 3));
        Assert.Same(first, second);
        // "b0" was logged by the restart itself. Three steps then log "b1" and "b2" and let the
        // routine end. A doubled entry would mean that the sequence was listed twice.
        for (var i = 0; i < 3; i++) loop.Step(Frame);
        Assert.Equal(new[] { "a0", "a1", "b0", "b1", "b2" }, log);
        Assert.False(second.IsRunning);

        // Ended and gone from the lists: the same sequence runs the next routine, waits included.
        loop.Step(Frame);
        log.Clear();
        var third = loop.Scheduler.Restart(ref slot, Record(log, "c", new WaitForSeconds(0.05f)));
        Assert.Same(second, third);
        for (var i = 0; i < 10; i++) loop.Step(Frame);
        Assert.Equal(new[] { "c:start", "c:end" }, log);
        Assert.False(third.IsRunning);
    }

    [Fact]
    public void A_sequence_restarted_during_a_tick_waits_for_the_next_one()
    {
        var loop = new GameLoop();
        var log = new List<string>();
        Sequence? slot = null;
        IEnumerator Driver()
        {
            // This yield puts the restart inside a tick rather than inside Start, which is the
            // case under test.
            yield return null;
            loop.Scheduler.Restart(ref slot, Frames(log, "r", 2));
            log.Add("restarted");
        }
        loop.Scheduler.Start(Driver());
        // Started after the driver, so the tick reaches it after the driver restarts it.
        loop.Scheduler.Restart(ref slot, Frames(log, "s", 5));
        // The driver resumes first and restarts the slot, logging "r0" at once. The same tick then
        // reaches that sequence and must pass over it, so "r1" waits for the second step, and "s1"
        // never appears.
        loop.Step(Frame);
        loop.Step(Frame);
        loop.Step(Frame);
        Assert.Equal(new[] { "s0", "r0", "restarted", "r1" }, log);
    }

    private sealed class FixedProbe : IFixedUpdatable
    {
        public int Steps;
        public void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_release_their_waiters()
    {
        var loop = new GameLoop();
        var probe = new FixedProbe();
        loop.Register(probe);
        // Starts at -1 so that a waiter that never resumed cannot be taken for one that saw no
        // steps.
        var stepsSeen = -1;
        IEnumerator WaitStep()
        {
            yield return WaitForFixedUpdate.Instance;
            stepsSeen = probe.Steps;
        }
        loop.Scheduler.Start(WaitStep());
        for (var i = 0; i < 60; i++) loop.Step(Frame);
        // One second of frames holds about 50 fixed steps, with one fewer allowed for rounding.
        Assert.InRange(probe.Steps, 49, 50);
        // The waiter resumes after the first step's FixedUpdate calls, so it already sees a count
        // of 1.
        Assert.Equal(1, stepsSeen);

        loop.Clock.TimeScale = 0f;
        var before = probe.Steps;
        for (var i = 0; i < 60; i++) loop.Step(Frame);
        Assert.Equal(before, probe.Steps);
    }

    [Fact]
    public void End_of_frame_waiters_resume_after_rendering()
    {
        var loop = new GameLoop();
        var log = new List<string>();
        loop.Render = () => log.Add("render");
        IEnumerator AfterDraw()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("end-of-frame");
        }
        loop.Scheduler.Start(AfterDraw());
        loop.Step(Frame);
        Assert.Equal(new[] { "render", "end-of-frame" }, log);
    }
}
