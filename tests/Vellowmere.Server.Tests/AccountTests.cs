/*
 * Drives the account side of the server over HTTP: sign-up, login, token refresh, logout, attempt
 * limits and the deletion page. Each test runs once per database backend and starts its own
 * ServerApp, so accounts, counters and the clock are not shared between tests. Time moves only
 * when a test advances app.Clock, which lets expiry and waiting be checked to the second. Where an
 * HTTP answer cannot show the result, such as how passwords are stored, the test queries the
 * database through app.Db.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Dapper;

namespace Vellowmere.Server.Tests;

public class AccountTests
{
    /// <summary>
    /// Also checks the shape of a refusal: GetProperty throws when the JSON has no "error", so the
    /// calling test fails.
    /// </summary>
    static async Task<string> ErrorOf(HttpResponseMessage answer) =>
        (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString()!;

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Sign_up_and_log_in_answer_a_session_and_refuse_bad_input(string backend)
    {
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync();
        // The session lasts 900 seconds, the fifteen minutes that the expiry test steps through.
        Assert.Equal(28, player.Uid.Length);
        Assert.Equal(900, player.Session.ExpiresIn);
        var client = app.CreateClient();

        // The address is sent in upper case to show that login ignores the case used at sign-up.
        var login = await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email.ToUpperInvariant(), password = player.Password });
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        Assert.Equal(player.Uid, (await login.Content.ReadFromJsonAsync<SessionBody>())!.Uid);
        // HttpClient has buffered the body, so it can be read again as text after being parsed.
        Assert.DoesNotContain(player.Password, await login.Content.ReadAsStringAsync());

        // The same answer for a wrong password and for an email nobody uses.
        var wrong = await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = "not the password" });
        var unknown = await client.PostAsJsonAsync("/v1/auth/login", new { email = "nobody@example.com", password = "whatever1" });
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.StatusCode);
        var wrongText = await ErrorOf(wrong);
        Assert.Equal("Sign-in failed (wrong email or password)", wrongText);
        // Equal status and equal text mean the answer does not reveal whether an email has an
        // account.
        Assert.Equal(wrongText, await ErrorOf(unknown));

        // Each body breaks one rule and is otherwise acceptable, so the error names the rule under
        // test. "a@b" has an at sign but no dot in its domain, "seven77" is one character short,
        // and the last address already belongs to the player.
        var cases = new (object Body, HttpStatusCode Status, string Error)[]
        {
            (new { email = "not-an-email", password = "long enough" }, HttpStatusCode.BadRequest, "Sign-up failed (invalid email address)"),
            (new { email = "a@b", password = "long enough" }, HttpStatusCode.BadRequest, "Sign-up failed (invalid email address)"),
            (new { email = "short@example.com", password = "seven77" }, HttpStatusCode.BadRequest, "Sign-up failed (password must be at least 8 characters)"),
            (new { email = player.Email, password = "another one" }, HttpStatusCode.Conflict, "Sign-up failed (email already in use)"),
        };
        foreach (var (body, status, error) in cases)
        {
            var answer = await client.PostAsJsonAsync("/v1/auth/signup", body);
            Assert.Equal(status, answer.StatusCode);
            Assert.Equal(error, await ErrorOf(answer));
        }
        // Broken JSON must be answered as the caller's mistake, not as a server error; only the
        // status is checked.
        var garbage = await client.PostAsync("/v1/auth/signup", new StringContent("{not json", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, garbage.StatusCode);
    }

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Passwords_are_stored_only_as_slow_salted_hashes(string backend)
    {
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync("the same password");
        var other = await app.SignUpAsync("the same password");
        var hashes = (await app.Db.ReadAsync(c => c.QueryAsync<string>(
            "SELECT password_hash FROM users WHERE uid IN (@a, @b)", new { a = player.Uid, b = other.Uid }))).ToList();
        // Equal passwords must give different hashes, which holds only if each has its own salt.
        Assert.Equal(2, hashes.Distinct().Count());
        foreach (var hash in hashes)
        {
            Assert.DoesNotContain("the same password", hash);
            var bytes = Convert.FromBase64String(hash);
            // Format 3 of the Identity hasher: marker, PRF, iteration count (big-endian), salt length.
            Assert.Equal(1, bytes[0]);
            // The PRF fills bytes 1 to 4, so the count starts at byte 5. 210,000 is 00 03 34 50 in
            // hex, most significant byte first.
            Assert.Equal(210_000, (bytes[5] << 24) | (bytes[6] << 16) | (bytes[7] << 8) | bytes[8]);
        }
    }

    /// <summary>
    /// Follows one session through expiry, a refresh, reuse of the spent refresh token and a new
    /// login. The steps depend on each other: the replay only means something after the first
    /// refresh has succeeded.
    /// </summary>
    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Access_tokens_expire_after_fifteen_minutes_and_refresh_rotates(string backend)
    {
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync();
        var own = $"/v1/docs/u/{player.Uid}/s/g";
        Assert.Equal(HttpStatusCode.NoContent, (await player.Client.PutAsJsonAsync(own, new { G = 1 })).StatusCode);

        // One second before the limit the token still works; at exactly fifteen minutes it does
        // not, so the limit itself is already too late.
        app.Clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await player.Client.GetAsync(own)).StatusCode);
        app.Clock.Advance(TimeSpan.FromSeconds(1));
        var expired = await player.Client.GetAsync(own);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Equal("Not signed in (missing or expired token)", await ErrorOf(expired));

        // This client carries no access token. Refreshing must work without one, because the old
        // one has just expired.
        var client = app.CreateClient();
        var first = player.Session.RefreshToken;
        var rotated = await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = first });
        Assert.Equal(HttpStatusCode.OK, rotated.StatusCode);
        var next = (await rotated.Content.ReadFromJsonAsync<SessionBody>())!;
        Assert.Equal(player.Uid, next.Uid);
        Assert.NotEqual(first, next.RefreshToken);
        // Later requests by the player carry the new access token, which the check after the
        // replay relies on.
        player.UseToken(next.AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await player.Client.GetAsync(own)).StatusCode);

        // Only hashes of refresh tokens are kept.
        var stored = await app.Db.ReadAsync(c => c.QueryAsync<string>("SELECT hash FROM refresh_tokens"));
        // Neither the spent token nor its replacement may appear in the table as issued.
        Assert.DoesNotContain(stored, h => h == first || h == next.RefreshToken);

        // The old token again: someone holds a copy, so the whole session ends.
        var reused = await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = first });
        Assert.Equal(HttpStatusCode.Unauthorized, reused.StatusCode);
        // The newest refresh token was never used, so its refusal shows that the replay ended the
        // session and not just the old token.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = next.RefreshToken })).StatusCode);
        // The clock has not moved since this access token was issued, so it is refused because its
        // session ended, not because it expired.
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Client.GetAsync(own)).StatusCode);

        // Other sessions of the same account are untouched.
        var again = await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = player.Password });
        // This login happens after the session was ended, so it also shows that the account itself
        // is not locked by a replay.
        player.UseToken((await again.Content.ReadFromJsonAsync<SessionBody>())!.AccessToken);
        Assert.Equal(HttpStatusCode.OK, (await player.Client.GetAsync(own)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = "made-up" })).StatusCode);
    }

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Log_out_ends_the_session_at_once(string backend)
    {
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync();
        // Logging out needs a valid token; without one there is no session to end.
        Assert.Equal(HttpStatusCode.Unauthorized, (await app.CreateClient().PostAsync("/v1/auth/logout", null)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await player.Client.PostAsync("/v1/auth/logout", null)).StatusCode);
        // The clock never moves in this test, so the access token is well within its fifteen
        // minutes. Its refusal means the server checks the session on requests and does not rely
        // on the expiry time alone.
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Client.GetAsync($"/v1/docs/u/{player.Uid}")).StatusCode);
        var refresh = await app.CreateClient().PostAsJsonAsync("/v1/auth/refresh", new { refreshToken = player.Session.RefreshToken });
        Assert.Equal(HttpStatusCode.Unauthorized, refresh.StatusCode);
    }

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Attempts_are_limited_per_address_with_retry_after(string backend)
    {
        using var app = new ServerApp(backend, perAddress: 4);
        var client = app.CreateClient();
        // A different email each time keeps the per-email limit and the wrong-password lock out of
        // play, so only the address is counted.
        for (var i = 0; i < 4; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/v1/auth/login", new { email = $"x{i}@example.com", password = "whatever1" })).StatusCode);
        // The fifth attempt is a sign-up with good input, which shows that login and sign-up draw
        // on the same allowance.
        var limited = await client.PostAsJsonAsync("/v1/auth/signup", new { email = "new@example.com", password = "whatever1" });
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        var wait = limited.Headers.RetryAfter!.Delta!.Value;
        Assert.InRange(wait.TotalSeconds, 1, 60);
        Assert.Equal("Sign-up failed (too many attempts, try again later)", await ErrorOf(limited));
        // Waiting exactly as long as the answer says must be enough; a value rounded down would
        // make the repeated sign-up fail.
        app.Clock.Advance(wait);
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/v1/auth/signup", new { email = "new@example.com", password = "whatever1" })).StatusCode);
    }

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Attempts_are_limited_per_email(string backend)
    {
        using var app = new ServerApp(backend, perEmail: 3);
        var client = app.CreateClient();
        // Three tries use up the allowance and stay under the five that lock an email, so the
        // refusal below comes from the attempt limit.
        for (var i = 0; i < 3; i++)
            await client.PostAsJsonAsync("/v1/auth/login", new { email = "target@example.com", password = "whatever1" });
        // The added spaces and capitals must count as the same email, or each spelling would have
        // its own allowance.
        var limited = await client.PostAsJsonAsync("/v1/auth/login", new { email = " Target@Example.com ", password = "whatever1" });
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.NotNull(limited.Headers.RetryAfter);
        // Another email from the same address is not held up.
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/v1/auth/login", new { email = "other@example.com", password = "whatever1" })).StatusCode);
    }

    /// <summary>
    /// Unlike the attempt limits, this lock counts wrong passwords, and a successful login resets
    /// it. The default limits are left in place and must leave room for the six logins made before
    /// the clock moves.
    /// </summary>
    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Five_wrong_passwords_lock_the_email_for_five_minutes(string backend)
    {
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync();
        var client = app.CreateClient();
        // The fifth mistake is still answered as a wrong password; the lock shows from the next
        // attempt on.
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = "wrong password" })).StatusCode);
        // The password is right this time, so only the lock can be the reason for refusal.
        var locked = await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = player.Password });
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.InRange(locked.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 299, 300);
        Assert.Contains("too many wrong passwords", await ErrorOf(locked));

        // The lock is over at exactly five minutes, not a moment after.
        app.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = player.Password })).StatusCode);
        // A success clears the count: four more mistakes do not lock.
        for (var i = 0; i < 4; i++)
            await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = "wrong password" });
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = player.Password })).StatusCode);
    }

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task The_deletion_page_deletes_the_account_and_everything_naming_it(string backend)
    {
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync();
        var friend = await app.SignUpAsync();
        await player.Client.PutAsJsonAsync($"/v1/docs/u/{player.Uid}/s/g", new { G = 1 });
        // This request lies in the friend's tree and names the player only in its last segment, so
        // deleting by owner alone would leave it behind.
        await player.Client.PutAsJsonAsync($"/v1/docs/u/{friend.Uid}/fr/{player.Uid}", new { a = 0 });

        var client = app.CreateClient();
        var page = await client.GetStringAsync("/account/delete");
        Assert.Contains("<form method=\"post\"", page);
        Assert.Contains("type=\"password\"", page);

        // Sends the fields as a browser form would, with no access token: the email and password
        // are what identify the account.
        FormUrlEncodedContent Form(string password) => new([new("email", player.Email), new("password", password)]);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsync("/account/delete", Form("wrong password"))).StatusCode);
        // A failed attempt must leave both the record and the open session as they were.
        Assert.Equal(HttpStatusCode.OK, (await player.Client.GetAsync($"/v1/docs/u/{player.Uid}/s/g")).StatusCode);
        var deleted = await client.PostAsync("/account/delete", Form(player.Password));
        Assert.Equal(HttpStatusCode.OK, deleted.StatusCode);
        Assert.Contains("Account deleted", await deleted.Content.ReadAsStringAsync());

        // The first condition finds the player's own documents, the second those in other trees
        // that carry the uid as their id, such as the request to the friend.
        var left = await app.Db.ReadAsync(c => c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM docs WHERE owner = @uid OR id = @uid", new { uid = player.Uid }));
        Assert.Equal(0, left);
        // Reading someone else's marker is normally allowed, so 401 here shows that the deleted
        // account's token no longer works.
        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Client.GetAsync($"/v1/docs/u/{friend.Uid}")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsJsonAsync("/v1/auth/login", new { email = player.Email, password = player.Password })).StatusCode);
    }
}
