using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The look of one interface button: its face sinks while it is held, and it flashes while it has
/// something to show the player. The face is the button's content, whose lower anchor rests at
/// <see cref="offset"/> and drops to 0 while pressed.
/// </summary>
public sealed class UIButton
{
    public const string FLASH = "_flashAmt";
    public const float OFFSET_DEFAULT = 0.08f;
    public const float SECONDS_HINT_WRAP = 0.5f;

    private bool showsPressed;

    internal UIButton(ButtonNode button, RectNode content, float offset)
    {
        this.button = button;
        this.content = content;
        this.offset = offset;
        // Its own copy, so one button can flash while the others do not.
        mat_flash = button.Material != null ? new Material(button.Material) : new Material("ui");
        mat_flash.SetFloat(FLASH, 0f);
        button.Material = mat_flash;
        SetFace(pressed: false);
        button.PointerUp += OnPointerUp;
    }

    public ImageNode image => button;

    public readonly ButtonNode button;

    /// <summary>The part of the button that moves when it is pressed.</summary>
    public readonly RectNode content;

    /// <summary>The content's lower anchor at rest.</summary>
    public readonly float offset;

    public readonly Material mat_flash;

    public bool is_hinting;

    /// <summary>Flashes whatever the notifications say.</summary>
    public bool is_hinting_always;

    /// <summary>Real seconds into the current flash.</summary>
    public float duration_hint;

    public float FlashAmount => mat_flash.GetFloat(FLASH);

    /// <summary>Starts or stops the flash; stopping puts the flash out at once.</summary>
    public void UpdateNotif(bool b)
    {
        is_hinting = b;
        if (!b) mat_flash.SetFloat(FLASH, 0f);
    }

    internal void Tick(float unscaledDeltaTime, Curve? pulse)
    {
        var pressed = button.IsPressed && button.Interactable;
        if (pressed != showsPressed) SetFace(pressed);
        if (!is_hinting && !is_hinting_always) return;
        var t = duration_hint * 2f;
        mat_flash.SetFloat(FLASH, Ease.Clamp01(pulse?.Evaluate(t) ?? MathF.Sin(MathF.PI * t) * MathF.Sin(MathF.PI * t)));
        duration_hint += unscaledDeltaTime;
        if (duration_hint > SECONDS_HINT_WRAP) duration_hint = 0f;
    }

    private void SetFace(bool pressed)
    {
        showsPressed = pressed;
        content.AnchorMin = new Vector2(0f, pressed ? 0f : offset);
        content.AnchorMax = new Vector2(1f, pressed ? 1f - offset : 1f);
    }

    private void OnPointerUp(PointerEvent e)
    {
        if (button.Interactable) Sounds.Play(SoundId.Sound_WoodHit);
    }
}

/// <summary>
/// Runs the look of every button given a <see cref="UIButton"/>, once per frame, on real time so
/// the flash keeps going while the game is paused.
/// </summary>
public sealed class UIButtonLook : IUpdatable
{
    /// <summary>The HUD buttons that get the look as soon as they exist.</summary>
    public static readonly string[] HudButtonNames = { "btn_rewards", "btn_bestiary", "btn_decor", "btn_shop", "btn_friends", "btn_options" };

    private readonly GameLoop loop;
    private readonly List<UIButton> buttons = new(16);

    public UIButtonLook(GameLoop loop)
    {
        this.loop = loop;
        Instance = this;
        loop.Register(this);
    }

    public static UIButtonLook? Instance { get; private set; }

    public IReadOnlyList<UIButton> Buttons => buttons;

    /// <summary>
    /// Gives a button the look. Its children become its face: they move into a content rectangle
    /// that rests from <paramref name="offset"/> to the top. A button that has the look keeps it.
    /// </summary>
    public UIButton Attach(ButtonNode button, float offset = UIButton.OFFSET_DEFAULT)
    {
        if (Of(button) is { } known) return known;
        var content = new RectNode(button.Name + "_content") { AnchorMin = new Vector2(0f, offset), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        while (button.Children.Count > 0) button.Children[0].SetParent(content);
        button.Add(content);
        var look = new UIButton(button, content, offset);
        buttons.Add(look);
        return look;
    }

    /// <summary>Gives the look to the HUD buttons found on the canvas; the missing ones are skipped.</summary>
    public void AttachHudButtons()
    {
        for (var i = 0; i < HudButtonNames.Length; i++)
            if (loop.Scene.Canvas.Find<ButtonNode>(HudButtonNames[i]) is { } button) Attach(button);
    }

    public UIButton? Of(ButtonNode button)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i].button == button) return buttons[i];
        return null;
    }

    public void Update()
    {
        var dt = loop.Clock.UnscaledDeltaTime;
        var pulse = ManagerGlobal.Instance?.HolderData.curve_expoPulse;
        for (var i = 0; i < buttons.Count; i++) buttons[i].Tick(dt, pulse);
    }
}
