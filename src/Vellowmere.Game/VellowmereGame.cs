/*
 * Builds one playable scene in a single constructor: it creates the managers, then the layout,
 * camera and views that need them, joins them with events and delegates, and finally starts the
 * timed sequences. After that the loop drives everything, through the objects registered with it
 * and the routines given to its scheduler. Construction order matters, because later objects take
 * earlier ones as arguments and a started sequence runs at once up to its first wait. A scene is
 * not reset in place: for a reload, the host makes a new loop and a new instance. The rest handles
 * key presses, camera placement and saving when the application is left.
 */
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Board;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game;

/// <summary>
/// The game scene: creates every controller, the layout and the camera, and starts the board.
/// The desktop and the headless host both run exactly this.
/// </summary>
public sealed class VellowmereGame
{
    /// <summary>The server the game talks to when no client is given (the desktop's --server).</summary>
    public static string? ServerUrl { get; set; }

    /// <summary>
    /// Builds and starts the scene in one call, so the caller only has to step the loop afterwards.
    /// ServerUrl is read here when no client is passed, so changing it later does not affect this
    /// scene. HeadlessHost replaces ManagerGlobal.DefaultTime only for the length of this call, so
    /// the clock must be picked up during construction and not later. The saved board is not
    /// touched until Game.IE_Start receives it near the end.
    /// </summary>
    public VellowmereGame(GameLoop loop, DataSave_Game? savedBoard = null, Save.CloudClient? cloudClient = null)
    {
        Loop = loop;
        // The kept sign-in is checked first: loads that need the cloud wait for its answer.
        Cloud = new Save.ManagerCloud(loop, cloudClient ?? Save.CloudClient.ForServer(ServerUrl));
        Cloud.RestoreSignIn();
        // One holder is shared by Global, Rewards and PrizeWheel; giving any of them its own would
        // split the data they have in common.
        Holder = new HolderData();
        Global = new ManagerGlobal(Holder);
        Shop = new ManagerShop();
        Bestiary = new ManagerBestiary();
        Gifts = new ManagerGift();
        Rewards = new ManagerRewards(Holder);
        PrizeWheel = new ManagerPrizeWheel(loop, Holder);
        Animals = new DBAnimals(DBAnimals.LoadShippedTable(), DBAnimalSprites.LoadShipped());
        // The bestiary needs the whole table before it can lay out its entries.
        Bestiary.LoadJsonData(Animals);
        Ui = new ManagerUI();
        Tutorial = new ManagerTutorial();
        Tutorial.LoadJsonData();
        Decors = new ManagerDecors();
        Audio = new ManagerAudio(loop.Clock);
        Effects = new Manager_VisualEffects(loop.Scene.World);
        Effects.AttachBackground(loop.Scene.BackCanvas);
        Layout = new GameLayout(loop.Scene);
        // The queue and streak badges join the HUD layer now, before anything asks for them.
        _ = Global.Views;
        // This is static, so building another scene points it at that scene's layout.
        Hud.Layout = Layout;
        // Must come before the attractor calls below, which convert interface points to world
        // points through this camera.
        SetUpCamera(loop);
        Game = new ManagerGame(loop, Layout, Global);
        Menus = new MenuLayout(loop.Scene, Layout);
        // The menus are handed over before the code below starts asking Ui for panels.
        Ui.Attach(loop, Menus);
        Decors.AttachUi(Ui);
        DecorViews = new DecorViews(loop, Menus, Ui, Decors);
        ShortageViews.Build(Menus, Ui);
        Gifts.Attach(loop, Ui);
        Tutorial.Attach(loop, Menus);
        // Stays null when the menus have no options panel, so callers must check it.
        Options = Ui.Panel(StateMenu.Options) is { } optionsPanel ? new OptionsPanel(optionsPanel, Audio, Tutorial) : null;
        RewardTrack = new RewardTrackView(Rewards, Ui.Panel(StateMenu.Rewards));
        Rewards.AddScene = () =>
        {
            Decors.AddScene();
            return true;
        };
        Quests = new QuestViews(Global, Ui, Menus);
        PrizeWheelView = new PrizeWheelViews(PrizeWheel, Ui);
        ShopView = new ShopViews(Shop, Ui, Menus, loop);
        // Only an unset variable falls back to the default key. A malformed value is kept and
        // fails the check below, which leaves a message in KeyProblem and builds the provider
        // switched off; start-up carries on.
        var adsKey = Environment.GetEnvironmentVariable(ManagerAds.ENV_ADS_KEY) ?? ManagerAds.DEFAULT_ADS_KEY;
        var adsKeyValid = ManagerAds.IsValidKey(adsKey);
        if (!adsKeyValid)
        {
            ManagerAds.KeyProblem = "The advert key in " + ManagerAds.ENV_ADS_KEY + " must be 9 lowercase letters or digits; adverts are off.";
            Log.Write(ManagerAds.KeyProblem);
        }
        AdProvider = new HouseAdProvider(ManagerAds.AdsEnabled && adsKeyValid);
        Ads = new ManagerAds(AdProvider, adsKey);
        loop.Register(Ads);
        // Asked afresh at each call, so a NoAds boost gained during play counts at once. The boost
        // makes the reward available even when the provider has no video ready.
        Global.WinStreakExchange.IsRewardedAdAvailable = () => AdProvider.IsRewardedVideoAvailable || ManagerShop.IsBoostedNow(TypeBoost.NoAds);
        Global.WinStreakExchange.ShowRewardedAd_DoublePoints = Ads.ShowAd_WinStreak_DoublePoints;
        // A pending interstitial is held until the Got panel closes, so it follows that panel
        // instead of covering it.
        Ui.StateClosed += state =>
        {
            if (state == StateMenu.Got && Ads.PendInterstitial) Ads.ShowAd_Interstitial();
        };
        Statistics = new CSVWriter(loop);
        if (Ui.Panel(StateMenu.Rewards) is { } rewardsPanel)
        {
            rewardsPanel.Opened += _ => Rewards.OpenRewards();
            rewardsPanel.Closed += Rewards.CloseRewards;
        }
        Bestiary.AttachBook(loop, Ui);
        Effects.AttachFluteLayer(Layout.AnimalFrame);
        loop.Register(Shop);
        loop.Register(Decors);
        loop.Register(Effects);
        loop.Register(Audio);
        // The frenzy banner's words shake and run through the rainbow while it shows.
        if (Layout.FrenzyBanner.Find("frenzy_text") is TextNode frenzyText)
        {
            loop.Register(new TextJitter(frenzyText, loop.Clock));
            loop.Register(new TextRainbow(frenzyText, loop.Clock));
        }
        loop.Register(new ItemTicker(Game));
        loop.Register(Global);
        loop.Register(new ApplicationEvents(Global));

        Effects.FruitArrived += Game.Animate_PumpAnimal;
        // Worked out once from where the animal stands now; moving the camera or the animal later
        // does not update it. The frenzy starts from the same point.
        Effects.AnimalAttractor = AttractorFor(loop, Layout.Animal.CanvasPosition);
        Effects.FrenzyOrigin = Effects.AnimalAttractor;
        // Seen from the camera, coins and diamonds land on the counters' icons, which pump as they arrive.
        Effects.PlaceCounterAttractors(loop.Scene.Camera, Layout.GoldIcon.CanvasPosition, Layout.DiamondIcon.CanvasPosition);
        // The counters pull their values through delegates. Gold reads GoldShown and waits for the
        // board, while diamonds read the Diamonds total and do not wait.
        GoldCounter = new HudCounter(Layout.GoldText, Layout.GoldBuffer, Layout.GoldIcon, () => Global.GoldShown, waitsForBoard: true);
        DiamondCounter = new HudCounter(Layout.DiamondText, Layout.DiamondBuffer, Layout.DiamondIcon, () => Global.Diamonds, waitsForBoard: false);
        loop.Register(GoldCounter);
        loop.Register(DiamondCounter);
        // The flag picks the label: a buffered amount goes to the counter's buffer text, any other
        // to its main text.
        Global.GoldDisplay += (amount, buffered) => { if (buffered) GoldCounter.UpdateBuffer(amount); else GoldCounter.UpdateText(amount); };
        Global.DiamondDisplay += (amount, buffered) => { if (buffered) DiamondCounter.UpdateBuffer(amount); else DiamondCounter.UpdateText(amount); };
        Effects.CoinArrived += GoldCounter.Pump;
        Effects.DiamondArrived += DiamondCounter.Pump;
        ButtonLooks = new UIButtonLook(loop);
        ButtonLooks.AttachHudButtons();
        Announcements = new Announcements(loop, GoldCounter, DiamondCounter);
        Global.AnimalsOfflineArrived += Announcements.OpenGot_AnimalsOffline;
        Global.WinStreakCopied += Announcements.OpenGot_Clipboard_WinStreak;
        Bestiary.BestiaryCopied += Announcements.OpenGot_Clipboard_Bestiary;
        Pacing = new Pacing(loop);
        LoadingBlocker = new LoadingBlocker(loop);
        Popup = new Popup(loop);
        Ui.EvaluatePacingHints = Pacing.CheckPacing;
        Ui.BottomHint = Pacing.container_hint_bottom;
        Global.AnimalQueueMaxIncreased += Announcements.OpenGot_AnimalQueueMaxIncreased;
        RemedyPanels.Follow(Game, Ui, loop.Scene);
        Social = new Social.ManagerSocial(loop, Cloud);
        VisitFriend = new Social.ManagerVisitFriend(loop);
        ManagerGlobal.RegisterCloudSteps(Cloud, Animals);
        if (Menus.Panel(StateMenu.InspectFriend) is { } profile) Profile = new Social.ProfilePanel(profile, Social);
        // Account and Friends are made together, so they are either both set or both null. The
        // refresh callback is assigned only in this branch, as it needs Account.
        if (Menus.Panel(StateMenu.Social) is { } friends)
        {
            Account = new Social.AccountPanel(friends, Social);
            Friends = new Social.FriendsPanel(loop, Account, Social);
            Social.RefreshSocialContent = Account.ShowFriendsContent;
        }
        Ui.SocialRefreshRequested += Social.UpdateSocialContent;
        Keyboard = new KeyboardNavigator(loop, Ui, Game);
        // Start runs the routine immediately up to its first wait, so whatever that stretch uses
        // must be wired above this line. The second argument is the owner, by which
        // Scheduler.StopAll can end the sequence.
        loop.Scheduler.Start(Rewards.IE_Start(), Rewards);
        Pacing.CountAllDecorationsBought = Decors.CountAllDecorationsBought;
        Pacing.CountDecorationsBuilt = () => Decors.CountDecorationsBuilt;
        Decors.ScreenshotSaved += _ => Announcements.OpenGot_Screenshot();
        Decors.Start();
        loop.Scheduler.Start(Shop.IE_Start(), Shop);
        // While the routine makes its first run, this property is still null, since it is assigned
        // only when Start returns. An exception inside the routine is logged and ends the sequence
        // without reaching this constructor, so IsRunning being false means the start-up ended,
        // not that it succeeded.
        StartSequence = loop.Scheduler.Start(Game.IE_Start(savedBoard), Game);
        Audio.StartMusic();
        // The condition is a delegate because the start-up may still be running here; it turns
        // true once that sequence ends.
        SaveNotices = new SaveNotices(loop, Announcements, () => !StartSequence.IsRunning);
        loop.Register(SaveNotices);
    }

    public GameLoop Loop { get; }
    public Save.ManagerCloud Cloud { get; }
    public Social.ManagerSocial Social { get; }
    public Social.ProfilePanel? Profile { get; }
    public Social.ManagerVisitFriend VisitFriend { get; }
    public Social.AccountPanel? Account { get; }
    public Social.FriendsPanel? Friends { get; }
    public HolderData Holder { get; }
    public ManagerGlobal Global { get; }
    public ManagerShop Shop { get; }
    public ManagerBestiary Bestiary { get; }
    public ManagerGift Gifts { get; }
    public ManagerRewards Rewards { get; }
    public RewardTrackView RewardTrack { get; }
    public ManagerPrizeWheel PrizeWheel { get; }
    public QuestViews Quests { get; }
    public PrizeWheelViews PrizeWheelView { get; }
    public ShopViews ShopView { get; }
    public HouseAdProvider AdProvider { get; }
    public ManagerAds Ads { get; }
    public CSVWriter Statistics { get; }
    public DBAnimals Animals { get; }
    public ManagerUI Ui { get; }
    public ManagerTutorial Tutorial { get; }
    public ManagerDecors Decors { get; }
    public DecorViews DecorViews { get; }
    public ManagerAudio Audio { get; }

    /// <summary>The options panel's sliders, tutorial reset and credits.</summary>
    public OptionsPanel? Options { get; }
    public Manager_VisualEffects Effects { get; }
    public GameLayout Layout { get; }
    public MenuLayout Menus { get; }
    public ManagerGame Game { get; }
    public HudCounter GoldCounter { get; }
    public HudCounter DiamondCounter { get; }
    public UIButtonLook ButtonLooks { get; }
    public Announcements Announcements { get; }
    public Pacing Pacing { get; }
    public LoadingBlocker LoadingBlocker { get; }
    public Popup Popup { get; }
    public KeyboardNavigator Keyboard { get; }
    public Sequence StartSequence { get; }
    public SaveNotices SaveNotices { get; }

    /// <summary>
    /// A key from the keyboard or a script: a focused text field takes it first; otherwise Escape
    /// is the platform's back key.
    /// </summary>
    public void PressKey(Engine.Nodes.EditKey key)
    {
        if (Loop.Scene.Keyboard.Press(key)) return;
        if (key == Engine.Nodes.EditKey.Escape) Ui.OnBackKey();
    }

    /// <summary>The camera looks down on the board from the front, so a piece's height reads as up on screen.</summary>
    private static void SetUpCamera(GameLoop loop)
    {
        var camera = loop.Scene.Camera;
        const float distance = 8.3f;
        const float elevation = 52f * MathF.PI / 180f;
        camera.Target = new Vector3(0f, 0f, -0.08f);
        // The offset is a point on a circle of radius 8.3 around the target. At 52 degrees it is
        // about 6.54 up and 5.11 forward, so the camera sits near (0, 6.54, 5.03).
        camera.Position = camera.Target + new Vector3(0f, distance * MathF.Sin(elevation), distance * MathF.Cos(elevation));
        camera.FieldOfViewY = 40f;
        camera.ViewportCenter = new Vector2(540f, 670f);
    }

    /// <summary>A world point in front of the board that projects onto an interface point.</summary>
    private static Vector3 AttractorFor(GameLoop loop, Vector2 canvasPoint)
    {
        var camera = loop.Scene.Camera;
        // With the camera 8.3 from its target, the distance passed is 8.3 * 0.7 = 5.81, which
        // keeps the point nearer to the camera than the target is.
        return camera.CanvasToWorld(canvasPoint, Vector3.Distance(camera.Position, camera.Target) * 0.7f);
    }

    /// <summary>Losing focus, pausing or quitting keeps the time-based record and sends the cloud copies.</summary>
    private sealed class ApplicationEvents(ManagerGlobal global) : IApplicationEvents
    {
        public void OnApplicationFocus(bool hasFocus)
        {
            // Only losing focus saves; regaining it does nothing.
            if (!hasFocus) SaveAll();
        }

        public void OnApplicationPause(bool paused)
        {
            if (paused) SaveAll();
        }

        public void OnApplicationQuit() => SaveAll();

        /// <summary>
        /// Leaving the game can raise several of these events in a row, so this has to stand being
        /// called repeatedly.
        /// </summary>
        private void SaveAll()
        {
            // The time-based record is written only once it has been loaded, so leaving during
            // start-up cannot overwrite it with values not yet read. The cloud save is requested
            // either way.
            if (global.HasLoaded_Continuous) global.SaveJsonDataContinuous();
            global.SaveAllDataCloud();
        }
    }

    /// <summary>Keeps the Allfruit item's sparkles running.</summary>
    private sealed class ItemTicker(ManagerGame game) : IUpdatable
    {
        /// <summary>
        /// Does nothing while the game has no Allfruit item. The frame time comes from the current
        /// loop, not from one captured at construction.
        /// </summary>
        public void Update() => game.ItemAllfruit?.Tick(GameLoop.Current.Clock.DeltaTime);
    }
}
