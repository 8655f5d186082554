using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Bestiary;

/// <summary>A tab of the status strip; its colour marks the status.</summary>
public sealed class TabConservation
{
    internal TabConservation(TypeConservation status, ButtonNode button, TextNode label)
    {
        typeConservation = status;
        Button = button;
        Label = label;
    }

    public TypeConservation typeConservation { get; }
    public ButtonNode Button { get; }
    public TextNode Label { get; }
}

/// <summary>A tab of the animal strip: the animal's picture once it was fed, notched once its page is complete.</summary>
public sealed class TabAnimal
{
    internal TabAnimal(ButtonNode button, ImageNode icon, TextNode unknown)
    {
        Button = button;
        Icon = icon;
        Unknown = unknown;
    }

    public ButtonNode Button { get; }
    public ImageNode Icon { get; }
    public TextNode Unknown { get; }
    public DataAnimal? dataAnimal { get; internal set; }
    public bool IsNotched { get; internal set; }
}

/// <summary>The book: the status tabs, the pooled animal tabs, the page, opening after a feed, and sharing.</summary>
public sealed partial class ManagerBestiary
{
    public const string SPRITE_TAB = "bestiary_tab";
    public const string SPRITE_TAB_NOTCHED = "bestiary_tab_notched";

    /// <summary>Closed tabs are drawn in this colour; the open one is white.</summary>
    public static readonly Rgba COLOR_TAB_CLOSED = new(0.86f, 0.78f, 0.66f);

    /// <summary>Each status's mark, by status value.</summary>
    public static readonly Rgba[] COLOR_STATUS =
    {
        Rgba.FromHex("#43A047"), Rgba.FromHex("#9CCC65"), Rgba.FromHex("#FDD835"), Rgba.FromHex("#FB8C00"),
        Rgba.FromHex("#E53935"), Rgba.FromHex("#8E24AA"), Rgba.FromHex("#424242"),
    };

    private const float StatusTabWidth = 250f;
    private const float StatusTabStep = 258f;
    private const float AnimalTabSize = 148f;
    private const float AnimalTabStep = 160f;

    private readonly List<TabConservation> tabsConservation = new();
    private readonly List<TabAnimal> tabsAnimal = new();
    private GameLoop? loop;
    private ManagerUI? ui;
    private RectNode? animalStripRoot;
    private bool hasOpenedOnce;
    private TabConservation? openTab;
    private Sequence? seqSnapAnimal;
    private Sequence? seqSnapStatus;

    /// <summary>The book's root; none until the book is built.</summary>
    public RectNode? GOBestiary { get; private set; }

    public BestiaryPage? Page { get; private set; }

    public ScrollViewNode? StatusStrip { get; private set; }

    public ScrollViewNode? AnimalStrip { get; private set; }

    public ImageNode? ProgressFill { get; private set; }

    public TextNode? ProgressText { get; private set; }

    public IReadOnlyList<TabConservation> TabsConservation => tabsConservation;

    /// <summary>The pool of animal tabs; it only grows.</summary>
    public IReadOnlyList<TabAnimal> TabsAnimal => tabsAnimal;

    public TabConservation? OpenStatusTab => openTab;

    /// <summary>Builds the book into the bestiary panel and follows the panel's openings and closings.</summary>
    public void AttachBook(GameLoop gameLoop, ManagerUI menus)
    {
        loop = gameLoop;
        ui = menus;
        var panel = menus.Panel(StateMenu.Bestiary);
        if (panel == null) return;
        var root = panel.Content.Add(new RectNode("bestiary_book"));
        root.Stretch();
        GOBestiary = root;

        var track = root.Add(new ImageNode("bestiary_progress") { Color = new Rgba(0.36f, 0.25f, 0.17f, 0.22f), CornerRadius = 28f });
        track.Place(new Vector2(0f, 1f), new Vector2(0f, -6f), new Vector2(640f, 60f), new Vector2(0f, 1f));
        ProgressFill = track.Add(new ImageNode("bestiary_progress_fill") { Color = Rgba.FromHex("#7CB342"), CornerRadius = 28f, Fill = FillMethod.Horizontal });
        ProgressFill.Stretch();
        ProgressText = track.Add(new TextNode("bestiary_progress_text") { FontSize = 36f, OutlineColor = new Rgba(0.2f, 0.12f, 0.05f, 0.6f) });
        ProgressText.Stretch();
        var share = root.Add(new ButtonNode("bestiary_share") { Color = Rgba.FromHex("#29B6F6"), CornerRadius = 32f });
        share.Place(new Vector2(1f, 1f), new Vector2(0f, -2f), new Vector2(250f, 68f), new Vector2(1f, 1f));
        share.Add(new TextNode("bestiary_share_label", "Share") { FontSize = 36f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) }).Stretch();
        share.Clicked += Clipboard_Bestiary;

        StatusStrip = root.Add(new ScrollViewNode("bestiary_status_strip") { Vertical = false, Horizontal = true, ClipsContent = true });
        StatusStrip.Place(new Vector2(0f, 1f), new Vector2(0f, -84f), new Vector2(936f, 96f), new Vector2(0f, 1f));
        for (var s = 0; s < TypeConservationNames.COUNT; s++)
        {
            var status = (TypeConservation)s;
            var button = StatusStrip.Content.Add(new ButtonNode("tab_status_" + s, SPRITE_TAB) { Color = COLOR_TAB_CLOSED, PreserveAspect = false });
            button.Place(new Vector2(0f, 1f), new Vector2(s * StatusTabStep, 0f), new Vector2(StatusTabWidth, 92f), new Vector2(0f, 1f));
            var mark = button.Add(new ImageNode("tab_status_" + s + "_mark") { Color = COLOR_STATUS[s], CornerRadius = 10f });
            mark.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(StatusTabWidth - 40f, 10f), new Vector2(0.5f, 0f));
            var label = button.Add(new TextNode("tab_status_" + s + "_label", GetConservationAsString(status)) { FontSize = 27f, Color = Rgba.FromHex("#4E342E") });
            label.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(StatusTabWidth - 16f, 70f));
            var tab = new TabConservation(status, button, label);
            button.Clicked += () => ClickTabConservation(tab);
            tabsConservation.Add(tab);
        }
        StatusStrip.ContentWidth = TypeConservationNames.COUNT * StatusTabStep;

        AnimalStrip = root.Add(new ScrollViewNode("bestiary_animal_strip") { ClipsContent = true });
        AnimalStrip.Place(new Vector2(0f, 1f), new Vector2(0f, -192f), new Vector2(172f, 1144f), new Vector2(0f, 1f));
        animalStripRoot = AnimalStrip.Content;
        // As many animal tabs as the largest status holds, made with the book, so no opening makes more.
        var most = 0;
        for (var s = 0; s < TypeConservationNames.COUNT; s++)
            most = Math.Max(most, DBAnimals.Instance?.GetDataAnimalsInConservation((TypeConservation)s)?.Count ?? 0);
        while (tabsAnimal.Count < most) tabsAnimal.Add(NewTabAnimal(tabsAnimal.Count));
        Page = new BestiaryPage(gameLoop, root, new Vector2(184f, -192f), new Vector2(752f, 1144f));

        panel.Opened += OnPanelOpened;
        panel.Closed += CloseBestiary;
        root.SetActive(false);
        gameLoop.Register(new ProgressFollower(this));
    }

    private void OnPanelOpened(bool isOpening)
    {
        if (!isOpening) return;
        var focus = ui?.BestiaryFocusAnimalId;
        if (focus != null && DBAnimals.Instance?.GetDataAnimalByID(focus) is { } animal)
        {
            OpenBestiary_OnAnimal(animal);
            SnapTo_Tabs(animal);
            Page?.ScrollTo_Top();
            return;
        }
        OpenBestiary_Simple();
    }

    // ---- opening and closing ----

    /// <summary>Shows the book with the whole fill; the very first time it opens on the first status.</summary>
    public void OpenBestiary()
    {
        if (ProgressText != null)
        {
            // "{0} / {1}", formatted number by number into the label's own characters.
            Span<char> progress = stackalloc char[48];
            var culture = CultureInfo.CurrentCulture;
            var fed = Math.Min(MaxTimesFed_Total, TimesFedTotal);
            if (fed.TryFormat(progress, out var a, default, culture) && " / ".AsSpan().TryCopyTo(progress[a..])
                && MaxTimesFed_Total.TryFormat(progress[(a + 3)..], out var b, default, culture))
                ProgressText.SetPlainText(progress[..(a + 3 + b)]);
            else
                ProgressText.Text = string.Format(CultureInfo.CurrentCulture, "{0} / {1}", Math.Min(MaxTimesFed_Total, TimesFedTotal), MaxTimesFed_Total);
        }
        GOBestiary?.SetActive(true);
        if (hasOpenedOnce || tabsConservation.Count == 0) return;
        hasOpenedOnce = true;
        OpenTabConservation(tabsConservation[0]);
    }

    /// <summary>Opens and refreshes the page on show.</summary>
    public void OpenBestiary_Simple()
    {
        OpenBestiary();
        Page?.RefreshPage();
    }

    /// <summary>Opens on an animal: its status, its page and its tab.</summary>
    public void OpenBestiary_OnAnimal(DataAnimal? animal)
    {
        OpenBestiary();
        if (animal == null) return;
        var status = (int)animal.typeConservation;
        if (status >= 0 && status < tabsConservation.Count) OpenTabConservation(tabsConservation[status]);
        Page?.UpdatePage(animal);
        if (TabOf(animal) is { } tab) SetSelected_TabAnimal(tab);
    }

    /// <summary>Leaving the book: the page finishes what it was typing, the book hides.</summary>
    public void CloseBestiary()
    {
        Page?.Close();
        GOBestiary?.SetActive(false);
    }

    /// <summary>The bestiary button: opens the book, or closes it when it is open.</summary>
    public void ToggleBestiary() => ui?.ToggleMainMenu(StateMenu.Bestiary);

    /// <summary>After a feed: the book opens on the fed animal and types what the feed revealed.</summary>
    public bool OpenBestiaryFed(string id)
    {
        var animal = DBAnimals.Instance?.GetDataAnimalByID(id);
        if (animal == null || GOBestiary == null) return false;
        ui?.Set_StateMenu(StateMenu.Bestiary);
        OpenBestiary_OnAnimal(animal);
        SnapTo_Tabs(animal);
        Page?.ScrollTo_NewEntry(animal);
        return true;
    }

    // ---- tabs ----

    /// <summary>Opens a status: its tab white, the others closed, its animals in the strip.</summary>
    public void OpenTabConservation(TabConservation tab)
    {
        openTab = tab;
        for (var i = 0; i < tabsConservation.Count; i++)
            tabsConservation[i].Button.Color = ReferenceEquals(tabsConservation[i], tab) ? Rgba.White : COLOR_TAB_CLOSED;
        SpawnAnimalSelectors(tab.typeConservation);
    }

    private void ClickTabConservation(TabConservation tab)
    {
        OpenTabConservation(tab);
        SnapTo_TabAnimal_TopMost(tab.typeConservation);
        Page?.ScrollTo_Top();
        Sounds.Play(SoundId.Sound_PaperSlide);
    }

    /// <summary>Fills the animal strip with the status's animals, growing the pool as needed.</summary>
    public void SpawnAnimalSelectors(TypeConservation status)
    {
        var animals = DBAnimals.Instance?.GetDataAnimalsInConservation(status) ?? Array.Empty<DataAnimal>();
        while (tabsAnimal.Count < animals.Count) tabsAnimal.Add(NewTabAnimal(tabsAnimal.Count));
        TabAnimal? firstFed = null;
        for (var i = 0; i < tabsAnimal.Count; i++)
        {
            var tab = tabsAnimal[i];
            if (i >= animals.Count)
            {
                tab.Button.SetActive(false);
                tab.dataAnimal = null;
                continue;
            }
            var animal = animals[i];
            var tf = GetTimesFed(animal.id);
            tab.dataAnimal = animal;
            tab.Button.SetActive(true);
            tab.IsNotched = tf > MAX_TIMES_FED - 1;
            tab.Button.Sprite = tab.IsNotched ? SPRITE_TAB_NOTCHED : SPRITE_TAB;
            tab.Icon.Sprite = DBAnimals.Instance?.dbAnimalSprites.GetAnimalSpriteByID(animal.id) ?? DBAnimalSprites.SpriteNameFor(animal.id);
            tab.Icon.SetActive(tf >= 1);
            tab.Unknown.SetActive(tf < 1);
            if (firstFed == null && tf > 0) firstFed = tab;
        }
        if (AnimalStrip != null) AnimalStrip.ContentHeight = animals.Count * AnimalTabStep + 8f;
        if (firstFed != null)
        {
            Page?.UpdatePage(firstFed.dataAnimal!);
            SetSelected_TabAnimal(firstFed);
        }
        else if (animals.Count == 0)
        {
            Page?.UpdatePage_Null();
            SetSelected_TabAnimal(null);
        }
        else
        {
            Page?.UpdatePage(animals[0]);
            SetSelected_TabAnimal(tabsAnimal[0]);
        }
    }

    private TabAnimal NewTabAnimal(int index)
    {
        var button = animalStripRoot!.Add(new ButtonNode("tab_animal_" + index, SPRITE_TAB) { Color = COLOR_TAB_CLOSED, PreserveAspect = false });
        button.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f - index * AnimalTabStep), new Vector2(AnimalTabSize, AnimalTabSize), new Vector2(0.5f, 1f));
        var icon = button.Add(new ImageNode("tab_animal_" + index + "_icon"));
        icon.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(AnimalTabSize - 24f, AnimalTabSize - 24f));
        var unknown = button.Add(new TextNode("tab_animal_" + index + "_unknown", "?") { FontSize = 72f, Color = new Rgba(0.45f, 0.35f, 0.28f, 0.45f) });
        unknown.Stretch();
        var tab = new TabAnimal(button, icon, unknown);
        button.Clicked += () => ClickTabAnimal(tab);
        return tab;
    }

    private void ClickTabAnimal(TabAnimal tab)
    {
        if (tab.dataAnimal == null) return;
        OpenBestiary();
        Page?.UpdatePage(tab.dataAnimal);
        SetSelected_TabAnimal(tab);
        Page?.ScrollTo_Top();
        Sounds.Play(SoundId.Sound_PaperSlide);
    }

    /// <summary>The selected tab white, every other in the closed colour.</summary>
    public void SetSelected_TabAnimal(TabAnimal? selected)
    {
        for (var i = 0; i < tabsAnimal.Count; i++)
            tabsAnimal[i].Button.Color = ReferenceEquals(tabsAnimal[i], selected) ? Rgba.White : COLOR_TAB_CLOSED;
    }

    /// <summary>The selected animal tab, if any.</summary>
    public TabAnimal? SelectedTabAnimal
    {
        get
        {
            for (var i = 0; i < tabsAnimal.Count; i++)
                if (tabsAnimal[i].Button.ActiveSelf && tabsAnimal[i].Button.Color == Rgba.White) return tabsAnimal[i];
            return null;
        }
    }

    private TabAnimal? TabOf(DataAnimal animal)
    {
        for (var i = 0; i < tabsAnimal.Count; i++)
            if (tabsAnimal[i].Button.ActiveSelf && ReferenceEquals(tabsAnimal[i].dataAnimal, animal)) return tabsAnimal[i];
        return null;
    }

    // ---- snapping ----

    /// <summary>Scrolls the status strip to the animal's status, then the animal strip to its tab.</summary>
    public void SnapTo_Tabs(DataAnimal animal)
    {
        var status = (int)animal.typeConservation;
        if (StatusStrip != null && status >= 0 && status < tabsConservation.Count)
        {
            var tab = tabsConservation[status].Button;
            statusSnapStrip = StatusStrip;
            statusSnapPosition = StatusTabWidth * 0.5f - (tab.AnchoredPosition.X + StatusTabWidth * 0.5f);
            Restart(ref seqSnapStatus, (snapStatus ??= new AfterFrameRoutine(JumpStatusStrip)).Begin());
        }
        SnapTo_TabAnimal(animal);
    }

    /// <summary>After this frame, scrolls the animal strip so the animal's tab is at the top.</summary>
    public void SnapTo_TabAnimal(DataAnimal animal)
    {
        Restart(ref seqSnapAnimal, (snapAnimal ??= new TabSnap(this)).Begin(animal));
    }

    /// <summary>Scrolls the animal strip to the first fed animal of the status.</summary>
    public void SnapTo_TabAnimal_TopMost(TypeConservation status)
    {
        var animals = DBAnimals.Instance?.GetDataAnimalsInConservation(status);
        if (animals == null) return;
        for (var i = 0; i < animals.Count; i++)
        {
            if (GetTimesFed(animals[i].id) <= 0) continue;
            SnapTo_TabAnimal(animals[i]);
            return;
        }
    }

    // The strips jump after the frame's layout, so a strip never shows half of its content.
    private AfterFrameRoutine? snapStatus;
    private ScrollViewNode? statusSnapStrip;
    private float statusSnapPosition;
    private TabSnap? snapAnimal;

    private void JumpStatusStrip() => statusSnapStrip!.ScrollOffsetX = -statusSnapPosition;

    /// <summary>The frame's layout first places the animal's tab, and the strip jumps a frame later.</summary>
    private sealed class TabSnap(ManagerBestiary book) : Routine
    {
        private ScrollViewNode? strip;
        private float contentPosition;
        private DataAnimal? animal;

        public IEnumerator Begin(DataAnimal tabAnimal)
        {
            strip = null;
            animal = tabAnimal;
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 1:
                    if (book.AnimalStrip == null || book.TabOf(animal!) is not { } tab)
                    {
                        step = 3;
                        Current = null;
                        return false;
                    }
                    // The tab's centre, measured down from the strip's top.
                    var centreY = tab.Button.AnchoredPosition.Y - AnimalTabSize * 0.5f;
                    strip = book.AnimalStrip;
                    contentPosition = -(AnimalTabSize * 0.5f) - centreY;
                    step = 2;
                    return true;
                case 2:
                    strip!.ScrollOffset = contentPosition;
                    step = 3;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    private void Restart(ref Sequence? slot, IEnumerator routine) => (loop ?? GameLoop.Current)?.Scheduler.Restart(ref slot, routine, this);

    /// <summary>Keeps the progress bar at the whole fill while the book shows.</summary>
    private sealed class ProgressFollower(ManagerBestiary bestiary) : IUpdatable
    {
        public void Update()
        {
            if (bestiary.ProgressFill == null || bestiary.GOBestiary is not { ActiveSelf: true }) return;
            bestiary.ProgressFill.FillAmount = bestiary.BestiaryProgress();
        }
    }
}
