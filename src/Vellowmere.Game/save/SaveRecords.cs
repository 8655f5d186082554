using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Board;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Save;

/// <summary>One kind of record the game keeps: its record name, its class, and an optional check of its content.</summary>
public sealed record SaveRecordType(string Name, Type Type, Func<DataSave, string?>? Check)
{
    /// <summary>A fresh record of this kind with its class's defaults.</summary>
    public DataSave Create() => (DataSave)Activator.CreateInstance(Type)!;

    /// <summary>Reads plain JSON strictly into a record of this kind and checks it; throws a <see cref="RecordFormatException"/>.</summary>
    public DataSave Parse(string json, bool allowUnknownFields = false)
    {
        var record = DataSave.ParseStrict(Type, json, allowUnknownFields);
        var problem = Check?.Invoke(record);
        if (problem != null) throw new RecordFormatException(string.Empty, problem);
        return record;
    }
}

/// <summary>
/// Every record the tools can write and read back (the simulator's save and export). A new record
/// is one line in <see cref="All"/>: its name, its class and, where loading refuses some contents,
/// the check that says why.
/// </summary>
public static class SaveRecords
{
    public static readonly IReadOnlyList<SaveRecordType> All = new[]
    {
        Record<DataSave_Bestiary>("bestiary"),
        Record<DataSave_Continuous>("continuous"),
        Record<DataSave_Triggered>("triggered"),
        Record<DataSave_Rewards>("rewards"),
        Record<DataSave_Shop>("shop"),
        Record<DataSave_Decors>("decors"),
        Record<DataSave_Scenes>("scenes"),
        Record<DataSave_Game>("game", ManagerGame.DescribeProblem),
        Record<DataSave_Tutorial>("tutorial"),
    };

    /// <summary>The record kind of a name, or none.</summary>
    public static SaveRecordType? Find(string name)
    {
        foreach (var record in All)
            if (record.Name == name) return record;
        return null;
    }

    /// <summary>The record kind of a name; an unknown name is an ArgumentException that lists the records.</summary>
    public static SaveRecordType Require(string name) => Find(name) ?? throw new ArgumentException(Unknown(name));

    /// <summary>Why a name is no record, with the names that are.</summary>
    public static string Unknown(string name) =>
        ManagerSave.RECORD_NAMES.Contains(name)
            ? $"The game keeps no {name} record yet; the records are {Names}."
            : $"There is no record named \"{name}\"; the records are {Names}.";

    /// <summary>The names of every record, in the order above.</summary>
    public static string Names => string.Join(", ", All.Select(r => r.Name));

    private static SaveRecordType Record<T>(string name, Func<T, string?>? check = null) where T : DataSave =>
        new(name, typeof(T), check == null ? null : r => check((T)r));
}
