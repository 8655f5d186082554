/*
 * Turns HTTP requests under /v1/auth into calls on AccountStore, consulting AttemptLimits before a
 * password is hashed or checked. Sign-up, log-in and refresh succeed with the same Session answer:
 * an access token built by Tokens plus a refresh token from the store. Log-out finds its session
 * in the access token's claims, which is why it alone requires authorization. The handlers are
 * static and get their services as parameters; the one piece of state they keep is a cached dummy
 * hash.
 */
using System.Net.Mail;
using System.Security.Claims;
using Microsoft.AspNetCore.Identity;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Vellowmere.Server.Accounts;

/// <summary>Sign-up, log-in, refresh and log-out under /v1/auth.</summary>
public static class AccountsApi
{
    public const int MinPasswordLength = 8;
    /// <summary>
    /// Caps the text handed to the password hasher; log-in treats anything longer as a wrong
    /// password without hashing it.
    /// </summary>
    const int MaxPasswordLength = 1024;
    const string SignInFailed = "Sign-in failed (wrong email or password)";

    public sealed record Credentials(string? Email, string? Password);
    public sealed record RefreshRequest(string? RefreshToken);
    public sealed record Session(string Uid, string AccessToken, string RefreshToken, int ExpiresIn);

    public static RouteGroupBuilder MapAccounts(this IEndpointRouteBuilder app)
    {
        var group = app.MapGroup("/v1/auth");
        group.MapPost("/signup", SignUp);
        group.MapPost("/login", LogIn);
        group.MapPost("/refresh", Refresh);
        group.MapPost("/logout", LogOut).RequireAuthorization();
        return group;
    }

    /// <summary>The email as stored and compared: trimmed and lower case.</summary>
    public static string NormaliseEmail(string? email) => (email ?? "").Trim().ToLowerInvariant();

    /// <summary>
    /// Expects the output of NormaliseEmail. TryCreate also accepts a display name followed by the
    /// address in angle brackets, but Address is then just the inner part and the comparison
    /// refuses it. A host without a dot, such as localhost, is refused too.
    /// </summary>
    public static bool IsValidEmail(string email) =>
        email.Length is > 2 and <= 254
        && MailAddress.TryCreate(email, out var parsed)
        && parsed.Address == email
        && parsed.Host.Contains('.')
        && !parsed.Host.StartsWith('.') && !parsed.Host.EndsWith('.');

    /// <summary>
    /// Connections without a remote IP share the name "local", and so one attempt counter.
    /// </summary>
    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "local";

    static Session SessionFor(Tokens tokens, string uid, string sid, string refreshToken) =>
        new(uid, tokens.CreateAccessToken(uid, sid), refreshToken, (int)Tokens.AccessLifetime.TotalSeconds);

    static async Task<IResult> SignUp(HttpContext context, AccountStore store, AttemptLimits limits, Tokens tokens,
        IPasswordHasher<AccountStore> hasher, CancellationToken cancel)
    {
        var body = await Http.ReadSmallJsonAsync<Credentials>(context.Request, cancel);
        var email = NormaliseEmail(body?.Email);
        // Counted before validation, so malformed sign-ups use up attempts too. An empty email
        // counts against the address alone.
        if (await limits.CountAttemptAsync(AddressOf(context), email, cancel) is int wait)
            return Http.TooMany(wait, "Sign-up failed (too many attempts, try again later)", context);
        if (!IsValidEmail(email))
            return Http.Error(StatusCodes.Status400BadRequest, "Sign-up failed (invalid email address)");
        var password = body?.Password ?? "";
        if (password.Length < MinPasswordLength)
            return Http.Error(StatusCodes.Status400BadRequest, $"Sign-up failed (password must be at least {MinPasswordLength} characters)");
        if (password.Length > MaxPasswordLength)
            return Http.Error(StatusCodes.Status400BadRequest, "Sign-up failed (password too long)");
        // Spares the hashing when the email is already taken. Another sign-up can still take it
        // after this check, in which case CreateUserAsync gives null and the answer is the same
        // 409.
        if (await store.FindByEmailAsync(email, cancel) != null)
            return Http.Error(StatusCodes.Status409Conflict, "Sign-up failed (email already in use)");
        var created = await store.CreateUserAsync(email, hasher.HashPassword(store, password), cancel);
        if (created is not var (uid, sid, refresh))
            return Http.Error(StatusCodes.Status409Conflict, "Sign-up failed (email already in use)");
        return Results.Json(SessionFor(tokens, uid, sid, refresh), Http.Json);
    }

    static async Task<IResult> LogIn(HttpContext context, AccountStore store, AttemptLimits limits, Tokens tokens,
        IPasswordHasher<AccountStore> hasher, CancellationToken cancel)
    {
        var body = await Http.ReadSmallJsonAsync<Credentials>(context.Request, cancel);
        var email = NormaliseEmail(body?.Email);
        if (await limits.CountAttemptAsync(AddressOf(context), email, cancel) is int wait)
            return Http.TooMany(wait, "Sign-in failed (too many attempts, try again later)", context);
        // Comes before the password check, so even the right password is refused until the lock
        // ends.
        if (await limits.LockedForAsync(email, cancel) is int locked)
            return Http.TooMany(locked, "Sign-in failed (too many wrong passwords, try again in a few minutes)", context);
        var user = await store.FindByEmailAsync(email, cancel);
        var password = body?.Password ?? "";
        // An unknown email costs the same work and gets the same answer as a wrong password.
        var verdict = password.Length is 0 or > MaxPasswordLength
            ? PasswordVerificationResult.Failed
            : hasher.VerifyHashedPassword(store, user?.PasswordHash ?? DummyHash(hasher), password);
        if (user == null || verdict == PasswordVerificationResult.Failed)
        {
            // Requests without an email are left out, or they would all add to one row keyed by
            // the empty string.
            if (email.Length > 0) await limits.RecordFailureAsync(email, cancel);
            return Http.Error(StatusCodes.Status401Unauthorized, SignInFailed);
        }
        // The password is right but the hasher wants its stored hash renewed, which needs the
        // plain password that is at hand here.
        if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
            await store.UpdatePasswordHashAsync(user.Uid, hasher.HashPassword(store, password), cancel);
        // Failures add up until a success: after four wrong passwords and then the right one, the
        // next mistake counts as the first again.
        await limits.ClearFailuresAsync(email, cancel);
        var (sid, refresh) = await store.StartSessionAsync(user.Uid, cancel);
        return Results.Json(SessionFor(tokens, user.Uid, sid, refresh), Http.Json);
    }

    static async Task<IResult> Refresh(HttpContext context, AccountStore store, Tokens tokens, CancellationToken cancel)
    {
        var body = await Http.ReadSmallJsonAsync<RefreshRequest>(context.Request, cancel);
        if (string.IsNullOrEmpty(body?.RefreshToken))
            return Http.Error(StatusCodes.Status400BadRequest, "Refresh failed (no refresh token)");
        var (outcome, uid, sid, next) = await store.RotateAsync(body.RefreshToken, cancel);
        // RotateAsync fills uid, sid and next only for Rotated, so the other cases must not build
        // a Session.
        return outcome switch
        {
            AccountStore.RefreshOutcome.Rotated => Results.Json(SessionFor(tokens, uid, sid, next), Http.Json),
            AccountStore.RefreshOutcome.Reused => Http.Error(StatusCodes.Status401Unauthorized, "Refresh failed (token used before, session ended)"),
            AccountStore.RefreshOutcome.Ended => Http.Error(StatusCodes.Status401Unauthorized, "Refresh failed (session ended)"),
            _ => Http.Error(StatusCodes.Status401Unauthorized, "Refresh failed (unknown token)"),
        };
    }

    static async Task<IResult> LogOut(ClaimsPrincipal user, AccountStore store, CancellationToken cancel)
    {
        // The sid comes from the caller's own access token, so a request ends only that session.
        // Without the claim nothing is revoked and the answer is still 204.
        if (user.FindFirstValue(Tokens.SessionClaim) is { Length: > 0 } sid)
            await store.RevokeSessionAsync(sid, cancel);
        return Results.NoContent();
    }

    /// <summary>
    /// Gives an empty string when the token has no sub claim, which matches no id made by NewId.
    /// </summary>
    public static string CurrentUid(ClaimsPrincipal user) => user.FindFirstValue(JwtRegisteredClaimNames.Sub) ?? "";

    static string? dummyHash;
    /// <summary>
    /// Hashes a random password with the real hasher, so checking against it does the usual work.
    /// It is made on first use and kept; two requests racing here may each make one, and either
    /// serves. The null user relies on the hasher ignoring that argument, as the framework's
    /// PasswordHasher does.
    /// </summary>
    static string DummyHash(IPasswordHasher<AccountStore> hasher) =>
        dummyHash ??= hasher.HashPassword(null!, Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
}
