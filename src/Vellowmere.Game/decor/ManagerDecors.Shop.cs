using System.Globalization;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>The two tabs of the decor shop.</summary>
public enum DecorTab
{
    Decors = 0,
    Landscapes = 1,
}

/// <summary>The catalogue, the stock record and the shop's buy, place and sell.</summary>
public sealed partial class ManagerDecors
{
    public const string RECORD_DECORS = "decors";
    public const string TEXT_BUY = "Buy";
    public const string TEXT_PLACE = "Place";
    public const string TEXT_LOCKED_DECOR = "Fill in {0} more Bestiary to unlock";

    /// <summary>The catalogue's rows, each cheapest first; the column is the grade.</summary>
    public readonly List<List<SODecor>> rows_SODecors = new();

    /// <summary>The stock by decor key, in record order; keys the catalogue no longer has are kept.</summary>
    public readonly OrderedDictionary<string, DataDecor> dict_dataDecors = new(StringComparer.Ordinal);

    public readonly Dictionary<string, SODecor> dict_soDecors = new(StringComparer.Ordinal);

    public SODecor? decorSelected { get; private set; }

    public DecorTab TabSelected { get; private set; } = DecorTab.Decors;

    public DataSave_Decors dataSave_decors { get; private set; } = new();

    public bool HasLoaded_Decors { get; private set; }

    /// <summary>Times the stock record was written.</summary>
    public int SaveRequests_Decors { get; private set; }

    /// <summary>The shop's texts or tiles need refreshing (a selection, a stock change, a tab).</summary>
    public event Action? ShopChanged;

    /// <summary>A decor's tile needs its stock label refreshed.</summary>
    public event Action<SODecor>? TileChanged;

    /// <summary>The shop panel is shown or hidden.</summary>
    public event Action<bool>? ShopShown;

    public static int TimesFedTotal => ManagerBestiary.TimesFedTotalOrZero;

    public static bool IsUnlocked(SODecor so) => TimesFedTotal >= so.Req_Bestiary;

    /// <summary>Every catalogue entry, row by row.</summary>
    public IEnumerable<SODecor> AllSODecors
    {
        get
        {
            foreach (var row in rows_SODecors)
                foreach (var so in row) yield return so;
        }
    }

    /// <summary>The catalogue's grid: grade by column, bestiary fill by row and column.</summary>
    private void BuildCatalogueEntries()
    {
        var rowCount = DecorCatalogue.Rows.Count;
        for (var r = 0; r < rowCount; r++)
        {
            var row = new List<SODecor>();
            var content = DecorCatalogue.Rows[r];
            for (var j = 0; j < content.Count; j++)
            {
                var so = new SODecor(content[j].Type, content[j].Name)
                {
                    Grade = j,
                    Req_Bestiary = RequiredBestiary(rowCount, r, j),
                };
                row.Add(so);
            }
            rows_SODecors.Add(row);
        }
    }

    /// <summary>0 for the first column, else 7 + (j − 1) × rows + j × r.</summary>
    public static int RequiredBestiary(int rowCount, int row, int column) =>
        column == 0 ? 0 : 7 + (column - 1) * rowCount + column * row;

    /// <summary>Registers every entry under its key and selects the first decor.</summary>
    private void BuildCatalogue()
    {
        foreach (var so in AllSODecors) dict_soDecors.TryAdd(so.Key, so);
        if (rows_SODecors.Count > 0 && rows_SODecors[0].Count > 0) SelectDecor(rows_SODecors[0][0]);
    }

    public SODecor? GetSODecor(string? key) => key != null && dict_soDecors.TryGetValue(key, out var so) ? so : null;

    /// <summary>Selects a decor and shows the decors tab's buy area.</summary>
    public void SelectDecor(SODecor so)
    {
        decorSelected = so;
        ShopChanged?.Invoke();
    }

    public void OpenTab(DecorTab tab)
    {
        Sounds.Play(SoundId.Sound_PaperSlide);
        TabSelected = tab;
        ShopChanged?.Invoke();
    }

    public bool IsShopShown { get; private set; }

    public void OpenDecorateShop()
    {
        IsShopShown = true;
        ShopShown?.Invoke(true);
        ShopChanged?.Invoke();
    }

    public void CloseDecorateShop()
    {
        IsShopShown = false;
        ShopShown?.Invoke(false);
        HideSceneList();
    }

    /// <summary>Bestiary fill still missing for the selected decor (0 or less: unlocked).</summary>
    public int MissingBestiary => decorSelected == null ? 0 : decorSelected.Req_Bestiary - TimesFedTotal;

    public string LockedText => string.Format(CultureInfo.CurrentCulture, TEXT_LOCKED_DECOR, MissingBestiary);

    public string PriceText => decorSelected == null ? string.Empty : priceText.Of(CalcDecorCost(decorSelected.Grade));

    // The shop shows the price again at every opening.
    private readonly GoldPriceText priceText = new();

    /// <summary>"Place" with an unplaced copy in stock, "Buy" without.</summary>
    public string BuyButtonText => decorSelected is { StockAvailable: >= 1 } ? TEXT_PLACE : TEXT_BUY;

    public bool CanSell => TabSelected == DecorTab.Decors && decorSelected is { StockAvailable: >= 1 } so && IsUnlocked(so);

    /// <summary>The current set holds fewer decorations than its size allows.</summary>
    public bool HasRoom => dataSceneCurrent != null && CountDecorationsBuilt_Scene < DecorEditMath.GetSceneSize(dataSceneCurrent.ls);

    /// <summary>The buy/place button: on the landscapes tab it places the selected landscape.</summary>
    public void OnPress_ButtonBuy()
    {
        if (TabSelected == DecorTab.Landscapes)
        {
            PlaceLandscape();
            return;
        }
        var so = decorSelected;
        if (so == null || !IsUnlocked(so) || IsPlacingOrAdjusting) return;
        var global = ManagerGlobal.Instance;
        var ui = ManagerUI.Instance;
        if (so.StockAvailable < 1)
        {
            var price = CalcDecorCost(so.Grade);
            if (global == null || global.Gold < price)
            {
                ui?.Set_StateMenu(StateMenu.NotEnoughGold);
                return;
            }
            if (!HasRoom)
            {
                ShowSceneList();
                return;
            }
            // The copy reaches its file before the gold leaves: a stop in between never takes gold for nothing.
            if (!AddStock(so, 1, 1)) return;
            global.UpdateGold(-price, true);
            global.SaveJsonDataTriggered();
            TileChanged?.Invoke(so);
            ShopChanged?.Invoke();
            CheckPacing();
            PlaceDecoration();
            return;
        }
        if (HasRoom) PlaceDecoration();
        else ShowSceneList();
    }

    /// <summary>Sells one unplaced copy of the selected decor back for its full price.</summary>
    public void OnPress_ButtonSell()
    {
        var so = decorSelected;
        if (!CanSell || so == null || IsPlacingOrAdjusting) return;
        var global = ManagerGlobal.Instance;
        // The gold reaches its file before the copy leaves: a stop in between never takes a copy for nothing.
        global?.UpdateGold(CalcDecorCost(so.Grade), true);
        global?.SaveJsonDataTriggered();
        AddStock(so, -1, -1, keepOnFailure: true);
        TileChanged?.Invoke(so);
        ShopChanged?.Invoke();
        if (so.StockAvailable < 1) CheckPacing();
    }

    /// <summary>Changes both stock counts and writes the record once; a failed write is undone unless kept.</summary>
    private bool AddStock(SODecor so, int total, int available, bool keepOnFailure = false)
    {
        so.dataDecor.st += total;
        so.dataDecor.sa += available;
        if (UpdateStock(so) || keepOnFailure) return true;
        so.dataDecor.st -= total;
        so.dataDecor.sa -= available;
        UpdateStock(so, write: false);
        return false;
    }

    /// <summary>Copies the stock of a decor into the record's map and writes the record; false when the write failed.</summary>
    public bool UpdateStock(SODecor so) => UpdateStock(so, write: true);

    private bool UpdateStock(SODecor so, bool write)
    {
        if (!dict_dataDecors.ContainsKey(so.Key)) return true;
        dict_dataDecors[so.Key] = new DataDecor(so.Key, so.StockTotal, so.StockAvailable);
        return !write || SaveJsonDataDecorShop();
    }

    public int CountAllDecorationsBought()
    {
        // Indexed loops: the menus ask on every change of the bottom buttons.
        var total = 0;
        for (var r = 0; r < rows_SODecors.Count; r++)
        {
            var row = rows_SODecors[r];
            for (var i = 0; i < row.Count; i++) total += row[i].StockTotal;
        }
        return total;
    }

    private static void CheckPacing() => ManagerUI.Instance?.EvaluatePacingHints?.Invoke();

    public bool SaveJsonDataDecorShop()
    {
        var entries = new DataDecor[dict_dataDecors.Count];
        var i = 0;
        foreach (var e in dict_dataDecors.Values) entries[i++] = new DataDecor(e.td, e.st, e.sa);
        dataSave_decors = new DataSave_Decors { dds = entries };
        SaveRequests_Decors++;
        return ManagerSave.WriteToFile(RECORD_DECORS, dataSave_decors.ToJson());
    }

    /// <summary>The local file, else (no player signed in) a new record.</summary>
    public void LoadJsonDataDecorShop()
    {
        HasLoaded_Decors = false;
        if (ManagerSave.LoadRecord(RECORD_DECORS, out var json))
        {
            var record = new DataSave_Decors();
            record.LoadFromJson(json);
            LoadOldSave_Decors(record);
            return;
        }
        LoadCloudSave_Decors();
    }

    /// <summary>The cloud step: the signed-in player's stock, written locally; else a new record.</summary>
    public void LoadCloudSave_Decors()
    {
        HasLoaded_Decors = false;
        if (ManagerCloud.Instance == null)
        {
            CreateNewSave_Decors();
            return;
        }
        ManagerCloud.Instance.LoadRecord<DataSave_Decors>(RECORD_DECORS, () => Instance == this, record =>
        {
            LoadOldSave_Decors(record);
            SaveJsonDataDecorShop();
        }, CreateNewSave_Decors);
    }

    /// <summary>The saved entries in their order, then every catalogue decor given its saved entry or an empty stock.</summary>
    public void LoadOldSave_Decors(DataSave_Decors record)
    {
        dict_dataDecors.Clear();
        foreach (var saved in record.dds ?? Array.Empty<DataDecor>())
        {
            if (saved == null || string.IsNullOrEmpty(saved.td) || dict_dataDecors.ContainsKey(saved.td)) continue;
            // Counts that cannot be (negative, or more unplaced than owned) are brought back into range.
            var st = Math.Max(0, saved.st);
            dict_dataDecors.Add(saved.td, new DataDecor(saved.td, st, Math.Clamp(saved.sa, 0, st)));
        }
        foreach (var so in AllSODecors)
        {
            if (!dict_dataDecors.TryGetValue(so.Key, out var entry))
            {
                entry = new DataDecor(so.Key, 0, 0);
                dict_dataDecors.Add(so.Key, entry);
            }
            so.dataDecor = new DataDecor(entry.td, entry.st, entry.sa);
            dict_soDecors.TryAdd(so.Key, so);
            TileChanged?.Invoke(so);
        }
        dataSave_decors = record;
        HasLoaded_Decors = true;
    }

    public void CreateNewSave_Decors()
    {
        dict_dataDecors.Clear();
        foreach (var so in AllSODecors)
        {
            dict_dataDecors.TryAdd(so.Key, new DataDecor(so.Key, 0, 0));
            so.dataDecor = new DataDecor(so.Key, 0, 0);
            dict_soDecors.TryAdd(so.Key, so);
        }
        dataSave_decors = new DataSave_Decors();
        HasLoaded_Decors = true;
    }

    /// <summary>The shop header: level, progress within it, its span, and the extra level's price from level 9 on.</summary>
    public (string Level, float Fill, string Progress, string Rate, string? LevelUpPrice) ShopHeader()
    {
        var global = ManagerGlobal.Instance;
        if (global == null) return ("Level 1", 0f, "0 / 0", "+0/s", null);
        var extra = global.DecorLevel >= ManagerGlobal.LEVEL_MAX_DECOR;
        var level = extra ? global.ExtraLevel : global.DecorLevel;
        var span = ManagerGlobal.DecorProgressBetweenNextLevelAndLevel(level);
        var progress = Math.Clamp((extra ? global.Progress_ExtraLevel : global.Progress_DecorLevel) - ManagerGlobal.DecorProgressForLevel(level), 0f, span);
        var culture = CultureInfo.CurrentCulture;
        return (
            string.Format(culture, "Level {0}", global.ExtraLevel + 1),
            span > 0f ? Math.Clamp(progress / span, 0f, 1f) : 0f,
            string.Format(culture, "{0:n0} / {1:n0}", Ease.RoundToEven(progress), Ease.RoundToEven(span)),
            string.Format(culture, "+{0}/s", CountDecorationsProgressDelta),
            extra ? string.Format(culture, "Level Up <sprite name=\"gold\"> {0:n0}", global.CalcLevelUpCost()) : null);
    }
}
