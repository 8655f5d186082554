using System.Collections;
using System.Text.Json;
using Vellowmere.Engine;

namespace Vellowmere.Game.Save;

/// <summary>
/// The signed-in player and the cloud copies of their records. Requests run off the main thread;
/// every answer is handed back through the loop's dispatcher and handled at the start of a frame.
/// A read that fails after its retries starts the record new and holds that record back from
/// uploading until a later read succeeds, so a stand-in never replaces a real cloud copy.
/// </summary>
public sealed class ManagerCloud
{
    public const string PATH_USERS = "u";
    public const string PATH_SAVES = "s";
    public const string PATH_SAVE_BESTIARY = "b";
    public const string PATH_SAVE_TRIGGERED = "t";
    public const string PATH_SAVE_CONTINUOUS = "c";
    public const string PATH_SAVE_REWARDS = "r";
    public const string PATH_SAVE_SHOP = "sh";
    public const string PATH_SAVE_DECORS = "d";
    public const string PATH_SAVE_SCENES = "sc";
    public const string PATH_SAVE_GAME = "g";
    public const string PATH_SAVE_PLAYERDATA = "pd";

    /// <summary>Where the session is kept between starts; never one of the nine record files.</summary>
    public const string ACCOUNT_FILE = "account";
    /// <summary>The records held back from uploading, for the signed-in player.</summary>
    public const string HELD_FILE = "cloudheld";

    /// <summary>Record name, record class and document key of the eight cloud-copied records.</summary>
    public static readonly (string Name, string Class, string Key)[] Records =
    [
        ("bestiary", "DataSave_Bestiary", PATH_SAVE_BESTIARY),
        ("triggered", "DataSave_Triggered", PATH_SAVE_TRIGGERED),
        ("continuous", "DataSave_Continuous", PATH_SAVE_CONTINUOUS),
        ("rewards", "DataSave_Rewards", PATH_SAVE_REWARDS),
        ("shop", "DataSave_Shop", PATH_SAVE_SHOP),
        ("decors", "DataSave_Decors", PATH_SAVE_DECORS),
        ("scenes", "DataSave_Scenes", PATH_SAVE_SCENES),
        ("game", "DataSave_Game", PATH_SAVE_GAME),
    ];

    private readonly GameLoop loop;
    private readonly CloudClient? client;
    private readonly HashSet<string> held = new();
    private readonly List<Action> afterRestore = new();
    private int requestsInFlight;

    public ManagerCloud(GameLoop loop, CloudClient? client)
    {
        this.loop = loop;
        this.client = client;
        Instance = this;
        if (client != null) client.RefreshTokenChanged += token => loop.Dispatcher.Post(() => KeepSession(token));
    }

    public static ManagerCloud? Instance { get; private set; }

    /// <summary>Whether a player is signed in.</summary>
    public static bool IsSignedIn => Instance?.CurrentUser != null;

    /// <summary>The signed-in player's user id, or none.</summary>
    public string? CurrentUser { get; private set; }

    /// <summary>A sign-in kept from the last run is being checked with the server.</summary>
    public bool IsRestoring { get; private set; }

    /// <summary>False after a request found no server; true again after one gets through.</summary>
    public bool IsReachable { get; private set; } = true;

    /// <summary>The server's address, for the data-deletion page.</summary>
    public Uri? ServerAddress => client?.BaseAddress;

    /// <summary>Raised on the main thread whenever the sign-in state changes, and once when a kept sign-in was checked.</summary>
    public event Action? OnAuthStateChanged;

    /// <summary>Record uploads started (each one document write).</summary>
    public int UploadsStarted { get; private set; }

    /// <summary>Requests sent and not yet answered on the main thread.</summary>
    public int RequestsInFlight => requestsInFlight;

    /// <summary>Records held back from uploading because their cloud copy could not be read.</summary>
    public IReadOnlyCollection<string> HeldRecords => held;

    /// <summary>Every record's cloud step by record name, so a held record can be read again.</summary>
    public Dictionary<string, Action> CloudSteps { get; } = new();

    public static string? KeyOfRecord(string recordName) =>
        Array.Find(Records, r => r.Name == recordName) is { Key: not null } r ? r.Key : null;

    public static string? KeyOfClass(string className) =>
        Array.Find(Records, r => r.Class == className) is { Key: not null } r ? r.Key : null;

    public static string SavePath(string uid, string key) => $"{PATH_USERS}/{uid}/{PATH_SAVES}/{key}";

    // ---- the session ----

    /// <summary>Checks the sign-in kept from the last run; loads wait for its answer.</summary>
    public void RestoreSignIn()
    {
        if (client == null || !ManagerSave.LoadFromFile(ACCOUNT_FILE, out var text)) return;
        var stored = ReadSessionFile(text);
        if (stored == null) return;
        IsRestoring = true;
        Run(client.RestoreAsync(stored.Value.Token), answer =>
        {
            IsRestoring = false;
            if (answer.Uid != null) BeginSession(answer.Uid);
            else if (answer.Unreachable) IsReachable = false;
            // A refused token (session ended elsewhere) is forgotten; an unreachable server keeps it for next time.
            else Forget(ACCOUNT_FILE);
            var waiting = afterRestore.ToArray();
            afterRestore.Clear();
            OnAuthStateChanged?.Invoke();
            foreach (var next in waiting) next();
        });
    }

    /// <summary>Creates an account and signs it in; <paramref name="done"/> gets the error text, or none.</summary>
    public void SignUp(string email, string password, Action<string?> done) => Authenticate(client?.SignUpAsync(email, password), done);

    /// <summary>Signs in; <paramref name="done"/> gets the error text, or none.</summary>
    public void LogIn(string email, string password, Action<string?> done) => Authenticate(client?.LogInAsync(email, password), done);

    private void Authenticate(Task<AuthAnswer>? request, Action<string?> done)
    {
        if (request == null)
        {
            done("Sign-in failed (no server configured)");
            return;
        }
        Run(request, answer =>
        {
            if (answer.Uid == null)
            {
                IsReachable = !answer.Unreachable;
                done(answer.Error ?? "Sign-in failed (server unreachable)");
                return;
            }
            BeginSession(answer.Uid);
            OnAuthStateChanged?.Invoke();
            done(null);
        });
    }

    private void BeginSession(string uid)
    {
        CurrentUser = uid;
        IsReachable = true;
        KeepSession(client?.RefreshToken);
        held.Clear();
        if (ManagerSave.LoadFromFile(HELD_FILE, out var text))
        {
            try
            {
                var kept = JsonSerializer.Deserialize<HeldFile>(text);
                if (kept?.u == uid && kept.k != null) held.UnionWith(kept.k);
            }
            catch (JsonException) { }
        }
    }

    /// <summary>Signs out here at once; the server is told when it can be reached, and nothing waits for it.</summary>
    public void SignOut()
    {
        if (client != null) _ = client.LogOutAsync();
        CurrentUser = null;
        held.Clear();
        Forget(ACCOUNT_FILE);
        Forget(HELD_FILE);
        OnAuthStateChanged?.Invoke();
    }

    private void KeepSession(string? refreshToken)
    {
        if (CurrentUser == null) return;
        if (refreshToken == null)
        {
            // The server ended the session (used elsewhere, or logged out): the player is signed out.
            CurrentUser = null;
            Forget(ACCOUNT_FILE);
            OnAuthStateChanged?.Invoke();
            return;
        }
        ManagerSave.WriteToFile(ACCOUNT_FILE, JsonSerializer.Serialize(new SessionFile { u = CurrentUser, t = refreshToken }));
    }

    private static void Forget(string name)
    {
        try { ManagerSave.DeleteFile(ManagerSave.Obfuscate(name) + ".sav"); }
        catch (Exception) { /* logged by the envelope; a stale file is checked again at the next start */ }
    }

    private static (string Uid, string Token)? ReadSessionFile(string text)
    {
        try
        {
            var file = JsonSerializer.Deserialize<SessionFile>(text);
            return file is { u.Length: > 0, t.Length: > 0 } ? (file.u, file.t) : null;
        }
        catch (JsonException) { return null; }
    }

    private sealed class SessionFile { public string u { get; set; } = ""; public string t { get; set; } = ""; }
    private sealed class HeldFile { public string u { get; set; } = ""; public string[]? k { get; set; } }

    // ---- documents ----

    public void GetDocument(string path, Action<CloudAnswer> done) => Request(c => c.GetAsync(path), done);

    public void SetDocument(string path, string json, Action<CloudAnswer>? done = null) => Request(c => c.SetAsync(path, json), done);

    public void DeleteDocument(string path, Action<CloudAnswer>? done = null) => Request(c => c.DeleteAsync(path), done);

    public void Batch(IEnumerable<(string Op, string Path, string? Json)> ops, Action<CloudAnswer>? done = null)
    {
        var list = ops.ToList();
        Request(c => c.BatchAsync(list), done);
    }

    public void ListCollection(string path, Action<CloudStatus, string[]> done)
    {
        if (client == null || CurrentUser == null)
        {
            done(CloudStatus.Failed, []);
            return;
        }
        Run(client.ListAsync(path), answer =>
        {
            IsReachable = answer.Status != CloudStatus.Failed;
            done(answer.Status, answer.Ids);
        });
    }

    private void Request(Func<CloudClient, Task<CloudAnswer>> send, Action<CloudAnswer>? done)
    {
        if (client == null || CurrentUser == null)
        {
            done?.Invoke(new CloudAnswer(CloudStatus.Failed, Error: "not signed in"));
            return;
        }
        Run(send(client), answer =>
        {
            IsReachable = answer.Status != CloudStatus.Failed;
            done?.Invoke(answer);
        });
    }

    /// <summary>Waits for a request off the main thread, then hands its answer to the next frame.</summary>
    private void Run<T>(Task<T> request, Action<T> onMainThread)
    {
        requestsInFlight++;
        request.ContinueWith(t =>
        {
            var answer = t.Result;
            loop.Dispatcher.Post(() =>
            {
                requestsInFlight--;
                onMainThread(answer);
            });
        }, TaskScheduler.Default);
    }

    // ---- records ----

    /// <summary>
    /// The cloud step of one record: signed out, <paramref name="createNew"/> at once; signed in, the
    /// cloud copy is read and handed to <paramref name="found"/> (which applies and saves it), a
    /// missing copy starts a new record, and a read that fails starts a new record held back from
    /// uploading. Nothing is done once <paramref name="alive"/> says the owner is gone.
    /// </summary>
    public void LoadRecord<T>(string recordName, Func<bool> alive, Action<T> found, Action createNew) where T : DataSave, new()
    {
        if (IsRestoring)
        {
            afterRestore.Add(() => LoadRecord(recordName, alive, found, createNew));
            return;
        }
        var key = KeyOfRecord(recordName);
        var uid = CurrentUser;
        if (uid == null || key == null || client == null)
        {
            createNew();
            return;
        }
        // A held record already plays on as a stand-in; a second read only decides its fate.
        var standIn = held.Contains(key);
        Run(client.GetAsync(SavePath(uid, key)), answer =>
        {
            if (!alive()) return;
            if (CurrentUser != uid)
            {
                if (!standIn) createNew();
                return;
            }
            switch (answer.Status)
            {
                case CloudStatus.Ok:
                    IsReachable = true;
                    Release(key);
                    var record = new T();
                    record.LoadFromJson(CloudJson.FromCloud(answer.Json ?? "{}"));
                    found(record);
                    break;
                case CloudStatus.Missing:
                    IsReachable = true;
                    Release(key);
                    if (!standIn) createNew();
                    break;
                default:
                    IsReachable = answer.Status != CloudStatus.Failed;
                    Log.Write($"Failed to read the cloud copy of {recordName} ({answer.Error}); it starts new and is not uploaded until it can be read");
                    Hold(key);
                    if (!standIn) createNew();
                    break;
            }
        });
    }

    private void Hold(string key)
    {
        if (held.Add(key)) WriteHeld();
    }

    private void Release(string key)
    {
        if (held.Remove(key)) WriteHeld();
    }

    private void WriteHeld()
    {
        if (CurrentUser == null) return;
        ManagerSave.WriteToFile(HELD_FILE, JsonSerializer.Serialize(new HeldFile { u = CurrentUser, k = held.ToArray() }));
    }

    /// <summary>
    /// Writes one record whole to its document, when a player is signed in; the write is started and
    /// not waited for. A held record is read again instead.
    /// </summary>
    public void SaveData(DataSave? record)
    {
        if (record == null || CurrentUser == null || client == null) return;
        var key = KeyOfClass(record.GetType().Name);
        if (key == null) return;
        if (held.Contains(key))
        {
            ReadHeldAgain(key);
            return;
        }
        UploadsStarted++;
        SetDocument(SavePath(CurrentUser, key), CloudJson.ToCloud(record.ToJson()));
    }

    /// <summary>The same as a timed sequence that yields once, so writes go out one frame apart.</summary>
    public IEnumerator IE_SaveData(DataSave? record)
    {
        SaveData(record);
        yield return null;
    }

    private void ReadHeldAgain(string key)
    {
        var name = Array.Find(Records, r => r.Key == key).Name;
        // The step's answer applies the cloud copy, or releases the stand-in when there is none.
        if (name != null && CloudSteps.TryGetValue(name, out var step)) step();
    }
}
