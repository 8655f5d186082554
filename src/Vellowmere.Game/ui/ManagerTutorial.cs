using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;

namespace Vellowmere.Game.Ui;

/// <summary>The mascot's talks, in the order their flags are kept.</summary>
public enum TypeTutorial
{
    WELCOME = 0,
    FLOWER = 1,
    PLANT = 2,
    LEVEL1FAIL = 3,
    BESTIARY = 4,
    DECOR = 5,
    TRASH = 6,
}

/// <summary>One line of a talk: its text, where the box rests, and how the mascot comes with it.</summary>
public sealed record DataTutorial(string text, Vector2 pos, bool withMascot, bool willAnimateMascot);

/// <summary>Which talks are done. Kept on the device only; a missing field loads as not done.</summary>
public sealed class DataSave_Tutorial : DataSave
{
    public bool didWelcome;
    public bool didFlower;
    public bool didPlant;
    public bool didBestiary;
    public bool didDecor;
    public bool didTrash;
}

/// <summary>
/// Zorer the toucan's talks: one at a time, in a text box over a dimmed screen, each line typed out
/// letter by letter and passed with a tap. The situations ask for a talk; this decides whether it
/// is due, runs it and remembers which talks are done.
/// </summary>
public sealed class ManagerTutorial
{
    public const string RECORD_NAME = "tutorial";
    public const float SECONDS_FIRST_LINE_DELAY = 0.5f;
    public const float SECONDS_CHARACTER = 0.03125f;
    public const float SECONDS_PUNCTUATION = 0.125f;
    public const float SECONDS_BEFORE_SKIP = 0.5f;
    public const float SECONDS_BOX_REENTER = 0.1875f;
    public const float SECONDS_BOX_SLIDE = 0.25f;
    public const float SECONDS_DIM = 0.25f;
    public const int CHARACTERS_PER_FRAME_HELD = 10;

    private static readonly Vector2 Low = new(0f, 160f);

    public static readonly DataTutorial[] TUT_WELCOME =
    {
        new("Oh, hi there!", new(0f, -160f), true, true),
        new("I'm Zorer...\nZorer the Toco Toucan!", new(0f, -160f), true, false),
        new("Say, could you... maybe... help me sort these fruits?", new(0f, -160f), true, false),
        new("Yeah? Exciting!\nCome on, I'll show you how!", new(0f, -160f), true, false),
        new("Try tapping a group of 3+ fruits.", Low, false, false),
    };

    public static readonly DataTutorial[] TUT_FLOWER =
    {
        new("Grouping 4+ fruits creates a flower.", Low, false, false),
        new("Tap a flower to turn nearby fruits\ninto the flower's own fruit!", Low, false, false),
        new("The more fruits you group, the stronger the flower.", Low, false, false),
        new("Try tapping on a flower (dark-colored outline).", Low, false, false),
    };

    public static readonly DataTutorial[] TUT_PLANT =
    {
        new("When a flower ends up at the bottom, it turns into a plant", Low, false, false),
        new("Tap a plant to turn all similar fruits into the plant's own fruit!", Low, false, false),
        new("Try tapping on a plant (bright-colored outline) now.", Low, false, false),
    };

    public static readonly DataTutorial[] TUT_LEVEL1FAIL =
    {
        new("That's okay, I'll let you try again this time!", Low, true, true),
    };

    public static readonly DataTutorial[] TUT_BESTIARY =
    {
        new("Thanks for helping us eat!", new(0f, 0f), true, true),
        new("Oh, is that a camera?\nAnd a bestiary?", new(0f, -288f), false, false),
        new("I see! So you're here to learn more about us.", new(0f, -200f), true, true),
        new("Well, my friends and I would be glad to help you too...", new(0f, -200f), true, false),
        new("... just not on an empty stomach ;)", new(0f, -200f), true, false),
    };

    public static readonly DataTutorial[] TUT_DECOR =
    {
        new("Buy decors to level up and unlock new stuff!", new(0f, 100f), true, true),
    };

    public static readonly DataTutorial[] TUT_TRASH =
    {
        new("Oh no, some trash have ended up here...", Low, false, false),
        new("Clean them up with the power of flowers!", Low, false, false),
    };

    /// <summary>Zorer, who gives the talks; the mascot figure wears this picture while a talk shows it.</summary>
    public const string SPRITE_MASCOT_TALK = "mascot_toucan";

    private static readonly Rgba DimColor = new(0.04f, 0.03f, 0.02f, 0.62f);
    private static readonly Rgba BoxColor = new(1f, 0.97f, 0.9f, 0.98f);
    private static readonly Rgba Brown = Rgba.FromHex("#4E342E");

    private GameLoop? loop;
    private Sequence? seqType;
    private Sequence? seqBox;
    private Sequence? seqDim;
    private Node? mascotBubble;
    private ImageNode? mascot;
    private string? mascotSprite;

    public ManagerTutorial() => Instance = this;

    public static ManagerTutorial? Instance { get; private set; }

    /// <summary>Whether a talk is showing; the hint pulse and interstitials wait while it is.</summary>
    public static bool IsShowingTutorial => Instance?.IsTutorialing ?? false;

    /// <summary>Off for automated play (bots, headless tests, scripted runs that ask for it): no talk is ever due.</summary>
    public bool Enabled { get; set; } = true;

    public DataSave_Tutorial dataSave_tutorial { get; private set; } = new();

    /// <summary>The full-screen panel that catches the taps; named "tutorial".</summary>
    public ButtonNode? go_tutorial { get; private set; }

    public ImageNode? img_bgDim { get; private set; }

    public Rgba bgDim_startColor { get; private set; }

    public ImageNode? rt_textBox { get; private set; }

    public TextNode? txt_body { get; private set; }

    public ButtonNode? btn_skip { get; private set; }

    /// <summary>The options panel's reset button, once the options panel binds it.</summary>
    public ButtonNode? btn_resetTutorial { get; private set; }

    /// <summary>Where the text box is sliding to.</summary>
    public Vector2 pos_target_menu { get; private set; }

    /// <summary>The line on show has finished typing and may be tapped past.</summary>
    public bool canSkip { get; private set; }

    /// <summary>The next line of the running talk.</summary>
    public int textIndex { get; private set; }

    public TypeTutorial typeTutorial { get; private set; }

    public bool IsTutorialing => go_tutorial is { ActiveSelf: true } || showingWithoutPanel;

    // Bare controller tests run without a screen; the talk still runs in state.
    private bool showingWithoutPanel;

    /// <summary>Times the record was written.</summary>
    public int SaveRequests { get; private set; }

    public static DataTutorial[] ScriptOf(TypeTutorial type) => type switch
    {
        TypeTutorial.WELCOME => TUT_WELCOME,
        TypeTutorial.FLOWER => TUT_FLOWER,
        TypeTutorial.PLANT => TUT_PLANT,
        TypeTutorial.LEVEL1FAIL => TUT_LEVEL1FAIL,
        TypeTutorial.BESTIARY => TUT_BESTIARY,
        TypeTutorial.DECOR => TUT_DECOR,
        _ => TUT_TRASH,
    };

    /// <summary>Builds the panel over everything but the mascot, and records the dimming colour as laid out.</summary>
    public void Attach(GameLoop gameLoop, MenuLayout? menus)
    {
        loop = gameLoop;
        var canvas = gameLoop.Scene.Canvas;
        var panel = new ButtonNode("tutorial") { Color = Rgba.Clear };
        canvas.Add(panel);
        panel.Stretch();
        // The mascot stays in front of the dimming, beside the box.
        if (menus != null) panel.SetSiblingIndex(menus.Mascot.GetSiblingIndex());
        panel.Clicked += Next;
        var dim = panel.Add(new ImageNode("tutorial_dim") { Color = DimColor });
        dim.Stretch();
        var box = panel.Add(new ImageNode("tutorial_box") { Color = BoxColor, CornerRadius = 44f });
        box.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 250f));
        var body = box.Add(new TextNode("tutorial_text") { FontSize = 46f, Color = Brown });
        body.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 210f));
        var skip = panel.Add(new ButtonNode("tutorial_skip") { Color = new Rgba(0.18f, 0.12f, 0.08f, 0.7f), CornerRadius = 36f });
        // Low on the right, clear of the menus' close buttons and of the box's resting places.
        skip.Place(new Vector2(1f, 0f), new Vector2(-40f, 190f), new Vector2(200f, 80f), new Vector2(1f, 0f));
        skip.Add(new TextNode("tutorial_skip_label", "Skip") { FontSize = 36f }).Stretch();
        skip.Clicked += SkipAll;
        panel.SetActive(false);
        go_tutorial = panel;
        img_bgDim = dim;
        bgDim_startColor = dim.Color;
        rt_textBox = box;
        txt_body = body;
        btn_skip = skip;
        mascotBubble = menus?.Mascot.Find("mascot_bubble");
        mascot = menus?.Mascot;
        if (menus?.Panel(StateMenu.Options) is { } options) options.Opened += _ => ActivateButtonReset();
        ResetBox();
    }

    /// <summary>Hands the options panel's reset button to the talks: a click resets them.</summary>
    public void BindResetButton(ButtonNode button)
    {
        if (btn_resetTutorial != null) btn_resetTutorial.Clicked -= ResetTutorial;
        btn_resetTutorial = button;
        button.Clicked += ResetTutorial;
    }

    // ---- asking for talks ----

    public bool ShowTutorial_Welcome() => Show(TypeTutorial.WELCOME);

    /// <summary>Returns whether the flower talk started, so the plant talk can wait for the next settle.</summary>
    public bool ShowTutorial_Flower() => Show(TypeTutorial.FLOWER);

    public bool ShowTutorial_Plant() => Show(TypeTutorial.PLANT);

    public bool ShowTutorial_Level1Fail() => Show(TypeTutorial.LEVEL1FAIL);

    public bool ShowTutorial_Bestiary() => Show(TypeTutorial.BESTIARY);

    public bool ShowTutorial_Decor() => Show(TypeTutorial.DECOR);

    public bool ShowTutorial_Trash() => Show(TypeTutorial.TRASH);

    /// <summary>Whether a talk would start now.</summary>
    public bool IsDue(TypeTutorial type)
    {
        if (!Enabled || IsTutorialing || IsDone(type)) return false;
        return type switch
        {
            TypeTutorial.PLANT => dataSave_tutorial.didFlower,
            TypeTutorial.LEVEL1FAIL => ManagerBestiary.TimesFedTotalOrZero == 0,
            TypeTutorial.DECOR => IsDecorShopReady(),
            _ => true,
        };
    }

    /// <summary>The talk's flag; the failed-board talk has none and is never done.</summary>
    public bool IsDone(TypeTutorial type) => type switch
    {
        TypeTutorial.WELCOME => dataSave_tutorial.didWelcome,
        TypeTutorial.FLOWER => dataSave_tutorial.didFlower,
        TypeTutorial.PLANT => dataSave_tutorial.didPlant,
        TypeTutorial.BESTIARY => dataSave_tutorial.didBestiary,
        TypeTutorial.DECOR => dataSave_tutorial.didDecor,
        TypeTutorial.TRASH => dataSave_tutorial.didTrash,
        _ => false,
    };

    private void SetDone(TypeTutorial type)
    {
        switch (type)
        {
            case TypeTutorial.WELCOME: dataSave_tutorial.didWelcome = true; break;
            case TypeTutorial.FLOWER: dataSave_tutorial.didFlower = true; break;
            case TypeTutorial.PLANT: dataSave_tutorial.didPlant = true; break;
            case TypeTutorial.BESTIARY: dataSave_tutorial.didBestiary = true; break;
            case TypeTutorial.DECOR: dataSave_tutorial.didDecor = true; break;
            case TypeTutorial.TRASH: dataSave_tutorial.didTrash = true; break;
        }
    }

    /// <summary>
    /// Whether the decor shop is there to be explained. The decor talk waits for it: until the decor
    /// panel is registered the talk would explain an empty screen. The decor shop may set its own test.
    /// </summary>
    public Func<bool> IsDecorShopReady { get; set; } = static () => ManagerUI.Instance?.HasPanel(StateMenu.Decorating) == true;

    /// <summary>How often a talk was asked for, shown or not (for testers).</summary>
    public int AskCount(TypeTutorial type) => askCounts[(int)type];

    private readonly int[] askCounts = new int[7];

    private bool Show(TypeTutorial type)
    {
        askCounts[(int)type]++;
        if (!IsDue(type)) return false;
        typeTutorial = type;
        textIndex = 0;
        SetPanelShown(true);
        StartDim();
        var script = ScriptOf(type);
        ShowTutorial(script[textIndex], SECONDS_FIRST_LINE_DELAY);
        textIndex++;
        return true;
    }

    // ---- lines ----

    /// <summary>Puts a line in the box, types it after the delay, moves the box and the mascot for it.</summary>
    public void ShowTutorial(DataTutorial line, float delay)
    {
        canSkip = false;
        if (txt_body != null)
        {
            txt_body.Text = line.text;
            txt_body.MaxVisibleCharacters = 0;
        }
        seqType?.Stop();
        seqType = Start(IE_Type(delay));
        MoveBox(line);
        if (line.withMascot && mascot != null && mascot.Sprite != SPRITE_MASCOT_TALK)
        {
            mascotSprite = mascot.Sprite;
            mascot.Sprite = SPRITE_MASCOT_TALK;
        }
        ManagerUI.Instance?.ToggleMascot(line.withMascot, line.willAnimateMascot);
        mascotBubble?.SetActive(!line.withMascot);
    }

    private void MoveBox(DataTutorial line)
    {
        pos_target_menu = line.pos;
        if (rt_textBox == null) return;
        if (Vector2.DistanceSquared(rt_textBox.AnchoredPosition, line.pos) < 1e-10f) return;
        seqBox?.Stop();
        seqBox = Start(IE_SlideBox(line.pos, line.willAnimateMascot));
    }

    private IEnumerator IE_SlideBox(Vector2 target, bool reenter)
    {
        var box = rt_textBox!;
        if (reenter)
        {
            box.SetActive(false);
            yield return WaitForSeconds.Of(SECONDS_BOX_REENTER);
            box.SetActive(true);
        }
        Sounds.Play(SoundId.Sound_PaperSlide);
        var start = new Vector2(0f, -(SafeSize.Y * 0.5f + box.Size.Y));
        for (var t = 0f; t < SECONDS_BOX_SLIDE; t += loop!.Clock.DeltaTime)
        {
            box.AnchoredPosition = Vector2.Lerp(start, target, EaseOut(t / SECONDS_BOX_SLIDE));
            yield return null;
        }
        box.AnchoredPosition = target;
    }

    private IEnumerator IE_Type(float delay)
    {
        var body = txt_body;
        canSkip = false;
        if (body != null) body.MaxVisibleCharacters = 0;
        if (delay > 0f) yield return WaitForSeconds.Of(delay);
        if (body != null)
        {
            var pointer = loop?.Pointer;
            var visible = 0;
            var total = body.CharacterCount;
            while (visible < total)
            {
                var c = TypingText.CharAt(body, visible);
                if (c == ' ')
                {
                    body.MaxVisibleCharacters = ++visible;
                    continue;
                }
                ManagerAudio.Instance?.Sound_Write();
                var held = pointer?.IsDown == true;
                if (TypingText.IsPause(c)) yield return held ? null : WaitForSeconds.Of(SECONDS_PUNCTUATION);
                visible = Math.Min(total, visible + (held ? CHARACTERS_PER_FRAME_HELD : 1));
                body.MaxVisibleCharacters = visible;
                yield return held ? null : WaitForSeconds.Of(SECONDS_CHARACTER);
            }
            body.MaxVisibleCharacters = int.MaxValue;
        }
        yield return WaitForSeconds.Of(SECONDS_BEFORE_SKIP);
        canSkip = true;
    }

    private void StartDim()
    {
        seqDim?.Stop();
        seqDim = Start(IE_Dim());
    }

    private IEnumerator IE_Dim()
    {
        if (img_bgDim == null) yield break;
        var target = bgDim_startColor;
        img_bgDim.Color = Rgba.Clear;
        for (var t = 0f; t < SECONDS_DIM; t += loop!.Clock.DeltaTime)
        {
            var k = t / SECONDS_DIM;
            img_bgDim.Color = new Rgba(target.R * k, target.G * k, target.B * k, target.A * k);
            yield return null;
        }
        img_bgDim.Color = target;
    }

    // ---- taps ----

    /// <summary>The tap on the panel: the next line once this one is typed, or the end of the talk.</summary>
    public void Next()
    {
        if (!canSkip || !IsTutorialing || IsDone(typeTutorial)) return;
        var script = ScriptOf(typeTutorial);
        if (textIndex < script.Length)
        {
            ShowTutorial(script[textIndex], 0f);
            textIndex++;
            return;
        }
        EndTalk();
    }

    /// <summary>The skip button: the talk counts as done, exactly as if finished.</summary>
    public void SkipAll()
    {
        if (!IsTutorialing) return;
        EndTalk();
    }

    private void EndTalk()
    {
        var type = typeTutorial;
        ResetBox();
        SetPanelShown(false);
        ManagerUI.Instance?.ToggleMascot(false, false);
        mascotBubble?.SetActive(true);
        if (mascot != null && mascotSprite != null) mascot.Sprite = mascotSprite;
        mascotSprite = null;
        if (type == TypeTutorial.LEVEL1FAIL) return;
        SetDone(type);
        SaveJsonData();
    }

    /// <summary>First line next time, the box parked below the safe area, typing stopped.</summary>
    private void ResetBox()
    {
        textIndex = 0;
        canSkip = false;
        seqType?.Stop();
        seqBox?.Stop();
        if (rt_textBox != null)
        {
            rt_textBox.AnchoredPosition = new Vector2(0f, -SafeSize.Y);
            rt_textBox.SetActive(true);
        }
    }

    /// <summary>Every talk due again; the welcome talk comes on the next return to the board.</summary>
    public void ResetTutorial()
    {
        dataSave_tutorial = new DataSave_Tutorial();
        SaveJsonData();
        if (btn_resetTutorial != null) btn_resetTutorial.Interactable = false;
        ManagerUI.Instance?.PendTutorialWelcome();
    }

    /// <summary>The options panel opened: its reset button takes clicks again.</summary>
    public void ActivateButtonReset()
    {
        if (btn_resetTutorial != null) btn_resetTutorial.Interactable = true;
    }

    // ---- record ----

    public void SaveJsonData()
    {
        SaveRequests++;
        ManagerSave.WriteToFile(RECORD_NAME, dataSave_tutorial.ToJson());
    }

    /// <summary>The local file, else every talk due; this record has no cloud copy.</summary>
    public void LoadJsonData()
    {
        var record = new DataSave_Tutorial();
        if (ManagerSave.LoadRecord(RECORD_NAME, out var json)) record.LoadFromJson(json);
        dataSave_tutorial = record;
    }

    // ---- helpers ----

    private void SetPanelShown(bool shown)
    {
        if (go_tutorial == null)
        {
            showingWithoutPanel = shown;
            return;
        }
        go_tutorial.SetActive(shown);
        if (shown) go_tutorial.SetAsLastSibling();
        if (shown && ManagerUI.Instance?.Layout?.Mascot is { } mascot) mascot.SetAsLastSibling();
    }

    private static Vector2 SafeSize => ManagerUI.Instance?.SafeSize ?? new Vector2(Scene.CanvasWidth, Scene.CanvasHeight);

    private static float EaseOut(float t)
    {
        var curve = ManagerGlobal.Instance?.HolderData.curve_expoEaseOut;
        return Ease.Clamp01(curve?.Evaluate(Ease.Clamp01(t)) ?? Ease.ExpoOut(Ease.Clamp01(t)));
    }

    private Sequence? Start(IEnumerator routine) => (loop ?? GameLoop.Current)?.Scheduler.Start(routine, this);
}
