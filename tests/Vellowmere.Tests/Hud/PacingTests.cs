/*
 * Checks which bottom buttons a player sees as the game opens up, and which hint the decor screen
 * gives. Progress is set directly through the bestiary, the decor level and the gold, then a menu
 * change, a frame or a direct call makes the game look at it again. The visible buttons are
 * compared as one array in a fixed order.
 */
using Vellowmere.Game;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Hud;

public class PacingTests
{
    /// <summary>
    /// The order matters: the expected arrays below list bestiary, rewards, decor, shop and friends
    /// by position.
    /// </summary>
    private static readonly string[] Buttons = { "btn_bestiary", "btn_rewards", "btn_decor", "btn_shop", "btn_friends" };

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(3);
        Assert.True(host.WaitForIdle(10f), "the game did not settle after start");
        return host;
    }

    private static bool[] Shown(HeadlessHost host) =>
        Buttons.Select(name => host.Find(name)!.ActiveSelf).ToArray();

    [Fact]
    public void A_new_player_sees_only_the_friends_button_before_the_first_feed()
    {
        var host = NewHost();
        Assert.Equal(0, host.Game.Bestiary.TimesFedTotal);
        // Level 3 would be enough for both rewards and shop, so only the missing first feed can be
        // hiding them.
        host.Game.Global.dl = 3;

        // Every setting of the bottom buttons checks the pacing again.
        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.Game.Ui.Set_StateMenu(StateMenu.Game);

        Assert.Equal(new[] { false, false, false, false, true }, Shown(host));
    }

    /// <summary>
    /// Rewards need level 1 and the shop level 2. Level 7 shows that they stay visible further on,
    /// while bestiary and decor depend on the feed alone.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(7, true, true)]
    public void After_the_first_feed_the_decor_level_reveals_rewards_and_shop(int decorLevel, bool rewards, bool shop)
    {
        var host = NewHost();
        host.Game.Bestiary.AddBestiaryEntry("first_animal", false);
        host.Game.Global.dl = decorLevel;

        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.Game.Ui.Set_StateMenu(StateMenu.Game);

        Assert.Equal(new[] { true, rewards, true, shop, true }, Shown(host));
        Assert.Null(host.ReadText("txt_hint_bottom"));
    }

    [Theory]
    [InlineData(StateMenu.Game)]
    [InlineData(StateMenu.Decorating)]
    [InlineData(StateMenu.Shop)]
    public void Unlocks_show_the_moment_they_happen_without_a_change_of_menu(StateMenu screen)
    {
        var host = NewHost();
        // A new game is already in Game, so that case runs without any menu change at all.
        if (screen != StateMenu.Game) host.Game.Ui.Set_StateMenu(screen);
        host.RunFrames(1);

        host.Game.Bestiary.AddBestiaryEntry("first_animal", false);
        host.RunFrames(1);
        Assert.Equal(new[] { true, false, true, false, true }, Shown(host));

        // The first level-up has to bring the rewards button and the second the shop button, each
        // within a single frame.
        host.Game.Global.LevelUp();
        host.RunFrames(1);
        Assert.True(host.Find("btn_rewards")!.ActiveSelf);
        host.Game.Global.LevelUp();
        host.RunFrames(1);
        Assert.True(host.Find("btn_shop")!.ActiveSelf);
    }

    [Fact]
    public void The_decor_shop_hints_at_unplaced_decors_first_and_affordable_ones_next()
    {
        var host = NewHost();
        var pacing = host.Game.Pacing;
        host.Game.Bestiary.AddBestiaryEntry("first_animal", false);
        // Gives exactly the price and no more, so the hint must already appear when the gold just
        // covers it.
        host.Game.Global.UpdateGold(ManagerDecors.CalcDecorCost(0), false);

        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        Assert.Equal("You can buy a decor!", host.ReadText("txt_hint_bottom"));

        // Replacing the two counting functions stands in for buying and placing: 2 bought against
        // 1 built leaves 1 unplaced.
        pacing.CountAllDecorationsBought = () => 2;
        pacing.CountDecorationsBuilt = () => 1;
        pacing.CheckPacing();
        Assert.Equal("You have unplaced decors!", host.ReadText("txt_hint_bottom"));

        // Nothing to say: the line stays as it was.
        pacing.CountDecorationsBuilt = () => 2;
        host.Game.Global.UpdateGold(ManagerDecors.CalcDecorCost(0) - 1, false);
        pacing.CheckPacing();
        Assert.Equal("You have unplaced decors!", host.ReadText("txt_hint_bottom"));

        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        // Leaving the decor screen is what clears the line; the check before showed that having
        // nothing to say does not.
        Assert.Null(host.ReadText("txt_hint_bottom"));
    }
}
