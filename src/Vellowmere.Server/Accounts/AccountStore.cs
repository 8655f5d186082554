/*
 * Stores users, sessions and refresh tokens in SQL through Dapper; changes run inside
 * db.WriteAsync, which hands each step its connection and transaction. A user can have many
 * sessions, and a session has a chain of refresh tokens, stored as hashes. Sign-up and log-in
 * start a session and receive its first token; RotateAsync then swaps each token for the next
 * until the session is revoked or the token expires. Revoking sets a flag, and the rows stay until
 * the user is deleted.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Vellowmere.Server.Storage;

namespace Vellowmere.Server.Accounts;

/// <summary>Users, their sessions and the refresh tokens of each session.</summary>
public sealed class AccountStore(Database db, TimeProvider time)
{
    /// <summary>
    /// 62 characters drawn 28 times give about 166 random bits, so ids are inserted without looking
    /// for a clash first.
    /// </summary>
    const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// Dapper fills this by column name, and password_hash reaches PasswordHash only while its
    /// underscore matching is switched on.
    /// </summary>
    public sealed class UserRow
    {
        public string Uid { get; set; } = "";
        public string PasswordHash { get; set; } = "";
    }

    /// <summary>
    /// One token joined to its session: Uid and Revoked come from sessions, the rest from
    /// refresh_tokens. Used and Revoked are 0 or 1; Expires is in Unix seconds.
    /// </summary>
    public sealed class RefreshRow
    {
        public string Sid { get; set; } = "";
        public string Uid { get; set; } = "";
        public long Used { get; set; }
        public long Revoked { get; set; }
        public long Expires { get; set; }
    }

    /// <summary>A new user id: 28 letters and digits, safe as a document path segment.</summary>
    public static string NewId() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    long Now => time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Compares the email as given, so callers pass it through AccountsApi.NormaliseEmail first; an
    /// unknown one gives null.
    /// </summary>
    public Task<UserRow?> FindByEmailAsync(string email, CancellationToken cancel) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<UserRow>(
            "SELECT uid, password_hash FROM users WHERE email = @email", new { email }), cancel);

    public Task<UserRow?> FindByIdAsync(string uid, CancellationToken cancel) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<UserRow>(
            "SELECT uid, password_hash FROM users WHERE uid = @uid", new { uid }), cancel);

    /// <summary>Creates the user with a first session; null when the email is taken.</summary>
    public Task<(string Uid, string Sid, string RefreshToken)?> CreateUserAsync(string email, string passwordHash, CancellationToken cancel) =>
        db.WriteAsync<(string, string, string)?>(async (c, t) =>
        {
            var uid = NewId();
            // The conflict clause lets the database settle two sign-ups racing for one email: the
            // loser inserts 0 rows and leaves with null before a session is made.
            var inserted = await c.ExecuteAsync("""
                INSERT INTO users (uid, email, password_hash, created) VALUES (@uid, @email, @passwordHash, @now)
                ON CONFLICT (email) DO NOTHING
                """, new { uid, email, passwordHash, now = Now }, t);
            if (inserted == 0) return null;
            var (sid, token) = await StartSessionAsync(c, t, uid);
            return (uid, sid, token);
        }, cancel);

    public Task UpdatePasswordHashAsync(string uid, string passwordHash, CancellationToken cancel) =>
        db.WriteAsync((c, t) => c.ExecuteAsync("UPDATE users SET password_hash = @passwordHash WHERE uid = @uid",
            new { uid, passwordHash }, t), cancel);

    public Task<(string Sid, string RefreshToken)> StartSessionAsync(string uid, CancellationToken cancel) =>
        db.WriteAsync((c, t) => StartSessionAsync(c, t, uid), cancel);

    /// <summary>
    /// Takes the caller's connection and transaction, so CreateUserAsync can add the user, the
    /// session and its first token in one transaction.
    /// </summary>
    async Task<(string Sid, string RefreshToken)> StartSessionAsync(DbConnection c, DbTransaction t, string uid)
    {
        var sid = NewId();
        await c.ExecuteAsync("INSERT INTO sessions (sid, uid, revoked, created) VALUES (@sid, @uid, 0, @now)",
            new { sid, uid, now = Now }, t);
        return (sid, await IssueRefreshAsync(c, t, sid));
    }

    /// <summary>
    /// The table gets only the hash, so the return value is the one chance to pass the plain token
    /// on.
    /// </summary>
    async Task<string> IssueRefreshAsync(DbConnection c, DbTransaction t, string sid)
    {
        var token = Tokens.NewRefreshToken();
        await c.ExecuteAsync("INSERT INTO refresh_tokens (hash, sid, used, expires) VALUES (@hash, @sid, 0, @expires)",
            new { hash = Tokens.Hash(token), sid, expires = Now + (long)Tokens.RefreshLifetime.TotalSeconds }, t);
        return token;
    }

    public enum RefreshOutcome { Rotated, Unknown, Reused, Ended }

    /// <summary>
    /// Trades a refresh token for the next one of its session. A token used before ends the whole
    /// session: someone holds a copy.
    /// </summary>
    public Task<(RefreshOutcome Outcome, string Uid, string Sid, string Token)> RotateAsync(string refreshToken, CancellationToken cancel) =>
        db.WriteAsync(async (c, t) =>
        {
            var hash = Tokens.Hash(refreshToken);
            var row = await c.QuerySingleOrDefaultAsync<RefreshRow>("""
                SELECT r.sid, s.uid, r.used, s.revoked, r.expires
                FROM refresh_tokens r JOIN sessions s ON s.sid = r.sid
                WHERE r.hash = @hash
                """, new { hash }, t);
            if (row == null) return (RefreshOutcome.Unknown, "", "", "");
            // Checked before the token is claimed, so a used token of a revoked session answers
            // Ended, not Reused. With Expires at 1000, a token works at 999 and is refused at
            // 1000.
            if (row.Revoked != 0 || row.Expires <= Now) return (RefreshOutcome.Ended, "", "", "");
            // Marking the token used only if it was unused makes two racing uses count as a reuse.
            var claimed = await c.ExecuteAsync("UPDATE refresh_tokens SET used = 1 WHERE hash = @hash AND used = 0", new { hash }, t);
            if (row.Used != 0 || claimed == 0)
            {
                // Revoking the session also stops the newer token already issued in exchange for
                // this one: its next use finds Revoked set and gets Ended.
                await c.ExecuteAsync("UPDATE sessions SET revoked = 1 WHERE sid = @sid", new { sid = row.Sid }, t);
                return (RefreshOutcome.Reused, "", "", "");
            }
            // The new token keeps the sid but gets a full RefreshLifetime from now, so a session
            // in regular use does not run out.
            return (RefreshOutcome.Rotated, row.Uid, row.Sid, await IssueRefreshAsync(c, t, row.Sid));
        }, cancel);

    public Task RevokeSessionAsync(string sid, CancellationToken cancel) =>
        db.WriteAsync((c, t) => c.ExecuteAsync("UPDATE sessions SET revoked = 1 WHERE sid = @sid", new { sid }, t), cancel);

    /// <summary>Whether an access token's session is still open (not logged out, user not deleted).</summary>
    public async Task<bool> IsSessionOpenAsync(string uid, string sid, CancellationToken cancel) =>
        await db.ReadAsync(c => c.ExecuteScalarAsync<long?>(
            "SELECT 1 FROM sessions WHERE sid = @sid AND uid = @uid AND revoked = 0", new { sid, uid }), cancel) != null;

    /// <summary>Deletes the user, every session and token, every document they own and every edge naming them.</summary>
    public Task DeleteUserAsync(string uid, CancellationToken cancel) => db.WriteAsync(async (c, t) =>
    {
        // Tokens go first because the subquery finds them through the sessions rows that the next
        // statement removes.
        await c.ExecuteAsync("DELETE FROM refresh_tokens WHERE sid IN (SELECT sid FROM sessions WHERE uid = @uid)", new { uid }, t);
        await c.ExecuteAsync("DELETE FROM sessions WHERE uid = @uid", new { uid }, t);
        await c.ExecuteAsync("DELETE FROM docs WHERE owner = @uid", new { uid }, t);
        // These rows carry the uid as their document id whoever owns them, so the delete by owner
        // can miss them.
        await c.ExecuteAsync("DELETE FROM docs WHERE id = @uid AND coll IN ('f', 'fr')", new { uid }, t);
        await c.ExecuteAsync("DELETE FROM users WHERE uid = @uid", new { uid }, t);
        return 0;
    }, cancel);
}
