namespace Vellowmere.Game.Board;

/// <summary>One saved cell.</summary>
public sealed class DataTile
{
    public DataTile() { }

    public DataTile(string tf, string sf, int r, int ht)
    {
        this.tf = tf;
        this.sf = sf;
        this.r = r;
        this.ht = ht;
    }

    public string tf = string.Empty;
    public string sf = string.Empty;
    public int r;
    public int ht;
}

/// <summary>One saved quota slot.</summary>
public sealed class DataFruitQuota
{
    public DataFruitQuota() { }

    public DataFruitQuota(int v, int vm, string tf, bool ia)
    {
        this.v = v;
        this.vm = vm;
        this.tf = tf;
        this.ia = ia;
    }

    public int v;
    public int vm;
    public string tf = string.Empty;
    public bool ia;
}

/// <summary>The board record: visitor, base kinds, the 25 cells, the quota slots and the pattern.</summary>
public sealed class DataSave_Game : Vellowmere.Game.Save.DataSave
{
    public string iac = string.Empty;
    public string[] tf = Array.Empty<string>();
    public DataTile[] dt = Array.Empty<DataTile>();
    public DataFruitQuota[] dfq = Array.Empty<DataFruitQuota>();
    public bool[]? sb;

    /// <summary>Seed of the rules' random stream, and the draws taken from it when the record was made.</summary>
    public long? rs;
    public long? rn;

    public void Init(string iac, string[] tf, DataTile[] dt, DataFruitQuota[] dfq, bool[] sb)
    {
        this.iac = iac;
        this.tf = tf;
        this.dt = dt;
        this.dfq = dfq;
        this.sb = sb;
    }
}
