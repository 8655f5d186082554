/*
 * Works in three phases, each finished with Task.WaitAll before the next begins: signing up fills
 * the array of players, the timed loop alternates one write and one read per player, and the last
 * pass compares stored documents with what was acknowledged. The phases hand over through Player,
 * whose Acknowledged map holds the newest confirmed number for each record. Totals shared by
 * concurrent tasks go through Interlocked or a ConcurrentBag, while a player's own state is used
 * by one task at a time and takes no lock. The returned code depends on lost writes alone.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Vellowmere.Game.Save;

namespace Vellowmere.Sim;

/// <summary>
/// Simulated players against a running server, through the game's own client: each signs up, then
/// for the given time uploads its records (whole documents of record size) and reads them back,
/// with a pause between requests. At the end every write the server acknowledged is read back; a
/// document older than its last acknowledged write counts as lost.
/// </summary>
public static class LoadTest
{
    static readonly string[] Keys = ["b", "t", "c", "r", "sh", "d", "sc", "g", "pd"];

    public static int Run(string server, int clients, int seconds, int thinkMs, int recordBytes)
    {
        // Exactly one trailing slash, because HttpClient drops the last path segment of a base
        // address that lacks it.
        var uri = new Uri(server.TrimEnd('/') + "/");
        if (!uri.IsLoopback)
            throw new ArgumentException("loadtest only sends to a server on this machine (127.0.0.1, localhost or [::1]).");
        // Static settings, shared by all clients in the process, so they are set before the first
        // one is made.
        CloudClient.RequestTimeout = TimeSpan.FromSeconds(10);
        CloudClient.ReadBackoff = [];
        var handler = new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) };
        // Part of each address, so a repeated run against the same database does not collide with
        // earlier accounts.
        var run = Guid.NewGuid().ToString("N")[..8];
        var players = new Player[clients];
        var setup = Stopwatch.StartNew();
        using (var signUps = new SemaphoreSlim(64))
        {
            Task.WaitAll(Enumerable.Range(0, clients).Select(async i =>
            {
                await signUps.WaitAsync();
                try
                {
                    var client = new CloudClient(new HttpClient(handler, disposeHandler: false) { BaseAddress = uri });
                    // Up to 21 tries, half a second apart; the sign-up slot stays taken during the
                    // pauses.
                    for (var attempt = 0; ; attempt++)
                    {
                        var answer = await client.SignUpAsync($"load-{run}-{i}@example.test", "load test password");
                        if (answer.Uid != null)
                        {
                            players[i] = new Player(client, answer.Uid, new Random(i));
                            return;
                        }
                        if (attempt == 20) throw new InvalidOperationException($"Sign-up failed: {answer.Error}");
                        if (answer.Error?.Contains("too many attempts", StringComparison.Ordinal) == true)
                            throw new InvalidOperationException("Sign-up is rate limited: start the server with --Vellowmere:AttemptsPerAddressPerMinute=100000.");
                        await Task.Delay(500);
                    }
                }
                finally { signUps.Release(); }
            }).ToArray());
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "signed up {0} players in {1:0.0} s", clients, setup.Elapsed.TotalSeconds));

        var latencies = new ConcurrentBag<double>();
        long requests = 0, failures = 0;
        var end = DateTime.UtcNow.AddSeconds(seconds);
        // The 40 is a rough allowance for the JSON around the padding: 2048 gives 2008 x's, and
        // with a one-letter key and one-digit value a document of 2030 bytes.
        var padding = new string('x', Math.Max(0, recordBytes - 40));
        Task.WaitAll(players.Select(async player =>
        {
            // Start spread over the first pause, as real players do.
            await Task.Delay(player.Random.Next(thinkMs + 1));
            while (DateTime.UtcNow < end)
            {
                var key = Keys[player.Random.Next(Keys.Length)];
                // One counter serves all of a player's records and rises even when the write
                // fails. If 7 was acknowledged and 9 timed out but was stored, the final check
                // reads 9 and rightly accepts it.
                var value = ++player.Counter;
                var document = $"{{\"K\":\"{key}\",\"V\":{value},\"X\":\"{padding}\"}}";
                var watch = Stopwatch.StartNew();
                var written = await player.Client.SetAsync(ManagerCloud.SavePath(player.Uid, key), document);
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref requests);
                if (written.Status == CloudStatus.Ok) player.Acknowledged[key] = value;
                else Interlocked.Increment(ref failures);

                var readKey = Keys[player.Random.Next(Keys.Length)];
                watch.Restart();
                var read = await player.Client.GetAsync(ManagerCloud.SavePath(player.Uid, readKey));
                latencies.Add(watch.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref requests);
                // A record with no acknowledged write may be absent; once one is acknowledged,
                // Missing counts as a failure.
                var expectedMissing = read.Status == CloudStatus.Missing && !player.Acknowledged.ContainsKey(readKey);
                if (read.Status != CloudStatus.Ok && !expectedMissing) Interlocked.Increment(ref failures);
                // For 500 this draws 250 to 750 ms, so the mean pause stays at thinkMs.
                await Task.Delay(player.Random.Next(thinkMs / 2, thinkMs * 3 / 2 + 1));
            }
        }).ToArray());

        // Every acknowledged write must be there (or a later one of the same player and record).
        long lost = 0, checkedWrites = 0;
        Task.WaitAll(players.Select(async player =>
        {
            foreach (var (key, acknowledged) in player.Acknowledged)
            {
                Interlocked.Increment(ref checkedWrites);
                CloudAnswer read = default;
                // Other answers are retried, so a briefly overloaded server is not mistaken for
                // lost data; after 20 failed reads the write does count as lost.
                for (var attempt = 0; attempt < 20; attempt++)
                {
                    read = await player.Client.GetAsync(ManagerCloud.SavePath(player.Uid, key));
                    if (read.Status is CloudStatus.Ok or CloudStatus.Missing) break;
                    await Task.Delay(500);
                }
                if (read.Status != CloudStatus.Ok || ValueOf(read.Json) < acknowledged) Interlocked.Increment(ref lost);
            }
        }).ToArray());

        var sorted = latencies.ToArray();
        Array.Sort(sorted);
        var p50 = Percentile(sorted, 0.50);
        var p99 = Percentile(sorted, 0.99);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "clients: {0} seconds: {1} requests/s: {2:0} acknowledged writes checked: {3}",
            clients, seconds, requests / (double)seconds, checkedWrites));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "requests: {0} failures: {1} lost: {2} p50_ms: {3:0.0} p99_ms: {4:0.0}",
            requests, failures, lost, p50, p99));
        return lost == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives -1 for absent or malformed JSON, below any acknowledged value since those start at 1.
    /// </summary>
    static long ValueOf(string? json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "{}");
            return doc.RootElement.TryGetProperty("V", out var v) && v.TryGetInt64(out var value) ? value : -1;
        }
        catch (JsonException) { return -1; }
    }

    /// <summary>
    /// Nearest rank on an ascending array: with 10 samples, 0.50 picks index 4 and 0.99 picks index
    /// 9.
    /// </summary>
    static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    sealed class Player(CloudClient client, string uid, Random random)
    {
        public CloudClient Client { get; } = client;
        public string Uid { get; } = uid;
        public Random Random { get; } = random;
        public long Counter;
        public Dictionary<string, long> Acknowledged { get; } = new();
    }
}
