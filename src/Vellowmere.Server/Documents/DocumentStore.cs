using System.Data.Common;
using Dapper;
using Vellowmere.Server.Storage;

namespace Vellowmere.Server.Documents;

/// <summary>
/// Documents as rows (owner, collection, id, JSON text). A write is one or more operations in one
/// transaction, whose access rules are all judged on the state before any of them applies.
/// </summary>
public sealed class DocumentStore(Database db, TimeProvider time)
{
    public sealed record Operation(bool IsDelete, DocPath Path, string? Data);

    public enum WriteOutcome { Applied, Denied }

    public Task<string?> GetAsync(DocPath doc, CancellationToken cancel) =>
        db.ReadAsync(c => c.QuerySingleOrDefaultAsync<string?>(
            "SELECT data FROM docs WHERE owner = @Owner AND coll = @Coll AND id = @Id", doc), cancel);

    public async Task<List<string>> ListAsync(string owner, string coll, CancellationToken cancel) =>
        (await db.ReadAsync(c => c.QueryAsync<string>(
            "SELECT id FROM docs WHERE owner = @owner AND coll = @coll ORDER BY id", new { owner, coll }), cancel)).AsList();

    /// <summary>
    /// Applies every operation or none. Answers the index of the first refused operation (or -1)
    /// and, per operation, how many rows it changed (a delete of an absent document changes none).
    /// </summary>
    public Task<(int Refused, int[] Changed)> WriteAsync(string caller, IReadOnlyList<Operation> ops, CancellationToken cancel) =>
        db.WriteAsync(async (c, t) =>
        {
            var needed = ops.Where(op => !op.IsDelete).SelectMany(op => AccessRules.WriteDependsOn(caller, op.Path)).Distinct().ToList();
            var existing = new HashSet<DocPath>();
            foreach (var doc in needed)
                if (await ExistsAsync(c, t, doc)) existing.Add(doc);
            for (var i = 0; i < ops.Count; i++)
            {
                var op = ops[i];
                var allowed = op.IsDelete ? AccessRules.CanDelete(caller, op.Path) : AccessRules.CanWrite(caller, op.Path, existing.Contains);
                if (!allowed) return (i, Array.Empty<int>());
            }
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var changed = new int[ops.Count];
            for (var i = 0; i < ops.Count; i++)
            {
                var op = ops[i];
                changed[i] = op.IsDelete
                    ? await c.ExecuteAsync("DELETE FROM docs WHERE owner = @Owner AND coll = @Coll AND id = @Id", op.Path, t)
                    : await c.ExecuteAsync("""
                        INSERT INTO docs (owner, coll, id, data, updated) VALUES (@Owner, @Coll, @Id, @data, @now)
                        ON CONFLICT (owner, coll, id) DO UPDATE SET data = excluded.data, updated = excluded.updated
                        """, new { op.Path.Owner, op.Path.Coll, op.Path.Id, data = op.Data, now }, t);
            }
            return (-1, changed);
        }, cancel);

    static async Task<bool> ExistsAsync(DbConnection c, DbTransaction t, DocPath doc) =>
        await c.ExecuteScalarAsync<long?>("SELECT 1 FROM docs WHERE owner = @Owner AND coll = @Coll AND id = @Id", doc, t) != null;
}
