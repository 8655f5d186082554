using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Vellowmere.Server.Storage;

/// <summary>
/// The one database of the server: embedded SQLite in the data folder, or PostgreSQL when a
/// connection string is set. Every statement binds its values as parameters; the SQL text is the
/// same on both except where <see cref="Schema"/> says otherwise.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    readonly string connectionString;
    readonly NpgsqlDataSource? postgres;
    // SQLite takes one writer at a time; queueing writers here avoids busy-waiting inside SQLite.
    readonly SemaphoreSlim? sqliteWriter;

    public bool IsPostgres => postgres != null;

    static Database() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    public Database(ServerSettings settings)
    {
        if (settings.UsesPostgres)
        {
            connectionString = settings.Db;
            postgres = NpgsqlDataSource.Create(settings.Db);
        }
        else
        {
            Directory.CreateDirectory(settings.DataDir);
            connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(settings.DataDir, "vellowmere.db"),
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            sqliteWriter = new SemaphoreSlim(1, 1);
        }
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (postgres != null) return await postgres.OpenConnectionAsync(cancel);
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        // FULL: a write is on disk before it is acknowledged, even if the machine loses power.
        await connection.ExecuteAsync("PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;");
        return connection;
    }

    /// <summary>Runs read-only work on its own connection.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return await work(connection);
    }

    /// <summary>Runs work in one transaction, committed only when the work returns normally.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        if (sqliteWriter != null) await sqliteWriter.WaitAsync(cancel);
        try
        {
            await using var connection = await OpenAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
            var result = await work(connection, transaction);
            await transaction.CommitAsync(cancel);
            return result;
        }
        finally
        {
            sqliteWriter?.Release();
        }
    }

    /// <summary>Creates the tables or brings an older schema up to date.</summary>
    public async Task MigrateAsync()
    {
        if (!IsPostgres)
        {
            await using var connection = await OpenAsync();
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL;");
        }
        await WriteAsync(async (connection, transaction) =>
        {
            // Several instances may start at once against one PostgreSQL; one migrates at a time.
            if (IsPostgres) await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(51515151)", transaction: transaction);
            await connection.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: transaction);
            var current = await connection.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version", transaction: transaction) ?? 0;
            foreach (var (version, sql) in Schema.Migrations)
            {
                if (version <= current) continue;
                await connection.ExecuteAsync(sql, transaction: transaction);
                await connection.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", new { version }, transaction);
            }
            return 0;
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres != null) await postgres.DisposeAsync();
        sqliteWriter?.Dispose();
        if (!IsPostgres) SqliteConnection.ClearAllPools();
    }
}
