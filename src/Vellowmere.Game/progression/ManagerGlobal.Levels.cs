namespace Vellowmere.Game.Progression;

public sealed partial class ManagerGlobal
{
    private const float LEVEL_1_BEGIN = 14f;
    private const float LEVEL_2_BEGIN = 407.85306f;
    private const float INVERSE_EXPONENT = 0.326858282f;

    /// <summary>C(n) = 35.7316 × n^3.05943 + 109.979 in single precision, doubled on the extra scale.</summary>
    public static float Calc_DecorProgress(int level, int typeScale)
    {
        var c = 35.7316f * MathF.Pow(level, 3.05943f) + 109.979f;
        return typeScale != 0 ? 2f * c : c;
    }

    /// <summary>The progress at which a level begins.</summary>
    public static float DecorProgressForLevel(int level)
    {
        if (level <= 0) return 0f;
        if (level == 1) return LEVEL_1_BEGIN;
        return Calc_DecorProgress(level, level >= LEVEL_MAX_DECOR ? 1 : 0);
    }

    /// <summary>The progress that completes a level.</summary>
    public static float DecorProgressForNextLevel(int level)
    {
        if (level <= 0) return LEVEL_1_BEGIN;
        if (level == 1) return LEVEL_2_BEGIN;
        return Calc_DecorProgress(level + 1, level >= LEVEL_MAX_DECOR ? 1 : 0);
    }

    /// <summary>The span of a level, from its beginning to its completion.</summary>
    public static float DecorProgressBetweenNextLevelAndLevel(int level)
    {
        if (level <= 0) return LEVEL_1_BEGIN;
        if (level == 1) return LEVEL_2_BEGIN - LEVEL_1_BEGIN;
        return DecorProgressForNextLevel(level) - DecorProgressForLevel(level);
    }

    /// <summary>The level a progress lies in; the doubled scale applies from level 9 on.</summary>
    public static int LevelAtProgress(float progress, int level)
    {
        if (progress < LEVEL_1_BEGIN) return 0;
        if (progress < LEVEL_2_BEGIN) return 1;
        var a = level < 9 ? 1f : 2f;
        return (int)MathF.Floor(MathF.Pow((progress - a * 109.979f) / (a * 35.7316f), INVERSE_EXPONENT));
    }
}
