/*
 * Builds one book page as a column of nodes in a scroll view and refills those same nodes for
 * whichever animal is shown. UpdatePage reads the feed count, sets or empties each text by it, and
 * lets Layout stack what is left; ScrollTo_NewEntry then scrolls to the part that count has just
 * opened and types or fills it in, so it needs the positions UpdatePage has laid out. Typing,
 * photo fill, scrolling and the end-of-frame text reset each run as a sequence on the game loop's
 * scheduler, with one handle apiece. UseFlute spends a flute, draws the outcome by the
 * BestiaryFlutes rules, changes the board's animal and saves.
 */
using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Bestiary;

/// <summary>
/// One page of the book: the animal's photo, name, descriptions, habitats and scientific name,
/// revealed by how often it was fed, typed out as it is revealed; and the flute that calls it.
/// </summary>
public sealed class BestiaryPage
{
    /// <summary>
    /// A sixteenth of a second, so typing runs at sixteen characters a second at most; a text of 80
    /// characters needs at least five seconds, pauses not counted.
    /// </summary>
    public const float SECONDS_TYPE_CHARACTER = 0.0625f;
    public const float SECONDS_TYPE_PAUSE = 0.25f;
    public const float SECONDS_PHOTO_FILL = 1f;
    /// <summary>
    /// Stands in the second description's place at exactly three feeds, and starts with the same
    /// five spaces as TEXT_INDENT so that both line up.
    /// </summary>
    public const string TEXT_TO_BE_CONTINUED = "     To be continued...";
    public const string TEXT_INDENT = "     ";
    public const string TEXT_DESCRIPTION = "Description";
    public const string TEXT_HABITATS = "Habitats";

    private const float Width = 720f;
    /// <summary>
    /// Used both to place the texts and to estimate their wrapping in TextHeight; the two must
    /// agree or the reserved heights no longer fit.
    /// </summary>
    private const float TextWidth = 660f;
    private static readonly Rgba Ink = Rgba.FromHex("#3E2723");
    private static readonly Rgba InkSoft = Rgba.FromHex("#6D4C41");

    private readonly GameLoop loop;
    /// <summary>
    /// Each handle is passed by ref to Restart, so a new run takes the place of the last one of its
    /// kind while the other kinds go on. IsAnimating looks at the typing and photo handles only.
    /// </summary>
    private Sequence? seqTypeFill;
    private Sequence? seqPhotoFill;
    private Sequence? seqFinishText;
    private Sequence? seqScroll;

    // Every animal's composed texts, made with the page, so showing a page builds no string.
    private readonly Dictionary<DataAnimal, (string Desc2, string NameSci)> composed = new();

    /// <summary>
    /// The order matters: Scroll must exist before Text can add to its content, and all nodes must
    /// exist before UpdatePage_Null, which writes to nearly all of them and lays them out.
    /// </summary>
    public BestiaryPage(GameLoop loop, RectNode parent, Vector2 position, Vector2 size)
    {
        this.loop = loop;
        // Without a table yet, the map stays empty and ComposedOf fills it one animal at a time.
        if (DBAnimals.Instance is { } table)
            foreach (var animal in table.Dict_DataAnimals.Values) composed[animal] = Compose(animal);
        Paper = parent.Add(new ImageNode("bestiary_paper", "bestiary_paper") { PreserveAspect = false });
        Paper.Place(new Vector2(0f, 1f), position, size, new Vector2(0f, 1f));
        Scroll = Paper.Add(new ScrollViewNode("bestiary_page") { ClipsContent = true });
        Scroll.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(24f, 28f));
        var content = Scroll.Content;
        PhotoFrame = content.Add(new ImageNode("bestiary_photo_frame") { Color = new Rgba(1f, 1f, 1f, 0.92f), CornerRadius = 18f });
        Photo = PhotoFrame.Add(new ImageNode("bestiary_photo") { Fill = FillMethod.Vertical });
        // The photo is 400 square in the frame's 440, which leaves a border of 20 on each side.
        Photo.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        PhotoBlank = PhotoFrame.Add(new TextNode("bestiary_photo_blank", "?") { FontSize = 160f, Color = new Rgba(0.55f, 0.45f, 0.38f, 0.35f) });
        PhotoBlank.Stretch();
        TxtName = Text("bestiary_name", 58f, Ink, TextAlign.Center);
        TxtDescLabel = Text("bestiary_desc_label", 40f, InkSoft, TextAlign.Left);
        TxtDesc1 = Text("bestiary_desc1", 34f, Ink, TextAlign.Left);
        TxtDesc2 = Text("bestiary_desc2", 34f, Ink, TextAlign.Left);
        TxtHabitatsLabel = Text("bestiary_habitats_label", 40f, InkSoft, TextAlign.Left);
        TxtHabitats = Text("bestiary_habitats", 34f, Ink, TextAlign.Left);
        TxtNameSci = Text("bestiary_name_sci", 40f, InkSoft, TextAlign.Center);
        MoreInfo = content.Add(new RectNode("bestiary_more_info"));
        MoreInfo.Add(new TextNode("bestiary_more_info_text", "Feed this animal again to learn more") { FontSize = 32f, Color = InkSoft, Bold = false }).Stretch();
        FluteSection = content.Add(new ImageNode("bestiary_flute") { Color = new Rgba(0.36f, 0.25f, 0.17f, 0.1f), CornerRadius = 24f });
        TxtChance = FluteSection.Add(new TextNode("bestiary_flute_chance") { FontSize = 32f, Color = Ink });
        TxtChance.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(TextWidth - 40f, 50f));
        TxtGuarantee = FluteSection.Add(new TextNode("bestiary_flute_guarantee") { FontSize = 28f, Color = InkSoft, Bold = false });
        TxtGuarantee.Place(new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(TextWidth - 40f, 40f));
        BtnUseFlute = FluteSection.Add(new ButtonNode("bestiary_flute_use") { Color = Rgba.FromHex("#7CB342"), CornerRadius = 40f });
        BtnUseFlute.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(560f, 96f), new Vector2(0.5f, 0f));
        TxtUseFlute = BtnUseFlute.Add(new TextNode("bestiary_flute_use_label") { FontSize = 34f, OutlineColor = new Rgba(0f, 0f, 0f, 0.3f) });
        TxtUseFlute.Stretch();
        BtnUseFlute.Clicked += UseFlute;
        FluteSection.SetActive(false);
        UpdatePage_Null();
    }

    public ImageNode Paper { get; }
    public ScrollViewNode Scroll { get; }
    public ImageNode PhotoFrame { get; }
    public ImageNode Photo { get; }
    public TextNode PhotoBlank { get; }
    public TextNode TxtName { get; }
    public TextNode TxtDescLabel { get; }
    public TextNode TxtDesc1 { get; }
    public TextNode TxtDesc2 { get; }
    public TextNode TxtHabitatsLabel { get; }
    public TextNode TxtHabitats { get; }
    public TextNode TxtNameSci { get; }
    public RectNode MoreInfo { get; }
    public ImageNode FluteSection { get; }
    public TextNode TxtChance { get; }
    public TextNode TxtGuarantee { get; }
    public ButtonNode BtnUseFlute { get; }
    public TextNode TxtUseFlute { get; }

    /// <summary>The page's animal; none on the empty page.</summary>
    public DataAnimal? dataAnimal { get; private set; }

    /// <summary>The text being typed, if any.</summary>
    public TextNode? currentText { get; private set; }

    /// <summary>
    /// Set by Set_TypeFlute alone, and the kind that UseFlute spends, so it must be brought up to
    /// date before the button is offered.
    /// </summary>
    public int typeFlute { get; private set; }

    /// <summary>
    /// Feeds the chance label and the button's state; UseFlute works out the odds afresh from the
    /// current counts.
    /// </summary>
    public float fluteOdds { get; private set; }

    /// <summary>Whether a typing or photo sequence is still running.</summary>
    public bool IsAnimating => seqTypeFill is { IsRunning: true } || seqPhotoFill is { IsRunning: true };

    /// <summary>Raised when the flute made an animal arrive, with its id.</summary>
    public event Action<string>? FluteArrived;

    /// <summary>
    /// Adds a top-aligned text to the scrolled content. Its size is left to Flow, which sets it on
    /// every Layout.
    /// </summary>
    private TextNode Text(string name, float size, Rgba color, TextAlign align)
    {
        var t = Scroll.Content.Add(new TextNode(name) { FontSize = size, Color = color, Align = align, VerticalAlignTop = true });
        // Bold hangs on the node's name, so renaming one of these three nodes also turns its bold
        // off.
        t.Bold = name is "bestiary_name" or "bestiary_desc_label" or "bestiary_habitats_label";
        return t;
    }

    // ---- filling ----

    /// <summary>Fills the page for the animal by what its feeds have revealed, and shows it in full.</summary>
    public void UpdatePage(DataAnimal animal)
    {
        dataAnimal = animal;
        // One more part opens per feed: 1 photo, 2 name, 3 first description, 4 second
        // description, 5 habitats, 6 scientific name. ScrollTo_NewEntry switches on the same
        // numbers, so a change here must be made there too. With no bestiary the animal counts as
        // never fed.
        var tf = ManagerBestiary.Instance?.GetTimesFed(animal.id) ?? 0;
        // With no table, or no entry for the id, the name is built by the same prefix rule as the
        // table's own: id "owl" gives "animal_owl".
        var sprite = DBAnimals.Instance?.dbAnimalSprites.GetAnimalSpriteByID(animal.id) ?? DBAnimalSprites.SpriteNameFor(animal.id);
        Photo.Sprite = sprite;
        Photo.SetActive(tf >= 1);
        PhotoBlank.SetActive(tf < 1);
        TxtName.Text = tf >= 2 ? animal.name : string.Empty;
        TxtDescLabel.Text = tf >= 3 ? TEXT_DESCRIPTION : string.Empty;
        TxtDesc1.Text = tf >= 3 ? animal.desc1 : string.Empty;
        // Below four feeds this is a default tuple holding null strings, which the conditions on
        // Desc2 and NameSci below keep from being read.
        var texts = tf >= 4 ? ComposedOf(animal) : default;
        TxtDesc2.Text = tf == 3 ? TEXT_TO_BE_CONTINUED : tf >= 4 ? texts.Desc2 : string.Empty;
        TxtHabitatsLabel.Text = tf >= 5 ? TEXT_HABITATS : string.Empty;
        TxtHabitats.Text = tf >= 5 ? animal.habitats : string.Empty;
        TxtNameSci.Text = tf >= 6 ? texts.NameSci : string.Empty;
        FinishText();
        MoreInfo.SetActive(tf < ManagerBestiary.MAX_TIMES_FED);
        // A missing ManagerGlobal hides the flute, while a missing ManagerUI counts as no menu
        // showing, because null != true holds.
        var showFlute = ManagerGlobal.Instance is { } global && global.DecorLevel >= ManagerGlobal.LEVEL_FLUTES &&
                        ManagerUI.Instance?.Is_ShowingMenu(StateMenu.OutOfMoves) != true;
        FluteSection.SetActive(showFlute);
        if (showFlute) Set_TypeFlute();
        // Comes last because it measures the texts and reads which of the hint and the flute
        // section are active.
        Layout();
    }

    /// <summary>
    /// The assignment is itself the result, so an animal missing from the map is composed once,
    /// stored and returned.
    /// </summary>
    private (string Desc2, string NameSci) ComposedOf(DataAnimal animal) =>
        composed.TryGetValue(animal, out var texts) ? texts : composed[animal] = Compose(animal);

    private static (string Desc2, string NameSci) Compose(DataAnimal animal) => (TEXT_INDENT + animal.desc2, "<i>" + animal.nameSci + "</i>");

    /// <summary>The empty page of a status without animals.</summary>
    public void UpdatePage_Null()
    {
        dataAnimal = null;
        Photo.Sprite = null;
        Photo.SetActive(false);
        PhotoBlank.SetActive(true);
        TxtName.Text = TxtDescLabel.Text = TxtDesc1.Text = TxtDesc2.Text = string.Empty;
        TxtHabitatsLabel.Text = TxtHabitats.Text = TxtNameSci.Text = string.Empty;
        FinishText();
        ScrollTo_Top();
        MoreInfo.SetActive(true);
        FluteSection.SetActive(false);
        Layout();
    }

    /// <summary>
    /// Reads the counts again for the same animal, for use after feeds or flutes have changed; the
    /// empty page is left as it is.
    /// </summary>
    public void RefreshPage()
    {
        if (dataAnimal != null) UpdatePage(dataAnimal);
    }

    /// <summary>The flute of the animal's status, its odds by how well it is known, and the section's texts.</summary>
    public void Set_TypeFlute()
    {
        // On the empty page the earlier kind and odds remain; UseFlute makes the same check, so
        // they are not spent from there.
        if (dataAnimal == null) return;
        var bestiary = ManagerBestiary.Instance;
        var tf = bestiary?.GetTimesFed(dataAnimal.id) ?? 0;
        var a = bestiary?.GetTimesAttract(dataAnimal.id) ?? 0;
        typeFlute = BestiaryFlutes.TypeFluteOf(dataAnimal.typeConservation);
        var state = BestiaryFlutes.PageStateOf(tf);
        fluteOdds = BestiaryFlutes.OddsOf(state);
        TxtUseFlute.Text = BestiaryFlutes.UseLabel(typeFlute, ManagerGlobal.Instance?.FluteCount(typeFlute) ?? 0);
        TxtChance.Text = BestiaryFlutes.ChanceLabel(state, fluteOdds);
        // For an unseen animal, 48 failed calls read "2 more tries", 49 read "1 more try" and 50
        // or more "Next try 100%", in step with IsCertain.
        TxtGuarantee.Text = BestiaryFlutes.GuaranteeLabel(state, a);
        // All three odds are above zero, so the button also answers with no flute in hand;
        // UseFlute then opens the NotEnoughFlutes menu.
        BtnUseFlute.Interactable = fluteOdds > 0f;
    }

    // Top-down: photo, name, description, habitats, scientific name, then the hint or the flute.
    private void Layout()
    {
        // Runs downward from the top edge, so it is zero or negative; each step takes off a part's
        // height and the gap below it.
        var y = 0f;
        PhotoFrame.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(440f, 440f), new Vector2(0.5f, 1f));
        y -= 460f;
        y = Flow(TxtName, y, 10f);
        y = Flow(TxtDescLabel, y, 6f);
        y = Flow(TxtDesc1, y, 8f);
        y = Flow(TxtDesc2, y, 18f);
        y = Flow(TxtHabitatsLabel, y, 6f);
        y = Flow(TxtHabitats, y, 18f);
        y = Flow(TxtNameSci, y, 18f);
        if (MoreInfo.ActiveSelf)
        {
            MoreInfo.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(TextWidth, 60f), new Vector2(0.5f, 1f));
            y -= 80f;
        }
        if (FluteSection.ActiveSelf)
        {
            FluteSection.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(TextWidth, 270f), new Vector2(0.5f, 1f));
            y -= 290f;
        }
        // Turns the depth reached into a positive height plus a bottom margin of 20. With all
        // texts empty and only the hint showing, y ends at -460 - 80 = -540 and the height is 560.
        Scroll.ContentHeight = -y + 20f;
    }

    /// <summary>
    /// Places one text at y and returns the y for the next. An empty text gets no height and no
    /// gap, so unrevealed parts leave no hole, yet it still has a position.
    /// </summary>
    private static float Flow(TextNode text, float y, float gap)
    {
        if (text.Text.Length == 0)
        {
            text.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(TextWidth, 0f), new Vector2(0.5f, 1f));
            return y;
        }
        var height = TextHeight(text);
        text.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(TextWidth, height), new Vector2(0.5f, 1f));
        return y - height - gap;
    }

    /// <summary>The height the text wraps to in the page's width, from an average glyph width.</summary>
    internal static float TextHeight(TextNode text)
    {
        // The game's face averages about 0.36 em a character.
        var perLine = Math.Max(8, (int)(TextWidth / (text.FontSize * 0.36f)));
        // Paragraph by paragraph of the plain text (a picture counts as its "[name]"), read off the runs.
        var lines = 0;
        // Carried from run to run, since a paragraph may span several; only a line break resets
        // it.
        var length = 0;
        var runs = text.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Sprite != null)
            {
                length += run.Sprite.Length + 2;
                continue;
            }
            foreach (var c in run.Chars.Span)
            {
                if (c != '\n')
                {
                    length++;
                    continue;
                }
                lines += ParagraphLines(length, perLine);
                length = 0;
            }
        }
        // The last paragraph has no line break after it, so it is added here.
        lines += ParagraphLines(length, perLine);
        return lines * text.FontSize * 1.18f + 4f;
    }

    // Words wrap whole, so a line holds a little less than its width in characters.
    private static int ParagraphLines(int length, int perLine) => Math.Max(1, (int)Math.Ceiling(length / (perLine * 0.95f)));

    // ---- scrolling ----

    /// <summary>Scrolls the page so the element at that content position is at the top.</summary>
    public void SnapTo(Vector2 position)
    {
        // One routine object serves all jumps: Begin overwrites its target, so of two calls in the
        // same frame the later position wins.
        loop.Scheduler.Restart(ref seqScroll, (snap ??= new SnapRoutine(this)).Begin(position.Y), this);
    }

    private SnapRoutine? snap;

    /// <summary>The jump is made after the frame's layout, and the sequence lasts one frame more.</summary>
    private sealed class SnapRoutine(BestiaryPage page) : Routine
    {
        private float y;

        public IEnumerator Begin(float contentY)
        {
            y = contentY;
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
                    // Content positions fall below zero going down while the offset grows, hence
                    // the sign: a name at y -460 gives an offset of 460.
                    page.Scroll.ScrollOffset = -y;
                    // Current still holds the end-of-frame wait from the step before, so this
                    // return waits for it once more.
                    step = 2;
                    return true;
                default:
                    step = 3;
                    Current = null;
                    return false;
            }
        }
    }

    /// <summary>
    /// Layout always puts the photo frame at y 0, so this is offset 0.
    /// </summary>
    public void ScrollTo_Top() => SnapTo(PhotoFrame.AnchoredPosition);

    /// <summary>Opens the newly revealed part after a feed: scrolls to it and types or fills it in.</summary>
    public void ScrollTo_NewEntry(DataAnimal animal)
    {
        // Expects the feed to be counted already and UpdatePage to have run since, because the
        // positions are read now, not when the jump is made.
        var tf = ManagerBestiary.Instance?.GetTimesFed(animal.id) ?? 0;
        switch (tf)
        {
            case 1:
                SnapTo(PhotoFrame.AnchoredPosition);
                PhotoFill();
                break;
            case 2:
                SnapTo(TxtName.AnchoredPosition);
                TypeFill(TxtName);
                break;
            case 3:
                SnapTo(TxtDescLabel.AnchoredPosition);
                // Types two texts: the first description, then the "To be continued" line that
                // sits in TxtDesc2 at this count.
                TypeFill_Desc1();
                break;
            case 4:
                SnapTo(TxtDesc2.AnchoredPosition);
                TypeFill(TxtDesc2);
                break;
            case 5:
                SnapTo(TxtHabitatsLabel.AnchoredPosition);
                // The heading is not typed: no code here limits the visible characters of the two
                // labels, which is also why ShowAllText passes them over.
                TypeFill(TxtHabitats);
                break;
            case 6:
                SnapTo(TxtNameSci.AnchoredPosition);
                TypeFill(TxtNameSci);
                break;
            default:
                // No feeds, or more than six, opens nothing new, so the page only goes to its top.
                SnapTo(PhotoFrame.AnchoredPosition);
                break;
        }
    }

    // ---- typing ----

    public void TypeFill(TextNode text)
    {
        // Set at once, before the first wait, so that Close can show this text in full even if
        // typing has not begun. It keeps pointing to the last typed text after the end;
        // IsAnimating tells whether typing still runs.
        currentText = text;
        loop.Scheduler.Restart(ref seqTypeFill, (typing ??= new TypingRoutine(this)).Begin(text), this);
    }

    /// <summary>The first description typed to its end, then the second.</summary>
    public void TypeFill_Desc1()
    {
        // Shares handle and routine with TypeFill, so only one typing runs at a time. The routine
        // itself sets currentText, as it changes halfway.
        loop.Scheduler.Restart(ref seqTypeFill, (typing ??= new TypingRoutine(this)).BeginDescriptions(), this);
    }

    private TypingRoutine? typing;

    /// <summary>
    /// After the frame's layout, a text is typed a character at a time with the writing sound, pausing
    /// after stops; the descriptions type the first, then the second. A text ends at its end whatever
    /// it holds: an empty one types nothing and never waits.
    /// </summary>
    private sealed class TypingRoutine(BestiaryPage page) : Routine
    {
        /// <summary>
        /// Kept beside text so that the end of a text can tell whether the second description is
        /// still to come.
        /// </summary>
        private TextNode first = null!;
        private bool descriptions;
        private TextNode text = null!;
        private int visible;
        private int total;

        public IEnumerator Begin(TextNode typed)
        {
            first = typed;
            descriptions = false;
            return FromStart();
        }

        public IEnumerator BeginDescriptions()
        {
            first = page.TxtDesc1;
            descriptions = true;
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
                    if (descriptions)
                    {
                        // Hides the second description while the first is typed; otherwise it
                        // would stand there in full until its turn.
                        page.TxtDesc2.MaxVisibleCharacters = 0;
                        page.currentText = first;
                    }
                    StartTyping(first);
                    goto case 2;
                case 2:
                    // Also true at once for an empty text, where total is 0. The limit is then
                    // lifted altogether rather than left at total.
                    if (visible >= total)
                    {
                        text.MaxVisibleCharacters = int.MaxValue;
                        // Once text is TxtDesc2 it no longer equals first, so this branch is taken
                        // a single time and the loop ends.
                        if (descriptions && ReferenceEquals(text, first))
                        {
                            page.currentText = page.TxtDesc2;
                            StartTyping(page.TxtDesc2);
                            goto case 2;
                        }
                        step = 4;
                        Current = null;
                        return false;
                    }
                    // This is the next character, not yet shown. A stop therefore sounds, waits
                    // 0.25 s, appears in step 3 and waits the usual 0.0625 s more; a space makes
                    // no sound but takes its normal time.
                    var c = TypingText.CharAt(text, visible);
                    if (c != ' ')
                    {
                        ManagerAudio.Instance?.Sound_Write();
                        if (TypingText.IsPause(c))
                        {
                            step = 3;
                            Current = WaitSeconds(SECONDS_TYPE_PAUSE);
                            return true;
                        }
                    }
                    goto case 3;
                case 3:
                    text.MaxVisibleCharacters = ++visible;
                    step = 2;
                    Current = WaitSeconds(SECONDS_TYPE_CHARACTER);
                    return true;
                default:
                    return false;
            }
        }

        private void StartTyping(TextNode typed)
        {
            text = typed;
            text.MaxVisibleCharacters = 0;
            // Counted when typing starts, so the text must not change under a running routine, or
            // the end would come at the wrong place.
            total = text.CharacterCount;
            visible = 0;
        }
    }

    /// <summary>The photo fills in from the bottom over a second.</summary>
    public void PhotoFill()
    {
        loop.Scheduler.Restart(ref seqPhotoFill, (photoFill ??= new PhotoFillTween(this)).Start(), this);
    }

    private PhotoFillTween? photoFill;

    private sealed class PhotoFillTween(BestiaryPage page) : FrameTween
    {
        private Curve? curve;

        public IEnumerator Start()
        {
            // Emptied before the sequence is scheduled, so the full photo does not show ahead of
            // the first step.
            page.Photo.FillAmount = 0f;
            // Looked up on each start, so a holder that becomes available later is used from then
            // on; until then Show falls back to Ease.ExpoOut.
            curve = ManagerGlobal.Instance?.HolderData.curve_expoEaseOut;
            return Begin(SECONDS_PHOTO_FILL);
        }

        protected override void Show(float t)
        {
            var k = Ease.Clamp01(t / SECONDS_PHOTO_FILL);
            // The second clamp holds the fill within 0 to 1 even where the curve overshoots.
            page.Photo.FillAmount = Ease.Clamp01(curve?.Evaluate(k) ?? Ease.ExpoOut(k));
        }

        /// <summary>
        /// Sets exactly 1, whatever value the curve ends on.
        /// </summary>
        protected override void Finish() => page.Photo.FillAmount = 1f;
    }

    /// <summary>After this frame every text shows in full (unless a typing started after it runs).</summary>
    public void FinishText()
    {
        // Queued by each page fill, since a text may still carry the limit of a typing cut short
        // on the page before.
        loop.Scheduler.Restart(ref seqFinishText, (finishText ??= new AfterFrameRoutine(ShowAllText)).Begin(), this);
    }

    private AfterFrameRoutine? finishText;

    private void ShowAllText()
    {
        TxtName.MaxVisibleCharacters = int.MaxValue;
        TxtDesc1.MaxVisibleCharacters = int.MaxValue;
        TxtDesc2.MaxVisibleCharacters = int.MaxValue;
        TxtHabitats.MaxVisibleCharacters = int.MaxValue;
        TxtNameSci.MaxVisibleCharacters = int.MaxValue;
    }

    /// <summary>Leaving the book: whatever was being typed or filled shows in full at once.</summary>
    public void Close()
    {
        // The end-of-frame reset is stopped as well because its work is done directly below.
        seqTypeFill?.Stop();
        seqPhotoFill?.Stop();
        seqFinishText?.Stop();
        // TypeFill is public and accepts any text, so the current one need not be among the five
        // that ShowAllText covers.
        if (currentText != null) currentText.MaxVisibleCharacters = int.MaxValue;
        ShowAllText();
        Photo.FillAmount = 1f;
    }

    // ---- the flute ----

    /// <summary>
    /// Calls the page's animal with a flute of its kind. The board's visit is replaced at once by
    /// the arriving animal: the target on a success, another animal on a failure.
    /// </summary>
    public void UseFlute()
    {
        if (dataAnimal == null) return;
        var global = ManagerGlobal.Instance;
        var ui = ManagerUI.Instance;
        var board = ManagerGame.Instance;
        var bestiary = ManagerBestiary.Instance;
        // Checked before anything is spent, so a missing manager costs the player nothing. The UI,
        // effects and audio are optional and are skipped when absent.
        if (global == null || board == null || bestiary == null) return;
        // A local copy, so the flute spent, the notes and the sound stay the same kind even if the
        // page is refreshed on the way.
        var kind = typeFlute;
        if (global.FluteCount(kind) <= 0)
        {
            ui?.Set_StateMenu(StateMenu.NotEnoughFlutes);
            return;
        }
        // Spent before the draw, so a failed call costs a flute just as a successful one does.
        global.UpdateFlutes(kind, -1, true, true);
        global.UpdateAnimalQueue(1, true);
        var target = dataAnimal.id;
        var r = GameRandom.Shared.Value;
        string arrived;
        // Reads the counts before they are changed below. An unseen animal with 49 failed calls
        // needs a draw of at most 0.0099; with 50 the draw is replaced by 0 and always succeeds.
        if (BestiaryFlutes.IsCallSuccessful(bestiary.GetTimesFed(target), bestiary.GetTimesAttract(target), r))
        {
            board.InitAnimal_ID(target);
            arrived = target;
        }
        else
        {
            arrived = board.InitAnimal_RandomExcept(target);
            // Counts the failure against the animal that was called, which is what brings its
            // certain call nearer.
            bestiary.SetTimesAttract(target, 1, true);
        }
        // Whichever animal came starts again from 0. On a failure this relies on arrived differing
        // from target; the same id would wipe out the failure just counted.
        bestiary.SetTimesAttract(arrived, 0, false);
        ui?.Set_StateMenu(StateMenu.PreviousDepth);
        ui?.Set_StateMenu(StateMenu.Game);
        Manager_VisualEffects.Instance?.Play_Flute_MusicNotes(kind);
        // Needs the new animal already on the board, so it and the quotas come after the
        // InitAnimal calls.
        board.EnterAnimalFlute();
        board.InitFruitQuotas();
        ManagerAudio.Instance?.Sound_Flute(kind);
        // The board first: a game closed between these writes either still owns the flute or shows the animal that came.
        board.SaveJsonDataGame();
        global.SaveJsonDataTriggered();
        bestiary.SaveJsonData();
        // Raised last, so handlers run with the counts updated and the save calls already made.
        FluteArrived?.Invoke(arrived);
    }
}
