namespace Vellowmere.Game.Progression;

/// <summary>The current quest: a starving animal and whether it has been fed.</summary>
public sealed class DataQuest
{
    public string id = string.Empty;
    public bool ic;
}

/// <summary>Progression values that change when something happens; written by explicit saves.</summary>
public sealed class DataSave_Triggered : Save.DataSave
{
    public int g;
    public int d;
    public int fp;
    public int af;
    public int dm = 8;
    public int dl;
    public int pl;
    public int bna;
    public int bdg;
    public int bmt;
    public int bdf;
    public int bfu;
    public int be;
    public int wsp;
    public int aq = 7;
    public int pr;
    public int[] f = new int[3];
    // Lists, filled in place at each save, so a growing streak is not copied into a new array every feed.
    public List<string> ws = new(ManagerGlobal.STREAK_ROOM);
    public List<string> wsh = new(ManagerGlobal.STREAK_ROOM);
    public long nrfp;
    public long warte;
    public long warfpe;
    public DataQuest q = new();
}

/// <summary>Time-based progression values: decor progress, the queue's empty time and the last exit.</summary>
public sealed class DataSave_Continuous : Save.DataSave
{
    public int pd;
    public int ppw;
    public long wqe;
    public long le;
}
