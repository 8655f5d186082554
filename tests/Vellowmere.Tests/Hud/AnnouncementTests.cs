/*
 * Checks the announcement popup by starting a headless game, calling one of its opening methods
 * and comparing the title, item and description lines it leaves behind, together with the menu
 * state. Two tables work as a pair: one ties a text key to a call and the other ties the same key
 * to the expected wording, so they have to change together. Rewards have their own table, keyed by
 * kind and quantity. Two further tests compare the tables with the methods and enum values found
 * at run time, so an announcement or reward kind without a row fails.
 */
using System.Globalization;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Hud;

public class AnnouncementTests
{
    /// <summary>
    /// Each test starts a game of its own and goes on only once it is idle. The assertion here
    /// makes a failed start show up as such, instead of as a wrong text later on.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(5);
        Assert.True(host.WaitForIdle(10f), "the game did not settle after start");
        return host;
    }

    /// <summary>
    /// Reads the raw text of the three labels, with sprite tags still in it. The tuple lets one
    /// assertion compare all three lines, so a failure shows them side by side.
    /// </summary>
    private static (string Title, string Item, string Description) Texts(HeadlessHost host)
    {
        var a = host.Game.Announcements;
        return (a.txt_got.Text, a.txt_gotItem.Text, a.txt_gotDesc.Text);
    }

    /// <summary>
    /// Theory rows carry a plain string, and this table turns it into the call to make. A key is
    /// the method name after "OpenGot_", optionally followed by a space and a label for the
    /// arguments; the completeness test depends on that form.
    /// </summary>
    private static readonly Dictionary<string, Action<Announcements>> Operations = new()
    {
        ["Allfruit"] = a => a.OpenGot_Allfruit(),
        ["Clipboard_WinStreak"] = a => a.OpenGot_Clipboard_WinStreak(),
        ["Clipboard_Bestiary"] = a => a.OpenGot_Clipboard_Bestiary(),
        ["Screenshot"] = a => a.OpenGot_Screenshot(),
        ["Clipboard_ID"] = a => a.OpenGot_Clipboard_ID(),
        ["IDDoesNotExist"] = a => a.OpenGot_IDDoesNotExist(),
        ["AlreadyFriends"] = a => a.OpenGot_AlreadyFriends(),
        ["FriendAdded"] = a => a.OpenGot_FriendAdded(),
        ["AlreadyFriendRequested"] = a => a.OpenGot_AlreadyFriendRequested(),
        ["FriendRequestSent"] = a => a.OpenGot_FriendRequestSent(),
        ["VideoAd_Unavailable"] = a => a.OpenGot_VideoAd_Unavailable(),
        ["TakeABreak"] = a => a.OpenGot_TakeABreak(),
        ["AnimalsOffline 1"] = a => a.OpenGot_AnimalsOffline(1),
        ["AnimalsOffline 3"] = a => a.OpenGot_AnimalsOffline(3),
        ["AnimalsOffline 1200"] = a => a.OpenGot_AnimalsOffline(1200),
        ["AnimalQueueMaxIncreased 9"] = a => a.OpenGot_AnimalQueueMaxIncreased(9),
        ["RecordsRecovered previous"] = a => a.OpenGot_RecordsRecovered(new[] { new Vellowmere.Game.Save.RecordRecovery("triggered", "/saves/x.sav.damaged-1", "bad", true) }),
        ["RecordsRecovered mixed"] = a => a.OpenGot_RecordsRecovered(new[]
        {
            new Vellowmere.Game.Save.RecordRecovery("game", "/saves/a.damaged-1", "bad", true),
            new Vellowmere.Game.Save.RecordRecovery("bestiary", "/saves/b.damaged-1", "bad", true),
            new Vellowmere.Game.Save.RecordRecovery("continuous", null, "bad", false),
        }),
    };

    /// <summary>
    /// Expected title, item and description for each key in Operations. The counts 1 and 3 cover
    /// singular and plural. In the mixed recovery, the two records ending in true are joined as
    /// "their last good copies are back", while the one ending in false "started again"; its null
    /// path adds nothing to the folder named at the end.
    /// </summary>
    public static TheoryData<string, string, string, string> OperationCases => new()
    {
        { "Allfruit", "You got", "an <sprite name=\"allfruit\"> Allfruit", "use it when an animal leaves" },
        { "Clipboard_WinStreak", "Share", "your win streak has been copied to the clipboard", "paste it to any social media" },
        { "Clipboard_Bestiary", "Share", "your bestiary has been copied to the clipboard", "paste it to any social media" },
        { "Screenshot", "Share", "your decors have been photographed and saved to your device", "upload it to any social media" },
        { "Clipboard_ID", "ID", "your ID has been copied to the clipboard", "send it to your friends so they can add you" },
        { "IDDoesNotExist", "ID Doesn't Exist", "the ID you gave may be invalid or has not been signed up", "" },
        { "AlreadyFriends", "Already Friends", "your friend is already on your friends list", "" },
        { "FriendAdded", "Friend Added", "you can now work together on the community chest", "" },
        { "AlreadyFriendRequested", "Already Requested", "your friend already has your request", "" },
        { "FriendRequestSent", "Friend Request Sent", "wait for your friend to also add you", "" },
        { "VideoAd_Unavailable", "Video Ad Unavailable", "we're sorry for the inconvenience...", "please try again later" },
        { "TakeABreak", "Take a Break", "you've been playing for a while", "we hope you're having fun!" },
        { "AnimalsOffline 1", "Welcome Back", "1 animal appeared", "while you were away" },
        { "AnimalsOffline 3", "Welcome Back", "3 animals appeared", "while you were away" },
        // The count is written as is, without separators.
        { "AnimalsOffline 1200", "Welcome Back", "1200 animals appeared", "while you were away" },
        { "AnimalQueueMaxIncreased 9", "Level Up", "animal queue size increased to 9", "" },
        { "RecordsRecovered previous", "Save Repaired", "your wallet and win streak could not be read, so its last good copy is back", "the damaged files were kept in /saves" },
        { "RecordsRecovered mixed", "Save Repaired",
            "your board and bestiary could not be read, so their last good copies are back; your decor progress could not be read and started again",
            "the damaged files were kept in /saves" },
    };

    [Theory]
    [MemberData(nameof(OperationCases))]
    public void Every_announcement_writes_its_three_texts_and_opens_the_popup(string operation, string title, string item, string description)
    {
        var host = NewHost();
        // Something else on screen first, so every line is seen to be written.
        host.Game.Announcements.OpenGot(new Reward(1, TypeReward.Quests));

        // A key missing from Operations throws here, so a row added to the cases alone fails
        // rather than passing unnoticed.
        Operations[operation](host.Game.Announcements);

        // All three lines are compared even where the description is empty: the quest unlock shown
        // before had one, so an operation that left it alone would fail.
        Assert.Equal((title, item, description), Texts(host));
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
    }

    /// <summary>
    /// Guards the tables against the class they test: a new public OpenGot_ method fails this test
    /// until it has a row in both of them.
    /// </summary>
    [Fact]
    public void Every_announcement_operation_is_tested()
    {
        // Only the part before the first space counts, so "AnimalsOffline 1", "AnimalsOffline 3"
        // and "AnimalsOffline 1200" all become "AnimalsOffline" and the set holds it once.
        var tested = OperationCases.Select(c => ((string)c[0]).Split(' ')[0]).ToHashSet();
        // The prefix includes the underscore, which leaves out the plain OpenGot that takes a
        // Reward; that one is covered by RewardCases. GetMethods without flags returns public
        // methods only.
        var operations = typeof(Announcements).GetMethods()
            .Where(m => m.Name.StartsWith("OpenGot_", StringComparison.Ordinal))
            .Select(m => m.Name["OpenGot_".Length..]);
        // This checks one direction, from method to case. The opposite one needs no check, because
        // a key can only call a method that compiles.
        Assert.All(operations, op => Assert.Contains(op, tested));
        // Both sides are sorted because the order of rows carries no meaning. Dictionary keys are
        // unique, so a case listed twice makes the sequences differ in length and fails too.
        Assert.Equal(Operations.Keys.Order(), OperationCases.Select(c => (string)c[0]).Order());
    }

    /// <summary>
    /// Expected texts for each reward kind. For items, a quantity of 0 or 1 reads as "a" or "an"
    /// and a larger one as a number, with the noun left in the singular: 3 gives "3 ... Equalizer
    /// Boost". The 2,500 row holds only under a culture that groups with commas, which is why the
    /// test using this table sets en-US.
    /// </summary>
    public static TheoryData<TypeReward, int, string, string, string> RewardCases => new()
    {
        { TypeReward.Boost_Match2, 1, "You Got", "a <sprite name=\"boost_match2\"> Match-2 Boost", "use it from the Shop" },
        { TypeReward.Boost_x2Fruits, 1, "You Got", "a <sprite name=\"boost_fruits\"> x2 Fruit Boost", "use it from the Shop" },
        { TypeReward.Boost_FlowerUp, 0, "You Got", "a <sprite name=\"boost_flowerUp\"> Flower Up Boost", "use it from the Shop" },
        { TypeReward.Boost_Equalizer, 1, "You Got", "an <sprite name=\"boost_equalizer\"> Equalizer Boost", "use it from the Shop" },
        { TypeReward.Boost_Equalizer, 3, "You Got", "3 <sprite name=\"boost_equalizer\"> Equalizer Boost", "use it from the Shop" },
        { TypeReward.Flute1, 1, "You Got", "a <sprite name=\"flute1\"> Wooden Flute", "attracts specific animals" },
        { TypeReward.Flute2, 2, "You Got", "2 <sprite name=\"flute2\"> Silver Flute", "attracts specific animals" },
        { TypeReward.Flute3, 1, "You Got", "a <sprite name=\"flute3\"> Golden Flute", "attracts specific animals" },
        { TypeReward.Gold, 2500, "You Got", "2,500 <sprite name=\"gold\">", "" },
        { TypeReward.Gold, 1, "You Got", "a <sprite name=\"gold\">", "" },
        { TypeReward.Diamonds, 40, "You Got", "40 <sprite name=\"diamond\">", "" },
        { TypeReward.DecorSet, 1, "You Got", "a <sprite name=\"decor_set\"> Decor Set", "design each decor set differently" },
        { TypeReward.Rewards, 1, "You Unlocked", "<sprite name=\"rewards\"> Rewards", "play to earn rewards" },
        { TypeReward.Social, 1, "You Unlocked", "<sprite name=\"social\"> Social", "community chest & friends list" },
        { TypeReward.ShopTier1, 1, "You Unlocked", "<sprite name=\"shop\"> Shop (Boosts, Gold, Diamonds)", "gameplay boosts. resource packs" },
        // An unlock reads the same whatever its quantity.
        { TypeReward.Quests, 5, "You Unlocked", "<sprite name=\"quests\"> Quests", "earn rewards for certain animals" },
        { TypeReward.ShopTier2, 1, "You Unlocked", "<sprite name=\"shop\"> Shop (Flutes, Bundles)", "instantly call certain animals. daily deals" },
        { TypeReward.RemakeFlowerPattern, 1, "You Unlocked", "<sprite name=\"remake_flower_pattern\"> Remake Flower Pattern", "tap on the pattern below the animal" },
        { TypeReward.WinStreakExchange, 1, "You Unlocked", "<sprite name=\"win_streak_rewards\"> Win Streak Rewards", "earn premium rewards with high win streaks" },
        { TypeReward.PlayTimeBonus, 1, "You Unlocked", "<sprite name=\"win_point_bonus\"> Win Point Bonus", "wins give a temporary point bonus" },
        { TypeReward.DoubleGold, 1, "You Got", "a <sprite name=\"boost_x2gold\"> x2 Gold Boost", "use it from the Shop" },
        { TypeReward.NoAds, 1, "You Got", "a <sprite name=\"boost_noAds\"> No Ads Boost", "use it from the Shop" },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_reward_reads_as_an_item_got_or_a_feature_unlocked(TypeReward type, int quantity, string title, string item, string description)
    {
        // The culture belongs to the running thread, which the test runner may use again for other
        // tests. It is saved first and put back in the finally block, so a failed assertion can't
        // leak it.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            // Created after the culture is set, so that start-up and the announcement both run
            // under it.
            var host = NewHost();
            // Fills all three lines with other words first. Without this, rows with an empty
            // description, such as Gold, could pass because nothing had ever been written there.
            host.Game.Announcements.OpenGot_TakeABreak();

            host.Game.Announcements.OpenGot(new Reward(quantity, type));

            Assert.Equal((title, item, description), Texts(host));
            Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Fails when the enum gains a value that has no row. Distinct is needed because
    /// Boost_Equalizer and Gold have two rows each, for different quantities.
    /// </summary>
    [Fact]
    public void Every_reward_kind_is_tested() =>
        Assert.Equal(Enum.GetValues<TypeReward>().Order(), RewardCases.Select(c => (TypeReward)c[0]).Distinct().Order());

    /// <summary>
    /// The same 2500 is grouped with a comma under en-US and a point under de-DE, so a fixed format
    /// in the game would fail one of the two rows.
    /// </summary>
    [Theory]
    [InlineData("en-US", "2,500 <sprite name=\"diamond\">")]
    [InlineData("de-DE", "2.500 <sprite name=\"diamond\">")]
    public void Quantities_use_the_devices_thousands_separator(string culture, string item)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var host = NewHost();
            host.Game.Announcements.OpenGot(new Reward(2500, TypeReward.Diamonds));
            Assert.Equal(item, host.Game.Announcements.txt_gotItem.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Pins what happens for a value outside the known kinds: only the item line is cleared, the
    /// other two keep the words of the previous announcement, and the popup still opens.
    /// </summary>
    [Fact]
    public void An_unknown_reward_empties_the_item_line_and_keeps_the_title_and_description()
    {
        var host = NewHost();
        host.Game.Announcements.OpenGot_TakeABreak();
        // Closes the first popup, which leads back to Game. Otherwise the Got state checked at the
        // end could be left over from the break reminder.
        host.Game.Ui.Set_StateMenu(StateMenu.Previous);
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);

        // C# lets any integer be cast to an enum, so this compiles and reaches OpenGot without a
        // named member behind it.
        host.Game.Announcements.OpenGot(new Reward(3, (TypeReward)20));

        Assert.Equal(("Take a Break", "", "we hope you're having fun!"), Texts(host));
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
    }

    /// <summary>
    /// The other tests read the label fields directly. This one goes through the scene by node
    /// name, to show that those fields are the labels the player sees.
    /// </summary>
    [Fact]
    public void The_texts_live_in_the_announcement_panel_which_shows_them()
    {
        var host = NewHost();
        host.Game.Announcements.OpenGot(new Reward(2, TypeReward.Flute2));
        host.RunSeconds(0.5f);

        Assert.Equal("You Got", host.ReadText("txt_got"));
        // ReadText gives a sprite tag as its name in square brackets, unlike the Text property,
        // which keeps the markup.
        Assert.Equal("2 [flute2] Silver Flute", host.ReadText("txt_gotItem"));
        Assert.Equal("attracts specific animals", host.ReadText("txt_gotDesc"));
        var a = host.Game.Announcements;
        foreach (var text in new[] { a.txt_got, a.txt_gotItem, a.txt_gotDesc })
        {
            // Climbs from the label towards the root and stops at the panel. If the panel is not
            // among the ancestors, n ends as null and the assertion below fails.
            Node? n = text;
            while (n != null && n.Name != "panel_Got") n = n.Parent;
            Assert.NotNull(n);
        }
    }

    [Fact]
    public void The_extra_level_up_announces_the_larger_queue()
    {
        var host = NewHost();
        var global = host.Game.Global;
        // Covers the price of the level with 10 gold to spare, so the level-up is not held back by
        // its cost.
        global.UpdateGold(global.CalcLevelUpCost() + 10, false);

        global.LevelUp_Extra();

        // The number is read after the level-up, so the text has to name the new size rather than
        // the old one.
        Assert.Equal(("Level Up", $"animal queue size increased to {global.AnimalQueueMax}", ""), Texts(host));
        // Pins the size itself, since the line above would also pass if the queue had not grown
        // and the text repeated the old number.
        Assert.Equal(8, global.AnimalQueueMax);
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
    }
}
