using System.Diagnostics;
using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;
using Vellowmere.Sim;

const string Usage = """
usage:
  Vellowmere.Sim replay --board FILE.json --taps "x,y;x,y;..." [--seed N]
  Vellowmere.Sim autoplay --boards N --seed S
  Vellowmere.Sim save --board FILE.json --data-dir DIR [--streak ID,ID,...]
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

// Plays taps on a saved board until it rests and prints the board record after them.
static int Replay(Dictionary<string, string> options)
{
    if (!options.TryGetValue("board", out var path)) throw new ArgumentException("replay needs --board FILE.json.");
    if (!options.TryGetValue("taps", out var tapText)) throw new ArgumentException("replay needs --taps \"x,y;...\".");
    var taps = new List<(int, int)>();
    foreach (var part in tapText.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        var xy = part.Split(',');
        if (xy.Length != 2 || !int.TryParse(xy[0], out var x) || !int.TryParse(xy[1], out var y) || !ManagerGame.OnBoard(x, y))
            throw new ArgumentException($"A tap is a column and a row from 0 to 4, like \"2,3\"; \"{part}\" is not.");
        taps.Add((x, y));
    }
    var record = ReadBoard(path);
    var host = new HeadlessHost(Number(options, "seed", 1, int.MinValue), record);
    if (!host.WaitForIdle(60f)) throw new ArgumentException("The board never came to rest.");
    foreach (var (x, y) in taps)
    {
        host.TapCell(x, y);
        host.RunUntil(() => host.IsIdle || host.Board.isAwaitingTap_outOfMoves, 600f);
        if (host.Board.isAwaitingTap_allfruit)
        {
            host.Board.Tap_Allfruit();
            host.RunUntil(() => host.IsIdle || host.Board.isAwaitingTap_outOfMoves, 600f);
        }
    }
    host.Board.SaveJsonDataGame();
    Console.WriteLine(host.Board.DataSave_Game.ToJson());
    return 0;
}

// The simulator plays on at full speed: animals never run out and menus go back to the board.
static void KeepPlaying(HeadlessHost host)
{
    var global = host.Game.Global;
    if (global.AnimalQueue < 1) global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
    host.Game.Ui.Set_StateMenu(StateMenu.Game);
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

// Plays whole visits with the greedy bot and prints what happened in each.
static int Autoplay(Dictionary<string, string> options)
{
    var boards = Number(options, "boards", 10, 1);
    var seed = Number(options, "seed", 1, int.MinValue);
    var watch = Stopwatch.StartNew();
    var host = new HeadlessHost(seed);
    host.WaitForIdle(60f);
    var board = host.Board;
    var global = host.Game.Global;
    var bot = new GreedyBot(seed);
    int fed = 0, lost = 0, totalMoves = 0;
    Console.WriteLine("board\tresult\tanimal\tmoves\tquotas\tgold\tdifficulty");
    for (var visit = 1; visit <= boards; visit++)
    {
        var quotas = string.Join('+', board.fruitQuotas.Where(q => q.IsShown).Select(q => q.valueMax));
        var animal = board.CurrentAnimalId;
        var goldBefore = global.Gold;
        var fedBefore = host.Game.Bestiary.TimesFedTotal;
        var moves = 0;
        string result;
        while (true)
        {
            host.RunUntil(() => host.IsIdle || board.isAwaitingTap_outOfMoves || board.isAwaitingTap_allfruit, 600f);
            if (board.isAwaitingTap_allfruit)
            {
                board.Tap_Allfruit();
                continue;
            }
            if (board.isAwaitingTap_outOfMoves)
            {
                result = "lost";
                lost++;
                board.Tap_OutOfMoves();
                board.Goodbye();
                // A lost streak goes to the exchange first; the bot takes nothing.
                if (Manager_WinStreakExchange.Instance is { IsOpen: true } exchange) exchange.DoneAllocating();
                KeepPlaying(host);
                break;
            }
            if (host.Game.Bestiary.TimesFedTotal != fedBefore || board.CurrentAnimalId != animal)
            {
                result = "fed";
                fed++;
                KeepPlaying(host);
                break;
            }
            var move = bot.Choose(board);
            if (move == null || moves > 500)
            {
                result = "stuck";
                lost++;
                break;
            }
            host.TapCell(move.Value.X, move.Value.Y);
            moves++;
        }
        totalMoves += moves;
        Console.WriteLine(string.Join('\t', visit, result, animal, moves, quotas, global.Gold - goldBefore, global.DiffMod));
    }
    Console.WriteLine(FormattableString.Invariant($"boards: {boards} fed: {fed} lost: {lost} moves: {totalMoves} seconds: {watch.Elapsed.TotalSeconds:F1}"));
    return 0;
}
