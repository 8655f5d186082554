using Dapper;
using Vellowmere.Server.Storage;

namespace Vellowmere.Server.Accounts;

/// <summary>
/// Sign-up and log-in attempts counted per client address and per email in one-minute windows,
/// and the lockout of an email after repeated wrong passwords. Both live in the database, so
/// every instance behind a load balancer sees the same counts.
/// </summary>
public sealed class AttemptLimits(Database db, ServerSettings settings, TimeProvider time)
{
    public const int WrongPasswordsBeforeLock = 5;
    public static readonly TimeSpan LockDuration = TimeSpan.FromMinutes(5);

    /// <summary>Counts one attempt; answers the seconds to wait when a limit is passed, else null.</summary>
    public async Task<int?> CountAttemptAsync(string address, string? email, CancellationToken cancel)
    {
        var wait = await CountAsync("address:" + address, settings.AttemptsPerAddressPerMinute, cancel);
        if (wait == null && !string.IsNullOrEmpty(email))
            wait = await CountAsync("email:" + email, settings.AttemptsPerEmailPerMinute, cancel);
        return wait;
    }

    async Task<int?> CountAsync(string bucket, int limit, CancellationToken cancel)
    {
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var minute = now / 60;
        var hits = await db.WriteAsync(async (c, t) =>
        {
            // Old windows of this bucket go now; now and then every finished window goes.
            var sweep = Random.Shared.Next(100) == 0;
            await c.ExecuteAsync(sweep ? "DELETE FROM attempts WHERE minute < @minute" : "DELETE FROM attempts WHERE bucket = @bucket AND minute < @minute",
                new { bucket, minute }, t);
            return await c.ExecuteScalarAsync<long>("""
                INSERT INTO attempts (bucket, minute, hits) VALUES (@bucket, @minute, 1)
                ON CONFLICT (bucket, minute) DO UPDATE SET hits = attempts.hits + 1
                RETURNING hits
                """, new { bucket, minute }, t);
        }, cancel);
        return hits > limit ? (int)((minute + 1) * 60 - now) : null;
    }

    /// <summary>Seconds until a locked email may try again, or null when it is not locked.</summary>
    public async Task<int?> LockedForAsync(string email, CancellationToken cancel)
    {
        var until = await db.ReadAsync(c => c.ExecuteScalarAsync<long?>(
            "SELECT locked_until FROM login_failures WHERE email = @email", new { email }), cancel) ?? 0;
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        return until > now ? (int)(until - now) : null;
    }

    /// <summary>Counts a wrong password (or an unknown email, treated alike); the fifth locks.</summary>
    public Task RecordFailureAsync(string email, CancellationToken cancel) => db.WriteAsync(async (c, t) =>
    {
        var failures = await c.ExecuteScalarAsync<long>("""
            INSERT INTO login_failures (email, failures, locked_until) VALUES (@email, 1, 0)
            ON CONFLICT (email) DO UPDATE SET failures = login_failures.failures + 1
            RETURNING failures
            """, new { email }, t);
        if (failures >= WrongPasswordsBeforeLock)
        {
            var until = (time.GetUtcNow() + LockDuration).ToUnixTimeSeconds();
            await c.ExecuteAsync("UPDATE login_failures SET failures = 0, locked_until = @until WHERE email = @email",
                new { email, until }, t);
        }
        return 0;
    }, cancel);

    public Task ClearFailuresAsync(string email, CancellationToken cancel) =>
        db.WriteAsync((c, t) => c.ExecuteAsync("DELETE FROM login_failures WHERE email = @email", new { email }, t), cancel);
}
