using Vellowmere.Game.Save;

namespace Vellowmere.Game.Decor;

/// <summary>The stock of one decor kind: copies owned (st) and copies owned but not placed (sa).</summary>
public sealed class DataDecor
{
    public string td = string.Empty;
    public int st;
    public int sa;

    public DataDecor() { }

    public DataDecor(string td, int st, int sa)
    {
        this.td = td;
        this.st = st;
        this.sa = sa;
    }
}

/// <summary>The decor stock record "decors": one entry per kind, catalogue order, unknown kinds kept.</summary>
public sealed class DataSave_Decors : DataSave
{
    public DataDecor[] dds = Array.Empty<DataDecor>();
}

/// <summary>One placed decoration. Every value is text: the numbers in the invariant form.</summary>
public sealed class DataDecoration
{
    public string td = string.Empty;
    public string px = "0";
    public string py = "0";
    public string rz = "0";
    public string sx = "1";
    public string sy = "1";

    public DataDecoration Copy() => new() { td = td, px = px, py = py, rz = rz, sx = sx, sy = sy };
}

/// <summary>One decor set: its name, size level, five landscape layers and its decorations bottom first.</summary>
public sealed class DataScene
{
    public string id = string.Empty;
    public string n = string.Empty;
    public DataDecoration[] dd = Array.Empty<DataDecoration>();
    public string tlb = string.Empty;
    public string tlf = string.Empty;
    public string tlm = string.Empty;
    public string tln = string.Empty;
    public string tls = string.Empty;
    public int ls;
    /// <summary>Width and height of the safe area when the set was last written.</summary>
    public float[]? sr;
}

/// <summary>The decor sets record "scenes": every set and the id of the current one.</summary>
public sealed class DataSave_Scenes : DataSave
{
    public DataScene[] ds = Array.Empty<DataScene>();
    public string cs = string.Empty;
}
