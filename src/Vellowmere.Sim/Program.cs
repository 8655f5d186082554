using System.Diagnostics;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Sim;

var usage = $"""
usage:
  Vellowmere.Sim replay --board FILE.json --taps "x,y;x,y;..." [--seed N] [--data-dir DIR]
      play taps (column, row) on a plain board record, each to the end of its move; print the record after them
      (--data-dir: the player's other records, read only)
  Vellowmere.Sim autoplay --boards N [--seed S] [--quiet true]
      play N visits with a greedy bot on the board model at full speed; one line per visit (unless quiet) and a summary;
      exit 1, naming the visit, when one gets stuck
  Vellowmere.Sim save --data-dir DIR [--record NAME=FILE.json ...] [--records ALL.json] [--board FILE.json [--streak ID,ID,...] [--decor-level N]]
      write records from plain JSON in their own field names, enciphered as the game writes them;
      --records takes the object export prints; nothing is written when any record does not fit
  Vellowmere.Sim export --data-dir DIR [--record NAME ...]
      print the records that can be read as one JSON object keyed by record name;
      the ones that cannot are listed on stderr with the reason
  Vellowmere.Sim loadtest --server URL --clients N --seconds S [--think-ms 500] [--record-bytes 2048]
      many players at once against one server
  Vellowmere.Sim --help
records: {SaveRecords.Names}
exit codes: 0 done, 1 a record could not be written or read (or a visit got stuck), 2 a bad command, option or record
""";

try
{
    if (args.Length == 0) throw new ArgumentException("Say what to do.");
    if (args[0] is "--help" or "-h" or "help")
    {
        Console.Write(usage);
        return 0;
    }
    var rest = args.Skip(1).ToArray();
    return args[0] switch
    {
        "replay" => Replay(new SimArguments("replay", rest, new[] { "board", "taps", "seed", "data-dir" })),
        "autoplay" => Autoplay(new SimArguments("autoplay", rest, new[] { "boards", "seed", "quiet" })),
        "save" => Save(new SimArguments("save", rest, new[] { "data-dir", "record", "records", "board", "streak", "decor-level" }, new[] { "record" })),
        "export" => Export(new SimArguments("export", rest, new[] { "data-dir", "record" }, new[] { "record" })),
        "loadtest" => LoadTest(new SimArguments("loadtest", rest, new[] { "server", "clients", "seconds", "think-ms", "record-bytes" })),
        _ => throw new ArgumentException($"Unknown command {args[0]}."),
    };
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.Write(usage);
    return 2;
}
catch (IOException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 1;
}

// Plays taps on a saved board, each to the end of its move, and prints the board record after them.
static int Replay(SimArguments options)
{
    var path = options.Require("board", "FILE.json");
    var tapText = options.Require("taps", "\"x,y;...\"");
    var taps = new List<(int, int)>();
    foreach (var part in tapText.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        var xy = part.Split(',');
        if (xy.Length != 2 || !int.TryParse(xy[0], out var x) || !int.TryParse(xy[1], out var y) || !BoardModel.OnBoard(x, y))
            throw new ArgumentException($"A tap is a column and a row from 0 to 4, like \"2,3\"; \"{part}\" is not.");
        taps.Add((x, y));
    }
    var record = ReadBoard(path);
    var seed = options.Number("seed", 1, int.MinValue);
    var (_, visit) = StartInMemory(seed, record, options.Get("data-dir"));
    foreach (var (x, y) in taps) visit.PlayInstantly(x, y);
    Console.WriteLine(visit.Model.ToRecord().ToJson());
    return 0;
}

// A game whose records stay in memory, and the board model playing on it: the record's own
// random stream when it carries one, else one seeded with the seed.
static (HeadlessHost Host, BoardVisit Visit) StartInMemory(int seed, DataSave_Game? record, string? dataDir = null)
{
    var memory = new Dictionary<string, object>(StringComparer.Ordinal);
    if (dataDir != null)
    {
        // The player's other records as they were, read once; nothing is written back.
        if (!Directory.Exists(dataDir)) throw new ArgumentException($"No save folder at {dataDir}.");
        SaveLocation.Override(Path.GetFullPath(dataDir));
        foreach (var name in ManagerSave.RECORD_NAMES)
            // Read only: a damaged file is left where it is for the game to deal with.
            if (ManagerSave.ReadRecord(name, out var json, out _) == RecordReadOutcome.Read) memory[name] = json;
    }
    ManagerSave.Memory = memory;
    var host = new HeadlessHost(seed, record, dataDir: Path.Combine(Path.GetTempPath(), "vellowmere-sim-in-memory"));
    if (!host.WaitForIdle(60f)) throw new ArgumentException("The board never came to rest.");
    var global = host.Game.Global;
    var model = new BoardModel(GameRandom.Shared, new GameBoardContext(global), ShopBoosts.Instance);
    var visit = new BoardVisit(model, global);
    GameRandom.Shared.Reset(seed);
    visit.Apply(record ?? host.Board.DataSave_Game);
    return (host, visit);
}

// Writes records given as plain JSON (and, the older way, a board with a win streak played into
// place by a headless game) as the game's save files, so the desktop can start on a crafted state.
static int Save(SimArguments options)
{
    var dir = options.Require("data-dir", "DIR");
    if (!options.Has("record") && !options.Has("records") && !options.Has("board"))
        throw new ArgumentException("save needs at least one --record NAME=FILE.json, --records ALL.json or --board FILE.json.");
    if ((options.Has("streak") || options.Has("decor-level")) && !options.Has("board")) throw new ArgumentException("save: --streak and --decor-level go with --board.");
    int? decorLevel = options.Has("decor-level") ? options.Number("decor-level", 0, 0, ManagerGlobal.LEVEL_MAX_DECOR) : null;
    // Everything is read and checked before the folder is touched.
    var records = new List<PlainRecord>();
    foreach (var spec in options.All("record"))
    {
        var eq = spec.IndexOf('=');
        if (eq <= 0 || eq == spec.Length - 1) throw new ArgumentException($"save: --record takes NAME=FILE.json, not \"{spec}\".");
        var name = spec[..eq];
        var file = spec[(eq + 1)..];
        SaveRecords.Require(name);
        records.Add(new PlainRecord(name, file, SimArguments.ReadText($"--record {name}", file)));
    }
    if (options.Get("records") is { } all) records.AddRange(RecordTransfer.SplitExport(SimArguments.ReadText("--records", all), all));
    // Parse every record now, so a bad one stops the run before anything is written.
    foreach (var plain in records) ParseOrExplain(plain);
    var board = options.Get("board") is { } boardPath ? ReadBoard(boardPath) : null;
    var full = SimArguments.WritableFolder("--data-dir", dir);
    SaveLocation.Override(full);
    foreach (var name in RecordTransfer.WriteAll(records)) Console.WriteLine($"saved {name} to {full}");
    if (board != null) SaveBoard(board, options.Get("streak"), decorLevel, full);
    return 0;
}

static void ParseOrExplain(PlainRecord plain)
{
    var kind = SaveRecords.Find(plain.Name)!;
    try
    {
        kind.Parse(plain.Json);
    }
    catch (RecordFormatException e)
    {
        throw new ArgumentException($"Record {plain.Name} ({plain.Source}): {e.Message}.");
    }
}

static void SaveBoard(DataSave_Game record, string? streak, int? decorLevel, string dir)
{
    var host = new HeadlessHost(1, record, dataDir: dir);
    host.WaitForIdle(60f);
    if (streak != null)
    {
        host.Game.Global.SetWinStreak_Actual(streak.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        foreach (var id in host.Game.Global.ws) host.Game.Bestiary.AddBestiaryEntry(id, false);
        host.Game.Global.SaveJsonDataTriggered();
    }
    if (decorLevel is { } level)
    {
        var global = host.Game.Global;
        global.dl = level;
        // The stored progress must reach the level, or loading lowers it again.
        global.progress_decorLevel = ManagerGlobal.DecorProgressForLevel(level) + 1f;
        global.SaveJsonDataTriggered();
        global.SaveJsonDataContinuous();
    }
    host.Board.SaveJsonDataGame();
    Console.WriteLine($"saved the board to {dir}");
}

static int Export(SimArguments options)
{
    var dir = SimArguments.ExistingFolder("--data-dir", options.Require("data-dir", "DIR"));
    SaveLocation.Override(dir);
    var names = options.All("record").ToList();
    var json = RecordTransfer.Export(names, out var problems);
    Console.WriteLine(json);
    foreach (var p in problems)
        Console.Error.WriteLine(p.Outcome == RecordReadOutcome.Missing ? $"export: {p.Name}: no record ({p.Reason})" : $"export: {p.Name}: unreadable: {p.Reason}");
    // Asked for by name, a record that cannot be read is a failure.
    return names.Count > 0 && problems.Count > 0 ? 1 : 0;
}

static DataSave_Game ReadBoard(string path)
{
    var json = SimArguments.ReadText("--board", path);
    try
    {
        // Strict: a wrong-typed or unknown field is an error, never a silent default.
        return (DataSave_Game)SaveRecords.Require("game").Parse(json);
    }
    catch (RecordFormatException e)
    {
        throw new ArgumentException($"{path} is not a board record: {e.Message}.");
    }
}

// Plays whole visits with the greedy bot on the board model, records in memory, and prints what happened in each.
static int Autoplay(SimArguments options)
{
    var boards = options.Number("boards", 10, 1, 10_000_000);
    var seed = options.Number("seed", 1, int.MinValue);
    var quiet = options.Get("quiet") switch
    {
        null or "false" => false,
        "true" => true,
        var other => throw new ArgumentException($"autoplay: --quiet takes true or false, not \"{other}\"."),
    };
    var (host, visit) = StartInMemory(seed, null);
    var model = visit.Model;
    var global = host.Game.Global;
    var bestiary = host.Game.Bestiary;
    var bot = new GreedyBot(seed);
    var lost = false;
    visit.RecordWritten += r => { if (ReferenceEquals(r, visit.AfterLoss)) lost = true; };
    int fed = 0, losses = 0, stuck = 0, totalMoves = 0;
    var stuckVisits = new List<string>();
    var output = new System.Text.StringBuilder();
    if (!quiet) output.AppendLine("board\tresult\tanimal\tmoves\tquotas\tgold\tdifficulty");
    var watch = Stopwatch.StartNew();
    for (var board = 1; board <= boards; board++)
    {
        var quotas = string.Join('+', model.Quotas.Where(x => x.Shown).Select(x => x.Max));
        var animal = model.AnimalId;
        var goldBefore = global.Gold;
        var fedBefore = bestiary.TimesFedTotal;
        var moves = 0;
        string result;
        lost = false;
        while (true)
        {
            if (lost)
            {
                result = "lost";
                losses++;
                // The bot says goodbye and takes nothing at the streak exchange.
                global.ReduceAnimalQueue();
                global.Update_WinStreakPoints(0, false);
                global.Update_WinStreak_Temp();
                visit.StartNewVisit();
                break;
            }
            if (bestiary.TimesFedTotal != fedBefore || model.AnimalId != animal)
            {
                result = "fed";
                fed++;
                break;
            }
            var move = bot.Choose(model);
            if (move == null || moves > 500)
            {
                result = "stuck";
                stuck++;
                stuckVisits.Add(FormattableString.Invariant(
                    $"autoplay: visit {board} is stuck after {moves} moves: animal {model.AnimalId}, menu {host.Game.Ui.StateMenu}, {(move == null ? "no move left without the board ending the visit" : "more than 500 moves")}"));
                visit.StartNewVisit();
                break;
            }
            visit.PlayInstantly(move.Value.X, move.Value.Y);
            moves++;
        }
        // Animals never run out in the simulator.
        if (global.AnimalQueue < 1) global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
        totalMoves += moves;
        if (!quiet) output.Append(board).Append('\t').Append(result).Append('\t').Append(animal).Append('\t').Append(moves).Append('\t')
            .Append(quotas).Append('\t').Append(global.Gold - goldBefore).Append('\t').Append(global.DiffMod).Append('\n');
    }
    var seconds = watch.Elapsed.TotalSeconds;
    Console.Write(output.ToString());
    // "stuck" appears only when a visit got stuck, so checks can look for the word.
    var stuckText = stuck > 0 ? FormattableString.Invariant($" stuck: {stuck}") : string.Empty;
    Console.WriteLine(FormattableString.Invariant(
        $"boards: {boards} fed: {fed} lost: {losses}{stuckText} moves: {totalMoves} seconds: {seconds:F2} visits/s: {boards / Math.Max(seconds, 1e-9):F0} moves/visit: {totalMoves / (double)boards:F1}"));
    // A visit the bot could not finish is a failed run, named with its state.
    foreach (var line in stuckVisits) Console.Error.WriteLine(line);
    return stuck > 0 ? 1 : 0;
}

static int LoadTest(SimArguments options) =>
    Vellowmere.Sim.LoadTest.Run(options.Get("server") ?? CloudClient.DEFAULT_SERVER,
        options.Number("clients", 100, 1), options.Number("seconds", 60, 1), options.Number("think-ms", 500, 2),
        options.Number("record-bytes", 2048, 64));
