using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game;

/// <summary>
/// The game's design-time data: sprite names, colours and gradients, and the animation curves.
/// One instance, reached through the progression controller.
/// </summary>
public sealed class HolderData
{
    public HolderData()
    {
        curve_expoEaseOut = Curve.Sample(Ease.ExpoOut);
        curve_expoEaseIn = Curve.Sample(Ease.ExpoIn);
        // A gentle ease-in for the merge: read once a frame as the share of the way left, it gathers the group
        // into its flower within the merge's visible third.
        curve_easeInMerge = Curve.Sample(t => t * MathF.Sqrt(t));
        // Pulse: up and back down over one period, for the hint's flash.
        curve_expoPulse = Curve.Sample(t => MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t));
        // Bounce: squash and stretch around 1 that settles back to 1; read at t and t + 0.5 for the two axes.
        curve_expoBounce = Curve.Sample(t => 1f + 0.18f * MathF.Sin(MathF.PI * 2f * t) * MathF.Exp(-2.5f * t), 32);
        // Swell: grows past full size and settles.
        curve_expoSwell = Curve.Sample(t => Ease.BackOut(Ease.Clamp01(t)), 32);
        // Shrink: a quick squeeze and back.
        curve_expoShrink = Curve.Sample(t => 1f - 0.25f * MathF.Sin(MathF.PI * t));
        curve_flicker = Curve.Sample(t => 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 12f) * (1f - t), 48);
        // The wheel: full speed at the start, easing out to rest.
        curve_spinWheel = Curve.Sample(t => (1f - t) * (1f - t));
        // The Allfruit floats up, lingers and then hurries on.
        curve_allflower = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(0.35f, 0.55f, 0.6f, 0.6f), new Keyframe(1f, 1f, 1.4f, 0f));
    }

    public Curve curve_expoEaseOut { get; }
    public Curve curve_expoEaseIn { get; }
    public Curve curve_easeInMerge { get; }
    public Curve curve_expoPulse { get; }
    public Curve curve_expoBounce { get; }
    public Curve curve_expoSwell { get; }
    public Curve curve_expoShrink { get; }
    public Curve curve_flicker { get; }
    public Curve curve_spinWheel { get; }
    public Curve curve_allflower { get; }

    public SpritesData Sprites { get; } = new();

    public ColorsData Colors { get; } = new();
}

public sealed class SpritesData
{
    public string Fruit(TypeFruit kind) => FruitKinds.FruitSprites[(int)kind];
    public string Flower(TypeFruit kind) => FruitKinds.FlowerSprites[(int)kind];
    public string Plant(TypeFruit kind) => FruitKinds.PlantSprites[(int)kind];

    public readonly string[] Trash = { "trash_0", "trash_1", "trash_2", "trash_3" };

    // Reward pictures.
    public readonly string Spr_Boost_Match2 = "boost_match2";
    public readonly string Spr_Boost_x2Fruits = "boost_fruits";
    public readonly string Spr_Boost_FlowerUp = "boost_flowerUp";
    public readonly string Spr_Boost_Equalizer = "boost_equalizer";
    public readonly string Spr_Boost_x2Gold = "boost_x2gold";
    public readonly string Spr_Boost_NoAds = "boost_noAds";
    public readonly string[] Flutes = { "flute1", "flute2", "flute3" };
    public readonly string SprGold = "gold";
    public readonly string SprDiamond = "diamond";
    public readonly string SprScene = "decor_set";
    public readonly string Spr_Rewards = "rewards";
    public readonly string Spr_Social = "social";
    public readonly string Spr_Shop = "shop";
    public readonly string SprQuests = "quests";
    public readonly string SprRemakeFlowerPattern = "remake_flower_pattern";
    public readonly string SprWinStreak = "win_streak_rewards";
    public readonly string SprPlayTimeBonus = "win_point_bonus";
}

public sealed class ColorsData
{
    /// <summary>Per kind: light to deep colour of the fruit, used by bars, numbers and particles.</summary>
    public readonly Gradient[] FruitGradients =
    {
        new(Rgba.FromHex("#FF8A80"), Rgba.FromHex("#C62828")), // apple
        new(Rgba.FromHex("#FFCC80"), Rgba.FromHex("#EF6C00")), // orange
        new(Rgba.FromHex("#FFE082"), Rgba.FromHex("#F57F17")), // mango
        new(Rgba.FromHex("#C5E1A5"), Rgba.FromHex("#33691E")), // soursop
        new(Rgba.FromHex("#9FA8DA"), Rgba.FromHex("#1A237E")), // blueberry
        new(Rgba.FromHex("#CE93D8"), Rgba.FromHex("#6A1B9A")), // passion fruit
        new(Rgba.FromHex("#F48FB1"), Rgba.FromHex("#880E4F")), // pomegranate
        new(Rgba.FromHex("#FFAB91"), Rgba.FromHex("#D84315")), // apricot
        new(Rgba.FromHex("#FFF59D"), Rgba.FromHex("#F9A825")), // pineapple
        new(Rgba.FromHex("#E6EE9C"), Rgba.FromHex("#7CB342")), // honeydew
        new(Rgba.FromHex("#B39DDB"), Rgba.FromHex("#311B92")), // mangosteen
        new(Rgba.FromHex("#FFF176"), Rgba.FromHex("#F9A825")), // kumquat
    };

    /// <summary>Second variant of the fruit gradients, brighter, for the pattern's travelling effects.</summary>
    public readonly Gradient[] FruitGradientsBright =
    {
        new(Rgba.White, Rgba.FromHex("#FF5252")),
        new(Rgba.White, Rgba.FromHex("#FF9100")),
        new(Rgba.White, Rgba.FromHex("#FFC400")),
        new(Rgba.White, Rgba.FromHex("#76FF03")),
        new(Rgba.White, Rgba.FromHex("#536DFE")),
        new(Rgba.White, Rgba.FromHex("#E040FB")),
        new(Rgba.White, Rgba.FromHex("#FF4081")),
        new(Rgba.White, Rgba.FromHex("#FF6E40")),
        new(Rgba.White, Rgba.FromHex("#FFEA00")),
        new(Rgba.White, Rgba.FromHex("#B2FF59")),
        new(Rgba.White, Rgba.FromHex("#7C4DFF")),
        new(Rgba.White, Rgba.FromHex("#FFFF00")),
    };

    public readonly Gradient TrashGradient = new(Rgba.FromHex("#BDBDBD"), Rgba.FromHex("#5D4037"));

    public Gradient Fruit(TypeFruit kind) => FruitGradients[(int)kind];
}
