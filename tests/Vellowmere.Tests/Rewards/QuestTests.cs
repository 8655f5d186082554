/*
 * Checks the animal quest on a headless game: what a swap costs, when the quest counts as
 * finished, what its view shows and what claiming leads to. Host builds a game at a chosen decor
 * level, AnimalOf finds an animal by conservation status, and SetQuest puts it into the triggered
 * record. The tests then call ManagerGlobal or click named controls, and read back gold, quest,
 * menu state and texts. AnimalOf depends on DBAnimals.Instance, so the tests build their host
 * first.
 */
using Vellowmere.Game;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Rewards;

public class QuestTests
{
    /// <summary>
    /// Writes dl directly, then leaves the Game menu and enters it again, so that whatever is
    /// decided on a menu change is decided with the new level. Callers get the host back on the
    /// Game screen.
    /// </summary>
    private static HeadlessHost Host(int decorLevel = 4)
    {
        var host = BoardFixture.NewHost();
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        host.Game.Global.dl = decorLevel;
        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        return host;
    }

    /// <summary>
    /// Takes the first animal listed under the status; a status without animals fails here, not in
    /// an assertion.
    /// </summary>
    private static string AnimalOf(TypeConservation status) =>
        DBAnimals.Instance!.GetDataAnimalsInConservation(status)![0].id;

    /// <summary>
    /// Replaces the whole quest record, then has the details updated so that the quest view's
    /// texts, which are read right after, match it.
    /// </summary>
    private static void SetQuest(ManagerGlobal global, string id, bool done = false)
    {
        global.DataSave_Triggered.q = new DataQuest { id = id, ic = done };
        global.UpdateQuestDetails();
    }

    /// <summary>
    /// The price rises by 300 per status from 299: Vulnerable, the third, costs 299 + 2 × 300 =
    /// 899. The cast 7 is none of the named statuses and must give -1, not an exception.
    /// </summary>
    [Theory]
    [InlineData(TypeConservation.LeastConcern, 299)]
    [InlineData(TypeConservation.NearThreatened, 599)]
    [InlineData(TypeConservation.Vulnerable, 899)]
    [InlineData(TypeConservation.Endangered, 1199)]
    [InlineData(TypeConservation.CriticallyEndangered, 1499)]
    [InlineData(TypeConservation.ExtinctInTheWild, 1799)]
    [InlineData(TypeConservation.Extinct, 2099)]
    [InlineData((TypeConservation)7, -1)]
    public void Swapping_costs_gold_by_status(TypeConservation status, int gold) => Assert.Equal(gold, ManagerGlobal.CostChangeQuest(status));

    [Fact]
    public void Only_feeding_the_quest_animal_finishes_the_quest_and_twice_keeps_it_finished()
    {
        var host = Host();
        var global = host.Game.Global;
        var quest = AnimalOf(TypeConservation.Vulnerable);
        SetQuest(global, quest);
        Assert.Equal("Starving animal on the loose!", host.Game.Quests.Hint1!.Text);

        // A different animal is fed while the quest is still open, so a finish that ignored the id
        // would show up here.
        global.SetQuestFinished(AnimalOf(TypeConservation.LeastConcern));
        Assert.False(global.IsQuestFinished);
        Assert.Equal(quest, global.Quest.id);

        // The repeated call must neither turn the finished flag back nor move the quest on to
        // another animal.
        global.SetQuestFinished(quest);
        global.SetQuestFinished(quest);
        Assert.True(global.IsQuestFinished);
        Assert.Equal(quest, global.Quest.id);
        var view = host.Game.Quests;
        Assert.Equal("Starving animal fed successfully!", view.Hint1!.Text);
        Assert.Equal("Thanks! Please claim your reward", view.Hint2!.Text);
        Assert.False(view.Swap!.Interactable);
        Assert.True(view.Claim!.Interactable);
        Assert.True(view.Badge.ActiveSelf);
    }

    /// <summary>
    /// 898 and 899 lie on either side of the price. One gold short, the click keeps gold and animal
    /// and leads to NotEnoughGold; with 899 the purse ends at 0, the animal changes and the Quest
    /// menu stays.
    /// </summary>
    [Theory]
    [InlineData(898, false)]
    [InlineData(899, true)]
    public void Swapping_a_vulnerable_animal_takes_899_gold(int gold, bool swapped)
    {
        var host = Host();
        var global = host.Game.Global;
        var quest = AnimalOf(TypeConservation.Vulnerable);
        SetQuest(global, quest);
        // The later check for exactly 0 or 898 holds only if this leaves the player with exactly
        // that much gold.
        global.UpdateGold(gold, false);
        global.Toggle_Quest();
        host.RunSeconds(0.5f);
        Assert.Equal("(Vulnerable)", host.ReadText("quest_status"));
        Assert.Equal("<sprite name=\"gold\"> 899", host.Game.Quests.Price!.Text);

        host.Click("quest_swap");
        Assert.Equal(swapped ? 0 : 898, global.Gold);
        Assert.Equal(swapped, global.Quest.id != quest);
        Assert.False(global.Quest.ic);
        Assert.Equal(swapped ? StateMenu.Quest : StateMenu.NotEnoughGold, host.Game.Ui.StateMenu);
    }

    [Fact]
    public void A_new_quest_never_repeats_the_animal_it_replaces()
    {
        var host = Host();
        var global = host.Game.Global;
        // Each round compares the new animal with the one just replaced, so an older one may come
        // back.
        for (var i = 0; i < 200; i++)
        {
            var before = global.Quest.id;
            global.NewQuest();
            Assert.NotEqual(before, global.Quest.id);
            Assert.NotNull(DBAnimals.Instance!.GetDataAnimalByID(global.Quest.id));
        }
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_quest_button_shows_on_the_game_screen_from_decor_level_4(int decorLevel, bool shown)
    {
        var host = Host(decorLevel);
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
        // ActiveInHierarchy also counts a hidden parent, so this is what the player would see and
        // not just the button's own switch.
        Assert.Equal(shown, host.Game.Quests.Button.ActiveInHierarchy);
        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        Assert.False(host.Game.Quests.Button.ActiveInHierarchy);
    }

    [Fact]
    public void Claiming_starts_a_new_quest_and_opens_the_wheel_with_its_prize_credited()
    {
        var host = Host();
        var global = host.Game.Global;
        var quest = AnimalOf(TypeConservation.Endangered);
        SetQuest(global, quest, done: true);
        global.Toggle_Quest();
        host.RunSeconds(0.5f);
        // Counted before the click, since earlier steps may have asked for saves; the default is 0
        // when none did.
        var saves = global.SaveRequests.GetValueOrDefault("triggered");
        host.Click("quest_claim");

        Assert.NotEqual(quest, global.Quest.id);
        Assert.False(global.Quest.ic);
        Assert.Equal(StateMenu.PrizeWheel, host.Game.Ui.StateMenu);
        Assert.NotNull(host.Game.PrizeWheel.reward);
        // A lower bound: the click must request at least two saves of the triggered record, and
        // more are allowed.
        Assert.True(global.SaveRequests["triggered"] >= saves + 2);
    }
}
