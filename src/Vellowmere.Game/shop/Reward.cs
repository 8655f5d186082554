namespace Vellowmere.Game.Shop;

/// <summary>The twenty kinds of reward; 10–17 only announce a feature unlocked by a decor level.</summary>
public enum TypeReward
{
    Boost_Match2 = 0,
    Boost_x2Fruits = 1,
    Boost_FlowerUp = 2,
    Boost_Equalizer = 3,
    Flute1 = 4,
    Flute2 = 5,
    Flute3 = 6,
    Gold = 7,
    Diamonds = 8,
    DecorSet = 9,
    Rewards = 10,
    Social = 11,
    ShopTier1 = 12,
    Quests = 13,
    ShopTier2 = 14,
    RemakeFlowerPattern = 15,
    WinStreakExchange = 16,
    PlayTimeBonus = 17,
    DoubleGold = 18,
    NoAds = 19,
}

/// <summary>A quantity of one kind of reward, with its picture and label once shown.</summary>
public sealed class Reward
{
    public Reward(int quantity, TypeReward typeReward)
    {
        this.quantity = quantity;
        this.typeReward = typeReward;
    }

    public Reward(Reward other)
    {
        quantity = other.quantity;
        typeReward = other.typeReward;
        sprite = other.sprite;
        label = other.label;
    }

    public int quantity;
    public TypeReward typeReward;
    public string? sprite;
    public string? label;

    public override string ToString() => quantity + " " + typeReward;
}

/// <summary>The two rewards of one day of the reward track.</summary>
public sealed class RewardPair(Reward first, Reward second)
{
    public readonly Reward first = first;
    public readonly Reward second = second;

    public Reward Of(bool isSecond) => isSecond ? second : first;
}

/// <summary>Several rewards handed out together.</summary>
public sealed class RewardGroup(params Reward[] rewards)
{
    public readonly Reward[] rewards = rewards;
}
