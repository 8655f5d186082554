/*
 * Checks the document store over HTTP: who may read, write, delete or list which path, which paths
 * and bodies are valid, the size limit, and batches that apply whole or not at all. ThreePlayers
 * signs up A, B and C once per backend, and most tests reuse them. FreshWorld clears their
 * documents and inserts the ones a case starts from, directly into the table. Access_rules then
 * replays the rows of one table of cases, while the later tests cover what does not fit a single
 * request. Tests sharing this state must not move the clock or delete the accounts.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Dapper;

namespace Vellowmere.Server.Tests;

/// <summary>One server per backend with three players, A, B and C, shared by the access table.</summary>
public sealed class ThreePlayers : IAsyncLifetime
{
    /// <summary>
    /// Keyed by backend name. Filled once in InitializeAsync and only read afterwards.
    /// </summary>
    readonly Dictionary<string, (ServerApp App, Player A, Player B, Player C)> worlds = [];

    /// <summary>
    /// xUnit awaits this before the first test of the class, so the sign-ups, which hash passwords
    /// slowly, are paid for once per backend and not once per row.
    /// </summary>
    public async Task InitializeAsync()
    {
        foreach (var backend in ServerApp.Backends())
        {
            var app = new ServerApp(backend);
            worlds[backend] = (app, await app.SignUpAsync(), await app.SignUpAsync(), await app.SignUpAsync());
        }
    }

    /// <summary>
    /// Throws for a backend that ServerApp.Backends() did not list.
    /// </summary>
    public (ServerApp App, Player A, Player B, Player C) For(string backend) => worlds[backend];

    public Task DisposeAsync()
    {
        foreach (var world in worlds.Values) world.App.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>
/// Tests within one xUnit class run one after another. That matters here, since they clear and
/// refill the documents of the same three players.
/// </summary>
public class DocumentTests(ThreePlayers players) : IClassFixture<ThreePlayers>
{
    /// <summary>
    /// One row of the access table: the documents that exist first, who asks, the request, and
    /// the answer. Paths name the players as {A}, {B} and {C}.
    /// </summary>
    public sealed record Row(string[] Existing, char Caller, string Method, string Path, string? Body, HttpStatusCode Status);

    /// <summary>
    /// The exact body a friend request must have: the rows that change its value or add a field
    /// expect 400.
    /// </summary>
    const string Marker = "{\"a\":0}";
    /// <summary>
    /// In u/X/fr/Y, Y has asked X; in u/X/f/Y, Y is on X's friend list. Only Y may send the
    /// request, and either side may delete it. An edge needs the other side's consent: A may add B
    /// when B has asked A or already lists A, and may enter B's list when B has asked, but A's own
    /// request to B gives A no right to it. The keys double as test names, and LIST stands for a
    /// GET on the list route.
    /// </summary>
    static readonly Dictionary<string, Row> Rows = new()
    {
        ["read own record"] = new([ "u/{A}/s/g" ], 'A', "GET", "u/{A}/s/g", null, HttpStatusCode.OK),
        ["read own absent record"] = new([], 'A', "GET", "u/{A}/s/g", null, HttpStatusCode.NotFound),
        ["read another's account marker"] = new([ "u/{B}" ], 'A', "GET", "u/{B}", null, HttpStatusCode.OK),
        ["read another's absent account marker"] = new([], 'A', "GET", "u/{B}", null, HttpStatusCode.NotFound),
        ["read another's public record"] = new([ "u/{B}/s/pd" ], 'A', "GET", "u/{B}/s/pd", null, HttpStatusCode.OK),
        ["read another's private record"] = new([ "u/{B}/s/g" ], 'A', "GET", "u/{B}/s/g", null, HttpStatusCode.Forbidden),
        ["requester reads own request"] = new([ "u/{B}/fr/{A}" ], 'A', "GET", "u/{B}/fr/{A}", null, HttpStatusCode.OK),
        ["target reads a request"] = new([ "u/{B}/fr/{A}" ], 'B', "GET", "u/{B}/fr/{A}", null, HttpStatusCode.OK),
        ["outsider reads a request"] = new([ "u/{B}/fr/{A}" ], 'C', "GET", "u/{B}/fr/{A}", null, HttpStatusCode.Forbidden),
        ["named friend reads an edge"] = new([ "u/{B}/f/{A}" ], 'A', "GET", "u/{B}/f/{A}", null, HttpStatusCode.OK),
        ["outsider reads an edge"] = new([ "u/{B}/f/{A}" ], 'C', "GET", "u/{B}/f/{A}", null, HttpStatusCode.Forbidden),

        ["write own account marker"] = new([], 'A', "PUT", "u/{A}", Marker, HttpStatusCode.NoContent),
        ["write another's account marker"] = new([], 'A', "PUT", "u/{B}", Marker, HttpStatusCode.Forbidden),
        ["write own record"] = new([], 'A', "PUT", "u/{A}/s/g", "{\"G\":1}", HttpStatusCode.NoContent),
        ["write another's record"] = new([], 'A', "PUT", "u/{B}/s/g", "{\"G\":1}", HttpStatusCode.Forbidden),
        ["write another's public record"] = new([ "u/{B}/s/pd" ], 'A', "PUT", "u/{B}/s/pd", "{\"N\":\"x\"}", HttpStatusCode.Forbidden),
        ["send a request"] = new([], 'A', "PUT", "u/{B}/fr/{A}", Marker, HttpStatusCode.NoContent),
        ["send a request with another body"] = new([], 'A', "PUT", "u/{B}/fr/{A}", "{\"a\":1}", HttpStatusCode.BadRequest),
        ["send a request with extra fields"] = new([], 'A', "PUT", "u/{B}/fr/{A}", "{\"a\":0,\"b\":0}", HttpStatusCode.BadRequest),
        ["forge another's request"] = new([], 'C', "PUT", "u/{B}/fr/{A}", Marker, HttpStatusCode.Forbidden),
        ["target forges a request to itself"] = new([], 'B', "PUT", "u/{B}/fr/{A}", Marker, HttpStatusCode.Forbidden),
        ["request oneself"] = new([], 'A', "PUT", "u/{A}/fr/{A}", Marker, HttpStatusCode.Forbidden),
        ["add a friend who did not ask"] = new([], 'A', "PUT", "u/{A}/f/{B}", Marker, HttpStatusCode.Forbidden),
        ["add a friend who asked"] = new([ "u/{A}/fr/{B}" ], 'A', "PUT", "u/{A}/f/{B}", Marker, HttpStatusCode.NoContent),
        ["add a friend who has one as a friend"] = new([ "u/{B}/f/{A}" ], 'A', "PUT", "u/{A}/f/{B}", Marker, HttpStatusCode.NoContent),
        ["write oneself into a friend's list unasked"] = new([], 'A', "PUT", "u/{B}/f/{A}", Marker, HttpStatusCode.Forbidden),
        ["write oneself into the list of who asked"] = new([ "u/{A}/fr/{B}" ], 'A', "PUT", "u/{B}/f/{A}", Marker, HttpStatusCode.NoContent),
        ["write oneself into the list of whom one asked"] = new([ "u/{B}/fr/{A}" ], 'A', "PUT", "u/{B}/f/{A}", Marker, HttpStatusCode.Forbidden),
        ["outsider writes an edge"] = new([ "u/{A}/fr/{B}" ], 'C', "PUT", "u/{A}/f/{B}", Marker, HttpStatusCode.Forbidden),
        ["befriend oneself"] = new([ "u/{A}/fr/{A}" ], 'A', "PUT", "u/{A}/f/{A}", Marker, HttpStatusCode.Forbidden),

        ["target deletes a request"] = new([ "u/{B}/fr/{A}" ], 'B', "DELETE", "u/{B}/fr/{A}", null, HttpStatusCode.NoContent),
        ["requester deletes a request"] = new([ "u/{B}/fr/{A}" ], 'A', "DELETE", "u/{B}/fr/{A}", null, HttpStatusCode.NoContent),
        ["outsider deletes a request"] = new([ "u/{B}/fr/{A}" ], 'C', "DELETE", "u/{B}/fr/{A}", null, HttpStatusCode.Forbidden),
        ["owner deletes an edge"] = new([ "u/{A}/f/{B}" ], 'A', "DELETE", "u/{A}/f/{B}", null, HttpStatusCode.NoContent),
        ["named friend deletes an edge"] = new([ "u/{A}/f/{B}" ], 'B', "DELETE", "u/{A}/f/{B}", null, HttpStatusCode.NoContent),
        ["outsider deletes an edge"] = new([ "u/{A}/f/{B}" ], 'C', "DELETE", "u/{A}/f/{B}", null, HttpStatusCode.Forbidden),
        ["delete another's record"] = new([ "u/{B}/s/g" ], 'A', "DELETE", "u/{B}/s/g", null, HttpStatusCode.Forbidden),
        ["delete own absent record"] = new([], 'A', "DELETE", "u/{A}/s/g", null, HttpStatusCode.NotFound),

        ["list own friends"] = new([ "u/{A}/f/{B}", "u/{A}/f/{C}" ], 'A', "LIST", "u/{A}/f", null, HttpStatusCode.OK),
        ["list another's friends"] = new([ "u/{B}/f/{A}" ], 'A', "LIST", "u/{B}/f", null, HttpStatusCode.Forbidden),
        ["list another's requests"] = new([], 'A', "LIST", "u/{B}/fr", null, HttpStatusCode.Forbidden),
        ["list another's records"] = new([], 'A', "LIST", "u/{B}/s", null, HttpStatusCode.Forbidden),
    };

    /// <summary>
    /// Hands xUnit plain strings instead of Row objects, so each backend and row pair appears as
    /// its own named test. The row is looked up again in the test.
    /// </summary>
    public static TheoryData<string, string> AccessTable()
    {
        var data = new TheoryData<string, string>();
        foreach (var backend in ServerApp.Backends())
            foreach (var name in Rows.Keys) data.Add(backend, name);
        return data;
    }

    /// <summary>
    /// Brings the shared server to a known state without new sign-ups: the players' documents go,
    /// their accounts and tokens stay. Returns a function that puts real uids into a path and one
    /// that maps a letter to its player.
    /// </summary>
    async Task<(ServerApp App, Func<string, string> Fill, Func<char, Player> Who)> FreshWorld(string backend, IEnumerable<string> existing)
    {
        var (app, a, b, c) = players.For(backend);
        string Fill(string path) => path.Replace("{A}", a.Uid).Replace("{B}", b.Uid).Replace("{C}", c.Uid);
        // Matching on owner is enough, because every path in the table lies in the tree of A, B or
        // C.
        await app.Db.WriteAsync((db, t) => db.ExecuteAsync("DELETE FROM docs WHERE owner IN (@a, @b, @c)", new { a = a.Uid, b = b.Uid, c = c.Uid }, t));
        // Records get the marker body too; the cases depend on a document being there, not on what
        // it holds.
        foreach (var path in existing) await Insert(app, Fill(path), "{\"a\":0}");
        // Any letter other than A or B gives C.
        return (app, Fill, who => who switch { 'A' => a, 'B' => b, _ => c });
    }

    /// <summary>Puts a document straight into the table, past the rules, to set up a case.</summary>
    static Task Insert(ServerApp app, string path, string data)
    {
        // "u/X" has two parts and is stored with empty coll and id; "u/X/f/Y" has four and gives
        // X, f and Y. Other lengths are not supported: three parts would run past the end of the
        // array.
        var parts = path.Split('/');
        var (owner, coll, id) = parts.Length == 2 ? (parts[1], "", "") : (parts[1], parts[2], parts[3]);
        return app.Db.WriteAsync((db, t) => db.ExecuteAsync(
            "INSERT INTO docs (owner, coll, id, data, updated) VALUES (@owner, @coll, @id, @data, 0)", new { owner, coll, id, data }, t));
    }

    /// <summary>
    /// Renders the whole table as sorted lines, so two snapshots are equal exactly when owner,
    /// coll, id and data agree in each row. The updated column is left out.
    /// </summary>
    static async Task<string[]> Snapshot(ServerApp app) =>
        (await app.Db.ReadAsync(db => db.QueryAsync<string>("SELECT owner || '/' || coll || '/' || id || '=' || data FROM docs ORDER BY owner, coll, id"))).ToArray();

    /// <summary>
    /// Sends one request from the table and checks more than its status. A successful PUT is read
    /// back by the same caller and must match the sent text exactly, so the writer must also be
    /// allowed to read that path. A LIST must return the fourth segment of each existing path, in
    /// any order.
    /// </summary>
    [Theory, MemberData(nameof(AccessTable))]
    public async Task Access_rules(string backend, string rowName)
    {
        var row = Rows[rowName];
        var (app, fill, who) = await FreshWorld(backend, row.Existing);
        var client = who(row.Caller).Client;
        var path = fill(row.Path);
        // Taken after the setup and before the request, so any difference later comes from the
        // request itself.
        var before = await Snapshot(app);
        // PUT rows must have a body; LIST falls to the default branch and its own route.
        var answer = row.Method switch
        {
            "GET" => await client.GetAsync("/v1/docs/" + path),
            "PUT" => await client.PutAsync("/v1/docs/" + path, new StringContent(row.Body!, Encoding.UTF8, "application/json")),
            "DELETE" => await client.DeleteAsync("/v1/docs/" + path),
            _ => await client.GetAsync("/v1/list/" + path),
        };
        Assert.Equal(row.Status, answer.StatusCode);
        // Covers 404 as well as refusals: nothing in the table may change, and the answer must
        // carry an "error" field.
        if ((int)row.Status >= 400)
        {
            Assert.Equal(before, await Snapshot(app));
            Assert.True((await answer.Content.ReadFromJsonAsync<JsonElement>()).TryGetProperty("error", out _));
        }
        else if (row.Method == "PUT")
            Assert.Equal(row.Body, await client.GetStringAsync("/v1/docs/" + path));
        else if (row.Method == "LIST")
            Assert.Equal(row.Existing.Select(p => fill(p).Split('/')[3]).Order(), (await answer.Content.ReadFromJsonAsync<IdsBody>())!.Ids.Order());
    }

    public sealed record IdsBody(string[] Ids);

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Every_route_refuses_a_missing_or_expired_token(string backend)
    {
        // Needs its own server, because advancing the shared clock would expire the tokens of A, B
        // and C for the tests that follow.
        using var app = new ServerApp(backend);
        var player = await app.SignUpAsync();
        var routes = new (HttpMethod Method, string Path)[]
        {
            (HttpMethod.Get, $"/v1/docs/u/{player.Uid}"), (HttpMethod.Put, $"/v1/docs/u/{player.Uid}/s/g"),
            (HttpMethod.Delete, $"/v1/docs/u/{player.Uid}/s/g"), (HttpMethod.Get, $"/v1/list/u/{player.Uid}/f"),
            (HttpMethod.Post, "/v1/batch"), (HttpMethod.Post, "/v1/auth/logout"),
        };
        // The "{}" sent below is not a valid batch, so a 401 for that route also shows that the
        // token is checked before the body.
        var anonymous = app.CreateClient();
        foreach (var (method, path) in routes)
            Assert.Equal(HttpStatusCode.Unauthorized, (await anonymous.SendAsync(new HttpRequestMessage(method, path) { Content = new StringContent("{}") })).StatusCode);
        var forged = app.CreateClient();
        // Keeps the length and the start of a real token and replaces the last four characters, so
        // it looks right but must not verify.
        forged.DefaultRequestHeaders.Authorization = new("Bearer", player.Session.AccessToken[..^4] + "AAAA");
        Assert.Equal(HttpStatusCode.Unauthorized, (await forged.GetAsync(routes[0].Path)).StatusCode);
        // One minute past the fifteen an access token lasts. Logout is in the list too, so an
        // expired token cannot even end its session.
        app.Clock.Advance(TimeSpan.FromMinutes(16));
        foreach (var (method, path) in routes)
            Assert.Equal(HttpStatusCode.Unauthorized, (await player.Client.SendAsync(new HttpRequestMessage(method, path) { Content = new StringContent("{}") })).StatusCode);
    }

    /// <summary>
    /// A malformed path is answered with 400 before access is considered, even inside the caller's
    /// own tree. Documents left by earlier tests do not matter here, so the world is not cleared.
    /// </summary>
    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Only_the_known_paths_exist(string backend)
    {
        var (_, a, _, _) = players.For(backend);
        var uid = a.Uid;
        // Covers too few and too many segments, an unknown record, collection or root, empty
        // segments, an id of 65 characters, and ids with a dot, a space or escaped dots.
        var bad = new[]
        {
            "u", $"u/{uid}/s", $"u/{uid}/s/x", $"u/{uid}/s/g/more", $"u/{uid}/q/abc", $"x/{uid}", $"u/{uid}/f/",
            $"u/{uid}/f/{new string('a', 65)}", $"u/{uid}/f/a.b", $"u/{uid}/f/a%20b", $"u/{uid}/fr/%2E%2E", $"u/{uid}//s/g",
        };
        foreach (var path in bad)
        {
            Assert.Equal(HttpStatusCode.BadRequest, (await a.Client.GetAsync("/v1/docs/" + path)).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await a.Client.PutAsync("/v1/docs/" + path, new StringContent("{\"a\":0}"))).StatusCode);
        }
        // Records and collections are different things: "g" names a record, so it cannot be
        // listed.
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Client.GetAsync($"/v1/list/u/{uid}/g")).StatusCode);
        // A document must be a JSON object; a valid array is refused just like the cut-off text on
        // the next line.
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Client.PutAsync($"/v1/docs/u/{uid}/s/g", new StringContent("[1,2]"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await a.Client.PutAsync($"/v1/docs/u/{uid}/s/g", new StringContent("{\"G\":"))).StatusCode);
        // The longest segment is a path: refused by the rules, not by its form.
        Assert.Equal(HttpStatusCode.Forbidden, (await a.Client.PutAsync($"/v1/docs/u/{uid}/f/{new string('a', 64)}", new StringContent("{\"a\":0}"))).StatusCode);
    }

    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task A_document_over_one_mebibyte_is_refused_whole(string backend)
    {
        var (_, a, _, _) = await FreshWorldAndPlayers(backend);
        var path = $"/v1/docs/u/{a.Uid}/s/sc";
        // The wrapper takes 8 characters, 6 before the text and 2 after, so the result is exactly
        // the asked number of bytes; each character is one byte in UTF-8.
        string Document(int bytes) => "{\"S\":\"" + new string('x', bytes - 8) + "\"}";
        // Exactly 1,048,576 bytes is still accepted; the limit is the largest allowed size, and
        // one byte more is refused below.
        Assert.Equal(HttpStatusCode.NoContent, (await a.Client.PutAsync(path, new StringContent(Document(1024 * 1024)))).StatusCode);
        Assert.Equal(1024 * 1024, (await a.Client.GetStringAsync(path)).Length);
        var over = await a.Client.PutAsync(path, new StringContent(Document(1024 * 1024 + 1)));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, over.StatusCode);
        // Still the earlier document at its full length: the refused one was neither stored nor
        // cut to fit.
        Assert.Equal(1024 * 1024, (await a.Client.GetStringAsync(path)).Length);
        // The first operation is small and valid, the second is 8 bytes over the limit because of
        // its wrapper. The casts to object give both elements the same anonymous type, which the
        // array needs.
        var batch = new { ops = new[] { new { op = "set", path = $"u/{a.Uid}/s/g", data = (object)new { G = 2 } }, new { op = "set", path = $"u/{a.Uid}/s/sc", data = (object)new { S = new string('y', 1024 * 1024) } } } };
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await a.Client.PostAsJsonAsync("/v1/batch", batch)).StatusCode);
        // The small write came first in the batch, so its absence shows that nothing of a refused
        // batch is kept.
        Assert.Equal(HttpStatusCode.NotFound, (await a.Client.GetAsync($"/v1/docs/u/{a.Uid}/s/g")).StatusCode);
    }

    /// <summary>
    /// Leaves the data property out altogether when there is none, as for a delete, instead of
    /// sending it as null.
    /// </summary>
    static object Op(string op, string path, object? data = null) => data == null ? new { op, path } : new { op, path, data };

    /// <summary>
    /// Walks through accepting a friend request as a client would, then through batches that must
    /// be refused. It runs in order on one cleared world: B's request has to exist before A can
    /// accept it.
    /// </summary>
    [Theory, MemberData(nameof(ServerApp.BackendData), MemberType = typeof(ServerApp))]
    public async Task Accepting_a_request_is_one_batch_judged_on_the_state_before_it(string backend)
    {
        var (app, a, b, c) = await FreshWorldAndPlayers(backend);
        var marker = new { a = 0 };
        // B asks A.
        Assert.Equal(HttpStatusCode.NoContent, (await b.Client.PutAsJsonAsync($"/v1/docs/u/{a.Uid}/fr/{b.Uid}", marker)).StatusCode);
        // A writes both edges and removes the request together. B's request permits both writes,
        // and the delete in the same batch does not take that permission away, since the rules
        // look at the state before the batch.
        var accept = new
        {
            ops = new[]
            {
                Op("set", $"u/{a.Uid}/f/{b.Uid}", marker), Op("set", $"u/{b.Uid}/f/{a.Uid}", marker), Op("delete", $"u/{a.Uid}/fr/{b.Uid}"),
            },
        };
        Assert.Equal(HttpStatusCode.NoContent, (await a.Client.PostAsJsonAsync("/v1/batch", accept)).StatusCode);
        // Kept for the repeated acceptance below, which must not add or remove rows.
        var after = await Snapshot(app);
        Assert.Equal(HttpStatusCode.OK, (await a.Client.GetAsync($"/v1/docs/u/{a.Uid}/f/{b.Uid}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await a.Client.GetAsync($"/v1/docs/u/{b.Uid}/f/{a.Uid}")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await a.Client.GetAsync($"/v1/docs/u/{a.Uid}/fr/{b.Uid}")).StatusCode);
        // Repeating the acceptance changes nothing and still succeeds.
        Assert.Equal(HttpStatusCode.NoContent, (await a.Client.PostAsJsonAsync("/v1/batch", accept)).StatusCode);
        // The request is gone by now, yet deleting it again inside the batch is accepted, while a
        // single DELETE of an absent record answers 404.
        Assert.Equal(after.Length, (await Snapshot(app)).Length);

        // One refused operation refuses the whole batch: C's request to A is not written.
        var mixed = new { ops = new[] { Op("set", $"u/{a.Uid}/fr/{c.Uid}", marker), Op("set", $"u/{a.Uid}/f/{c.Uid}", marker) } };
        // C may ask A but may not enter A's list unasked. The first operation would succeed alone
        // and the second spoils both.
        Assert.Equal(HttpStatusCode.Forbidden, (await c.Client.PostAsJsonAsync("/v1/batch", mixed)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await a.Client.GetAsync($"/v1/docs/u/{a.Uid}/fr/{c.Uid}")).StatusCode);
        // A request written in the same batch does not yet count for the rules of that batch.
        var selfAccept = new { ops = new[] { Op("set", $"u/{c.Uid}/fr/{a.Uid}", marker), Op("set", $"u/{a.Uid}/f/{c.Uid}", marker) } };
        Assert.Equal(HttpStatusCode.Forbidden, (await a.Client.PostAsJsonAsync("/v1/batch", selfAccept)).StatusCode);
        // A could have sent this request alone, so its absence shows that the refused edge took it
        // down too.
        Assert.Equal(HttpStatusCode.NotFound, (await a.Client.GetAsync($"/v1/docs/u/{c.Uid}/fr/{a.Uid}")).StatusCode);

        // In order: no ops, empty ops, an unknown op, a path with an unknown collection, and a set
        // without data. Each is 400, a fault of form and not of access.
        var malformed = new[] { "{}", "{\"ops\":[]}", "{\"ops\":[{\"op\":\"move\",\"path\":\"u/x\"}]}", "{\"ops\":[{\"op\":\"set\",\"path\":\"u/x/zz/y\",\"data\":{}}]}", "{\"ops\":[{\"op\":\"set\",\"path\":\"u/x\"}]}" };
        foreach (var body in malformed)
            Assert.Equal(HttpStatusCode.BadRequest, (await a.Client.PostAsync("/v1/batch", new StringContent(body, Encoding.UTF8, "application/json"))).StatusCode);
    }

    /// <summary>
    /// For tests that address the players directly and need no path templates: clears their
    /// documents, inserts none, and returns the same shared server and players.
    /// </summary>
    async Task<(ServerApp, Player, Player, Player)> FreshWorldAndPlayers(string backend)
    {
        var (app, _, _) = await FreshWorld(backend, []);
        var (_, a, b, c) = players.For(backend);
        return (app, a, b, c);
    }
}
