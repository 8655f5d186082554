using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellowmere.Desktop;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Automation;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
if (options.Help)
{
    Console.Write(Options.HelpText());
    return 0;
}

// The whole script is read before any window opens, so a bad line stops the run at once.
IReadOnlyList<ScriptCommand>? commands = null;
if (options.ScriptPath != null)
{
    try
    {
        if (Directory.Exists(options.ScriptPath)) throw new IOException($"{options.ScriptPath} is a folder, not a script file.");
        if (!File.Exists(options.ScriptPath)) throw new IOException($"There is no script file {options.ScriptPath}.");
        commands = Script.ParseFile(options.ScriptPath);
    }
    catch (Exception ex) when (ex is ScriptFormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(ex is ScriptFormatException ? $"{options.ScriptPath}: {ex.Message}" : ex.Message);
        return 2;
    }
}

var timings = new StartupTimings(options.Timings);
// An explicit save folder must be one the game can use: not a file, and writable.
if (options.DataDir != null)
{
    var full = Path.GetFullPath(options.DataDir);
    if (File.Exists(full))
    {
        Console.Error.WriteLine($"--data-dir: {options.DataDir} is a file, not a folder.");
        return 2;
    }
    try
    {
        Directory.CreateDirectory(full);
        var probe = Path.Combine(full, ".write-probe-" + Environment.ProcessId);
        File.WriteAllBytes(probe, Array.Empty<byte>());
        File.Delete(probe);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"--data-dir: cannot write in {options.DataDir}: {ex.Message}");
        return 2;
    }
}

Log.Sink = line => Console.Error.WriteLine(line);
Clipboard.Sink = text => Raylib.SetClipboardText(text);
Clipboard.Source = () => Raylib.GetClipboardText_();
if (options.DataDir != null) SaveLocation.Override(Path.GetFullPath(options.DataDir));
var scripted = options.ScreenshotPath != null || options.ScriptPath != null || options.PortraitSheet != null;
// One game per save folder: a second one says so in its window and leaves with exit code 3.
using var folderLock = SaveFolderLock.TryAcquire(SaveLocation.Directory, out var lockProblem, out var heldElsewhere);
if (folderLock == null)
{
    Console.Error.WriteLine(lockProblem);
    if (heldElsewhere)
    {
        TellAndLeave(lockProblem, scripted);
        return 3;
    }
}
else
{
    ManagerSave.CleanStaleTemporaries();
}
GameRandom.Reseed(options.Seed ?? (scripted ? 1 : Environment.TickCount));
NativeMemoryReturn.Configure();

// The art's pixels need no window: they are read (or painted) on workers while the window opens.
var loop = new GameLoop();
using var atlas = new SpriteAtlas(new SpriteCache(SpriteCache.DefaultFolder(), SpriteCache.CodeVersion)) { WaitForLazySprites = scripted };
atlas.RegisterGameArt();
var opening = DesktopWindow.Opening(SaveLocation.Directory, scripted);
// Pictures drawn smaller than their pixels need not bring their finest level to a window of the usual size.
atlas.SmallerLevel = !opening.Fullscreen && opening.Height <= 1200 ? 1 : 0;
var eagerArt = atlas.PrepareEager();
// The one wall clock: scripted runs follow their frames, so they play the same way every time.
var start = options.Now ?? GameTime.MachineNow;
var clock = scripted ? GameTime.FollowingFrames(start, TimeZoneInfo.Local, loop.Clock) : GameTime.RealTime(start, TimeZoneInfo.Local);
ManagerGlobal.DefaultTime = clock;

Vellowmere.Game.Shop.ManagerAds.AdsEnabled = !options.NoAds;
VellowmereGame.ServerUrl = options.Server;
WebPage.Sink = url => Raylib.OpenURL(url);
// The game's records and nodes need no window: they are built on a worker while the window opens and the
// art comes in (nothing else touches the game's state or its seeded randomness meanwhile).
var gameBuild = options.PortraitSheet == null ? Task.Run(() => new VellowmereGame(loop)) : Task.FromResult<VellowmereGame>(null!);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// No multisampling: every picture carries its own soft, pre-filtered edges, which look the same for a fraction of the cost.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (scripted ? 0 : ConfigFlags.VSyncHint) | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(opening.Width, opening.Height, "Vellowmere");
Raylib.SetWindowMinSize(270, 480);
Raylib.SetExitKey(KeyboardKey.Null);
// Follow the display; a display that reports no rate (a virtual screen) gets 60.
var refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
if (!scripted) Raylib.SetTargetFPS(refreshRate > 0 ? refreshRate : 60);
timings.Mark("window");

atlas.FinishEager(eagerArt);
timings.Mark("art");
using var shader = new PieceShader();
shader.Load();
var fonts = FontLoader.Load(firstLevel: options.PortraitSheet == null ? atlas.SmallerLevel : 0);
timings.Mark("shader-font");
if (options.PortraitSheet != null)
{
    PortraitSheet.Write(options.PortraitSheet, atlas, fonts.Regular);
    Raylib.CloseWindow();
    return 0;
}

var game = gameBuild.GetAwaiter().GetResult();
DecorDesktop.Attach(game.Decors, atlas);
if (Vellowmere.Game.Shop.ManagerAds.KeyProblem is { } adsKeyProblem) Console.Error.WriteLine(adsKeyProblem);
// Scripted runs of other situations ask for the mascot's talks to stay away.
game.Tutorial.Enabled = !options.NoTutorial;
// Scripted runs stay silent unless asked (--sound); then they log every effect and the music they play.
var withSound = !scripted || options.Sound;
using var audio = new Vellowmere.Desktop.Audio.AudioPlayer(SpriteCache.DefaultFolder());
void ConnectSound()
{
    if (!withSound) return;
    game.Audio.Output = audio.Play;
    game.Audio.MixerOutput = audio.SetMixer;
    audio.SetMixer(ManagerAudio.ParamVolumeSfx, game.Audio.VolumeSfxDecibels);
    audio.SetMixer(ManagerAudio.ParamVolumeBgm, game.Audio.VolumeBgmDecibels);
    audio.SetMixer(ManagerAudio.ParamPitchChordStabs, game.Audio.ChordStabPitch);
    if (scripted) audio.Played = line => Console.WriteLine(line);
}
ConnectSound();
// Start-up leaves large read buffers behind (fonts, records); one compacting collection gives them back
// before play, so the game runs on a small heap.
System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
NativeMemoryReturn.Trim();
timings.Mark("game-audio");
using var renderer = new SceneRenderer(loop, atlas, shader, fonts);
TextMetrics.Width = renderer.MeasureText;
// The window and the script follow the game variable, which a log-out points at a fresh game.
var window = new DesktopWindow(loop, () => game, SaveLocation.Directory, scripted);
window.Place();
window.AttachAudio(audio);
var width = Raylib.GetScreenWidth();
var height = Raylib.GetScreenHeight();
// A minimised window draws nothing.
loop.Render = () =>
{
    if (!window.IsMinimised) renderer.Draw(width, height);
};
var frame = 0;
var exitCode = 0;
var typed = new StringBuilder();
var overlay = new FrameOverlay(options.Fps);

var player = commands != null ? new ScriptPlayer(commands, () => game, clock, ShotNow, Console.WriteLine, FrontEndKey) : null;
if (player != null)
{
    player.Wheel = (p, steps) =>
    {
        // Scripts learn where the list came to rest.
        var view = window.Wheel(p, steps, false);
        Console.WriteLine(view == null
            ? "wheel none"
            : FormattableString.Invariant($"wheel {view.Name} offset={(int)view.ScrollOffset} max={(int)view.MaxScroll} offsetX={(int)view.ScrollOffsetX} maxX={(int)view.MaxScrollX}"));
    };
    player.Focus = window.SetFocused;
    player.MeasureStarting = renderer.List.ResetFigures;
    player.MeasureFigures = renderer.List.Figures;
}

// Keys of the window itself rather than of the game.
bool FrontEndKey(string name)
{
    if (name != "f3") return window.Key(name);
    overlay.Toggle();
    return true;
}

// A screenshot a script asks for draws what is on screen again without running a frame, so looking changes nothing.
// The window is not cleared first: the picture read back is the one the window kept, as a player sees it.
void ShotNow(string path)
{
    Raylib.BeginDrawing();
    renderer.Draw(width, height);
    Shot(path);
    Raylib.EndDrawing();
}

void Shot(string path)
{
    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    // Translucent layers leave the window's alpha below 1; the picture a player sees is opaque.
    var ok = ScreenCapture.WritePng(path, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), out var colours);
    if (!ok) throw new IOException($"Could not write the screenshot {path}.");
    // The colour count lets scripts tell a real picture from a blank window.
    Console.WriteLine($"screenshot {path} colours={colours} window={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} fullscreen={(window.IsFullscreen ? "true" : "false")} board={InterfaceDump.BoardDigest(game)}");
}

// A window that only says why the game cannot start, until closed (a few frames in scripted runs).
static void TellAndLeave(string message, bool scripted)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(540, 960, "Vellowmere");
    Raylib.SetTargetFPS(30);
    var frames = 0;
    while (!Raylib.WindowShouldClose() && (!scripted || frames++ < 3) && frames < 30 * 60)
    {
        if (!scripted) frames++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 30, 20, 255));
        var y = 380;
        foreach (var line in Wrap(message, 30))
        {
            Raylib.DrawText(line, 40, y, 24, Color.RayWhite);
            y += 34;
        }
        Raylib.DrawText("Close this window; the game is already open.", 40, y + 30, 18, Color.LightGray);
        Raylib.EndDrawing();
    }
    Raylib.CloseWindow();
}

static IEnumerable<string> Wrap(string text, int width)
{
    var line = new StringBuilder();
    foreach (var word in text.Split(' '))
    {
        if (line.Length > 0 && line.Length + word.Length + 1 > width)
        {
            yield return line.ToString();
            line.Clear();
        }
        if (line.Length > 0) line.Append(' ');
        line.Append(word);
    }
    if (line.Length > 0) yield return line.ToString();
}


bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);

// Typed characters and editing keys, for the text field that has the keyboard focus (the window
// handles Escape, F3 and the navigation keys, and leaves those to the field while it edits).
void ReadKeyboard()
{
    for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        if (Rune.IsValid(c)) typed.Append(new Rune(c).ToString());
    if (typed.Length > 0)
    {
        loop.Scene.Keyboard.Type(typed.ToString());
        typed.Clear();
    }
    if (!loop.Scene.Keyboard.HasFocus) return;
    var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
                  Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
    if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) game.PressKey(EditKey.Enter);
    if (Raylib.IsKeyPressed(KeyboardKey.Tab)) game.PressKey(EditKey.Tab);
    if (Pressed(KeyboardKey.Backspace)) game.PressKey(EditKey.Backspace);
    if (Pressed(KeyboardKey.Delete)) game.PressKey(EditKey.Delete);
    if (Pressed(KeyboardKey.Left)) game.PressKey(EditKey.Left);
    if (Pressed(KeyboardKey.Right)) game.PressKey(EditKey.Right);
    if (Raylib.IsKeyPressed(KeyboardKey.Home)) game.PressKey(EditKey.Home);
    if (Raylib.IsKeyPressed(KeyboardKey.End)) game.PressKey(EditKey.End);
    if (control && Raylib.IsKeyPressed(KeyboardKey.V) || Raylib.IsKeyDown(KeyboardKey.LeftShift) && Raylib.IsKeyPressed(KeyboardKey.Insert))
        game.PressKey(EditKey.Paste);
}

try
{
    while (!Raylib.WindowShouldClose())
    {
        frame++;
        overlay.BeginWork();
        string? shotPath = null;
        if (player != null)
        {
            if (!player.BeforeFrame()) break;
        }
        else if (options.ScreenshotPath != null && frame == options.Frames)
        {
            shotPath = options.ScreenshotPath;
        }

        if (!scripted)
        {
            // Escape goes to a text field being edited first, then to the back key.
            window.PollInput(renderer, () => game.PressKey(EditKey.Escape), overlay.Toggle);
            ReadKeyboard();
        }

        if (window.IsMinimised)
        {
            // Minimised: the game keeps its time but draws nothing, and the loop rests between frames.
            Raylib.PollInputEvents();
            renderer.List.WindowContentsLost();
            loop.Step(0.1f);
            Raylib.WaitTime(0.1);
            continue;
        }

        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        renderer.UpdateViewport(width, height);
        DecorDesktop.Frame(game.Decors, width, height);
        Raylib.BeginDrawing();
        // No clearing: the renderer copies a whole picture over the window every frame.
        loop.Step(scripted ? HeadlessHost.FrameSeconds : MathF.Min(Raylib.GetFrameTime(), 0.1f));
        if (SceneReload.IsRequested)
        {
            // After a log-out the game starts again as a first run, in the same window.
            SceneReload.Clear();
            loop.ResetScene();
            game = new VellowmereGame(loop);
            game.Tutorial.Enabled = !options.NoTutorial;
            DecorDesktop.Attach(game.Decors, atlas);
            ConnectSound();
        }
        overlay.EndFrame(scripted ? HeadlessHost.FrameSeconds : Raylib.GetFrameTime());
        if (overlay.Visible) overlay.Draw(renderer.OverlayFont, height / 960f);
        // Drawn over the frame's picture: the next frame draws that corner again under it.
        if (overlay.Visible) renderer.List.WindowDrawnOver(FrameOverlay.Bounds(height / 960f));
        audio.MusicWanted = game.Audio.MusicPlaying;
        audio.Update();
        if (shotPath != null) Shot(shotPath);
        Raylib.EndDrawing();
        atlas.EndFrame();
        if (frame == 1)
        {
            timings.FirstFrame();
            if (withSound) audio.InitInBackground();
            if (!scripted) atlas.FillCacheInBackground();
        }
        if (options.ScreenshotPath != null && frame >= options.Frames && player == null) break;
    }
}
catch (Exception ex) when (ex is FormatException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    exitCode = 1;
}

loop.RaiseQuit();
window.SaveOnExit();
// The uploads started at closing get a few seconds to reach the server; nothing waits longer.
var uploadsDeadline = DateTime.UtcNow.AddSeconds(5);
while (game.Cloud.RequestsInFlight > 0 && DateTime.UtcNow < uploadsDeadline)
{
    loop.Dispatcher.RunPending();
    Thread.Sleep(10);
}
FontLoader.Unload(fonts);
Raylib.CloseWindow();
return exitCode;
