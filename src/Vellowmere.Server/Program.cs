/*
 * Builds and runs the server: settings, stores and tokens are registered as singletons, bearer
 * authentication is set up, then the endpoints are mapped. A bearer token must pass the validation
 * parameters from Tokens first and a session lookup in AccountStore second. The health and
 * deletion routes ask for no token.
 */
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using Vellowmere.Server;
using Vellowmere.Server.Accounts;
using Vellowmere.Server.Documents;
using Vellowmere.Server.Storage;

var builder = WebApplication.CreateBuilder(args);
// Applied only when no "urls" value is configured, because UseUrls would replace it.
if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(ServerSettings.DefaultUrl);

var services = builder.Services;
services.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
services.AddSingleton(TimeProvider.System);
services.AddSingleton<Database>();
services.AddHostedService<MigrateOnStart>();
services.AddSingleton<Tokens>();
services.AddSingleton<AccountStore>();
services.AddSingleton<AttemptLimits>();
services.AddSingleton<DocumentStore>();
// The iteration count is stored in each hash, so changing it leaves existing hashes verifiable.
services.AddSingleton<IPasswordHasher<AccountStore>>(new PasswordHasher<AccountStore>(
    Options.Create(new PasswordHasherOptions { IterationCount = 210_000 })));

services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer();
services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme).Configure<Tokens>((options, tokens) =>
{
    // Keeps the claim names "sub" and "sid" as issued; with mapping on, the lookup of
    // Tokens.SessionClaim below would find nothing.
    options.MapInboundClaims = false;
    options.TokenValidationParameters = tokens.ValidationParameters;
    options.Events = new JwtBearerEvents
    {
        // A token of a logged-out session or a deleted account is refused at once, not at expiry.
        OnTokenValidated = async context =>
        {
            var store = context.HttpContext.RequestServices.GetRequiredService<AccountStore>();
            var uid = AccountsApi.CurrentUid(context.Principal!);
            var sid = context.Principal!.FindFirst(Tokens.SessionClaim)?.Value ?? "";
            if (!await store.IsSessionOpenAsync(uid, sid, context.HttpContext.RequestAborted)) context.Fail("session ended");
        },
        OnChallenge = async context =>
        {
            // Stops the default challenge response, so the JSON error can be written instead.
            context.HandleResponse();
            await Http.Error(StatusCodes.Status401Unauthorized, "Not signed in (missing or expired token)").ExecuteAsync(context.HttpContext);
        },
    };
});
services.AddAuthorization();

var app = builder.Build();
// Authentication sets the user that authorization then judges, so this order matters.
app.UseAuthentication();
app.UseAuthorization();
app.MapGet("/health", () => Results.Text("ok"));
app.MapAccounts();
app.MapDocuments();
app.MapDeletionPage();
app.Run();

/// <summary>The entry point, named so tests can host the server in process.</summary>
public partial class Program;

/// <summary>Creates or migrates the schema before the server takes requests.</summary>
sealed class MigrateOnStart(Database db) : IHostedService
{
    /// <summary>
    /// The host awaits this at start-up; if the migration throws, the server does not start.
    /// </summary>
    public Task StartAsync(CancellationToken cancellationToken) => db.MigrateAsync();
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
