using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Shop;

/// <summary>One slice of the prize wheel: its prize and its weight.</summary>
public sealed class PrizeWheelPart(Reward reward, int part)
{
    public readonly Reward reward = reward;
    public readonly int part = part;
}

/// <summary>What the wheel's display does for the controller.</summary>
public interface IPrizeWheelView
{
    /// <summary>Turns the wheel to an angle (degrees, counter-clockwise) and keeps the prizes upright.</summary>
    void SetRotation(float degrees);

    void Show(bool shown);
}

/// <summary>
/// The quest's prize: a wheel of ten unequal slices. The outcome is settled when the wheel opens
/// by simulating the whole spin in single precision, and credited at once; the spin the player
/// starts replays the same steps one per fixed step, so it stops exactly on the prize given.
/// </summary>
public sealed class ManagerPrizeWheel
{
    public const float MAX_DURATION = 10.1818f;
    public const float ITEM_DIST = 304f;
    public const float ROT_DELTA = 0.001361f;
    public const float SPEED_MIN = 3f;
    public const float SPEED_RANGE = 1.527f;

    /// <summary>The slices clockwise from the top.</summary>
    public static readonly PrizeWheelPart[] Parts =
    {
        new(new Reward(3200, TypeReward.Gold), 19),
        new(new Reward(1, TypeReward.DecorSet), 1),
        new(new Reward(120, TypeReward.Diamonds), 16),
        new(new Reward(3, TypeReward.Flute3), 2),
        new(new Reward(1, TypeReward.Boost_Match2), 13),
        new(new Reward(3, TypeReward.Flute2), 3),
        new(new Reward(1, TypeReward.Boost_x2Fruits), 10),
        new(new Reward(3, TypeReward.Flute1), 4),
        new(new Reward(1, TypeReward.Boost_FlowerUp), 8),
        new(new Reward(1, TypeReward.Boost_Equalizer), 6),
    };

    private readonly GameLoop? loop;
    private readonly Curve curve;
    private Sequence? seqSpin;

    public ManagerPrizeWheel(GameLoop? loop, HolderData holder)
    {
        Instance = this;
        this.loop = loop;
        curve = holder.curve_spinWheel;
        fixedDeltaTime_original = loop?.Clock.FixedDeltaTime ?? GameClock.DefaultFixedDeltaTime;
        partTotal = 0;
        for (var i = 0; i < Parts.Length; i++)
        {
            ManagerRewards.Instance?.Set_RewardDetails(Parts[i].reward);
            partTotal += Parts[i].part;
        }
    }

    public static ManagerPrizeWheel? Instance { get; private set; }

    public int partTotal { get; }

    /// <summary>The engine's fixed step when the game started; restored when the wheel closes.</summary>
    public float fixedDeltaTime_original { get; }

    public float rotSpeed_start { get; private set; }

    public float rot_delta { get; private set; } = ROT_DELTA;

    public bool isSpinning { get; private set; }

    public bool hasFinished { get; private set; }

    public bool HasFinished => hasFinished;

    /// <summary>The settled prize, credited when the wheel opened.</summary>
    public Reward? reward { get; private set; }

    /// <summary>The slice the settled spin ends on.</summary>
    public int PrizeIndex { get; private set; } = -1;

    /// <summary>The angle the wheel has turned in this spin (degrees, counter-clockwise), as drawn.</summary>
    public float Rotation { get; private set; }

    /// <summary>The angle the settled spin will turn.</summary>
    public float SimulatedAngle { get; private set; }

    /// <summary>Wood-hit ticks played in this spin.</summary>
    public int Ticks { get; private set; }

    public IPrizeWheelView? View { get; set; }

    /// <summary>Middle of slice k in degrees clockwise from the top.</summary>
    public float SliceCentre(int k)
    {
        var before = 0;
        for (var i = 0; i < k; i++) before += Parts[i].part;
        return (before + Parts[k].part * 0.5f) / partTotal * 360f;
    }

    /// <summary>Where slice k's prize sits on the wheel: radius 304 at the middle of its arc.</summary>
    public Vector2 ItemPosition(int k)
    {
        var theta = (90f - SliceCentre(k)) * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(theta), MathF.Sin(theta)) * ITEM_DIST;
    }

    public static Vector2 RotateVector2(Vector2 v, float angle) =>
        new(v.X * MathF.Cos(angle) - v.Y * MathF.Sin(angle), v.X * MathF.Sin(angle) + v.Y * MathF.Cos(angle));

    /// <summary>The slice under the pointer after the wheel has turned by an angle: the first whose share reaches it.</summary>
    public int SliceAt(float angle)
    {
        var b = angle % 360f;
        if (b < 0f) b += 360f;
        var running = 0;
        for (var k = 0; k < Parts.Length; k++)
        {
            running += Parts[k].part;
            if ((float)running / partTotal >= b / 360f) return k;
        }
        return Parts.Length - 1;
    }

    /// <summary>How far the wheel turns in the step at simulated time s.</summary>
    private float Step(float s)
    {
        var t = s / MAX_DURATION;
        return rotSpeed_start * curve.Evaluate(t) * (1f - t);
    }

    /// <summary>The whole spin's angle for a starting speed, step by step as the animation turns.</summary>
    public float Simulate(float speed)
    {
        rotSpeed_start = speed;
        var angle = 0f;
        for (var s = 0f; s < MAX_DURATION; s += rot_delta) angle += Step(s);
        return angle;
    }

    /// <summary>Settles and credits the prize, then shows the wheel with the engine stepping finely.</summary>
    public void Open_PrizeWheel() => Open_PrizeWheel(GameRandom.Shared.Value);

    /// <summary>Opening with a given draw r in [0, 1] for the starting speed.</summary>
    public void Open_PrizeWheel(float r)
    {
        hasFinished = false;
        isSpinning = false;
        seqSpin?.Stop();
        Rotation = 0f;
        Ticks = 0;
        View?.SetRotation(0f);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.PrizeWheel);
        if (loop != null) loop.Clock.FixedDeltaTime = ROT_DELTA;
        rot_delta = ROT_DELTA;
        SimulatedAngle = Simulate(SPEED_MIN + SPEED_RANGE * r);
        PrizeIndex = SliceAt(SimulatedAngle);
        reward = new Reward(Parts[PrizeIndex].reward);
        ManagerRewards.Instance?.GiveReward(reward);
        ManagerGlobal.Instance?.SaveJsonDataTriggered();
    }

    /// <summary>The Spin button: once per opening.</summary>
    public void Spin()
    {
        if (hasFinished || isSpinning || reward == null) return;
        Sounds.Play(SoundId.Sound_WheelSpin);
        isSpinning = true;
        seqSpin = loop?.Scheduler.Start(IE_Spin(), this);
        if (seqSpin == null) RunToEnd();
    }

    private IEnumerator IE_Spin()
    {
        isSpinning = true;
        var slice = 0;
        var runningTotal = Parts[0].part;
        var turned = 0f;
        var wheel = 0f;
        var ticked = false;
        for (var s = 0f; s < MAX_DURATION; s += rot_delta)
        {
            var v = Step(s);
            wheel += v;
            Rotation = wheel;
            View?.SetRotation(wheel);
            turned += v;
            if (!ticked && turned > 0f)
            {
                ticked = true;
                Tick();
            }
            // A peg passes the pointer at every slice boundary.
            while (turned > (float)runningTotal / partTotal * 360f)
            {
                Tick();
                slice++;
                if (slice >= Parts.Length)
                {
                    slice = 0;
                    runningTotal = 0;
                    turned -= 360f;
                }
                runningTotal += Parts[slice].part;
            }
            yield return WaitForFixedUpdate.Instance;
        }
        Finish();
    }

    /// <summary>Without a loop (bare controller tests) the spin completes at once.</summary>
    private void RunToEnd()
    {
        var e = IE_Spin();
        while (e.MoveNext()) { }
    }

    private void Tick()
    {
        Ticks++;
        Sounds.Play(SoundId.Sound_WoodHit);
    }

    private void Finish()
    {
        hasFinished = true;
        if (reward != null) ManagerGift.Instance?.Init(new[] { new Reward(reward) });
        isSpinning = false;
        seqSpin = null;
    }

    /// <summary>Hides the wheel and gives the engine back its own fixed step; the menu calls it on leaving the wheel.</summary>
    public void Close_PrizeWheel()
    {
        View?.Show(false);
        // Left before the spin ended: the prize was credited on opening, so it reaches the counters now.
        if (!hasFinished && reward != null)
        {
            seqSpin?.Stop();
            seqSpin = null;
            isSpinning = false;
            hasFinished = true;
            ManagerGift.ShowInCounters(reward, fromCentre: false);
        }
        if (loop != null) loop.Clock.FixedDeltaTime = fixedDeltaTime_original;
        rot_delta = ROT_DELTA;
    }
}
