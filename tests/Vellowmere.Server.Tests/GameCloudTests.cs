/*
 * Runs the headless game against an in-process server to check accounts and cloud saves: sign-up,
 * log-in, log-out, uploads at focus loss, and which copy of a record wins. Start builds a game,
 * Type fills in the account panel's view, a ManagerSocial call acts on it, and Settle runs frames
 * until the answers are handled. Clients made by Client send through one NetworkSwitch, so a test
 * can cut the network under a running game. The games share static state such as ManagerCloud and
 * ManagerSave, so values of one game are captured before the next one starts. The collection
 * defined here keeps such tests from running in parallel.
 */
using System.Text.Json;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Save;
using Vellowmere.Game.Social;

namespace Vellowmere.Server.Tests;

/// <summary>The game's controllers are single instances, so games against the server run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    /// <summary>
    /// Test classes that start games must carry this name in their Collection attribute; a class
    /// without it could run beside them and disturb the static managers.
    /// </summary>
    public const string Name = "games against the server";
}

/// <summary>The account panel's fields, as a player fills them in.</summary>
public sealed class TypedAccount : IAccountView
{
    public string Email { get; set; } = "";
    public string Password { get; set; } = "";
    public string ShownWarning { get; private set; } = "";
    /// <summary>
    /// Null while signed out. The game sets it through ShowSignedIn and ShowSignedOut, so tests
    /// read it as what the player would see.
    /// </summary>
    public string? ShownId { get; private set; }
    public bool ButtonsInteractable { get; private set; } = true;
    public bool IsShown => true;
    public void ShowWarning(string text) => ShownWarning = text;
    public void ShowSignedOut() => ShownId = null;
    public void ShowSignedIn(string uid, string name) => ShownId = uid;
    public void ClearName() { }
    public void SetButtonsInteractable(bool interactable) => ButtonsInteractable = interactable;
}

/// <summary>Stands between the game and the server; switched off, every request fails like a cut network.</summary>
public sealed class NetworkSwitch : DelegatingHandler
{
    /// <summary>
    /// Volatile because the test thread sets it while requests may be sent from other threads.
    /// </summary>
    public volatile bool Down;

    public NetworkSwitch(HttpMessageHandler inner) : base(inner) { }

    /// <summary>
    /// The check is made per request and throws before the server is reached, so flipping the
    /// switch also affects clients that already exist.
    /// </summary>
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Down ? throw new HttpRequestException("network down") : base.SendAsync(request, cancellationToken);
}

[Collection(GameCollection.Name)]
public sealed class GameCloudTests : IDisposable
{
    /// <summary>
    /// Save names of the records compared between machines; LocalRecords uses them as keys.
    /// </summary>
    static readonly string[] RecordNames = ["bestiary", "triggered", "rewards", "game"];
    readonly ServerApp app = new(ServerApp.Sqlite);
    readonly NetworkSwitch network;
    /// <summary>
    /// One address per test instance, shared by the games it starts, so a second game logs in to
    /// the first one's account.
    /// </summary>
    readonly string email = $"player{Guid.NewGuid():N}@example.com";
    const string Password = "a good password";

    public GameCloudTests()
    {
        // Two short delays, 20 and 40 ms, keep tests with failing reads quick.
        CloudClient.ReadBackoff = [TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(40)];
        network = new NetworkSwitch(app.Server.CreateHandler());
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// A new HttpClient each time over the same switch, so one Down flag cuts off the clients of
    /// several games at once.
    /// </summary>
    CloudClient Client() => new(new HttpClient(network) { BaseAddress = app.Server.BaseAddress });

    /// <summary>
    /// Without a data folder the game starts as on a fresh machine, signed out; passing an earlier
    /// host's DataDir restores its files and sign-in. The seed decides the first board, so equal
    /// seeds suit tests that don't compare boards.
    /// </summary>
    HeadlessHost Start(string? dataDir = null, CloudClient? client = null, int seed = 3)
    {
        var host = new HeadlessHost(seed: seed, dataDir: dataDir, cloudClient: client ?? Client());
        Assert.True(host.WaitForIdle());
        Settle(host);
        return host;
    }

    /// <summary>Runs frames until every request was answered and handled (real time passes for the server).</summary>
    static void Settle(HeadlessHost host)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            host.RunFrames(1);
            if (host.Game.Cloud.RequestsInFlight == 0 && !host.Game.Social.IsLoading && !host.Game.Cloud.IsRestoring)
            {
                // Handling an answer can start a follow-up request, so three more frames run and
                // the state is checked again before the game counts as settled.
                host.RunFrames(3);
                if (host.Game.Cloud.RequestsInFlight == 0 && !host.Game.Social.IsLoading) return;
            }
            Thread.Sleep(1);
        }
        // Twenty seconds without settling fails the test here rather than in an unrelated
        // assertion later.
        throw new TimeoutException("the game kept waiting for the server");
    }

    /// <summary>
    /// Replaces the panel's view with a new one, so warnings from an earlier attempt can't be
    /// mistaken for this one's. The view is returned for the test to read.
    /// </summary>
    TypedAccount Type(HeadlessHost host, string password = Password)
    {
        var view = new TypedAccount { Email = email, Password = password };
        host.Game.Social.View = view;
        return view;
    }

    /// <summary>
    /// A record that can't be loaded becomes an empty string, so a missing file shows up as a
    /// difference instead of an exception.
    /// </summary>
    static Dictionary<string, string> LocalRecords() =>
        RecordNames.ToDictionary(n => n, n => ManagerSave.LoadFromFile(n, out var json) ? json : "");

    /// <summary>What the board shows, cell by cell, with the visiting animal.</summary>
    static string Cells(HeadlessHost host)
    {
        // Makes one comparable string: the animal id, a colon, then 25 cells row by row as
        // type/state, with "-" for an empty cell.
        var sb = new System.Text.StringBuilder(host.Board.CurrentAnimalId).Append(':');
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 5; x++)
                sb.Append(host.Board.FruitAt(x, y) is { } f ? $"{f.typeFruit}/{f.stateFruit} " : "- ");
        return sb.ToString();
    }

    [Fact]
    public void Progress_uploaded_at_focus_loss_comes_back_on_another_machine()
    {
        var first = Start();
        Assert.False(ManagerCloud.IsSignedIn);
        Assert.Equal(ManagerSocial.TEXT_SIGNED_OUT, first.Game.Social.Warning);

        var view = Type(first);
        first.Game.Social.SignUp();
        Settle(first);
        var uid = first.Game.Cloud.CurrentUser;
        Assert.NotNull(uid);
        Assert.Equal(uid, view.ShownId);
        Assert.True(view.ButtonsInteractable);

        // Something worth keeping in every record, saved locally as play does, then the window loses focus.
        first.Game.Global.UpdateGold(4321, false);
        first.Game.Bestiary.AddBestiaryEntry(first.Board.CurrentAnimalId, false);
        first.Game.Global.SaveJsonDataTriggered();
        first.Game.Game.SaveJsonDataGame();
        first.Loop.RaiseFocus(false);
        Settle(first);
        // The board and the records are taken now, because the second game takes over the static
        // save manager once it starts.
        var board = Cells(first);
        var saved = LocalRecords();
        // Records never written locally (the untouched reward track) still went up as they stand.
        saved["rewards"] = first.Game.Rewards.DataSave_Rewards.ToJson();
        // Counts from the start of this game, so it covers the sign-up as well as the focus loss.
        Assert.Equal(8, first.Game.Cloud.UploadsStarted);

        // A fresh machine (its own first board): nothing local, log in.
        var second = Start(seed: 11);
        // Another seed gives another first board. With equal boards, the match after log-in would
        // prove nothing.
        Assert.NotEqual(board, Cells(second));
        Assert.False(ManagerCloud.IsSignedIn);
        Assert.NotEqual(4321, second.Game.Global.Gold);
        Type(second);
        second.Game.Social.LogIn();
        Settle(second);
        Assert.Equal(uid, second.Game.Cloud.CurrentUser);
        Assert.Equal(4321, second.Game.Global.Gold);
        // The downloaded records must be written to this machine's files as well as applied to the
        // running game, which the next assertion checks.
        Assert.Equal(saved, LocalRecords());
        Assert.Equal(saved["game"], second.Game.Game.DataSave_Game.ToJson());
        // The restored board may still be moving into place, and its cells are only compared once
        // it rests.
        Assert.True(second.WaitForIdle());
        Assert.Equal(board, Cells(second));
        Assert.Empty(second.Game.Cloud.HeldRecords);
    }

    [Fact]
    public void The_friends_panel_signs_up_by_typing_and_logs_out_to_a_first_run()
    {
        var host = Start();
        host.Click("btn_friends");
        // Frames for the panel to open; its fields are clicked only after that.
        host.RunFrames(40);
        Assert.Equal(ManagerSocial.TEXT_SIGNED_OUT, host.ReadText("social_warning"));
        // The click gives the field the keyboard, so typed characters land in the field clicked
        // last.
        host.Click("social_email");
        host.Loop.Scene.Keyboard.Type(email);
        host.Click("social_password");
        host.Loop.Scene.Keyboard.Type(Password);
        // The field shows one bullet per typed character, not the password.
        Assert.Equal(new string('\u2022', Password.Length), host.Game.Account!.inp_password.DisplayText);
        host.Click("social_signup");
        Settle(host);
        var uid = host.Game.Cloud.CurrentUser;
        Assert.NotNull(uid);
        Assert.Equal(uid, host.ReadText("social_id"));
        // The sign-up button's text can no longer be read once the player is signed in.
        Assert.Null(host.ReadText("social_signup_text"));
        host.Click("social_delete_account");
        Assert.EndsWith("/account/delete", WebPage.LastOpened);
        host.Click("social_copy_id");
        Assert.Equal(uid, Clipboard.LastText);
        host.RunFrames(30);
        host.Game.Ui.Set_StateMenu(Vellowmere.Game.Ui.StateMenu.Previous);
        host.RunFrames(30);

        host.Click("social_logout");
        Settle(host);
        // Logging out rebuilds the game once, and the new one starts signed out like a first run.
        Assert.Equal(1, host.Reloads);
        Assert.False(ManagerCloud.IsSignedIn);
        Assert.True(host.WaitForIdle());
    }

    [Fact]
    public void A_readable_local_file_beats_a_newer_cloud_copy_and_the_sign_in_is_restored()
    {
        var host = Start();
        Type(host);
        host.Game.Social.SignUp();
        Settle(host);
        host.Game.Global.UpdateGold(100, false);
        // Puts 100 gold in the local file; the focus loss then uploads the same state.
        host.Game.Global.SaveJsonDataTriggered();
        host.Loop.RaiseFocus(false);
        Settle(host);
        // Another device uploads more gold later.
        host.Game.Global.UpdateGold(999, false);
        // Uploads straight from memory without a local save, so the cloud holds 999 while the file
        // still says 100.
        host.Game.Cloud.SaveData(host.Game.Global.DataSave_Triggered);
        Settle(host);

        var again = Start(host.DataDir);
        Assert.True(ManagerCloud.IsSignedIn);
        Assert.Equal(host.Game.Cloud.CurrentUser, again.Game.Cloud.CurrentUser);
        // The game started on the same folder keeps its own 100, although it is signed in and
        // could read the newer copy.
        Assert.Equal(100, again.Game.Global.Gold);
        Assert.NotNull(again.Game.Social.dataPlayer);
    }

    [Fact]
    public void Losing_focus_signed_out_writes_only_the_continuous_file()
    {
        var host = Start();
        // Write times by path. Afterwards a file counts as changed if it is new or its time
        // differs.
        var files = Directory.GetFiles(host.DataDir).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Separates the write times, so a file rewritten at once would still show a different one.
        Thread.Sleep(20);
        host.Loop.RaiseFocus(false);
        host.RunFrames(2);
        // A save's previous generation moves with it; only the record files count.
        var changed = Directory.GetFiles(host.DataDir).Where(f => !f.EndsWith(ManagerSave.PREVIOUS_EXTENSION, StringComparison.Ordinal))
            .Where(f => !files.TryGetValue(f, out var t) || File.GetLastWriteTimeUtc(f) != t).ToList();
        Assert.Equal([Path.Combine(host.DataDir, ManagerSave.Obfuscate("continuous") + ".sav")], changed);
        Assert.Equal(0, host.Game.Cloud.UploadsStarted);
        Assert.Equal(0, host.Game.Cloud.RequestsInFlight);
    }

    [Fact]
    public void Wrong_password_and_taken_email_say_why_and_leave_the_panel_usable()
    {
        var host = Start();
        Type(host);
        host.Game.Social.SignUp();
        Settle(host);
        // Leaves the account on the server, which both failures need: one to refuse a wrong
        // password, the other to find the email taken.
        host.Game.Social.LogOut();
        Settle(host);

        var view = Type(host, "not the password");
        host.Game.Social.LogIn();
        Settle(host);
        Assert.Equal("wrong email or password", view.ShownWarning);
        Assert.True(view.ButtonsInteractable);
        Assert.False(host.Game.Social.IsLoading);
        Assert.False(ManagerCloud.IsSignedIn);

        view = Type(host);
        host.Game.Social.SignUp();
        Settle(host);
        Assert.Equal("email already in use", view.ShownWarning);
        Assert.False(ManagerCloud.IsSignedIn);
    }

    [Fact]
    public void With_no_server_the_game_plays_signed_out_and_says_so()
    {
        // Goes around the test server to a local port where no server is expected, so the
        // connection itself fails.
        var host = Start(client: CloudClient.ForServer("http://127.0.0.1:9"));
        var view = Type(host);
        host.Game.Social.LogIn();
        Settle(host);
        Assert.Equal("server unreachable", view.ShownWarning);
        Assert.True(view.ButtonsInteractable);
        Assert.False(ManagerCloud.IsSignedIn);
        Assert.True(host.IsIdle);
    }

    [Fact]
    public void A_failed_read_at_log_in_never_uploads_over_the_cloud_copy_and_a_later_read_brings_it_back()
    {
        var first = Start();
        Type(first);
        first.Game.Social.SignUp();
        Settle(first);
        first.Game.Global.UpdateGold(777, false);
        first.Game.Global.SaveJsonDataTriggered();
        first.Loop.RaiseFocus(false);
        Settle(first);

        var second = Start();
        Type(second);
        // The records' reads fail after the sign-in got through.
        second.Game.Cloud.OnAuthStateChanged += () => network.Down = true;
        // The handler above cuts the network once the sign-in is through, so the log-in succeeds
        // and the record reads after it fail.
        second.Game.Social.LogIn();
        Settle(second);
        Assert.True(ManagerCloud.IsSignedIn);
        Assert.False(second.Game.Cloud.IsReachable);
        // A record whose read failed is held: it is not uploaded, because this machine's state
        // could replace a better cloud copy.
        Assert.Contains(ManagerCloud.PATH_SAVE_TRIGGERED, second.Game.Cloud.HeldRecords);
        Assert.NotEqual(777, second.Game.Global.Gold);
        Assert.True(second.IsIdle);

        // Focus lost while the records are held: nothing is written over the real copies.
        network.Down = false;
        second.Game.Global.UpdateGold(5, false);
        second.Game.Global.SaveJsonDataTriggered();
        second.Loop.RaiseFocus(false);
        Settle(second);
        Assert.Equal(0, second.Game.Cloud.UploadsStarted);
        // That trigger read the held records again: the cloud copy is back and uploads resume.
        Assert.Equal(777, second.Game.Global.Gold);
        Assert.Empty(second.Game.Cloud.HeldRecords);
        // The previous focus loss was spent on reading, so a second one is needed to show uploads
        // working again.
        second.Loop.RaiseFocus(false);
        Settle(second);
        Assert.True(second.Game.Cloud.UploadsStarted > 0);
    }

    [Fact]
    public void A_running_script_goes_on_in_the_fresh_game_after_a_log_out()
    {
        var host = Start();
        host.Click("btn_friends");
        host.RunFrames(40);
        host.Click("social_email");
        host.Loop.Scene.Keyboard.Type(email);
        host.Click("social_password");
        host.Loop.Scene.Keyboard.Type(Password);
        host.Click("social_signup");
        Settle(host);
        Assert.True(ManagerCloud.IsSignedIn);
        // Kept so the test can tell the rebuilt game from the one that was signed in.
        var signedIn = host.Game;
        var output = new List<string>();
        var script = Vellowmere.Game.Automation.Script.Parse(new[]
        {
            "click social_logout", "wait 10", "click btn_options", "wait 1", "dump",
        });
        // The game is passed as a function and looked up again when needed. A fixed reference
        // would send the clicks after the log-out to the old game.
        var player = new Vellowmere.Game.Automation.ScriptPlayer(script, () => host.Game, host.Clock, null, output.Add);
        // BeforeFrame runs the script's due commands and returns false when the script is over,
        // which ends the loop.
        while (player.BeforeFrame())
        {
            host.RunFrames(1);
            // The server answers in real time while the frames run.
            if (host.Reloads == 0) Thread.Sleep(1);
        }
        Assert.Equal(1, host.Reloads);
        Assert.NotSame(signedIn, host.Game);
        Assert.False(ManagerCloud.IsSignedIn);
        // The click after the log-out reached the fresh game, and the dump read its screen.
        Assert.Equal(Vellowmere.Game.Ui.StateMenu.Options, host.Game.Ui.StateMenu);
        Assert.Equal("dump end menu:Options", output[^1]);
        Assert.Contains("node btn_options interactable=true", output);
    }

    [Fact]
    public void Log_out_without_a_network_still_completes()
    {
        var host = Start();
        Type(host);
        host.Game.Social.SignUp();
        Settle(host);
        var dataDir = host.DataDir;
        // Cut after the sign-up has settled, so only the log-out has to cope without a server.
        network.Down = true;
        host.Game.Social.LogOut();
        Settle(host);
        Assert.Equal(1, host.Reloads);
        Assert.False(ManagerCloud.IsSignedIn);
        // The kept sign-in must be gone from disk, or the next start would restore the account.
        Assert.False(ManagerSave.LoadFromFile(ManagerCloud.ACCOUNT_FILE, out _));
        Assert.Null(host.Game.Social.dataPlayer);
        Assert.True(host.WaitForIdle());
        Assert.Equal(dataDir, host.DataDir);
    }
}
