using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Save;

namespace Vellowmere.SaveCrashChild;

/// <summary>
/// Helper process for the save tests, which kill it at random moments.
///   loop FOLDER FIRST  — writes records without end, numbered from FIRST, under three record names,
///                        printing each number once its write has returned.
///   batches FOLDER FIRST — writes the three records together in one batch per number, without end,
///                        printing each number once its batch has returned.
///   once FOLDER        — writes one "game" record and prints the log, for the settings checks.
/// </summary>
public static class Program
{
    public static readonly string[] RECORD_NAMES = { "game", "shop", "tutorial" };

    public static int Main(string[] args)
    {
        if (args.Length < 2) return Usage();
        SaveLocation.Override(args[1]);
        switch (args[0])
        {
            case "loop" when args.Length == 3 && long.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first):
                return Loop(first);
            case "batches" when args.Length == 3 && long.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var from):
                return Batches(from);
            case "once":
                return Once();
            default:
                return Usage();
        }
    }

    private static int Loop(long first)
    {
        // Warm up the cipher and the JSON writer so the killer's clock measures writes, not start-up.
        ManagerSave.EncryptString(new DataSave_Crash { seq = -1, name = "warm", text = DataSave_Crash.TextFor(-1) }.ToJson());
        Console.WriteLine("ready");
        for (var seq = first; ; seq++)
        {
            var name = RECORD_NAMES[(int)(seq % RECORD_NAMES.Length)];
            var record = new DataSave_Crash { seq = seq, name = name, text = DataSave_Crash.TextFor(seq) };
            if (!ManagerSave.WriteToFile(name, record.ToJson()))
            {
                Console.WriteLine("failed " + seq.ToString(CultureInfo.InvariantCulture));
                for (var i = 0; i < Log.Lines.Count; i++) Console.Error.WriteLine(Log.Lines[i]);
                return 2;
            }
            Console.WriteLine(seq.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int Batches(long first)
    {
        ManagerSave.EncryptString(new DataSave_Crash { seq = -1, name = "warm", text = DataSave_Crash.TextFor(-1) }.ToJson());
        Console.WriteLine("ready");
        for (var seq = first; ; seq++)
        {
            using (ManagerSave.Batch())
            {
                foreach (var name in RECORD_NAMES)
                    ManagerSave.WriteToFile(name, new DataSave_Crash { seq = seq, name = name, text = DataSave_Crash.TextFor(seq) }.ToJson());
            }
            if (ManagerSave.Health.FailingCount > 0)
            {
                Console.WriteLine("failed " + seq.ToString(CultureInfo.InvariantCulture));
                for (var i = 0; i < Log.Lines.Count; i++) Console.Error.WriteLine(Log.Lines[i]);
                return 2;
            }
            Console.WriteLine(seq.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int Once()
    {
        var ok = ManagerSave.WriteToFile("game", new DataSave_Crash { seq = 1, name = "game", text = DataSave_Crash.TextFor(1) }.ToJson());
        Console.WriteLine(ok ? "wrote" : "failed");
        for (var i = 0; i < Log.Lines.Count; i++) Console.WriteLine("log: " + Log.Lines[i]);
        return ok ? 0 : 2;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Vellowmere.SaveCrashChild loop FOLDER FIRST | batches FOLDER FIRST | once FOLDER");
        return 1;
    }
}

/// <summary>The record the helper writes: its number, the record name it went to, and some bulk.</summary>
public sealed class DataSave_Crash : DataSave
{
    public long seq;
    public string name = string.Empty;
    public string text = string.Empty;

    /// <summary>A few hundred bytes that depend on the number, so a mixed-up file shows.</summary>
    public static string TextFor(long seq)
    {
        var piece = seq.ToString("D10", CultureInfo.InvariantCulture) + "|";
        return string.Concat(Enumerable.Repeat(piece, 40));
    }
}
