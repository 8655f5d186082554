using Vellowmere.Engine;

namespace Vellowmere.Game.Shop;

/// <summary>
/// Timed boosts. Holds which boosts are running and until when; the board asks `IsBoosted`.
/// The shop's panels, freebies and records build on this.
/// </summary>
public sealed class ManagerShop : IUpdatable
{
    private readonly float[] secondsLeft = new float[6];

    public ManagerShop() => Instance = this;

    public static ManagerShop? Instance { get; private set; }

    public static bool IsBoostedNow(TypeBoost boost) => Instance?.IsBoosted(boost) ?? false;

    /// <summary>A boost's count changed where a player can see it: its shop control refreshes.</summary>
    public event Action<TypeBoost>? BoostDisplayChanged;

    /// <summary>A flute count changed where a player can see it: its shop display refreshes.</summary>
    public event Action<int>? FluteDisplayChanged;

    public void UpdateBoost(TypeBoost boost) => BoostDisplayChanged?.Invoke(boost);

    public void UpdateFlute(int typeFlute) => FluteDisplayChanged?.Invoke(typeFlute);

    public bool IsBoosted(TypeBoost boost) => secondsLeft[(int)boost] > 0f;

    public float SecondsLeft(TypeBoost boost) => secondsLeft[(int)boost];

    /// <summary>Starts (or extends) a boost for a number of real seconds.</summary>
    public void ActivateBoost(TypeBoost boost, float seconds) => secondsLeft[(int)boost] = Math.Max(secondsLeft[(int)boost], 0f) + seconds;

    /// <summary>Ends a boost at once, with the same consequences as running out.</summary>
    public void EndBoost(TypeBoost boost)
    {
        if (secondsLeft[(int)boost] <= 0f) return;
        secondsLeft[(int)boost] = 0f;
        OnBoostEnded(boost);
    }

    public void Update()
    {
        var dt = GameLoop.Current.Clock.UnscaledDeltaTime;
        for (var i = 0; i < secondsLeft.Length; i++)
        {
            if (secondsLeft[i] <= 0f) continue;
            secondsLeft[i] -= dt;
            if (secondsLeft[i] <= 0f)
            {
                secondsLeft[i] = 0f;
                OnBoostEnded((TypeBoost)i);
            }
        }
    }

    private static void OnBoostEnded(TypeBoost boost)
    {
        if (boost == TypeBoost.Match2) Board.ManagerGame.Instance?.OnEnd_Boost_Match2();
    }
}
