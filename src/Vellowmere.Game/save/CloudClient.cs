using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vellowmere.Game.Save;

public enum CloudStatus { Ok, Missing, Failed, Refused }

/// <summary>One answer of the server: the document or list when Ok, the reason otherwise.</summary>
public readonly record struct CloudAnswer(CloudStatus Status, string? Json = null, string? Error = null);

/// <summary>The outcome of a sign-up, log-in or restored sign-in.</summary>
public readonly record struct AuthAnswer(string? Uid, string? Error, bool Unreachable);

/// <summary>
/// The game's HTTP client of the Vellowmere server (docs/API.md). Runs off the main thread; every
/// request has a timeout, reads are retried with backoff, and the access token is renewed from the
/// refresh token when it nears its end or is refused.
/// </summary>
public sealed class CloudClient
{
    public const string DEFAULT_SERVER = "http://127.0.0.1:5151";
    public const string ENV_SERVER = "VELLOWMERE_SERVER";

    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(6);
    /// <summary>Waits before the second and later tries of a read.</summary>
    public static TimeSpan[] ReadBackoff { get; set; } = [TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1.5)];

    // Made at the first request: a player who never signs in never loads the HTTP stack.
    private readonly Lazy<HttpClient> lazyHttp;
    private HttpClient http => lazyHttp.Value;
    private readonly SemaphoreSlim renewing = new(1, 1);
    private readonly object gate = new();
    private string? accessToken;
    private DateTime accessExpiresUtc;
    private string? refreshToken;

    public CloudClient(HttpClient http) : this(() => http)
    {
    }

    private CloudClient(Func<HttpClient> make)
    {
        lazyHttp = new Lazy<HttpClient>(() =>
        {
            var made = make();
            // Timeouts are per request below; the client's own would cut long retries short.
            made.Timeout = Timeout.InfiniteTimeSpan;
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>A client of the server at the address (or VELLOWMERE_SERVER, or the local default).</summary>
    public static CloudClient ForServer(string? url)
    {
        url = string.IsNullOrWhiteSpace(url) ? Environment.GetEnvironmentVariable(ENV_SERVER) : url;
        if (string.IsNullOrWhiteSpace(url)) url = DEFAULT_SERVER;
        var address = url.TrimEnd('/') + "/";
        return new CloudClient(() => new HttpClient { BaseAddress = new Uri(address) });
    }

    public Uri? BaseAddress => http.BaseAddress;

    /// <summary>The refresh token of the current session, kept by the game to restore the sign-in.</summary>
    public string? RefreshToken { get { lock (gate) return refreshToken; } }

    /// <summary>Raised (on a worker thread) when the refresh token changes; null when the session ended.</summary>
    public event Action<string?>? RefreshTokenChanged;

    public Task<AuthAnswer> SignUpAsync(string email, string password) =>
        AuthAsync("v1/auth/signup", new { email, password }, "Sign-up failed (server unreachable)");

    public Task<AuthAnswer> LogInAsync(string email, string password) =>
        AuthAsync("v1/auth/login", new { email, password }, "Sign-in failed (server unreachable)");

    public Task<AuthAnswer> RestoreAsync(string storedRefreshToken) =>
        AuthAsync("v1/auth/refresh", new { refreshToken = storedRefreshToken }, "Sign-in failed (server unreachable)");

    /// <summary>Ends the session on the server when it can be reached; the local side forgets it regardless.</summary>
    public async Task LogOutAsync()
    {
        string? token;
        lock (gate)
        {
            token = accessToken;
            accessToken = refreshToken = null;
        }
        if (token == null) return;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/auth/logout");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var timeout = new CancellationTokenSource(RequestTimeout);
            using var _ = await http.SendAsync(request, timeout.Token);
        }
        catch (Exception e) when (IsNetworkFailure(e)) { }
    }

    private async Task<AuthAnswer> AuthAsync(string route, object body, string unreachable)
    {
        try
        {
            using var timeout = new CancellationTokenSource(RequestTimeout);
            using var answer = await http.PostAsJsonAsync(route, body, timeout.Token);
            if (answer.IsSuccessStatusCode)
            {
                var session = await answer.Content.ReadFromJsonAsync<SessionBody>(timeout.Token);
                if (session?.Uid is not { Length: > 0 } || session.AccessToken == null || session.RefreshToken == null)
                    return new AuthAnswer(null, unreachable, true);
                Accept(session);
                return new AuthAnswer(session.Uid, null, false);
            }
            var unavailable = (int)answer.StatusCode >= 500;
            return new AuthAnswer(null, await ErrorText(answer, timeout.Token) ?? unreachable, unavailable);
        }
        catch (Exception e) when (IsNetworkFailure(e))
        {
            return new AuthAnswer(null, unreachable, true);
        }
    }

    private void Accept(SessionBody session)
    {
        lock (gate)
        {
            accessToken = session.AccessToken;
            accessExpiresUtc = DateTime.UtcNow.AddSeconds(Math.Max(30, session.ExpiresIn) - 60);
            refreshToken = session.RefreshToken;
        }
        RefreshTokenChanged?.Invoke(session.RefreshToken);
    }

    /// <summary>Renews the access token once for everyone waiting; false when the session is gone or unreachable.</summary>
    private async Task<bool> RenewAsync(string? refused)
    {
        await renewing.WaitAsync();
        try
        {
            string? token;
            lock (gate)
            {
                // Someone else renewed while this caller waited.
                if (accessToken != null && accessToken != refused && DateTime.UtcNow < accessExpiresUtc) return true;
                token = refreshToken;
            }
            if (token == null) return false;
            var answer = await AuthAsync("v1/auth/refresh", new { refreshToken = token }, "unreachable");
            if (answer.Uid != null) return true;
            if (!answer.Unreachable)
            {
                lock (gate) accessToken = refreshToken = null;
                RefreshTokenChanged?.Invoke(null);
            }
            return false;
        }
        finally { renewing.Release(); }
    }

    private async Task<string?> TokenAsync()
    {
        string? token;
        bool fresh;
        lock (gate)
        {
            token = accessToken;
            fresh = token != null && DateTime.UtcNow < accessExpiresUtc;
        }
        if (fresh) return token;
        if (!await RenewAsync(token)) return null;
        lock (gate) return accessToken;
    }

    /// <summary>Sends one request with the access token, renewing it once if the server refuses it.</summary>
    private async Task<CloudAnswer> SendAsync(HttpMethod method, string route, string? json)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var token = await TokenAsync();
            if (token == null) return new CloudAnswer(CloudStatus.Failed, Error: "not signed in");
            try
            {
                using var request = new HttpRequestMessage(method, route);
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
                using var timeout = new CancellationTokenSource(RequestTimeout);
                using var answer = await http.SendAsync(request, timeout.Token);
                if (answer.StatusCode == HttpStatusCode.Unauthorized && attempt == 0)
                {
                    if (!await RenewAsync(token)) return new CloudAnswer(CloudStatus.Failed, Error: "session ended");
                    continue;
                }
                if (answer.IsSuccessStatusCode)
                    return new CloudAnswer(CloudStatus.Ok, await answer.Content.ReadAsStringAsync(timeout.Token));
                if (answer.StatusCode == HttpStatusCode.NotFound) return new CloudAnswer(CloudStatus.Missing);
                var error = await ErrorText(answer, timeout.Token);
                var transient = (int)answer.StatusCode >= 500 || answer.StatusCode == HttpStatusCode.TooManyRequests;
                return new CloudAnswer(transient ? CloudStatus.Failed : CloudStatus.Refused, Error: error);
            }
            catch (Exception e) when (IsNetworkFailure(e))
            {
                return new CloudAnswer(CloudStatus.Failed, Error: "server unreachable");
            }
        }
        return new CloudAnswer(CloudStatus.Failed, Error: "session ended");
    }

    /// <summary>Reads a document, trying again after a pause while the server cannot answer.</summary>
    public async Task<CloudAnswer> GetAsync(string path)
    {
        var answer = await SendAsync(HttpMethod.Get, "v1/docs/" + path, null);
        for (var i = 0; i < ReadBackoff.Length && answer.Status == CloudStatus.Failed; i++)
        {
            await Task.Delay(ReadBackoff[i]);
            answer = await SendAsync(HttpMethod.Get, "v1/docs/" + path, null);
        }
        return answer;
    }

    /// <summary>The ids of a collection ("u/{uid}/f"), retried like a read.</summary>
    public async Task<(CloudStatus Status, string[] Ids)> ListAsync(string collection)
    {
        var answer = await SendAsync(HttpMethod.Get, "v1/list/" + collection, null);
        for (var i = 0; i < ReadBackoff.Length && answer.Status == CloudStatus.Failed; i++)
        {
            await Task.Delay(ReadBackoff[i]);
            answer = await SendAsync(HttpMethod.Get, "v1/list/" + collection, null);
        }
        if (answer.Status != CloudStatus.Ok) return (answer.Status, []);
        try
        {
            var ids = JsonSerializer.Deserialize<IdsBody>(answer.Json!, JsonOptions)?.Ids ?? [];
            return (CloudStatus.Ok, ids);
        }
        catch (JsonException) { return (CloudStatus.Failed, []); }
    }

    public Task<CloudAnswer> SetAsync(string path, string json) => SendAsync(HttpMethod.Put, "v1/docs/" + path, json);

    public Task<CloudAnswer> DeleteAsync(string path) => SendAsync(HttpMethod.Delete, "v1/docs/" + path, null);

    /// <summary>Applies several writes and deletes at once, or none of them.</summary>
    public Task<CloudAnswer> BatchAsync(IEnumerable<(string Op, string Path, string? Json)> ops)
    {
        var sb = new StringBuilder("{\"ops\":[");
        var first = true;
        foreach (var (op, path, json) in ops)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append("{\"op\":").Append(JsonSerializer.Serialize(op)).Append(",\"path\":").Append(JsonSerializer.Serialize(path));
            if (json != null) sb.Append(",\"data\":").Append(json);
            sb.Append('}');
        }
        sb.Append("]}");
        return SendAsync(HttpMethod.Post, "v1/batch", sb.ToString());
    }

    private static async Task<string?> ErrorText(HttpResponseMessage answer, CancellationToken cancel)
    {
        try { return (await answer.Content.ReadFromJsonAsync<ErrorBody>(JsonOptions, cancel))?.Error; }
        catch (Exception e) when (e is JsonException or NotSupportedException || IsNetworkFailure(e)) { return null; }
    }

    private static bool IsNetworkFailure(Exception e) =>
        e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException;

    private static readonly JsonSerializerOptions JsonOptions = new(JsonSerializerDefaults.Web);

    private sealed record SessionBody(
        [property: JsonPropertyName("uid")] string? Uid,
        [property: JsonPropertyName("accessToken")] string? AccessToken,
        [property: JsonPropertyName("refreshToken")] string? RefreshToken,
        [property: JsonPropertyName("expiresIn")] int ExpiresIn);

    private sealed record ErrorBody(string? Error);

    private sealed record IdsBody(string[]? Ids);
}
