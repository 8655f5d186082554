using System.Diagnostics;
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Sim;

const string Usage = """
usage:
  Vellowmere.Sim replay --board FILE.json --taps "x,y;x,y;..." [--seed N] [--data-dir DIR]
  Vellowmere.Sim autoplay --boards N --seed S [--quiet true]
  Vellowmere.Sim save --board FILE.json --data-dir DIR [--streak ID,ID,...] [--decor-level N]
  Vellowmere.Sim loadtest --server URL --clients N --seconds S [--think-ms 500] [--record-bytes 2048]
""";

try
{
    if (args.Length == 0) throw new ArgumentException("Say what to do.");
    var options = ParseOptions(args.Skip(1).ToArray());
    return args[0] switch
    {
        "replay" => Replay(options),
        "autoplay" => Autoplay(options),
        "save" => SaveBoard(options),
        "loadtest" => LoadTest.Run(options.TryGetValue("server", out var server) ? server : CloudClient.DEFAULT_SERVER,
            Number(options, "clients", 100, 1), Number(options, "seconds", 60, 1), Number(options, "think-ms", 500, 2),
            Number(options, "record-bytes", 2048, 64)),
        _ => throw new ArgumentException($"Unknown command {args[0]}."),
    };
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

static Dictionary<string, string> ParseOptions(string[] args)
{
    var options = new Dictionary<string, string>(StringComparer.Ordinal);
    for (var i = 0; i < args.Length; i++)
    {
        if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            throw new ArgumentException($"Expected an option with a value at \"{args[i]}\".");
        options[args[i][2..]] = args[++i];
    }
    return options;
}

static int Number(Dictionary<string, string> options, string name, int fallback, int min)
{
    if (!options.TryGetValue(name, out var text)) return fallback;
    if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < min)
        throw new ArgumentException($"--{name} needs a whole number of at least {min}.");
    return value;
}

// Plays taps on a saved board, each to the end of its move, and prints the board record after them.
static int Replay(Dictionary<string, string> options)
{
    if (!options.TryGetValue("board", out var path)) throw new ArgumentException("replay needs --board FILE.json.");
    if (!options.TryGetValue("taps", out var tapText)) throw new ArgumentException("replay needs --taps \"x,y;...\".");
    var taps = new List<(int, int)>();
    foreach (var part in tapText.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        var xy = part.Split(',');
        if (xy.Length != 2 || !int.TryParse(xy[0], out var x) || !int.TryParse(xy[1], out var y) || !BoardModel.OnBoard(x, y))
            throw new ArgumentException($"A tap is a column and a row from 0 to 4, like \"2,3\"; \"{part}\" is not.");
        taps.Add((x, y));
    }
    var record = ReadBoard(path);
    var seed = Number(options, "seed", 1, int.MinValue);
    options.TryGetValue("data-dir", out var dataDir);
    var (_, visit) = StartInMemory(seed, record, dataDir);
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
            if (ManagerSave.LoadFromFile(name, out var json)) memory[name] = json;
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

// Writes a plain board record (and optionally a win streak) as the game's save files in a folder,
// so a scripted run can start on a crafted board.
static int SaveBoard(Dictionary<string, string> options)
{
    if (!options.TryGetValue("board", out var path)) throw new ArgumentException("save needs --board FILE.json.");
    if (!options.TryGetValue("data-dir", out var dir)) throw new ArgumentException("save needs --data-dir DIR.");
    var record = ReadBoard(path);
    Directory.CreateDirectory(dir);
    var host = new HeadlessHost(1, record, dataDir: Path.GetFullPath(dir));
    host.WaitForIdle(60f);
    if (options.TryGetValue("streak", out var streak))
    {
        host.Game.Global.SetWinStreak_Actual(streak.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        foreach (var id in host.Game.Global.ws) host.Game.Bestiary.AddBestiaryEntry(id, false);
        host.Game.Global.SaveJsonDataTriggered();
    }
    if (options.TryGetValue("decor-level", out var levelText))
    {
        if (!int.TryParse(levelText, out var level) || level < 0 || level > ManagerGlobal.LEVEL_MAX_DECOR)
            throw new ArgumentException($"--decor-level needs a whole number from 0 to {ManagerGlobal.LEVEL_MAX_DECOR}.");
        var global = host.Game.Global;
        global.dl = level;
        // The stored progress must reach the level, or loading lowers it again.
        global.progress_decorLevel = ManagerGlobal.DecorProgressForLevel(level) + 1f;
        global.SaveJsonDataTriggered();
        global.SaveJsonDataContinuous();
    }
    host.Board.SaveJsonDataGame();
    Console.WriteLine($"saved {path} to {Path.GetFullPath(dir)}");
    return 0;
}

static DataSave_Game ReadBoard(string path)
{
    string json;
    try
    {
        json = File.ReadAllText(path);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        throw new ArgumentException($"Cannot read {path}: {ex.Message}");
    }
    var record = new DataSave_Game();
    Log.Clear();
    record.LoadFromJson(json);
    if (Log.Lines.Count > 0) throw new ArgumentException($"{path} is not a board record: {Log.Lines[^1]}");
    var problem = ManagerGame.DescribeProblem(record);
    if (problem != null) throw new ArgumentException($"{path} is not a board record: {problem}.");
    return record;
}

// Plays whole visits with the greedy bot on the board model, records in memory, and prints what happened in each.
static int Autoplay(Dictionary<string, string> options)
{
    var boards = Number(options, "boards", 10, 1);
    var seed = Number(options, "seed", 1, int.MinValue);
    var quiet = options.TryGetValue("quiet", out var q) && q == "true";
    var (host, visit) = StartInMemory(seed, null);
    var model = visit.Model;
    var global = host.Game.Global;
    var bestiary = host.Game.Bestiary;
    var bot = new GreedyBot(seed);
    var lost = false;
    visit.RecordWritten += r => { if (ReferenceEquals(r, visit.AfterLoss)) lost = true; };
    int fed = 0, losses = 0, stuck = 0, totalMoves = 0;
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
    return 0;
}
