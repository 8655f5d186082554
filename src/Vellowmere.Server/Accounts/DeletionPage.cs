/*
 * Serves an HTML form on GET and takes it back on POST at the same route; no access token is
 * involved, the email and password in the form decide. A POST passes the attempt limits, then the
 * password check, and only then deletes the user. Answers go through Html, which sets the headers;
 * Page puts the form and an optional message inside it.
 */
using System.Net;
using Microsoft.AspNetCore.Identity;

namespace Vellowmere.Server.Accounts;

/// <summary>
/// The data-deletion page the game opens in the browser: a form that deletes the account and all
/// its documents once the password is confirmed. Same limits and lockout as log-in.
/// </summary>
public static class DeletionPage
{
    public const string Route = "/account/delete";

    public static IEndpointRouteBuilder MapDeletionPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(Route, (HttpContext context) => Page(context, ""));
        app.MapPost(Route, Delete);
        return app;
    }

    static async Task<IResult> Delete(HttpContext context, AccountStore store, AttemptLimits limits,
        IPasswordHasher<AccountStore> hasher, CancellationToken cancel)
    {
        // ReadFormAsync throws on a body that is not a form, so the content type is tested first.
        if (!context.Request.HasFormContentType) return Page(context, "Please fill in the form.");
        var form = await context.Request.ReadFormAsync(cancel);
        var email = AccountsApi.NormaliseEmail(form["email"]);
        var password = form["password"].ToString();
        // Both limits come before the user lookup and the slow hash, so a refused attempt costs
        // neither. The lockout is asked only when the first call returns null.
        if (await limits.CountAttemptAsync(AccountsApi.AddressOf(context), email, cancel) is int wait
            || await limits.LockedForAsync(email, cancel) is int locked)
            return Page(context, "Too many attempts. Please try again in a few minutes.", StatusCodes.Status429TooManyRequests);
        var user = await store.FindByEmailAsync(email, cancel);
        // Unknown email, empty password and wrong password share one answer, so the text does not
        // say which it was. SuccessRehashNeeded still counts as a match.
        if (user == null || password.Length == 0
            || hasher.VerifyHashedPassword(store, user.PasswordHash, password) == PasswordVerificationResult.Failed)
        {
            if (email.Length > 0) await limits.RecordFailureAsync(email, cancel);
            return Page(context, "Wrong email or password.", StatusCodes.Status401Unauthorized);
        }
        await store.DeleteUserAsync(user.Uid, cancel);
        return Html(context, "<h1>Account deleted</h1><p>Your account and all its saved data are gone.</p>", StatusCodes.Status200OK);
    }

    /// <summary>
    /// The message is encoded because Html inserts its body unescaped; an empty one leaves the
    /// paragraph out.
    /// </summary>
    static IResult Page(HttpContext context, string message, int status = StatusCodes.Status200OK) => Html(context, $"""
        <h1>Delete your Vellowmere account</h1>
        <p>This deletes your account, your cloud saves and your friendships. It cannot be undone.</p>
        {(message.Length > 0 ? $"<p class=\"warn\">{WebUtility.HtmlEncode(message)}</p>" : "")}
        <form method="post" action="{Route}">
          <label>Email <input name="email" type="email" autocomplete="username" required></label>
          <label>Password <input name="password" type="password" autocomplete="current-password" required></label>
          <button type="submit">Delete my account</button>
        </form>
        """, status);

    static IResult Html(HttpContext context, string body, int status)
    {
        context.Response.Headers.XFrameOptions = "DENY";
        // The inline style block needs 'unsafe-inline' and the form needs form-action 'self';
        // scripts and images fall under default-src 'none'.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        // With $$ only doubled braces interpolate, so the CSS braces stay literal.
        var page = $$"""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Vellowmere account</title>
            <style>body{font-family:sans-serif;max-width:28rem;margin:3rem auto;padding:0 1rem}label{display:block;margin:.8rem 0}
            input{display:block;width:100%;padding:.4rem}button{padding:.5rem 1rem}.warn{color:#b00}</style></head>
            <body>{{body}}</body></html>
            """;
        return Results.Content(page, "text/html; charset=utf-8", statusCode: status);
    }
}
