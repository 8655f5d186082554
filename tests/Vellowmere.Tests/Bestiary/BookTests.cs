/*
 * Drives the bestiary book through a headless game, from feeding an animal to what the page, tabs
 * and strips then show. BookTests covers which texts a feed count unlocks, the typing and photo
 * animations, tab selection, sharing and progress. FluteCallTests covers calling an animal with a
 * flute from its page, including the order in which board and flutes reach the disk. Feeds and
 * attract counts are set directly on the bestiary, and the book is then opened and run for some
 * frames before labels are read.
 */
using Vellowmere.Game;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Bestiary;

public class BookTests
{
    private static HeadlessHost NewGame(int seed = 9)
    {
        var host = BoardFixture.NewHost(seed);
        return host;
    }

    private static DataAnimal Animal(HeadlessHost host, string id) => host.Game.Animals.GetDataAnimalByID(id)!;

    private static BestiaryPage Page(HeadlessHost host) => host.Game.Bestiary.Page!;

    /// <summary>Feeds the animal to the given count without the first feed's completion (another animal was fed first).</summary>
    private static void FeedTo(HeadlessHost host, string id, int times)
    {
        // Counts up from whatever the animal already has, so a second call with a higher goal only
        // adds the difference. The goal must not pass seven, where the count stops and the loop
        // would not end.
        var bestiary = host.Game.Bestiary;
        // While the total is 0 the next feed would be the first ever, so animal 1 takes that
        // place.
        if (bestiary.TimesFedTotal == 0) bestiary.AddBestiaryEntry("1", true);
        while (bestiary.GetTimesFed(id) < times) bestiary.AddBestiaryEntry(id, false);
    }

    /// <summary>
    /// Reads the labels in a fixed order that the expected arrays must follow: name, description
    /// label, both descriptions, habitats label, habitats, scientific name.
    /// </summary>
    private static string?[] PageTexts(HeadlessHost host) => new[]
    {
        host.ReadText("bestiary_name"), host.ReadText("bestiary_desc_label"), host.ReadText("bestiary_desc1"),
        host.ReadText("bestiary_desc2"), host.ReadText("bestiary_habitats_label"), host.ReadText("bestiary_habitats"),
        host.ReadText("bestiary_name_sci"),
    };

    [Fact]
    public void Three_feeds_show_the_name_and_first_description_with_more_to_come()
    {
        var host = NewGame();
        FeedTo(host, "12", 3);
        var animal = Animal(host, "12");
        host.Game.Ui.Set_StateMenu(StateMenu.Bestiary);
        host.Game.Bestiary.OpenBestiary_OnAnimal(animal);
        host.RunFrames(2);
        // At three feeds the second description is replaced by a teaser with the same five-space
        // indent, and the last three labels are empty strings instead of null.
        Assert.Equal(new[] { animal.name, "Description", animal.desc1, "     To be continued...", "", "", "" }, PageTexts(host));
        Assert.True(host.Find("bestiary_photo")!.ActiveSelf);
        Assert.True(host.Find("bestiary_more_info")!.ActiveSelf);

        FeedTo(host, "12", 6);
        // The feeds were added behind a page that is already open, so it is told to read them
        // again.
        Page(host).RefreshPage();
        host.RunFrames(2);
        Assert.Equal(new[] { animal.name, "Description", animal.desc1, "     " + animal.desc2, "Habitats", animal.habitats, animal.nameSci }, PageTexts(host));
        // The scientific name is written in italics.
        Assert.True(Page(host).TxtNameSci.Runs.All(r => r.Italic));
        // Nothing is left to unlock at six feeds, so the hint goes.
        Assert.False(host.Find("bestiary_more_info")!.ActiveSelf);
    }

    [Fact]
    public void After_the_third_feed_the_book_types_the_first_description_then_the_continuation()
    {
        var host = NewGame();
        FeedTo(host, "12", 3);
        // Opening after a feed switches the menu by itself, so no Set_StateMenu is needed before
        // it.
        Assert.True(host.Game.Bestiary.OpenBestiaryFed("12"));
        Assert.Equal(StateMenu.Bestiary, host.Game.Ui.StateMenu);
        var page = Page(host);
        host.RunFrames(10);
        // After ten frames the first description must be partly typed, with at least one character
        // shown and at least one missing.
        Assert.InRange(page.TxtDesc1.MaxVisibleCharacters, 1, page.TxtDesc1.CharacterCount - 1);
        // The second description stays at 0 until the first has finished, which the later checks
        // confirm.
        Assert.Equal(0, page.TxtDesc2.MaxVisibleCharacters);
        // Scrolled to the description label, as far as the page goes.
        Assert.Equal(Math.Min(-page.TxtDescLabel.AnchoredPosition.Y, page.Scroll.MaxScroll), page.Scroll.ScrollOffset, 0.01f);
        // The character limit can exceed the length of the text, so the upper bound tells typing
        // in progress from a label that simply shows everything. The same reason puts a >= in the
        // next check.
        Assert.True(host.RunUntil(() => page.TxtDesc2.MaxVisibleCharacters is > 0 and < 1000, 120f));
        Assert.True(page.TxtDesc1.MaxVisibleCharacters >= page.TxtDesc1.CharacterCount);
        Assert.True(host.RunUntil(() => !page.IsAnimating, 30f));
        Assert.Equal("     To be continued...", host.ReadText("bestiary_desc2"));

        // Leaving the book shows at once whatever was still being typed.
        FeedTo(host, "12", 4);
        // The fourth feed unlocks the second description, and eight frames are too few to type it,
        // so the book is closed in the middle of the animation.
        Assert.True(host.Game.Bestiary.OpenBestiaryFed("12"));
        host.RunFrames(8);
        host.Click("panel_Bestiary_close");
        // ReadText can give null once the book is closed, in which case the label is asked
        // directly.
        Assert.Equal("     " + Animal(host, "12").desc2, host.ReadText("bestiary_desc2") ?? page.TxtDesc2.VisibleText);
        Assert.False(page.IsAnimating);
    }

    [Fact]
    public void The_first_animal_ever_fed_opens_complete_on_its_photo_without_typing()
    {
        var host = NewGame();
        // With shouldMax the animal is complete after a single feed, so all seven texts are
        // expected at once and there is nothing to reveal step by step.
        host.Game.Bestiary.AddBestiaryEntry("4", shouldMax: true);
        Assert.True(host.Game.Bestiary.OpenBestiaryFed("4"));
        host.RunFrames(3);
        var page = Page(host);
        Assert.False(page.IsAnimating);
        Assert.Equal(0f, page.Scroll.ScrollOffset);
        Assert.Equal(1f, page.Photo.FillAmount);
        var animal = Animal(host, "4");
        Assert.Equal(new[] { animal.name, "Description", animal.desc1, "     " + animal.desc2, "Habitats", animal.habitats, animal.nameSci }, PageTexts(host));
        // An unknown id is answered with false and not with an exception.
        Assert.False(host.Game.Bestiary.OpenBestiaryFed("no such animal"));
    }

    [Fact]
    public void A_first_feed_fills_the_photo_in_over_a_second()
    {
        var host = NewGame();
        FeedTo(host, "12", 1);
        host.Game.Bestiary.OpenBestiaryFed("12");
        var page = Page(host);
        // After 0.2 seconds the fill must be under way but not done. The next full second takes it
        // past the end, where it has to rest at exactly 1.
        host.RunSeconds(0.2f);
        Assert.InRange(page.Photo.FillAmount, 0.01f, 0.99f);
        host.RunSeconds(1f);
        Assert.Equal(1f, page.Photo.FillAmount);
    }

    [Fact]
    public void A_status_without_feeds_shows_its_first_animal_and_an_empty_status_the_blank_page()
    {
        var host = NewGame();
        var bestiary = host.Game.Bestiary;
        host.Game.Ui.Set_StateMenu(StateMenu.Bestiary);
        // The status tabs are indexed by the numeric value of TypeConservation, so their order
        // must match the enum.
        var vulnerable = bestiary.TabsConservation[(int)TypeConservation.Vulnerable];
        bestiary.OpenTabConservation(vulnerable);
        var first = host.Game.Animals.GetDataAnimalsInConservation(TypeConservation.Vulnerable)![0];
        Assert.Same(first, Page(host).dataAnimal);
        Assert.Same(bestiary.TabsAnimal[0], bestiary.SelectedTabAnimal);
        // The selected animal is unfed, so its tab carries no picture.
        Assert.False(bestiary.TabsAnimal[0].Icon.ActiveSelf);

        // A fed animal further down the list is the one shown, with its picture on a notched tab once complete.
        var third = host.Game.Animals.GetDataAnimalsInConservation(TypeConservation.Vulnerable)![2];
        // Six feeds complete the third animal, which makes it win over the two unfed ones before
        // it and earns its tab the picture and the notch.
        FeedTo(host, third.id, 6);
        bestiary.OpenTabConservation(vulnerable);
        Assert.Same(third, Page(host).dataAnimal);
        Assert.Same(bestiary.TabsAnimal[2], bestiary.SelectedTabAnimal);
        Assert.True(bestiary.TabsAnimal[2].Icon.ActiveSelf);
        Assert.True(bestiary.TabsAnimal[2].IsNotched);
        Assert.Equal(ManagerBestiary.SPRITE_TAB_NOTCHED, bestiary.TabsAnimal[2].Button.Sprite);

        // A table whose Extinct status is empty.
        var table = new DBAnimals("id,slug,name,status,sci,habitats,desc1,desc2,emoji\n1,x,Fox,Least Concern,Vulpes,Woods,Red.,Fine.,1F98A\n", new DBAnimalSprites());
        // The small table is not handed to anything. Building it is enough for the open game to
        // read it, so the Extinct tab, which has animals in the shipped table, now finds none.
        bestiary.OpenTabConservation(bestiary.TabsConservation[(int)TypeConservation.Extinct]);
        Assert.Null(Page(host).dataAnimal);
        Assert.All(PageTexts(host), t => Assert.Equal(string.Empty, t));
        // The animal tabs are reused between statuses, so those filled for Vulnerable must be
        // hidden here.
        Assert.All(bestiary.TabsAnimal, t => Assert.False(t.Button.ActiveSelf));
        Assert.NotNull(table);
        // Builds the shipped table again, for the same reason, so that the one-animal table does
        // not stay in use after this test.
        _ = new DBAnimals(DBAnimals.LoadShippedTable(), DBAnimalSprites.LoadShipped());
    }

    [Fact]
    public void Opening_after_a_feed_snaps_both_strips_to_the_animal()
    {
        var host = NewGame();
        var animals = host.Game.Animals.GetDataAnimalsInConservation(TypeConservation.Extinct)!;
        // The last animal of the Extinct status is out of reach without scrolling, so offsets
        // above 0 prove that both strips moved.
        var last = animals[^1];
        FeedTo(host, last.id, 2);
        host.Game.Bestiary.OpenBestiaryFed(last.id);
        host.RunFrames(3);
        var bestiary = host.Game.Bestiary;
        Assert.Equal(TypeConservation.Extinct, bestiary.OpenStatusTab!.typeConservation);
        Assert.True(bestiary.StatusStrip!.ScrollOffsetX > 0f);
        Assert.True(bestiary.AnimalStrip!.ScrollOffset > 0f);
        Assert.Same(last, bestiary.SelectedTabAnimal!.dataAnimal);
        // What was scrolled to can be seen and tapped.
        Assert.Same(bestiary.SelectedTabAnimal.Button, host.Loop.Scene.HitTest(bestiary.SelectedTabAnimal.Button.CanvasPosition));
    }

    [Fact]
    public void Typing_pauses_at_punctuation_and_ends_on_texts_without_any()
    {
        var host = NewGame();
        var page = Page(host);
        host.Game.Ui.Set_StateMenu(StateMenu.Bestiary);
        page.TxtName.Text = "ab, cd";
        page.TypeFill(page.TxtName);
        host.RunFrames(1);
        var frames = new List<int>();
        var last = 0;
        // The limit of 200 frames keeps a typing run that never ends from hanging the test.
        for (var f = 0; f < 200 && page.IsAnimating; f++)
        {
            host.RunFrames(1);
            // Capped at the text length, because the limit may jump beyond it when typing ends and
            // would otherwise count as one more character.
            var v = Math.Min(page.TxtName.MaxVisibleCharacters, page.TxtName.CharacterCount);
            if (v != last) frames.Add(f);
            last = v;
        }
        // One character every 1/16 s; the comma waits a quarter of a second before it shows.
        var gaps = frames.Zip(frames.Skip(1), (a, b) => b - a).ToList();
        // Gap 0 lies between a and b, gap 1 between b and the comma. The comma takes 1/16 plus 1/4
        // second, which is 18.75 frames at 60 a second.
        Assert.InRange(gaps[1], 18, 21);
        // 1/16 second is 3.75 frames, so whole frames fall around 4.
        Assert.All(gaps.Where((_, i) => i != 1), g => Assert.InRange(g, 3, 5));

        // Without punctuation there is no next stop to find, and typing must still reach the end
        // of the text.
        page.TxtName.Text = "no stop anywhere at all";
        page.TypeFill(page.TxtName);
        Assert.True(host.RunUntil(() => !page.IsAnimating, 10f));
        Assert.Equal("no stop anywhere at all", page.TxtName.VisibleText);
        // An empty text has no character to show and must finish at once instead of waiting for
        // one.
        page.TxtName.Text = string.Empty;
        page.TypeFill(page.TxtName);
        host.RunFrames(2);
        Assert.False(page.IsAnimating);
    }

    [Fact]
    public void Sharing_from_the_book_copies_the_grid_and_announces_it()
    {
        var host = NewGame();
        host.Game.Bestiary.AddBestiaryEntry("1", true);
        host.Game.Ui.Set_StateMenu(StateMenu.Bestiary);
        // Gives the book time to open before its share button is clicked.
        host.RunSeconds(0.5f);
        host.Click("bestiary_share");
        host.RunSeconds(0.5f);
        Assert.Equal(host.Game.Bestiary.TextBestiaryShare(), Vellowmere.Engine.Clipboard.LastText);
        Assert.StartsWith("Vellowmere\nBestiary: ", Vellowmere.Engine.Clipboard.LastText);
        // The announcement uses the same popup as a received item, so the menu leaves the book.
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        Assert.Equal("your bestiary has been copied to the clipboard", host.ReadText("txt_gotItem"));
    }

    [Fact]
    public void Progress_reads_the_whole_fill()
    {
        var host = NewGame();
        host.Game.Bestiary.AddBestiaryEntry("1", true);
        host.Game.Ui.Set_StateMenu(StateMenu.Bestiary);
        host.RunFrames(1);
        // Six feeds per animal make the whole. Animal 1 is stored as full but adds only 6, so the
        // bar reads 6 and not 7.
        var most = host.Game.Animals.CountAllAnimals() * 6;
        Assert.Equal($"6 / {most}", host.ReadText("bestiary_progress_text"));
        Assert.Equal(6f / most, host.Game.Bestiary.ProgressFill!.FillAmount, 0.0001f);
    }
}

public class FluteCallTests
{
    /// <summary>
    /// Sets up a game in which the flute section is available: the decor level is at the threshold,
    /// all three kinds hold the same number and one animal has been fed. The final save puts these
    /// counts on disk, where the certain-call test reads them back.
    /// </summary>
    private static HeadlessHost FluteGame(int flutes, int seed = 21)
    {
        var host = BoardFixture.NewHost(seed);
        host.Game.Global.dl = ManagerGlobal.LEVEL_FLUTES;
        for (var k = 0; k < 3; k++) host.Game.Global.UpdateFlutes(k, flutes, false);
        host.Game.Bestiary.AddBestiaryEntry("1", true);
        host.Game.Global.SaveJsonDataTriggered();
        return host;
    }

    /// <summary>
    /// The two frames let the page take shape before a test reads or clicks it.
    /// </summary>
    private static void OpenOn(HeadlessHost host, string id)
    {
        host.Game.Ui.Set_StateMenu(StateMenu.Bestiary);
        host.Game.Bestiary.OpenBestiary_OnAnimal(host.Game.Animals.GetDataAnimalByID(id));
        host.RunFrames(2);
    }

    [Fact]
    public void The_flute_section_shows_from_decor_level_five_with_its_kind_chance_and_guarantee()
    {
        var host = FluteGame(2);
        var silver = host.Game.Animals.GetDataAnimalsInConservation(TypeConservation.Vulnerable)![0];
        // 49 counted tries leave the animal one short of certainty, which the guarantee label must
        // spell out.
        host.Game.Bestiary.SetTimesAttract(silver.id, 49, false);
        OpenOn(host, silver.id);
        Assert.True(host.Find("bestiary_flute")!.ActiveInHierarchy);
        Assert.Equal("Use a [flute2] Silver Flute (2)", host.ReadText("bestiary_flute_use_label"));
        Assert.Equal("(1 more try until 100%)", host.ReadText("bestiary_flute_guarantee"));
        Assert.StartsWith("Unseen. ", host.ReadText("bestiary_flute_chance"));

        // One level below the threshold the section disappears, but only once the page is
        // refreshed.
        host.Game.Global.dl = ManagerGlobal.LEVEL_FLUTES - 1;
        host.Game.Bestiary.Page!.RefreshPage();
        Assert.False(host.Find("bestiary_flute")!.ActiveSelf);
    }

    [Fact]
    public void Without_a_flute_of_the_kind_the_shortage_popup_opens_and_nothing_changes()
    {
        var host = FluteGame(0);
        // Visitor and queue position are noted before the click, since a refused call must leave
        // both as they were.
        var visitor = host.Board.CurrentAnimalId;
        var queue = host.Game.Global.AnimalQueue;
        OpenOn(host, "12");
        host.Click("bestiary_flute_use");
        Assert.Equal(StateMenu.NotEnoughFlutes, host.Game.Ui.StateMenu);
        Assert.Equal(visitor, host.Board.CurrentAnimalId);
        Assert.Equal(queue, host.Game.Global.AnimalQueue);
    }

    [Fact]
    public void A_certain_call_brings_the_animal_and_writes_the_board_before_the_flute_is_gone()
    {
        var host = FluteGame(1);
        var target = "12";
        // At this count the call cannot fail, so the outcome does not depend on the seed.
        host.Game.Bestiary.SetTimesAttract(target, BestiaryFlutes.MAX_ATTRACT_UNSEEN, false);
        var kind = BestiaryFlutes.TypeFluteOf(host.Game.Animals.GetDataAnimalByID(target)!.typeConservation);
        var queue = host.Game.Global.AnimalQueue;
        OpenOn(host, target);
        // Stays null if no board record with the target is written, which then fails the check for
        // 1 below.
        int? flutesOnDiskWhenBoardWritten = null;
        host.Board.BoardRecordWritten += record =>
        {
            // Other board records say nothing about this call. The flute count is read from the
            // file and not from memory, because the order of the two disk writes is what matters.
            if (record.iac != target) return;
            var triggered = new DataSave_Triggered();
            Assert.True(ManagerSave.LoadFromFile("triggered", out var json));
            triggered.LoadFromJson(json);
            flutesOnDiskWhenBoardWritten = triggered.f[kind];
        };
        host.Click("bestiary_flute_use");

        Assert.Equal(target, host.Board.CurrentAnimalId);
        // Arrival clears the animal's count of tries, so the next call starts from the bottom
        // again.
        Assert.Equal(0, host.Game.Bestiary.GetTimesAttract(target));
        Assert.Equal(0, host.Game.Global.FluteCount(kind));
        Assert.Equal(queue + 1, host.Game.Global.AnimalQueue);
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
        // Killed between the writes, the game would still own the flute with the animal already on the board.
        Assert.Equal(1, flutesOnDiskWhenBoardWritten);
        // Once the click has returned the flute is gone from the file as well, so both writes are
        // complete.
        Assert.True(ManagerSave.LoadFromFile("triggered", out var after));
        var saved = new DataSave_Triggered();
        saved.LoadFromJson(after);
        Assert.Equal(0, saved.f[kind]);
        Assert.Equal(target, host.Board.DataSave_Game.iac);

        // The animal fades in where it stands; the frame is never left shrunk by an entry cut short.
        host.RunSeconds(3.6f);
        Assert.Equal(System.Numerics.Vector3.One, host.Board.Layout.AnimalFrame.LocalScale);
        Assert.Equal(1f, host.Board.Layout.Animal.Alpha);
    }

    [Fact]
    public void A_failed_call_brings_another_animal_and_resets_its_count_not_the_targets()
    {
        var host = FluteGame(3);
        var target = "12";
        // A count of 3 for all the others makes a reset to 0 visible on whichever animal arrives.
        // The keys are copied first because the loop changes the entries it walks over.
        foreach (var id in host.Game.Bestiary.Entries.Keys.ToList()) host.Game.Bestiary.SetTimesAttract(id, 3, false);
        host.Game.Bestiary.SetTimesAttract(target, 0, false);
        OpenOn(host, target);
        // An unseen animal comes one time in a hundred; this seed's call fails.
        host.Click("bestiary_flute_use");
        var arrived = host.Board.CurrentAnimalId;
        Assert.NotEqual(target, arrived);
        // The failed try raises the target from 0 to 1, which brings it closer to the guarantee.
        Assert.Equal(1, host.Game.Bestiary.GetTimesAttract(target));
        Assert.Equal(0, host.Game.Bestiary.GetTimesAttract(arrived));
        // The flute is spent even though the call failed, so 3 become 2.
        Assert.Equal(2, host.Game.Global.FluteCount(BestiaryFlutes.TypeFluteOf(host.Game.Animals.GetDataAnimalByID(target)!.typeConservation)));
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
    }
}
