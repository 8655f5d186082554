using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>The decor sets, their landscapes, the scene list and the "scenes" record.</summary>
public sealed partial class ManagerDecors
{
    public const string RECORD_SCENES = "scenes";
    public const string TEXT_SET_NAME = "Decor Set {0}";
    public const string TEXT_ALREADY_PLACED = "Already placed";
    public const string TEXT_LOCKED_LANDSCAPE_ONE = "Place 1 more decor to unlock";
    public const string TEXT_LOCKED_LANDSCAPE = "Place {0} more decors to unlock";
    public const int SCENE_NAME_MAX = 24;

    /// <summary>The decoration area in layer units: where a decoration's pivot may stand.</summary>
    public static readonly Vector2 DECORATION_AREA = new(1000f, 1100f);

    public readonly List<SOLandscape> so_landscapes_back = new();
    public readonly List<SOLandscape> so_landscapes_far = new();
    public readonly List<SOLandscape> so_landscapes_mid = new();
    public readonly List<SOLandscape> so_landscapes_near = new();
    public readonly List<SOLandscape> so_landscapes_sky = new();

    /// <summary>The landscapes tab's tiles, row by row.</summary>
    public readonly List<SOLandscape> landscapes = new();

    public SOLandscape? landscapeSelected { get; private set; }

    /// <summary>Every set by id, in record order.</summary>
    public readonly OrderedDictionary<string, DataScene> dict_dataScenes = new(StringComparer.Ordinal);

    public DataScene? dataSceneCurrent { get; private set; }

    /// <summary>The current set's decorations in drawing order.</summary>
    public readonly List<DataDecoration> dataDecorations = new();

    /// <summary>The current set's decorations of kinds this build does not know: kept and written back, never shown.</summary>
    private readonly List<DataDecoration> hiddenDecorations = new();

    /// <summary>The live decorations of the current set.</summary>
    public readonly List<Decoration> decorations = new();

    /// <summary>The picture shown on each layer, by category.</summary>
    private readonly SOLandscape?[] layerShown = new SOLandscape?[5];

    public DataSave_Scenes dataSave_scenes { get; private set; } = new();

    public bool HasLoaded_Scenes { get; private set; }

    public int SaveRequests_Scenes { get; private set; }

    private int countDecorationsBuilt;
    private int countDecorationsProgressDelta;

    public int CountDecorationsBuilt => countDecorationsBuilt;

    public int CountDecorationsProgressDelta => countDecorationsProgressDelta;

    /// <summary>Decorations in the current set, shown or kept hidden.</summary>
    public int CountDecorationsBuilt_Scene => dataDecorations.Count + hiddenDecorations.Count;

    /// <summary>The container of the current set's decorations; its children are their pictures in drawing order.</summary>
    public RectNode DecorationContainer { get; }

    /// <summary>How much the layer's units are scaled on this screen (from the reference resolution).</summary>
    public float LayerScale { get; private set; } = 1f;

    public bool IsSceneListShown { get; private set; }

    /// <summary>The set rows changed (a set added, renamed, resized or switched to).</summary>
    public event Action? ScenesChanged;

    /// <summary>The five layer pictures changed.</summary>
    public event Action? LandscapesChanged;

    /// <summary>The scene list was shown (true) or hidden.</summary>
    public event Action<bool>? SceneListShown;

    /// <summary>The name field should show this text (the current set's name).</summary>
    public event Action<string>? SceneNameShown;

    public static TimeProvider Time { get; set; } = TimeProvider.System;

    public IReadOnlyList<SOLandscape> LandscapeList(TypeLandscapeCategory category) => category switch
    {
        TypeLandscapeCategory.Back => so_landscapes_back,
        TypeLandscapeCategory.Far => so_landscapes_far,
        TypeLandscapeCategory.Mid => so_landscapes_mid,
        TypeLandscapeCategory.Near => so_landscapes_near,
        _ => so_landscapes_sky,
    };

    private List<SOLandscape> MutableList(TypeLandscapeCategory category) => (List<SOLandscape>)LandscapeList(category);

    /// <summary>The picture shown on a layer now.</summary>
    public SOLandscape? LayerShown(TypeLandscapeCategory category) => layerShown[(int)category];

    /// <summary>The five landscape lists with their requirements; the first near landscape is selected.</summary>
    private void BuildLandscapeRows()
    {
        foreach (TypeLandscapeCategory category in Enum.GetValues<TypeLandscapeCategory>())
        {
            var list = MutableList(category);
            foreach (var t in DecorCatalogue.Landscapes(category)) list.Add(new SOLandscape(t, category));
        }
        foreach (var (category, requirement) in DecorCatalogue.LandscapeRows)
        {
            var list = LandscapeList(category);
            for (var i = 0; i < list.Count; i++)
            {
                list[i].Req_DecorsBuilt = requirement(i);
                landscapes.Add(list[i]);
            }
        }
        landscapeSelected = so_landscapes_near.Count > 0 ? so_landscapes_near[0] : null;
    }

    public bool IsUnlocked(SOLandscape so) => countDecorationsBuilt >= so.Req_DecorsBuilt;

    public void SelectLandscape(SOLandscape so)
    {
        landscapeSelected = so;
        ShopChanged?.Invoke();
    }

    public int MissingDecorsBuilt => landscapeSelected == null ? 0 : landscapeSelected.Req_DecorsBuilt - countDecorationsBuilt;

    public string LandscapeLockedText => MissingDecorsBuilt == 1
        ? TEXT_LOCKED_LANDSCAPE_ONE
        : string.Format(CultureInfo.CurrentCulture, TEXT_LOCKED_LANDSCAPE, MissingDecorsBuilt);

    /// <summary>Whether the selected landscape is one of the current set's layers already.</summary>
    public bool IsLandscapeAlreadyPlaced
    {
        get
        {
            var scene = dataSceneCurrent;
            var key = landscapeSelected?.Key;
            if (scene == null || key == null) return false;
            return key == scene.tlb || key == scene.tlf || key == scene.tlm || key == scene.tln || key == scene.tls;
        }
    }

    public string PlaceLandscapeButtonText => IsLandscapeAlreadyPlaced ? TEXT_ALREADY_PLACED : TEXT_PLACE;

    public bool CanPlaceLandscape => landscapeSelected != null && MissingDecorsBuilt <= 0 && dataSceneCurrent != null && !IsLandscapeAlreadyPlaced;

    /// <summary>Puts the selected landscape on its layer of the current set; landscapes cost nothing.</summary>
    public void PlaceLandscape()
    {
        if (!CanPlaceLandscape) return;
        var so = landscapeSelected!;
        var scene = dataSceneCurrent!;
        switch (so.typeLandscapeCategory)
        {
            case TypeLandscapeCategory.Back: scene.tlb = so.Key; break;
            case TypeLandscapeCategory.Far: scene.tlf = so.Key; break;
            case TypeLandscapeCategory.Mid: scene.tlm = so.Key; break;
            case TypeLandscapeCategory.Near: scene.tln = so.Key; break;
            default: scene.tls = so.Key; break;
        }
        layerShown[(int)so.typeLandscapeCategory] = so;
        LandscapesChanged?.Invoke();
        SaveJsonDataScenes();
        ShopChanged?.Invoke();
    }

    /// <summary>Shows the first landscape of each layer whose key matches; a key that matches nothing leaves its layer as it was.</summary>
    public void LoadLandscapes(string back, string far, string mid, string near, string sky)
    {
        SetLayer(TypeLandscapeCategory.Back, back);
        SetLayer(TypeLandscapeCategory.Far, far);
        SetLayer(TypeLandscapeCategory.Mid, mid);
        SetLayer(TypeLandscapeCategory.Near, near);
        SetLayer(TypeLandscapeCategory.Sky, sky);
        LandscapesChanged?.Invoke();
    }

    private void SetLayer(TypeLandscapeCategory category, string key)
    {
        var so = FindLandscape(category, key);
        if (so != null) layerShown[(int)category] = so;
    }

    private SOLandscape? FindLandscape(TypeLandscapeCategory category, string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        foreach (var so in LandscapeList(category))
            if (so.Key == key) return so;
        return null;
    }

    /// <summary>The picture of a layer's landscape by key; none when the key or the category is unknown.</summary>
    public string? GetSpriteLandscape(TypeLandscapeCategory category, string? key) =>
        Enum.IsDefined(category) ? FindLandscape(category, key)?.sprite : null;

    /// <summary>Adds a new set named after the count, with layers drawn at random from each whole list.</summary>
    public DataScene AddScene()
    {
        var rng = GameRandom.Shared;
        string Pick(TypeLandscapeCategory c)
        {
            var list = LandscapeList(c);
            return list[rng.Range(0, list.Count)].Key;
        }
        var scene = new DataScene
        {
            id = NewSceneId(),
            n = string.Format(CultureInfo.CurrentCulture, TEXT_SET_NAME, dict_dataScenes.Count + 1),
            tlb = Pick(TypeLandscapeCategory.Back),
            tlf = Pick(TypeLandscapeCategory.Far),
            tlm = Pick(TypeLandscapeCategory.Mid),
            tln = Pick(TypeLandscapeCategory.Near),
            tls = Pick(TypeLandscapeCategory.Sky),
            ls = 0,
            sr = new[] { SafeArea.X, SafeArea.Y },
        };
        dict_dataScenes.Add(scene.id, scene);
        ScenesChanged?.Invoke();
        // A set may be a reward: it is kept at once rather than with some later write.
        if (HasLoaded_Scenes) SaveJsonDataScenes();
        return scene;
    }

    private static string NewSceneId() => Guid.NewGuid().ToString();

    /// <summary>Makes a set current: its decorations are rebuilt from its record and its layers shown.</summary>
    public void SelectScene(DataScene scene)
    {
        if (IsPlacingOrAdjusting) return;
        dataSceneCurrent = scene;
        SceneNameShown?.Invoke(scene.n);
        ClearDecorationObjects();
        var reference = DecorEditMath.ReferenceResolution(scene.sr, SafeArea);
        LayerScale = DecorEditMath.LayerScale(reference, SafeArea);
        DecorationContainer.LocalScale = DecorEditMath.LayerContainerScale(LayerScale);
        dataDecorations.Clear();
        hiddenDecorations.Clear();
        foreach (var dd in scene.dd ?? Array.Empty<DataDecoration>())
        {
            if (dd == null) continue;
            var so = GetSODecor(dd.td);
            if (so == null)
            {
                hiddenDecorations.Add(dd);
                continue;
            }
            dataDecorations.Add(dd);
            var decoration = new Decoration(this, DecorationContainer);
            decoration.Load(so, dd);
            decorations.Add(decoration);
        }
        LoadLandscapes(scene.tlb, scene.tlf, scene.tlm, scene.tln, scene.tls);
        SaveJsonDataScenes();
        ScenesChanged?.Invoke();
        ShopChanged?.Invoke();
    }

    /// <summary>A row of the scene list was pressed: switches when it is another set.</summary>
    public void SelectSceneRow(DataScene scene)
    {
        if (dataSceneCurrent == null || dataSceneCurrent == scene) return;
        SelectScene(scene);
        Sounds.Play(SoundId.Sound_PaperSlide);
    }

    private void ClearDecorationObjects()
    {
        CancelPlacementSilently();
        decorationInspecting = null;
        foreach (var d in decorations) d.Destroy();
        decorations.Clear();
        for (var i = DecorationContainer.Children.Count - 1; i >= 0; i--) DecorationContainer.Children[i].SetParent(null);
    }

    /// <summary>Renames the current set when the name field's edit ends; an empty name keeps the old one.</summary>
    public void SetSceneName(string text)
    {
        var scene = dataSceneCurrent;
        if (scene == null) return;
        var name = (text ?? string.Empty).Trim();
        if (name.Length > SCENE_NAME_MAX) name = name[..SCENE_NAME_MAX].TrimEnd();
        if (name.Length == 0 || name == scene.n)
        {
            SceneNameShown?.Invoke(scene.n);
            return;
        }
        scene.n = name;
        SaveJsonDataScenes();
        ScenesChanged?.Invoke();
        SceneNameShown?.Invoke(scene.n);
    }

    public static string SizeLabel(DataScene scene, int count) =>
        string.Format(CultureInfo.CurrentCulture, "({0} / {1})", count, DecorEditMath.GetSceneSize(scene.ls));

    public static string SizePriceLabel(DataScene scene) =>
        string.Format(CultureInfo.CurrentCulture, "<sprite name=\"diamond\"> {0}", DecorEditMath.GetSizeCost(scene.ls));

    /// <summary>Decorations a set holds: the live count for the current set, the record's for the others.</summary>
    public int CountIn(DataScene scene) => scene == dataSceneCurrent ? CountDecorationsBuilt_Scene : scene.dd?.Length ?? 0;

    /// <summary>Raises the current set's size level for diamonds.</summary>
    public void BuySize()
    {
        var scene = dataSceneCurrent;
        var global = ManagerGlobal.Instance;
        if (scene == null || global == null) return;
        var price = DecorEditMath.GetSizeCost(scene.ls);
        if (global.Diamonds < price)
        {
            ManagerUI.Instance?.Set_StateMenu(StateMenu.NotEnoughDiamonds);
            return;
        }
        global.Update_Diamonds(-price, true);
        Sounds.Play(SoundId.Sound_PaperSlide);
        scene.ls++;
        // The larger set reaches its file before the diamonds leave.
        SaveJsonDataScenes();
        global.SaveJsonDataTriggered();
        ScenesChanged?.Invoke();
    }

    public void ShowSceneList()
    {
        Sounds.Play(SoundId.Sound_PaperSlide);
        IsSceneListShown = true;
        SceneListShown?.Invoke(true);
    }

    public void HideSceneList()
    {
        if (!IsSceneListShown) return;
        IsSceneListShown = false;
        SceneListShown?.Invoke(false);
    }

    public void ToggleSceneList()
    {
        if (IsSceneListShown) HideSceneList();
        else ShowSceneList();
    }

    /// <summary>Viewing mode on and off.</summary>
    public void Toggle_Viewing()
    {
        var ui = ManagerUI.Instance;
        if (ui == null) return;
        ui.Set_StateMenu(ui.StateMenu == StateMenu.DecoratingViewing ? StateMenu.Decorating : StateMenu.DecoratingViewing);
    }

    /// <summary>Writes every set; the current set takes the safe area and its live decorations first. Recounts the progress rate.</summary>
    public bool SaveJsonDataScenes()
    {
        var current = dataSceneCurrent;
        if (current != null)
        {
            current.sr = new[] { SafeArea.X, SafeArea.Y };
            var dd = new DataDecoration[dataDecorations.Count + hiddenDecorations.Count];
            dataDecorations.CopyTo(dd, 0);
            hiddenDecorations.CopyTo(dd, dataDecorations.Count);
            current.dd = dd;
        }
        Recount();
        var ds = new DataScene[dict_dataScenes.Count];
        dict_dataScenes.Values.CopyTo(ds, 0);
        dataSave_scenes = new DataSave_Scenes { ds = ds, cs = current?.id ?? string.Empty };
        SaveRequests_Scenes++;
        return ManagerSave.WriteToFile(RECORD_SCENES, dataSave_scenes.ToJson());
    }

    /// <summary>Decorations over every set, and the progress per second they make: each its grade plus one.</summary>
    private void Recount()
    {
        countDecorationsBuilt = 0;
        countDecorationsProgressDelta = 0;
        foreach (var scene in dict_dataScenes.Values)
        {
            var dd = scene.dd ?? Array.Empty<DataDecoration>();
            countDecorationsBuilt += dd.Length;
            foreach (var d in dd)
                if (GetSODecor(d?.td) is { } so) countDecorationsProgressDelta += so.Grade + 1;
        }
        if (ManagerGlobal.Instance is { } global) global.DecorProgressRate = countDecorationsProgressDelta;
    }

    public void LoadJsonDataScenes()
    {
        HasLoaded_Scenes = false;
        if (ManagerSave.LoadRecord(RECORD_SCENES, out var json))
        {
            var record = new DataSave_Scenes();
            record.LoadFromJson(json);
            LoadOldSave_Scenes(record);
            return;
        }
        LoadCloudSave_Scenes();
    }

    /// <summary>The cloud step: the signed-in player's sets, written locally; else a new record.</summary>
    public void LoadCloudSave_Scenes()
    {
        HasLoaded_Scenes = false;
        if (ManagerCloud.Instance == null)
        {
            CreateNewSave_Scenes();
            return;
        }
        ManagerCloud.Instance.LoadRecord<DataSave_Scenes>(RECORD_SCENES, () => Instance == this, record =>
        {
            LoadOldSave_Scenes(record);
            SaveJsonDataScenes();
        }, CreateNewSave_Scenes);
    }

    /// <summary>
    /// Reads every set (the first of duplicate ids wins), then makes current the set named by cs, else
    /// the first set, else a new "Decor Set 1".
    /// </summary>
    public void LoadOldSave_Scenes(DataSave_Scenes record)
    {
        CancelPlacementSilently();
        dict_dataScenes.Clear();
        foreach (var saved in record.ds ?? Array.Empty<DataScene>())
        {
            if (saved == null) continue;
            // A set without an id still belongs to the player: it gets one rather than being dropped.
            if (string.IsNullOrEmpty(saved.id)) saved.id = NewSceneId();
            if (dict_dataScenes.ContainsKey(saved.id)) continue;
            if (saved.sr is not { Length: >= 2 }) saved.sr = new[] { SafeArea.X, SafeArea.Y };
            saved.n ??= string.Empty;
            saved.dd ??= Array.Empty<DataDecoration>();
            saved.tlb ??= string.Empty;
            saved.tlf ??= string.Empty;
            saved.tlm ??= string.Empty;
            saved.tln ??= string.Empty;
            saved.tls ??= string.Empty;
            saved.ls = Math.Max(0, saved.ls);
            dict_dataScenes.Add(saved.id, saved);
        }
        if (dict_dataScenes.Count == 0)
        {
            CreateNewSave_Scenes();
            return;
        }
        Recount();
        ScenesChanged?.Invoke();
        if (!dict_dataScenes.TryGetValue(record.cs ?? string.Empty, out var current))
            current = dict_dataScenes.GetAt(0).Value;
        ApplyDefaultLayers(current);
        HasLoaded_Scenes = true;
        SelectScene(current);
    }

    public void CreateNewSave_Scenes()
    {
        CancelPlacementSilently();
        var scene = new DataScene
        {
            id = NewSceneId(),
            n = string.Format(CultureInfo.CurrentCulture, TEXT_SET_NAME, 1),
            sr = new[] { SafeArea.X, SafeArea.Y },
        };
        ApplyDefaultLayers(scene);
        dict_dataScenes.Clear();
        dict_dataScenes.Add(scene.id, scene);
        ScenesChanged?.Invoke();
        HasLoaded_Scenes = true;
        SelectScene(scene);
    }

    /// <summary>Missing or empty layer keys take the first landscape of their layer.</summary>
    public static void ApplyDefaultLayers(DataScene scene)
    {
        if (string.IsNullOrEmpty(scene.tlb)) scene.tlb = DecorCatalogue.DefaultKey(TypeLandscapeCategory.Back);
        if (string.IsNullOrEmpty(scene.tlf)) scene.tlf = DecorCatalogue.DefaultKey(TypeLandscapeCategory.Far);
        if (string.IsNullOrEmpty(scene.tlm)) scene.tlm = DecorCatalogue.DefaultKey(TypeLandscapeCategory.Mid);
        if (string.IsNullOrEmpty(scene.tln)) scene.tln = DecorCatalogue.DefaultKey(TypeLandscapeCategory.Near);
        if (string.IsNullOrEmpty(scene.tls)) scene.tls = DecorCatalogue.DefaultKey(TypeLandscapeCategory.Sky);
    }

    /// <summary>
    /// A friend's set, read-only, in a container of the caller's: its layer pictures (defaults for missing
    /// keys) and its known decorations as visit copies that never react to touch. Nothing of the
    /// player's own sets, stock or counters changes.
    /// </summary>
    public VisitScene LoadVisit(DataScene scene, RectNode container)
    {
        var copy = new DataScene
        {
            tlb = scene.tlb, tlf = scene.tlf, tlm = scene.tlm, tln = scene.tln, tls = scene.tls,
        };
        ApplyDefaultLayers(copy);
        var reference = DecorEditMath.ReferenceResolution(scene.sr, SafeArea);
        var scale = DecorEditMath.LayerScale(reference, SafeArea);
        container.LocalScale = DecorEditMath.LayerContainerScale(scale);
        var list = new List<Decoration>();
        foreach (var dd in scene.dd ?? Array.Empty<DataDecoration>())
        {
            if (dd == null || GetSODecor(dd.td) is not { } so) continue;
            var decoration = new Decoration(this, container);
            decoration.LoadVisit(so, dd);
            list.Add(decoration);
        }
        return new VisitScene(
            GetSpriteLandscape(TypeLandscapeCategory.Sky, copy.tls),
            GetSpriteLandscape(TypeLandscapeCategory.Back, copy.tlb),
            GetSpriteLandscape(TypeLandscapeCategory.Far, copy.tlf),
            GetSpriteLandscape(TypeLandscapeCategory.Mid, copy.tlm),
            GetSpriteLandscape(TypeLandscapeCategory.Near, copy.tln),
            reference, scale, list);
    }
}

/// <summary>What a visitor sees of a friend's set: the five layer pictures back to front, the layout size and the read-only decorations.</summary>
public sealed record VisitScene(string? Sky, string? Back, string? Far, string? Mid, string? Near, Vector2 ReferenceResolution, float LayerScale, IReadOnlyList<Decoration> Decorations)
{
    /// <summary>Removes the visit copies from their container.</summary>
    public void Clear()
    {
        foreach (var d in Decorations) d.Destroy();
    }
}
