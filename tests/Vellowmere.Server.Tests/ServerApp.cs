/*
 * Runs the server inside the test process, with storage of its own for each instance, and signs
 * players up over its HTTP API. The ServerApp constructor picks the backend and, for PostgreSQL,
 * creates the database at once; the host is built later, on first use of Services or CreateClient,
 * and takes its settings from ConfigureWebHost. SignUpAsync posts to the signup endpoint and wraps
 * the answer in a Player, whose client sends the bearer token. Dispose stops the host before it
 * removes the database and the folder.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Dapper;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Npgsql;
using Vellowmere.Server.Storage;

namespace Vellowmere.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Starts at the real time and then stands still until a test sets it or calls Advance. Timers
    /// are not overridden and still follow the system.
    /// </summary>
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// The server in process on a fresh database: SQLite in a temporary folder, or a new database on
/// the PostgreSQL named by VELLOWMERE_TEST_POSTGRES (dropped again at the end).
/// </summary>
public sealed class ServerApp : WebApplicationFactory<Program>
{
    public const string PostgresVariable = "VELLOWMERE_TEST_POSTGRES";
    public const string Sqlite = "sqlite", Postgres = "postgres";

    public ManualClock Clock { get; } = new();
    readonly string backend;
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "vellowmere-server-tests", Guid.NewGuid().ToString("N"));
    readonly string? postgresDatabase;
    /// <summary>
    /// Passed to the server as settings. The high defaults leave room for many sign-ups from one
    /// address; a test of the limits passes small numbers.
    /// </summary>
    readonly int perAddress, perEmail;

    /// <summary>The backends to run every server test on: SQLite always, PostgreSQL when one is given.</summary>
    public static IEnumerable<string> Backends()
    {
        yield return Sqlite;
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable))) yield return Postgres;
    }

    public static TheoryData<string> BackendData() => new(Backends());

    public ServerApp(string backend, int perAddress = 100_000, int perEmail = 100_000)
    {
        this.backend = backend;
        this.perAddress = perAddress;
        this.perEmail = perEmail;
        if (backend == Postgres)
        {
            // Twelve hex digits keep the name unique and let it stand unquoted in the SQL, where a
            // database name cannot be a parameter.
            postgresDatabase = "vellowmere_test_" + Guid.NewGuid().ToString("N")[..12];
            using var admin = new NpgsqlConnection(AdminConnection);
            admin.Open();
            admin.Execute($"CREATE DATABASE {postgresDatabase}");
        }
    }

    static string AdminConnection => Environment.GetEnvironmentVariable(PostgresVariable)!;

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("urls", "http://127.0.0.1:0");
        builder.UseSetting("data-dir", dataDir);
        builder.UseSetting("Vellowmere:SigningKey", Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        builder.UseSetting("Vellowmere:AttemptsPerAddressPerMinute", perAddress.ToString());
        builder.UseSetting("Vellowmere:AttemptsPerEmailPerMinute", perEmail.ToString());
        if (postgresDatabase != null)
            builder.UseSetting("db", new NpgsqlConnectionStringBuilder(AdminConnection) { Database = postgresDatabase }.ToString());
        // Replaces the registered TimeProvider, so services that take one by injection see the
        // time of Clock.
        builder.ConfigureServices(services => services.Replace(ServiceDescriptor.Singleton<TimeProvider>(Clock)));
    }

    public Database Db => Services.GetRequiredService<Database>();

    /// <summary>Signs up a new player with a unique email.</summary>
    public async Task<Player> SignUpAsync(string password = "correct horse")
    {
        var email = $"p{Guid.NewGuid():N}@example.com";
        var client = CreateClient();
        var answer = await client.PostAsJsonAsync("/v1/auth/signup", new { email, password });
        answer.EnsureSuccessStatusCode();
        var session = (await answer.Content.ReadFromJsonAsync<SessionBody>())!;
        return new Player(this, email, password, session);
    }

    protected override void Dispose(bool disposing)
    {
        // The host must stop first, while its database and folder still exist.
        base.Dispose(disposing);
        if (!disposing) return;
        if (postgresDatabase != null)
        {
            // Pooled connections outlive the host and would keep the database in use; FORCE below
            // ends sessions that are still left.
            NpgsqlConnection.ClearAllPools();
            using var admin = new NpgsqlConnection(AdminConnection);
            admin.Open();
            admin.Execute($"DROP DATABASE IF EXISTS {postgresDatabase} WITH (FORCE)");
        }
        // A missing folder also raises an IOException, so a run that never created it ends
        // quietly.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}

public sealed record SessionBody(string Uid, string AccessToken, string RefreshToken, int ExpiresIn);

/// <summary>A signed-up player and a client that carries their access token.</summary>
public sealed class Player
{
    public string Email { get; }
    public string Password { get; }
    /// <summary>
    /// Setting a new session does not change the client's header; call UseToken as well to send the
    /// new access token.
    /// </summary>
    public SessionBody Session { get; set; }
    public string Uid => Session.Uid;
    public HttpClient Client { get; }

    public Player(ServerApp app, string email, string password, SessionBody session)
    {
        Email = email;
        Password = password;
        Session = session;
        Client = app.CreateClient();
        UseToken(session.AccessToken);
    }

    public void UseToken(string accessToken) =>
        Client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
}
