using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Vellowmere.Server.Accounts;

/// <summary>
/// Short-lived signed access tokens (the user id and the session) and random refresh tokens,
/// which are stored only as their SHA-256 hash.
/// </summary>
public sealed class Tokens
{
    public const string Issuer = "vellowmere";
    public const string SessionClaim = "sid";
    public static readonly TimeSpan AccessLifetime = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan RefreshLifetime = TimeSpan.FromDays(60);

    readonly SymmetricSecurityKey key;
    readonly TimeProvider time;
    readonly JsonWebTokenHandler handler = new();

    public Tokens(ServerSettings settings, TimeProvider time)
    {
        key = new SymmetricSecurityKey(LoadKey(settings));
        this.time = time;
    }

    public TokenValidationParameters ValidationParameters => new()
    {
        ValidIssuer = Issuer,
        ValidAudience = Issuer,
        IssuerSigningKey = key,
        ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
        ClockSkew = TimeSpan.Zero,
        NameClaimType = JwtRegisteredClaimNames.Sub,
        // Expiry is judged by the server's clock (which tests replace), not the machine's.
        LifetimeValidator = (notBefore, expires, _, _) =>
        {
            var now = time.GetUtcNow().UtcDateTime;
            return expires != null && now < expires && (notBefore == null || notBefore <= now);
        },
    };

    public string CreateAccessToken(string uid, string sid)
    {
        var now = time.GetUtcNow().UtcDateTime;
        var descriptor = new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = Issuer,
            Subject = new ClaimsIdentity([new Claim(JwtRegisteredClaimNames.Sub, uid), new Claim(SessionClaim, sid)]),
            NotBefore = now,
            IssuedAt = now,
            Expires = now + AccessLifetime,
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
        };
        return handler.CreateToken(descriptor);
    }

    public static string NewRefreshToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string refreshToken) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The key from the settings, else a random one made once and kept (owner-readable only) in the
    /// data folder. Several instances behind one database must share the setting.
    /// </summary>
    static byte[] LoadKey(ServerSettings settings)
    {
        if (!string.IsNullOrWhiteSpace(settings.SigningKey))
        {
            var given = Convert.FromBase64String(settings.SigningKey.Trim());
            if (given.Length < 32) throw new InvalidOperationException("The signing key must be the Base64 text of at least 32 bytes.");
            return given;
        }
        Directory.CreateDirectory(settings.DataDir);
        var path = Path.Combine(settings.DataDir, "signing.key");
        if (File.Exists(path)) return Convert.FromBase64String(File.ReadAllText(path).Trim());
        var fresh = RandomNumberGenerator.GetBytes(32);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(Convert.ToBase64String(fresh));
        try
        {
            File.Move(temp, path, overwrite: false);
            return fresh;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made the key first; use that one.
            File.Delete(temp);
            return Convert.FromBase64String(File.ReadAllText(path).Trim());
        }
    }
}
