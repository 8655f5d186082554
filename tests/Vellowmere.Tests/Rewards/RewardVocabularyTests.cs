/*
 * Tests what rewards do when given: which counter they raise, which kinds change nothing, how
 * label and sprite are filled in and which kinds take a bonus. GiveReward credits the player,
 * while ClaimReward also requests a save and opens the Gift menu. Results are read back through
 * ManagerGlobal's counters and save requests and the host's menu state. Two tests loop over ranges
 * of TypeReward, so they depend on the numeric order of its values.
 */
using System.Globalization;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Rewards;

public class RewardVocabularyTests
{
    /// <summary>
    /// The counter is passed as a function because the test reads it both before and after the
    /// reward. Flute1 to Flute3 are counted under indexes 0 to 2.
    /// </summary>
    public static TheoryData<TypeReward, int, Func<ManagerGlobal, int>> Credits => new()
    {
        { TypeReward.Boost_Match2, 2, g => g.BoostCount(TypeBoost.Match2) },
        { TypeReward.Boost_x2Fruits, 1, g => g.BoostCount(TypeBoost.DoubleFruits) },
        { TypeReward.Boost_FlowerUp, 3, g => g.BoostCount(TypeBoost.FlowerUp) },
        { TypeReward.Boost_Equalizer, 1, g => g.BoostCount(TypeBoost.Equalizer) },
        { TypeReward.Flute1, 4, g => g.FluteCount(0) },
        { TypeReward.Flute2, 2, g => g.FluteCount(1) },
        { TypeReward.Flute3, 5, g => g.FluteCount(2) },
        { TypeReward.Gold, 3200, g => g.Gold },
        { TypeReward.Diamonds, 120, g => g.Diamonds },
        { TypeReward.DoubleGold, 1, g => g.BoostCount(TypeBoost.DoubleGold) },
        { TypeReward.NoAds, 2, g => g.BoostCount(TypeBoost.NoAds) },
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void GiveReward_credits_silently(TypeReward type, int quantity, Func<ManagerGlobal, int> read)
    {
        var host = BoardFixture.NewHost();
        var global = host.Game.Global;
        var before = read(global);
        host.Game.Rewards.GiveReward(new Reward(quantity, type));
        Assert.Equal(before + quantity, read(global));
        // The totals rise while both counters' buffers stay at 0, even when the reward is gold or
        // diamonds.
        Assert.Equal(0f, host.Game.GoldCounter.Buffer);
        Assert.Equal(0f, host.Game.DiamondCounter.Buffer);
    }

    [Fact]
    public void Unlock_rewards_change_nothing_and_a_decor_set_goes_to_the_scenes()
    {
        var host = BoardFixture.NewHost();
        var global = host.Game.Global;
        // Comparing the whole record as JSON catches a change in any field it writes, not just in
        // the counters.
        var before = global.DataSave_Triggered.ToJson();
        // Goes by number, so a kind inserted between these two falls under this test and must
        // leave the record alone.
        for (var t = TypeReward.Rewards; t <= TypeReward.PlayTimeBonus; t++) host.Game.Rewards.GiveReward(new Reward(5, t));
        Assert.Equal(before, global.DataSave_Triggered.ToJson());

        var scenes = host.Game.Decors.dict_dataScenes.Count;
        host.Game.Rewards.GiveReward(new Reward(7, TypeReward.DecorSet));
        // The count grows only if the key is new, so set 7 must not be among the scenes
        // beforehand.
        Assert.Equal(scenes + 1, host.Game.Decors.dict_dataScenes.Count);
    }

    [Fact]
    public void Details_give_the_picture_and_a_label_from_two_on()
    {
        var host = BoardFixture.NewHost();
        var rewards = host.Game.Rewards;
        var flute = new Reward(1, TypeReward.Flute1);
        rewards.Set_RewardDetails(flute);
        // A quantity of 1 gets an empty label; numbers appear from 2 on.
        Assert.Equal((string.Empty, "flute1"), (flute.label, flute.sprite));

        var gold = new Reward(3200, TypeReward.Gold);
        rewards.Set_RewardDetails(gold);
        Assert.Equal(3200.ToString("n0", CultureInfo.CurrentCulture), gold.label);
        Assert.Equal("gold", gold.sprite);

        // 42 is not a kind with a picture, so the sprite set beforehand must stay.
        var unknown = new Reward(2, (TypeReward)42) { sprite = "kept" };
        rewards.Set_RewardDetails(unknown);
        Assert.Equal("kept", unknown.sprite);

        for (var t = TypeReward.Boost_Match2; t <= TypeReward.NoAds; t++) Assert.NotNull(rewards.SpriteOf(t));
    }

    [Fact]
    public void Only_flutes_gold_and_diamonds_take_a_bonus()
    {
        var bonusable = Enum.GetValues<TypeReward>().Where(ManagerRewards.IsRewardBonusable);
        // The order counts as well: Enum.GetValues sorts by numeric value, so the expected list
        // follows the enum.
        Assert.Equal(new[] { TypeReward.Flute1, TypeReward.Flute2, TypeReward.Flute3, TypeReward.Gold, TypeReward.Diamonds }, bonusable);
    }

    [Fact]
    public void ClaimReward_credits_saves_and_opens_a_gift()
    {
        var host = BoardFixture.NewHost();
        var saves = host.Game.Global.SaveRequests.GetValueOrDefault("triggered");
        var gold = host.Game.Global.Gold;
        host.Game.Rewards.ClaimReward(new Reward(800, TypeReward.Gold));
        Assert.Equal(gold + 800, host.Game.Global.Gold);
        // Exactly one request: a claim must neither skip the save nor ask for it twice.
        Assert.Equal(saves + 1, host.Game.Global.SaveRequests["triggered"]);
        Assert.Equal(Game.Ui.StateMenu.Gift, host.Game.Ui.StateMenu);
        // Assert.Single returns the sole element, so this checks the number of rewards in the gift
        // as well as the amount.
        Assert.Equal(800, Assert.Single(host.Game.Gifts.Rewards).quantity);
    }
}
