using System.Numerics;
using Raylib_cs;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Ui;

namespace Vellowmere.Desktop;

/// <summary>
/// The desktop's own habits around the game: the remembered window place and size, borderless
/// fullscreen on F11 or Alt+Enter, hover looks with the hand cursor, keyboard play, and what losing
/// focus or being minimised does (the game's focus and pause events, quieter sound, no drawing).
/// </summary>
public sealed class DesktopWindow
{
    /// <summary>Sound while the window is in the background, as a share of the full volume.</summary>
    public const float BACKGROUND_VOLUME = 0.2f;

    private readonly GameLoop loop;
    private readonly Func<VellowmereGame> currentGame;
    private readonly string folder;
    private readonly bool scripted;
    private Vellowmere.Desktop.Audio.AudioPlayer? audio;
    private WindowSettings settings;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool handCursor;
    private bool focused = true;
    private bool minimised;

    /// <param name="currentGame">The game now running; a log-out builds a fresh one on the same loop.</param>
    public DesktopWindow(GameLoop loop, Func<VellowmereGame> currentGame, string folder, bool scripted)
    {
        this.loop = loop;
        this.currentGame = currentGame;
        this.folder = folder;
        this.scripted = scripted;
        settings = WindowSettings.Load(folder);
    }

    /// <summary>The settings the window opens with; scripted runs always open at the default size, for the same pictures every time.</summary>
    public static WindowSettings Opening(string folder, bool scripted) =>
        scripted ? WindowSettings.Default : WindowSettings.Load(folder);

    private VellowmereGame CurrentGame => currentGame();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether the window is minimised: nothing is drawn and the loop idles.</summary>
    public bool IsMinimised => minimised;

    public bool IsFocused => focused;

    public void AttachAudio(Vellowmere.Desktop.Audio.AudioPlayer player) => audio = player;

    /// <summary>Right after the window opens: its remembered place (centred when off every monitor) and fullscreen.</summary>
    public void Place()
    {
        var opening = scripted ? WindowSettings.Default : settings;
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var (x, y) = opening.PlaceOn(monitors);
        Raylib.SetWindowPosition(x, y);
        if (opening.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Borderless fullscreen on the current monitor and back; the portrait picture stays whole and centred.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) Remember();
        Raylib.ToggleBorderlessWindowed();
        settings = settings with { Fullscreen = IsFullscreen };
        settings.Save(folder);
        Console.WriteLine($"window fullscreen={(IsFullscreen ? "true" : "false")} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    /// <summary>Keeps the windowed place and size, which fullscreen must not overwrite.</summary>
    private void Remember()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        settings = settings with { X = (int)p.X, Y = (int)p.Y, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
    }

    /// <summary>At the end of the game: the window's place, size and fullscreen choice for the next launch.</summary>
    public void SaveOnExit()
    {
        Remember();
        settings = (settings with { Fullscreen = IsFullscreen }).Sanitised();
        settings.Save(folder);
    }

    /// <summary>One frame of a player's input: mouse, hover, wheel, keys, focus and minimising.</summary>
    public void PollInput(SceneRenderer renderer, Action back, Action toggleOverlay)
    {
        var pointer = loop.Pointer;
        var raw = Raylib.GetMousePosition();
        var mouse = renderer.WindowToCanvas(raw);
        if (raw != lastMouse)
        {
            if (!float.IsNaN(lastMouse.X)) CurrentGame.Keyboard.PointerMoved();
            lastMouse = raw;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Down(mouse);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Up(mouse);
        else if (Raylib.IsMouseButtonDown(MouseButton.Left)) pointer.Move(mouse);
        if (!Raylib.IsCursorOnScreen() || !focused) pointer.ClearHover();
        else if (!pointer.IsDown) pointer.Hover(mouse);
        var wantHand = pointer.Hovered != null;
        if (wantHand != handCursor)
        {
            handCursor = wantHand;
            Raylib.SetMouseCursor(wantHand ? MouseCursor.PointingHand : MouseCursor.Default);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Wheel(mouse, wheel, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) back();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) toggleOverlay();
        // A text field being edited takes Enter, Space, Tab and the arrows itself.
        var editing = loop.Scene.Keyboard.HasFocus;
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) ToggleFullscreen();
        else if (!editing && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space))) CurrentGame.Keyboard.Press(NavKey.Activate);
        if (!editing)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Tab)) CurrentGame.Keyboard.Press(shift ? NavKey.Previous : NavKey.Next);
            if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) CurrentGame.Keyboard.Press(NavKey.Left);
            if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) CurrentGame.Keyboard.Press(NavKey.Right);
            if (Raylib.IsKeyPressed(KeyboardKey.Up) || Raylib.IsKeyPressedRepeat(KeyboardKey.Up)) CurrentGame.Keyboard.Press(NavKey.Up);
            if (Raylib.IsKeyPressed(KeyboardKey.Down) || Raylib.IsKeyPressedRepeat(KeyboardKey.Down)) CurrentGame.Keyboard.Press(NavKey.Down);
        }

        SetMinimised(Raylib.IsWindowMinimized());
        SetFocused(Raylib.IsWindowFocused());
    }

    /// <summary>A wheel turn: Shift turns an up-down turn into a sideways one.</summary>
    public Vellowmere.Engine.Nodes.ScrollViewNode? Wheel(Vector2 canvasPoint, Vector2 steps, bool sideways)
    {
        if (sideways && steps.X == 0f) steps = new Vector2(-steps.Y, 0f);
        return loop.Pointer.Wheel(canvasPoint, steps);
    }

    /// <summary>Losing focus raises the game's focus event (the saves hang on it) and lowers the sound; regaining restores both.</summary>
    public void SetFocused(bool now)
    {
        if (now == focused) return;
        focused = now;
        if (!now) loop.Pointer.ClearHover();
        loop.RaiseFocus(now);
        ApplyVolume();
        Console.WriteLine($"window focus={(now ? "gained" : "lost")}");
    }

    /// <summary>Being minimised pauses the game (its pause event) and stops drawing; coming back resumes both.</summary>
    public void SetMinimised(bool now)
    {
        if (now == minimised) return;
        minimised = now;
        loop.RaisePause(now);
        ApplyVolume();
        Console.WriteLine($"window minimised={(now ? "true" : "false")}");
    }

    private void ApplyVolume()
    {
        // The device's master level, over the game's own mixer: the player's volume settings stay as they are.
        if (audio is not { IsReady: true }) return;
        Raylib.SetMasterVolume(focused && !minimised ? 1f : BACKGROUND_VOLUME);
    }

    /// <summary>Keys a script can press, by name.</summary>
    public bool Key(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "left": CurrentGame.Keyboard.Press(NavKey.Left); return true;
            case "right": CurrentGame.Keyboard.Press(NavKey.Right); return true;
            case "up": CurrentGame.Keyboard.Press(NavKey.Up); return true;
            case "down": CurrentGame.Keyboard.Press(NavKey.Down); return true;
            case "enter" or "space": CurrentGame.Keyboard.Press(NavKey.Activate); return true;
            case "tab": CurrentGame.Keyboard.Press(NavKey.Next); return true;
            case "shift+tab": CurrentGame.Keyboard.Press(NavKey.Previous); return true;
            case "f11" or "alt+enter": ToggleFullscreen(); return true;
            case "mouse": CurrentGame.Keyboard.PointerMoved(); return true;
            default: return false;
        }
    }

    public const string KEY_NAMES = "left, right, up, down, enter, space, tab, shift+tab, f11, alt+enter, mouse";
}
