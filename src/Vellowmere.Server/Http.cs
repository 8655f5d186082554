using System.Text.Json;

namespace Vellowmere.Server;

/// <summary>Error answers and bounded JSON bodies shared by the endpoints.</summary>
static class Http
{
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>Every error answers {"error":"… (reason)"}; clients show the part in parentheses.</summary>
    public static IResult Error(int status, string text) => Results.Json(new ErrorBody(text), Json, statusCode: status);

    public static IResult TooMany(int retryAfterSeconds, string text, HttpContext context)
    {
        context.Response.Headers.RetryAfter = Math.Max(1, retryAfterSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Error(StatusCodes.Status429TooManyRequests, text);
    }

    /// <summary>
    /// Reads the whole body, refusing more than <paramref name="limit"/> bytes whatever the
    /// transport allows. Null means the body was too large.
    /// </summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        if (request.ContentLength > limit) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk, cancel);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    /// <summary>A small JSON body as <typeparamref name="T"/>, or null when absent or malformed.</summary>
    public static async Task<T?> ReadSmallJsonAsync<T>(HttpRequest request, CancellationToken cancel) where T : class
    {
        var body = await ReadBodyAsync(request, 16 * 1024, cancel);
        if (body == null || body.Length == 0) return null;
        try { return JsonSerializer.Deserialize<T>(body, Json); }
        catch (JsonException) { return null; }
    }

    public sealed record ErrorBody(string Error);
}
