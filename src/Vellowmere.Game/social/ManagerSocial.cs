using System.Collections;
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Social;

/// <summary>What the account panel shows and holds; the social controller drives it.</summary>
public interface IAccountView
{
    bool IsShown { get; }
    string Email { get; }
    string Password { get; }
    void ShowWarning(string text);
    void ShowSignedOut();
    void ShowSignedIn(string uid, string name);
    void ClearName();
    void SetButtonsInteractable(bool interactable);
}

/// <summary>
/// The account part of the social panel: sign-up, log-in, log-out, the data-deletion page, the
/// display name, copying the player's id, and the public player record.
/// </summary>
public sealed partial class ManagerSocial
{
    public const string TEXT_SIGNED_OUT = "Log in to enable cloud saving and more social features";
    public const string TEXT_UNREACHABLE = "The server cannot be reached: the game plays on without cloud saves";
    public const string TEXT_DECOR_GATE = "Reach Decor Level {0} to unlock the community chest & friends list.";

    private readonly GameLoop loop;
    private readonly ManagerCloud cloud;
    private Sequence? seqAuth;
    private Sequence? seqRefresh;
    private Sequence? seqSavePlayer;
    private bool dataPlayerHeld;

    public ManagerSocial(GameLoop loop, ManagerCloud cloud)
    {
        this.loop = loop;
        this.cloud = cloud;
        Instance = this;
        ChestLevelNow = () => ChestLevel;
        cloud.OnAuthStateChanged += OnAuthStateChanged;
    }

    public static ManagerSocial? Instance { get; private set; }

    /// <summary>The signed-in player's public record; none while signed out or until it was read.</summary>
    public DataPlayer? dataPlayer { get; private set; }

    private bool isLoading;

    /// <summary>A sign-up or log-in is under way: the popup blocker ignores taps.</summary>
    public bool IsLoading => isLoading;

    /// <summary>The account panel, when the scene has one.</summary>
    public IAccountView? View { get; set; }

    /// <summary>The panel's message line; empty when hidden.</summary>
    public string Warning { get; private set; } = TEXT_SIGNED_OUT;

    /// <summary>The chest level now reached, for the roll-over at sign-in and before uploads; -1 for none.</summary>
    public Func<int> ChestLevelNow { get; set; } = () => -1;

    /// <summary>The friends-and-chest content refresh that follows a sign-in.</summary>
    public Action? RefreshSocialContent { get; set; }

    private static TimeProvider Clock => ManagerGlobal.Instance?.Time ?? ManagerGlobal.DefaultTime;

    private void SetWarning(string text)
    {
        Warning = text;
        View?.ShowWarning(text);
    }

    // ---- sign-in state ----

    public void OnAuthStateChanged()
    {
        var uid = cloud.CurrentUser;
        ClearFriendRows();
        if (uid == null)
        {
            dataPlayer = null;
            dataPlayerHeld = false;
            View?.ShowSignedOut();
            SetWarning(cloud.IsReachable ? TEXT_SIGNED_OUT : TEXT_UNREACHABLE);
            return;
        }
        View?.ClearName();
        dataPlayer = null;
        cloud.GetDocument(ManagerCloud.SavePath(uid, ManagerCloud.PATH_SAVE_PLAYERDATA), answer =>
        {
            if (Instance != this || cloud.CurrentUser != uid) return;
            ApplyPlayerRecord(answer);
            seqRefresh?.Stop();
            seqRefresh = loop.Scheduler.Start(IE_SignedInRefresh(uid), this);
            ReadFriendCollection(uid);
        });
    }

    private void ApplyPlayerRecord(CloudAnswer answer)
    {
        var now = Clock.GetUtcNow().UtcDateTime;
        dataPlayerHeld = false;
        if (answer.Status == CloudStatus.Ok)
        {
            var record = DataPlayer.FromCloudJson(answer.Json ?? "{}");
            RollOver(record);
            if (record.Ll < now.ToFileTimeUtc()) record.Ll = now.ToFileTimeUtc();
            dataPlayer = record;
            StartSave_DataPlayer();
            return;
        }
        // A record that could not be read starts new and is not written over the real one.
        dataPlayerHeld = answer.Status != CloudStatus.Missing;
        dataPlayer = DataPlayer.New(now);
        if (dataPlayerHeld) SetWarning(TEXT_UNREACHABLE);
    }

    /// <summary>A first sign-in in a new calendar month moves the chest level to the claimable one.</summary>
    private void RollOver(DataPlayer record)
    {
        var local = Clock.GetLocalNow().DateTime;
        var monthNow = new DateTime(local.Year, local.Month, 1);
        var last = record.Ll > 0 ? TimeZoneInfo.ConvertTimeFromUtc(DateTime.FromFileTimeUtc(record.Ll), Clock.LocalTimeZone) : DateTime.MinValue;
        var monthLast = last == DateTime.MinValue ? DateTime.MinValue : new DateTime(last.Year, last.Month, 1);
        if (monthNow > monthLast)
        {
            record.Cp = record.Cc;
            record.Cc = ChestLevelNow();
        }
        else
        {
            record.Cc = -1;
            record.Cp = -1;
        }
    }

    private IEnumerator IE_SignedInRefresh(string uid)
    {
        yield return new WaitUntil(() => dataPlayer != null);
        if (View is { IsShown: true }) LoadingBlocker.Instance?.Toggle_Blocker_Loading(true);
        View?.ShowSignedIn(uid, dataPlayer!.N);
        if (!dataPlayerHeld) SetWarning(string.Empty);
        yield return new WaitUntil(() => ManagerGlobal.Instance is not { HasLoaded_Triggered: false });
        UpdatePoints();
        UpdateSocialContent();
        LoadingBlocker.Instance?.Toggle_Blocker_Loading(false);
    }

    /// <summary>The gate of the friends and chest content; the content itself refreshes through <see cref="RefreshSocialContent"/>.</summary>
    public void UpdateSocialContent()
    {
        if (dataPlayer == null) return;
        if ((ManagerGlobal.Instance?.DecorLevel ?? 0) > ManagerGlobal.LEVEL_SOCIAL - 1)
        {
            if (!dataPlayerHeld) SetWarning(string.Empty);
            Update_CommunityChest_FruitsProgress();
            Update_CommunityChest_BoostStatus();
            RefreshSocialContent?.Invoke();
        }
        else if (!dataPlayerHeld) SetWarning(string.Format(CultureInfo.CurrentCulture, TEXT_DECOR_GATE, ManagerGlobal.LEVEL_SOCIAL + 1));
        RefreshFriends();
    }

    // ---- sign-up, log-in, log-out ----

    public void SignUp()
    {
        if (isLoading) return;
        seqAuth = loop.Scheduler.Start(IE_SignUp(), this);
    }

    public void LogIn()
    {
        if (isLoading) return;
        seqAuth = loop.Scheduler.Start(IE_LogIn(), this);
    }

    public void LogOut()
    {
        if (isLoading || cloud.CurrentUser == null) return;
        seqAuth = loop.Scheduler.Start(IE_LogOut(), this);
    }

    private void BeginLoading()
    {
        View?.SetButtonsInteractable(false);
        ManagerUI.Instance?.Toggle_HUDBottomButtons(false, false, false, false, false);
        isLoading = true;
        LoadingBlocker.Instance?.Toggle_Blocker_Loading(true);
    }

    private void EndLoading()
    {
        View?.SetButtonsInteractable(true);
        ManagerUI.Instance?.Toggle_HUDBottomButtons(true, true, true, true, true);
        isLoading = false;
        LoadingBlocker.Instance?.Toggle_Blocker_Loading(false);
    }

    /// <summary>The reason of an error text: what stands in its first parentheses, else the whole text.</summary>
    public static string ReasonOf(string error)
    {
        var open = error.IndexOf('(');
        var close = open >= 0 ? error.IndexOf(')', open + 1) : -1;
        return close > open + 1 ? error.Substring(open + 1, close - open - 1) : error;
    }

    private IEnumerator IE_SignUp()
    {
        BeginLoading();
        string? error = null;
        var done = false;
        cloud.SignUp(View?.Email ?? string.Empty, View?.Password ?? string.Empty, e => { error = e; done = true; });
        yield return new WaitUntil(() => done);
        if (error != null) SetWarning(ReasonOf(error));
        else
        {
            yield return new WaitUntil(() => dataPlayer != null || cloud.CurrentUser == null);
            if (cloud.CurrentUser is { } uid)
                cloud.SetDocument($"{ManagerCloud.PATH_USERS}/{uid}", "{\"a\":0}");
        }
        EndLoading();
    }

    private IEnumerator IE_LogIn()
    {
        BeginLoading();
        string? error = null;
        var done = false;
        cloud.LogIn(View?.Email ?? string.Empty, View?.Password ?? string.Empty, e => { error = e; done = true; });
        yield return new WaitUntil(() => done);
        if (error != null) SetWarning(ReasonOf(error));
        else
        {
            yield return new WaitUntil(() => dataPlayer != null || cloud.CurrentUser == null);
            if (ManagerGlobal.Instance is { } global && cloud.CurrentUser != null)
                yield return global.IE_LoadAllCloudSaves();
        }
        EndLoading();
    }

    /// <summary>Saves and uploads everything, signs out, deletes the local files and starts the scene again.</summary>
    private IEnumerator IE_LogOut()
    {
        ManagerGlobal.Instance?.SaveAllDataLocal();
        if (ManagerGlobal.Instance is { } global) yield return global.IE_SaveAllDataCloud();
        cloud.SignOut();
        dataPlayer = null;
        var deleted = true;
        try { ManagerSave.DeleteAllFiles(); }
        // The envelope logged it; the files after the failing one stay and the scene is not reloaded.
        catch (Exception) { deleted = false; }
        if (deleted) SceneReload.Request();
    }

    /// <summary>Opens the server's data-deletion page; signs out nothing and deletes nothing here.</summary>
    public void DeleteAccount()
    {
        var server = cloud.ServerAddress;
        if (server != null) WebPage.Open(new Uri(server, "account/delete").ToString());
    }

    public void UpdateName(string name)
    {
        if (dataPlayer == null) return;
        dataPlayer.N = name;
        EnsureOwnRow();
        FriendsChanged?.Invoke();
    }

    public void CopyID()
    {
        if (cloud.CurrentUser == null) return;
        Clipboard.SetText(cloud.CurrentUser);
        Announcements.Instance?.OpenGot_Clipboard_ID();
    }

    // ---- the player record ----

    /// <summary>Before each upload: the chest level reached, while the period runs (days 1 to 28).</summary>
    public void Update_DataPlayer()
    {
        if (dataPlayer == null) return;
        if (Clock.GetLocalNow().Day <= 28) dataPlayer.Cc = ChestLevelNow();
    }

    /// <summary>Refreshes the record's level, bestiary, streak and scene fields, then writes it whole.</summary>
    public void Save_DataPlayer()
    {
        var uid = cloud.CurrentUser;
        if (uid == null || dataPlayer == null) return;
        if (dataPlayerHeld)
        {
            // A later read decides: the real record comes back, or there was none and this one may go up.
            OnAuthStateChanged();
            return;
        }
        var global = ManagerGlobal.Instance;
        dataPlayer.Ld = global?.ExtraLevel ?? 0;
        dataPlayer.Bp = string.Format(CultureInfo.CurrentCulture, "{0:P2}", ManagerBestiary.BestiaryProgressOrZero);
        dataPlayer.Wsh = global?.WinStreakHighest.Count ?? 0;
        dataPlayer.Ds = Decor.ManagerDecors.Instance?.dataSceneCurrent;
        cloud.SetDocument(ManagerCloud.SavePath(uid, ManagerCloud.PATH_SAVE_PLAYERDATA), dataPlayer.ToCloudJson());
    }

    /// <summary>Only the latest request survives while saves wait for the progression record.</summary>
    public void StartSave_DataPlayer()
    {
        seqSavePlayer?.Stop();
        seqSavePlayer = loop.Scheduler.Start(IE_Save_DataPlayer(), this);
    }

    public IEnumerator IE_Save_DataPlayer()
    {
        var uid = cloud.CurrentUser;
        if (uid == null || dataPlayer == null) yield break;
        yield return new WaitUntil(() => ManagerGlobal.Instance is not { HasLoaded_Triggered: false });
        if (cloud.CurrentUser == uid) Save_DataPlayer();
    }
}
