/*
 * Checks decor sets, which hold a scene's decorations, landscape layers and size level, and how
 * they survive saving and loading. Tests start a game through DecorHost, act on ManagerDecors and
 * compare its state with the record on disk; those on odd records write them in the craft
 * callback, before the game loads. DecorScreenTests works through named nodes and clicks instead,
 * to see that the interface follows the same state. The screenshot hooks on ManagerDecors are
 * static, so a test that sets them must put them back.
 */
using System.Numerics;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Decor;

public class DecorSceneTests
{
    /// <summary>
    /// The size is 10 * (level + 1) and the price 300 * (level + 1) - 1, so level 2 gives 30 places
    /// and 899. The price belongs to the level being left: going from level 0 to 1 costs 299.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 299)]
    [InlineData(1, 20, 599)]
    [InlineData(2, 30, 899)]
    public void Size_levels_hold_ten_more_each_and_cost_three_hundred_more(int level, int size, int price)
    {
        Assert.Equal(size, DecorEditMath.GetSceneSize(level));
        Assert.Equal(price, DecorEditMath.GetSizeCost(level));
    }

    [Fact]
    public void Buying_size_takes_diamonds_or_opens_the_shortage_popup()
    {
        // 300 diamonds cover the first step at 299 and leave 1, far short of the 599 for the next.
        var host = DecorHost.Start(diamonds: 300);
        var decors = host.Decors();
        var scene = decors.dataSceneCurrent!;
        decors.BuySize();
        Assert.Equal(1, scene.ls);
        Assert.Equal(1, host.Game.Global.Diamonds);
        Assert.Equal("(0 / 20)", ManagerDecors.SizeLabel(scene, decors.CountIn(scene)));
        Assert.Equal(1, DecorHost.ScenesRecord(host.DataDir).ds[0].ls);
        // The refused purchase changes only the menu; the level and the diamonds stay as they
        // were.
        decors.BuySize();
        Assert.Equal(StateMenu.NotEnoughDiamonds, host.Game.Ui.StateMenu);
        Assert.Equal(1, scene.ls);
        Assert.Equal(1, host.Game.Global.Diamonds);
    }

    [Fact]
    public void Landscapes_unlock_with_decorations_placed()
    {
        var host = DecorHost.Start(gold: 10000);
        var decors = host.Decors();
        // Copies of one kind count singly, so seven of them meet a requirement of 4 and are one
        // short of 8.
        for (var i = 0; i < 7; i++) host.Place(TypeDecor.Flowers1);
        Assert.Equal(7, decors.CountDecorationsBuilt);
        decors.OpenTab(DecorTab.Landscapes);
        decors.SelectLandscape(decors.so_landscapes_back[1]);
        Assert.Equal(4, decors.so_landscapes_back[1].Req_DecorsBuilt);
        Assert.True(decors.CanPlaceLandscape);
        decors.SelectLandscape(decors.so_landscapes_mid[1]);
        Assert.Equal(8, decors.so_landscapes_mid[1].Req_DecorsBuilt);
        Assert.False(decors.CanPlaceLandscape);
        Assert.Equal("Place 1 more decor to unlock", decors.LandscapeLockedText);
        decors.SelectLandscape(decors.so_landscapes_sky[1]);
        // Nine missing after seven placed means that this landscape asks for 16. The text takes
        // the plural here and the singular when one is missing.
        Assert.Equal("Place 9 more decors to unlock", decors.LandscapeLockedText);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, decors.so_landscapes_near.Select(l => l.Req_DecorsBuilt));
        Assert.Equal(new[] { 0, 12, 19 }, decors.so_landscapes_far.Take(3).Select(l => l.Req_DecorsBuilt));
    }

    [Fact]
    public void Placing_a_landscape_sets_its_layer_and_is_not_offered_twice()
    {
        var host = DecorHost.Start(gold: 10000);
        var decors = host.Decors();
        // Four is exactly what the second Back landscape requires, so it can be placed from that
        // count on.
        for (var i = 0; i < 4; i++) host.Place(TypeDecor.Flowers1);
        decors.OpenTab(DecorTab.Landscapes);
        // A new set starts on Back1, so the first landscape is in place already and cannot be
        // placed again.
        decors.SelectLandscape(decors.so_landscapes_back[0]);
        Assert.Equal(ManagerDecors.TEXT_ALREADY_PLACED, decors.PlaceLandscapeButtonText);
        Assert.False(decors.CanPlaceLandscape);
        var back2 = decors.so_landscapes_back[1];
        decors.SelectLandscape(back2);
        Assert.Equal(ManagerDecors.TEXT_PLACE, decors.PlaceLandscapeButtonText);
        // With the Landscapes tab open, the buy button places the selected landscape.
        decors.OnPress_ButtonBuy();
        Assert.Equal("Back2", decors.dataSceneCurrent!.tlb);
        Assert.Same(back2, decors.LayerShown(TypeLandscapeCategory.Back));
        Assert.Equal(ManagerDecors.TEXT_ALREADY_PLACED, decors.PlaceLandscapeButtonText);
        Assert.Equal("Back2", DecorHost.ScenesRecord(host.DataDir).ds[0].tlb);
    }

    /// <summary>
    /// Width and height come together from one of the two sizes. The diagonals are about 3414 for
    /// 2048 x 2732, 2203 for 1080 x 1920 and 1530 for 750 x 1334, so the screen wins in the first
    /// row and the saved size in the second.
    /// </summary>
    [Theory]
    [InlineData(2048f, 2732f, 1080f, 1920f, 1080f, 1920f)] // tablet set on a phone: the phone's
    [InlineData(750f, 1334f, 1080f, 1920f, 750f, 1334f)] // phone set on a larger screen: the saved phone's
    [InlineData(1080f, 1920f, 1080f, 1920f, 1080f, 1920f)] // a tie takes the screen's
    public void The_layer_lays_out_for_the_smaller_diagonal(float savedW, float savedH, float safeW, float safeH, float w, float h) =>
        Assert.Equal(new Vector2(w, h), DecorEditMath.ReferenceResolution(new[] { savedW, savedH }, new Vector2(safeW, safeH)));

    [Fact]
    public void A_missing_saved_size_takes_the_screen()
    {
        Assert.Equal(new Vector2(1080f, 1920f), DecorEditMath.ReferenceResolution(null, new Vector2(1080f, 1920f)));
        // A layer laid out for 540 x 960 fills a screen of 1080 x 1920 at 1080 / 540 = 2.
        Assert.Equal(2f, DecorEditMath.LayerScale(new Vector2(540f, 960f), new Vector2(1080f, 1920f)), 3);
    }

    [Fact]
    public void New_sets_are_numbered_after_the_count_and_written_at_once()
    {
        // A fresh game already has one set, so the next one is named with 2.
        var host = DecorHost.Start();
        var decors = host.Decors();
        Assert.Equal("Decor Set 1", decors.dataSceneCurrent!.n);
        var second = decors.AddScene();
        Assert.Equal("Decor Set 2", second.n);
        var third = decors.AddScene();
        Assert.Equal("Decor Set 3", third.n);
        Assert.Equal(36, third.id.Length);
        Assert.Empty(third.dd);
        var saved = DecorHost.ScenesRecord(host.DataDir);
        Assert.Equal(new[] { "Decor Set 1", "Decor Set 2", "Decor Set 3" }, saved.ds.Select(s => s.n));
        Assert.Equal(decors.dataSceneCurrent.id, saved.cs);
    }

    [Fact]
    public void A_decor_set_reward_adds_a_set_that_is_kept()
    {
        var host = DecorHost.Start();
        host.Game.Rewards.GiveReward(new Vellowmere.Game.Shop.Reward(5, Vellowmere.Game.Shop.TypeReward.DecorSet));
        var decors = host.Decors();
        Assert.Equal(new[] { "Decor Set 1", "Decor Set 2" }, decors.dict_dataScenes.Values.Select(s => s.n));
        Assert.Equal(2, DecorHost.ScenesRecord(host.DataDir).ds.Length);
        // The reward only adds a set; the player stays on the one that was open.
        Assert.Equal("Decor Set 1", decors.dataSceneCurrent!.n);
    }

    [Fact]
    public void Switching_sets_rebuilds_the_decorations_and_renaming_is_kept()
    {
        var host = DecorHost.Start(gold: 10000);
        var decors = host.Decors();
        var first = decors.dataSceneCurrent!;
        host.Place(TypeDecor.Flowers1);
        var second = decors.AddScene();
        // Selecting a row swaps the live decorations for those of the chosen set, here none, and
        // their nodes have to go as well.
        decors.SelectSceneRow(second);
        Assert.Same(second, decors.dataSceneCurrent);
        Assert.Empty(decors.decorations);
        Assert.Empty(decors.DecorationContainer.Children);
        decors.SetSceneName("  Beach Day  ");
        Assert.Equal("Beach Day", second.n);
        // A name made of blanks is ignored and the earlier one stays, while other names lose the
        // blanks around them.
        decors.SetSceneName("   ");
        Assert.Equal("Beach Day", second.n);
        decors.SelectSceneRow(first);
        // The decoration stayed in the first set's data while the second was open, and is built
        // again on the return.
        Assert.Single(decors.decorations);
        var saved = DecorHost.ScenesRecord(host.DataDir);
        Assert.Equal("Beach Day", saved.ds[1].n);
        Assert.Equal(first.id, saved.cs);
        Assert.Equal(1, decors.CountDecorationsBuilt);
    }

    /// <summary>
    /// Back2 differs from the Back1 that a new set starts on, so a layer read from the record can
    /// be told from a default.
    /// </summary>
    private static DataScene Scene(string id, string name, params DataDecoration[] dd) =>
        new() { id = id, n = name, dd = dd, tlb = "Back2", tlf = "Far1", tlm = "Mid1", tln = "Near1", tls = "Sky1", sr = new[] { 1080f, 1920f } };

    /// <summary>
    /// The numbers are strings, as in the records that confirming a placement writes.
    /// </summary>
    private static DataDecoration Decoration(string td, string px = "0", string py = "100") => new() { td = td, px = px, py = py, rz = "0", sx = "1", sy = "1" };

    [Fact]
    public void Duplicate_set_ids_keep_the_first_and_cs_picks_the_current()
    {
        // Sets are keyed by their id. The third repeats "a" and is dropped, so "First" is not
        // overwritten by "Copy". The current set is the second one, which keeps the result apart
        // from a fallback to the first.
        var host = DecorHost.Start(craft: _ =>
        {
            var record = new DataSave_Scenes
            {
                ds = new[] { Scene("a", "First"), Scene("b", "Second"), Scene("a", "Copy") },
                cs = "b",
            };
            ManagerSave.WriteToFile(ManagerDecors.RECORD_SCENES, record.ToJson());
        });
        var decors = host.Decors();
        Assert.Equal(new[] { "First", "Second" }, decors.dict_dataScenes.Values.Select(s => s.n));
        Assert.Equal("Second", decors.dataSceneCurrent!.n);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    public void A_current_id_naming_no_set_takes_the_first(string cs)
    {
        var host = DecorHost.Start(craft: _ =>
        {
            var record = new DataSave_Scenes { ds = new[] { Scene("a", "First"), Scene("b", "Second") }, cs = cs };
            ManagerSave.WriteToFile(ManagerDecors.RECORD_SCENES, record.ToJson());
        });
        Assert.Equal("First", host.Decors().dataSceneCurrent!.n);
        // The choice is written back too, so the record on disk names an existing set again.
        Assert.Equal("a", DecorHost.ScenesRecord(host.DataDir).cs);
    }

    [Fact]
    public void A_record_without_sets_starts_a_first_set()
    {
        // The record names a current set but holds none, so the game has to make one and load its
        // landscape layers.
        var host = DecorHost.Start(craft: _ =>
            ManagerSave.WriteToFile(ManagerDecors.RECORD_SCENES, new DataSave_Scenes { cs = "gone" }.ToJson()));
        var decors = host.Decors();
        Assert.Equal("Decor Set 1", decors.dataSceneCurrent!.n);
        Assert.Equal("Back1", decors.dataSceneCurrent.tlb);
        Assert.NotNull(decors.LayerShown(TypeLandscapeCategory.Sky));
    }

    [Fact]
    public void Missing_layer_keys_take_the_defaults_and_unknown_keys_leave_the_layer()
    {
        var host = DecorHost.Start(craft: _ =>
        {
            var scene = Scene("a", "First");
            scene.tlb = "";
            // Not the first sky, so that a layer left alone further down can be told from one
            // reset to its default.
            scene.tls = "Sky3";
            var record = new DataSave_Scenes { ds = new[] { scene }, cs = "a" };
            ManagerSave.WriteToFile(ManagerDecors.RECORD_SCENES, record.ToJson());
        });
        var decors = host.Decors();
        Assert.Equal("Back1", decors.LayerShown(TypeLandscapeCategory.Back)!.Key);
        Assert.Equal("Sky3", decors.LayerShown(TypeLandscapeCategory.Sky)!.Key);
        // The keys come in the order Back, Far, Mid, Near, Sky. "Nowhere" and "Sky9" name no
        // landscape, so those two layers go on showing Back1 and Sky3.
        decors.LoadLandscapes("Nowhere", "Far2", "", "Near2", "Sky9");
        Assert.Equal("Back1", decors.LayerShown(TypeLandscapeCategory.Back)!.Key);
        Assert.Equal("Far2", decors.LayerShown(TypeLandscapeCategory.Far)!.Key);
        Assert.Equal("Sky3", decors.LayerShown(TypeLandscapeCategory.Sky)!.Key);
        // A key is looked up only within its own category, and a category outside the enum gives
        // null instead of an exception.
        Assert.Null(decors.GetSpriteLandscape(TypeLandscapeCategory.Sky, "Back1"));
        Assert.Null(decors.GetSpriteLandscape((TypeLandscapeCategory)9, "Back1"));
    }

    [Fact]
    public void Placed_decorations_of_unknown_kinds_are_kept_hidden_and_written_back()
    {
        // Lantern9 is not a decor the game knows. Its two records carry different values, 5 and 7,
        // so that the order in which they are written back can be checked.
        var host = DecorHost.Start(gold: 5000, craft: _ =>
        {
            var record = new DataSave_Scenes
            {
                ds = new[] { Scene("a", "First", Decoration("Lantern9", "5"), Decoration("Shell1"), Decoration("Lantern9", "7")) },
                cs = "a",
            };
            ManagerSave.WriteToFile(ManagerDecors.RECORD_SCENES, record.ToJson());
        });
        var decors = host.Decors();
        Assert.Single(decors.decorations);
        // Both counts of built decorations include the two hidden ones, while the progress count
        // takes in only the known Shell1.
        Assert.Equal(3, decors.CountDecorationsBuilt_Scene);
        Assert.Equal(3, decors.CountDecorationsBuilt);
        Assert.Equal(1, decors.CountDecorationsProgressDelta);
        host.Place(TypeDecor.Flowers1);
        var saved = DecorHost.ScenesRecord(host.DataDir).ds[0].dd;
        // On saving, the hidden records follow the live ones and keep their own order. If they
        // were left out here, the next save would lose them.
        Assert.Equal(new[] { "Shell1", "Flowers1", "Lantern9", "Lantern9" }, saved.Select(d => d.td));
        Assert.Equal(new[] { "5", "7" }, saved.Where(d => d.td == "Lantern9").Select(d => d.px));
    }

    [Fact]
    public void A_friends_set_is_shown_read_only_without_touching_the_players_own()
    {
        var host = DecorHost.Start(gold: 5000);
        var decors = host.Decors();
        host.Place(TypeDecor.Flowers1);
        var built = decors.CountDecorationsBuilt;
        // Comparing the number of save requests shows that a visit does not even ask for a write.
        var saves = decors.SaveRequests_Scenes;
        var friend = Scene("f", "Friend's", Decoration("Pond", "10", "20"), Decoration("Lantern9"));
        friend.tlb = "";
        // Half of 1080 x 1920 on both sides, which gives the layer scale of 2 checked below.
        friend.sr = new[] { 540f, 960f };
        var container = new Vellowmere.Engine.Nodes.RectNode("visit");
        var view = decors.LoadVisit(friend, container);
        Assert.Equal("landscape_Back1", view.Back);
        Assert.Equal("landscape_Back1", view.Back);
        Assert.Equal(2f, view.LayerScale, 3);
        // Of the friend's two decorations only the pond is built; the unknown kind is passed over
        // without an error.
        var pond = Assert.Single(view.Decorations);
        Assert.True(pond.isVisit);
        Assert.Equal(new Vector2(10f, 20f), pond.Pos_Anchored);
        Assert.Equal(built, decors.CountDecorationsBuilt);
        Assert.Equal(saves, decors.SaveRequests_Scenes);
        Assert.Single(decors.decorations);
        // The visit's nodes hang in the container passed in, so Clear can empty it without
        // reaching the player's own scene.
        view.Clear();
        Assert.Empty(container.Children);
    }

    [Fact]
    public void A_screenshot_never_replaces_an_earlier_one()
    {
        // Only the parent folder exists at this point. NextFreePath has to create the album folder
        // itself, or the first write below would fail.
        var folder = Path.Combine(Directory.CreateTempSubdirectory("vellowmere-shots-").FullName, ScreenshotGallery.ALBUM);
        var first = ScreenshotGallery.NextFreePath(folder, ManagerDecors.FILENAME_SCREENSHOT);
        Assert.Equal("vm-decors.png", Path.GetFileName(first));
        File.WriteAllText(first, "x");
        // The number depends on the files found in the folder, so each path has to be written
        // before the next one is asked for. The first file has no number, and counting goes on
        // with 2.
        var second = ScreenshotGallery.NextFreePath(folder, ManagerDecors.FILENAME_SCREENSHOT);
        Assert.Equal("vm-decors-2.png", Path.GetFileName(second));
        File.WriteAllText(second, "x");
        Assert.Equal("vm-decors-3.png", Path.GetFileName(ScreenshotGallery.NextFreePath(folder, ManagerDecors.FILENAME_SCREENSHOT)));
    }

    [UnixOnlyFact("these are Linux paths; Windows finds the pictures folder in the user's profile")]
    public void The_album_is_in_the_pictures_folder()
    {
        // The environment is passed in as a lookup function, so the real variables stay untouched.
        // Without XDG_PICTURES_DIR the album goes under Pictures in HOME; once it is set, that
        // variable wins.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann" };
        Assert.Equal("/home/ann/Pictures/Vellowmere Screenshots", ScreenshotGallery.AlbumFolder(k => env.GetValueOrDefault(k)));
        env["XDG_PICTURES_DIR"] = "/data/pics";
        Assert.Equal("/data/pics/Vellowmere Screenshots", ScreenshotGallery.AlbumFolder(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_screenshot_hides_the_interface_saves_and_announces()
    {
        var host = DecorHost.Start();
        var folder = Path.Combine(host.DataDir, "pictures");
        // Collects what ExtraUIToggled reports, false when the interface is hidden and true when
        // it is back, so two shots must give two such pairs.
        var hidden = new List<bool>();
        string? captured = null;
        ManagerDecors.PicturesFolder = () => folder;
        // Takes the place of the real capture. It writes a file, because the second shot gets the
        // name with -2 only if the first one exists.
        ManagerDecors.CaptureScreen = path =>
        {
            captured = path;
            File.WriteAllText(path, "png");
            return true;
        };
        try
        {
            var decors = host.Decors();
            decors.ExtraUIToggled += hidden.Add;
            host.Game.Ui.Set_StateMenu(StateMenu.DecoratingViewing);
            decors.Screenshot();
            // A shot runs over several frames, and three are enough for it to finish before the
            // next one is asked for.
            host.RunFrames(3);
            decors.Screenshot();
            host.RunFrames(3);
            Assert.Equal(new[] { false, true, false, true }, hidden);
            Assert.Equal("vm-decors-2.png", Path.GetFileName(captured));
            Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        }
        finally
        {
            // Both hooks are static, so left as they are they would send the screenshots of later
            // tests into this test's folder.
            ManagerDecors.CaptureScreen = null;
            ManagerDecors.PicturesFolder = () => ScreenshotGallery.AlbumFolder(Environment.GetEnvironmentVariable);
        }
    }
}

/// <summary>
/// Finds nodes by name and clicks them, so renaming a node in the interface breaks these tests even
/// when the behaviour stays the same.
/// </summary>
public class DecorScreenTests
{
    [Fact]
    public void The_scene_shows_over_the_decor_states_and_not_behind_the_board()
    {
        var host = DecorHost.Start();
        var scene = host.Find("decor_scene")!;
        Assert.True(scene.ActiveSelf);
        Assert.Equal("landscape_Sky1", ((Vellowmere.Engine.Nodes.ImageNode)host.Find("landscape_sky")!).Sprite);
        // A popup opened from the shop must leave the scene visible behind it, while the change to
        // the board further down must hide it.
        host.Game.Ui.Set_StateMenu(StateMenu.NotEnoughGold);
        host.RunFrames(1);
        Assert.True(scene.ActiveSelf);
        host.Game.Ui.Set_StateMenu(StateMenu.Previous);
        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        host.RunFrames(1);
        Assert.False(scene.ActiveSelf);
    }

    [Fact]
    public void The_shop_panel_reads_the_selection_and_its_buttons_work()
    {
        var host = DecorHost.Start(gold: 1000);
        Assert.Equal("Daisies", host.ReadText("shop_decor_name"));
        Assert.Equal(ManagerDecors.TEXT_BUY, host.ReadText("btn_buy_label"));
        host.Click("btn_buy");
        Assert.Equal(StateMenu.DecoratingPlacing, host.Game.Ui.StateMenu);
        host.Click("btn_mode_rotate");
        Assert.Equal(ModeDecor.Rotate, host.Decors().modeDecor);
        Assert.Equal("Place: Rotate", host.ReadText("panel_DecoratingPlacing_title"));
        // Confirming leaves one decoration on the scene, so the click on btn_remove_all has
        // something to clear.
        host.Click("btn_confirm_place");
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        // This button works both ways: it opens the view, reads "back" while the view is open, and
        // a second click returns to the shop.
        host.Click("btn_viewing");
        Assert.Equal(StateMenu.DecoratingViewing, host.Game.Ui.StateMenu);
        Assert.Equal("back", host.ReadText("btn_viewing_label"));
        host.Click("btn_remove_all");
        Assert.Empty(host.Decors().decorations);
        host.Click("btn_viewing");
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        host.Click("btn_scenes");
        Assert.True(host.Find("scene_list")!.ActiveSelf);
        // Nothing is placed after the removal, and a set at size level 0 holds 10.
        Assert.Equal("(0 / 10)", host.ReadText("scene_row_0_size"));
    }
}
