using System.Globalization;
using System.Text;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Game.Progression;

/// <summary>The win streak: the animals fed in a row, the longest streak ever, and their shares.</summary>
public sealed partial class ManagerGlobal
{
    public const string TITLE_SHARE = "Share";
    public const string TEXT_SHARE_WIN_STREAK = "your win streak has been copied to the clipboard";
    public const string TEXT_SHARE_HINT = "paste it to any social media";

    private int streakShown = -1;

    /// <summary>Animals the streak's lists hold before they grow: a long streak, so feeding allocates nothing.</summary>
    public const int STREAK_ROOM = 64;

    /// <summary>The animal ids of the current streak, oldest first.</summary>
    public IReadOnlyList<string> WinStreak => ws;

    /// <summary>The ids of the longest streak ever.</summary>
    public IReadOnlyList<string> WinStreakHighest => triggered.wsh ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>The streak as it stood before the last loss; what the board and the exchange show.</summary>
    public IReadOnlyList<string> WinStreak_Temp => winStreak_temp;

    public int WinStreakLength => ws.Count;

    /// <summary>A streak was put on the clipboard, for the "Share" announcement.</summary>
    public event Action? WinStreakCopied;

    /// <summary>Appends to or replaces the streak; the longest streak follows as soon as this one passes it.</summary>
    public void SetWinStreak_Actual(IEnumerable<string> _winStreak, bool isDelta = false)
    {
        if (ReferenceEquals(_winStreak, ws))
        {
            if (isDelta) ws.AddRange(ws.ToArray());
        }
        else
        {
            if (!isDelta) ws.Clear();
            ws.AddRange(_winStreak);
        }
        StreakChanged();
    }

    /// <summary>One more animal fed in a row.</summary>
    public void AddToWinStreak(string id)
    {
        ws.Add(id);
        StreakChanged();
    }

    private void StreakChanged()
    {
        if (triggered.wsh == null || triggered.wsh.Count < ws.Count) CopyStreak(ws, triggered.wsh ??= new List<string>());
        if (!HoldVisitDisplays) WriteStreakCount();
    }

    private static void CopyStreak(List<string> from, List<string> into)
    {
        into.Clear();
        into.AddRange(from);
    }

    private void WriteStreakCount()
    {
        if (streakShown == ws.Count) return;
        streakShown = ws.Count;
        Views.Streak.Count.SetNumber(ws.Count);
    }

    /// <summary>
    /// While the board plays a move it has already resolved, the streak and queue counters keep
    /// showing what the player has seen so far; they catch up when the move has been shown.
    /// </summary>
    public bool HoldVisitDisplays { get; set; }

    /// <summary>The move has been shown: the streak and queue counters show the records again.</summary>
    public void ReleaseVisitDisplays()
    {
        if (!HoldVisitDisplays) return;
        HoldVisitDisplays = false;
        WriteStreakCount();
        WriteQueueCounter();
    }

    /// <summary>Keeps the streak as it stands, so a loss can still show and exchange it.</summary>
    public void Update_WinStreak_Temp()
    {
        winStreak_temp.Clear();
        winStreak_temp.AddRange(ws);
    }

    /// <summary>Empties the streak in the record; the caller saves.</summary>
    public void ResetWinStreakInSaveFile()
    {
        ws.Clear();
        triggered.ws?.Clear();
    }

    public void DisplayWinStreak(bool b) => Views.Streak.Root.SetActive(b);

    /// <summary>Copies the kept streak, the one the board shows.</summary>
    public void ClipboardWinStreak() => ShareStreak(winStreak_temp);

    public void ClipboardWinStreakHighest() => ShareStreak(triggered.wsh);

    private void ShareStreak(IReadOnlyList<string>? streak)
    {
        if (streak == null || streak.Count == 0) return;
        Clipboard.SetText(TextWinStreakShare(streak));
        WinStreakCopied?.Invoke();
    }

    /// <summary>
    /// The shared text: the game's name, the number of wins, then one emoji per animal in order;
    /// an animal the bestiary has never seen fed stays a question mark.
    /// </summary>
    public static string TextWinStreakShare(IReadOnlyList<string> streak)
    {
        var sb = new StringBuilder();
        sb.AppendFormat(CultureInfo.CurrentCulture, "Vellowmere\nWins: {0}\n", streak.Count);
        var unknown = DataAnimal.CodePointToString(DataAnimal.EMOJI_UNKNOWN_HEX);
        for (var i = 0; i < streak.Count; i++)
        {
            var id = streak[i];
            var fed = (ManagerBestiary.Instance?.GetTimesFed(id) ?? 0) >= 1;
            var animal = fed ? DBAnimals.Instance?.GetDataAnimalByID(id) : null;
            sb.Append(animal != null ? animal.EmojiString() : unknown);
        }
        return sb.ToString();
    }
}
