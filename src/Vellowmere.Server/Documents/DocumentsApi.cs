/*
 * Turns each HTTP request into a parsed DocPath, an access check and a DocumentStore call. Reads
 * and listings ask AccessRules here; writes leave that to the store, which judges them inside its
 * transaction. Put and Batch meet in WriteAsync, which checks the bodies first, while Delete calls
 * the store itself because it needs the count of changed rows. Documents are stored and returned
 * as JSON text.
 */
using System.Security.Claims;
using System.Text;
using System.Text.Json;
using Vellowmere.Server.Accounts;

namespace Vellowmere.Server.Documents;

/// <summary>Documents under /v1/docs, collection listings under /v1/list and atomic batches at /v1/batch.</summary>
public static class DocumentsApi
{
    public const int MaxDocumentBytes = 1024 * 1024;
    public const int MaxBatchOperations = 32;
    const string TooLarge = "Write refused (document larger than 1 MiB)";

    public static RouteGroupBuilder MapDocuments(this IEndpointRouteBuilder app)
    {
        // The requirement sits on the group, so a route added to it needs a signed-in user too.
        // The catch-all {**path} takes the slashes: /v1/docs/u/A/s/b gives the path "u/A/s/b".
        var group = app.MapGroup("/v1").RequireAuthorization();
        group.MapGet("/docs/{**path}", Get);
        group.MapPut("/docs/{**path}", Put);
        group.MapDelete("/docs/{**path}", Delete);
        group.MapGet("/list/{**path}", List);
        group.MapPost("/batch", Batch);
        return group;
    }

    static IResult BadPath() => Http.Error(StatusCodes.Status400BadRequest, "Request refused (no such document path)");
    static IResult Denied() => Http.Error(StatusCodes.Status403Forbidden, "Permission denied (not allowed for this account)");

    static async Task<IResult> Get(string path, ClaimsPrincipal user, DocumentStore store, CancellationToken cancel)
    {
        if (!DocPath.TryParse(path, out var doc)) return BadPath();
        // Access is judged before the lookup, so a forbidden path answers 403 whether or not the
        // document exists.
        if (!AccessRules.CanRead(AccountsApi.CurrentUid(user), doc)) return Denied();
        var data = await store.GetAsync(doc, cancel);
        return data == null
            ? Http.Error(StatusCodes.Status404NotFound, "Not found (no such document)")
            : Results.Text(data, "application/json", Encoding.UTF8);
    }

    static async Task<IResult> Put(string path, HttpRequest request, ClaimsPrincipal user, DocumentStore store, CancellationToken cancel)
    {
        if (!DocPath.TryParse(path, out var doc)) return BadPath();
        var body = await Http.ReadBodyAsync(request, MaxDocumentBytes, cancel);
        if (body == null) return Http.Error(StatusCodes.Status413PayloadTooLarge, TooLarge);
        JsonElement data;
        try
        {
            using var parsed = JsonDocument.Parse(body);
            // Clone copies the element out of parsed, whose memory is given up when the using
            // scope ends; data is read after that.
            data = parsed.RootElement.Clone();
        }
        catch (JsonException)
        {
            return Http.Error(StatusCodes.Status400BadRequest, "Write refused (the document is not valid JSON)");
        }
        return await WriteAsync(user, store, [("set", doc, data)], cancel);
    }

    static async Task<IResult> Delete(string path, ClaimsPrincipal user, DocumentStore store, CancellationToken cancel)
    {
        if (!DocPath.TryParse(path, out var doc)) return BadPath();
        // With one operation, refused is 0 or -1. After a refusal changed is empty, so refused
        // must be tested before changed[0] is read.
        var (refused, changed) = await store.WriteAsync(AccountsApi.CurrentUid(user), [new DocumentStore.Operation(true, doc, null)], cancel);
        if (refused >= 0) return Denied();
        return changed[0] == 0 ? Http.Error(StatusCodes.Status404NotFound, "Not found (no such document)") : Results.NoContent();
    }

    static async Task<IResult> List(string path, ClaimsPrincipal user, DocumentStore store, CancellationToken cancel)
    {
        if (!DocPath.TryParseCollection(path, out var owner, out var coll)) return BadPath();
        if (!AccessRules.CanList(AccountsApi.CurrentUid(user), owner)) return Denied();
        return Results.Json(new { ids = await store.ListAsync(owner, coll, cancel) }, Http.Json);
    }

    static async Task<IResult> Batch(HttpRequest request, ClaimsPrincipal user, DocumentStore store, CancellationToken cancel)
    {
        // The cap allows 1,024 bytes per operation beyond the document, for path and punctuation:
        // 32 × 1,049,600 = 33,587,200 bytes. The size of a single document is checked later, in
        // WriteAsync.
        var body = await Http.ReadBodyAsync(request, MaxBatchOperations * (MaxDocumentBytes + 1024), cancel);
        if (body == null) return Http.Error(StatusCodes.Status413PayloadTooLarge, TooLarge);
        var ops = new List<(string, DocPath, JsonElement)>();
        try
        {
            using var parsed = JsonDocument.Parse(body);
            if (parsed.RootElement.ValueKind != JsonValueKind.Object
                || !parsed.RootElement.TryGetProperty("ops", out var list) || list.ValueKind != JsonValueKind.Array)
                return Http.Error(StatusCodes.Status400BadRequest, "Batch refused (expected {\"ops\":[…]})");
            if (list.GetArrayLength() is 0 or > MaxBatchOperations)
                return Http.Error(StatusCodes.Status400BadRequest, $"Batch refused (1 to {MaxBatchOperations} operations)");
            // Operations are only collected here; a malformed one returns before the store is
            // called, so nothing is written.
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return Http.Error(StatusCodes.Status400BadRequest, "Batch refused (an operation is not a map)");
                var kind = item.TryGetProperty("op", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
                var pathText = item.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                if (kind is not ("set" or "delete")) return Http.Error(StatusCodes.Status400BadRequest, "Batch refused (op must be set or delete)");
                if (!DocPath.TryParse(pathText, out var doc)) return BadPath();
                // A missing "data" leaves a default element of kind Undefined: a delete ignores
                // it, a set is refused in WriteAsync as not a map.
                var data = item.TryGetProperty("data", out var d) ? d.Clone() : default;
                ops.Add((kind, doc, data));
            }
        }
        catch (JsonException)
        {
            return Http.Error(StatusCodes.Status400BadRequest, "Batch refused (not valid JSON)");
        }
        return await WriteAsync(user, store, ops, cancel);
    }

    /// <summary>Checks the bodies, then writes all operations in one transaction.</summary>
    static async Task<IResult> WriteAsync(ClaimsPrincipal user, DocumentStore store, IReadOnlyList<(string Kind, DocPath Path, JsonElement Data)> ops, CancellationToken cancel)
    {
        var operations = new List<DocumentStore.Operation>(ops.Count);
        foreach (var (kind, doc, data) in ops)
        {
            if (kind == "delete")
            {
                operations.Add(new DocumentStore.Operation(true, doc, null));
                continue;
            }
            // Must come before IsMarker, whose EnumerateObject throws on anything but an object.
            if (data.ValueKind != JsonValueKind.Object)
                return Http.Error(StatusCodes.Status400BadRequest, "Write refused (the document must be a JSON map)");
            if (doc.IsEdge && !IsMarker(data))
                return Http.Error(StatusCodes.Status400BadRequest, "Write refused (a friendship document holds exactly {\"a\":0})");
            // GetRawText keeps the client's spelling and spacing, and those bytes count. For Put
            // the body cap already bounds them; for a batch this is the limit per document.
            var text = data.GetRawText();
            if (Encoding.UTF8.GetByteCount(text) > MaxDocumentBytes) return Http.Error(StatusCodes.Status413PayloadTooLarge, TooLarge);
            operations.Add(new DocumentStore.Operation(false, doc, text));
        }
        // The store judges all operations on the state before the batch, so an accepting player A
        // can send set u/A/f/B, set u/B/f/A and delete u/A/fr/B together: both sets may rest on
        // the request that the delete removes. One refusal writes nothing. The changed counts are
        // dropped, so deleting an absent document in a batch still answers 204.
        var (refused, _) = await store.WriteAsync(AccountsApi.CurrentUid(user), operations, cancel);
        return refused >= 0 ? Denied() : Results.NoContent();
    }

    /// <summary>{"a":0} and nothing else.</summary>
    static bool IsMarker(JsonElement data)
    {
        // Counting also catches a repeated name: {"a":0,"a":0} counts 2 and is refused, though
        // TryGetProperty would find a 0.
        var count = 0;
        foreach (var _ in data.EnumerateObject()) count++;
        return count == 1 && data.TryGetProperty("a", out var a) && a.ValueKind == JsonValueKind.Number
            && a.TryGetInt64(out var value) && value == 0;
    }
}
