using System.Numerics;
using Raylib_cs;
using Vellowmere.Desktop;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Ui;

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

var timings = new StartupTimings(options.Timings);
Log.Sink = line => Console.Error.WriteLine(line);
Clipboard.Sink = text => Raylib.SetClipboardText(text);
if (options.DataDir != null) Vellowmere.Game.Save.SaveLocation.Override(Path.GetFullPath(options.DataDir));
GameRandom.Reseed(options.Seed ?? (options.ScreenshotPath != null || options.ScriptPath != null ? 1 : Environment.TickCount));

var scripted = options.ScreenshotPath != null || options.ScriptPath != null || options.PortraitSheet != null;
NativeMemoryReturn.Configure();
// The art's pixels need no window: they are read (or painted) on workers while the window opens.
var loop = new GameLoop();
using var atlas = new SpriteAtlas(new SpriteCache(SpriteCache.DefaultFolder(), SpriteCache.CodeVersion)) { WaitForLazySprites = scripted };
atlas.RegisterGameArt();
var eagerArt = atlas.PrepareEager();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
// No multisampling: every picture carries its own soft, pre-filtered edges, which look the same for a fraction of the cost.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (scripted ? 0 : ConfigFlags.VSyncHint) | ConfigFlags.HighDpiWindow);
var opening = DesktopWindow.Opening(Vellowmere.Game.Save.SaveLocation.Directory, scripted);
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
var fonts = FontLoader.Load();
timings.Mark("shader-font");
if (options.PortraitSheet != null)
{
    PortraitSheet.Write(options.PortraitSheet, atlas, fonts.Regular);
    Raylib.CloseWindow();
    return 0;
}

Vellowmere.Game.Shop.ManagerAds.AdsEnabled = !options.NoAds;
var game = new VellowmereGame(loop);
DecorDesktop.Attach(game.Decors, atlas);
if (Vellowmere.Game.Shop.ManagerAds.KeyProblem is { } adsKeyProblem) Console.Error.WriteLine(adsKeyProblem);
// Scripted runs of other situations ask for the mascot's talks to stay away.
game.Tutorial.Enabled = !options.NoTutorial;
// Scripted runs stay silent unless asked (--sound); then they log every effect and the music they play.
var withSound = !scripted || options.Sound;
using var audio = new Vellowmere.Desktop.Audio.AudioPlayer(SpriteCache.DefaultFolder());
if (withSound)
{
    game.Audio.Output = audio.Play;
    game.Audio.MixerOutput = audio.SetMixer;
    audio.SetMixer(ManagerAudio.ParamVolumeSfx, game.Audio.VolumeSfxDecibels);
    audio.SetMixer(ManagerAudio.ParamVolumeBgm, game.Audio.VolumeBgmDecibels);
    audio.SetMixer(ManagerAudio.ParamPitchChordStabs, game.Audio.ChordStabPitch);
    if (scripted) audio.Played = line => Console.WriteLine(line);
}
// Start-up leaves large read buffers behind (fonts, records); one compacting collection gives them back
// before play, so the game runs on a small heap.
System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
timings.Mark("game-audio");
using var renderer = new SceneRenderer(loop, atlas, shader, fonts);
var script = options.ScriptPath != null ? new ScriptRunner(options.ScriptPath, loop, game) : null;
var window = new DesktopWindow(loop, game, Vellowmere.Game.Save.SaveLocation.Directory, scripted);
window.Place();
window.AttachAudio(audio);
if (script != null)
{
    script.Wheel = (p, steps) =>
    {
        // Scripts learn where the list came to rest.
        var view = window.Wheel(p, steps, false);
        Console.WriteLine(view == null
            ? "wheel none"
            : FormattableString.Invariant($"wheel {view.Name} offset={(int)view.ScrollOffset} max={(int)view.MaxScroll} offsetX={(int)view.ScrollOffsetX} maxX={(int)view.MaxScrollX}"));
    };
    script.Focus = window.SetFocused;
}
var width = Raylib.GetScreenWidth();
var height = Raylib.GetScreenHeight();
// A minimised window draws nothing.
loop.Render = () =>
{
    if (!window.IsMinimised) renderer.Draw(width, height);
};
var frame = 0;
var exitCode = 0;
var overlay = new FrameOverlay(options.Fps);

Action<Vector2> tapAt = p => loop.Pointer.Tap(p);

void Back() => ManagerUI.Instance?.OnBackKey();

// Made once: a method group passed as an argument would be a new delegate every frame.
Action<string> pressKey = Key;

void Key(string name)
{
    if (name.Equals("escape", StringComparison.OrdinalIgnoreCase) || name.Equals("back", StringComparison.OrdinalIgnoreCase)) Back();
    else if (name.Equals("f3", StringComparison.OrdinalIgnoreCase)) overlay.Toggle();
    else if (!window.Key(name)) throw new FormatException($"Unknown key \"{name}\"; keys are: escape, back, f3, {DesktopWindow.KEY_NAMES}.");
}

void Shot(string path)
{
    Rlgl.DrawRenderBatchActive();
    var image = Raylib.LoadImageFromScreen();
    // Translucent layers leave the window's alpha below 1; the picture a player sees is opaque.
    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    var ok = Raylib.ExportImage(image, path);
    var colours = CountColours(image);
    Raylib.UnloadImage(image);
    if (!ok) throw new IOException($"Could not write the screenshot {path}.");
    // The colour count lets scripts tell a real picture from a blank window.
    Console.WriteLine($"screenshot {path} colours={colours} window={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} fullscreen={(window.IsFullscreen ? "true" : "false")} board={BoardDigest()}");
}

// What the board holds, so scripts can tell that a restarted game shows the same board.
string BoardDigest()
{
    var board = game.Game;
    var sb = new System.Text.StringBuilder();
    for (var y = 0; y < 5; y++)
        for (var x = 0; x < 5; x++)
        {
            var f = board.FruitAt(x, y);
            sb.Append(f == null ? "-" : $"{(int)f.typeFruit:x}{(int)f.stateFruit}{f.rank}{f.healthTrash}");
        }
    sb.Append('|').Append(board.CurrentAnimalId);
    foreach (var q in board.fruitQuotas) sb.Append('|').Append(q.IsShown ? $"{q.typeFruit}:{q.value}/{q.valueMax}" : "off");
    sb.Append("|gold:").Append(game.Global.Gold).Append("|diamonds:").Append(game.Global.Diamonds).Append("|menu:").Append(ManagerUI.Instance?.StateMenu);
    return sb.ToString();
}

static unsafe int CountColours(Image image)
{
    var pixels = Raylib.LoadImageColors(image);
    var seen = new HashSet<int>();
    var count = image.Width * image.Height;
    for (var i = 0; i < count; i += 7)
    {
        var c = pixels[i];
        seen.Add(c.R >> 3 << 10 | c.G >> 3 << 5 | c.B >> 3);
    }
    Raylib.UnloadImageColors(pixels);
    return seen.Count;
}

try
{
    while (!Raylib.WindowShouldClose())
    {
        frame++;
        overlay.BeginWork();
        string? shotPath = null;
        var quit = false;
        if (script != null)
        {
            var step = script.Next(tapAt, pressKey);
            shotPath = step.Screenshot;
            quit = step.Quit;
        }
        else if (options.ScreenshotPath != null && frame == options.Frames)
        {
            shotPath = options.ScreenshotPath;
        }

        if (!scripted) window.PollInput(renderer, Back, overlay.Toggle);

        if (window.IsMinimised)
        {
            // Minimised: the game keeps its time but draws nothing, and the loop rests between frames.
            Raylib.PollInputEvents();
            loop.Step(0.1f);
            Raylib.WaitTime(0.1);
            continue;
        }
        width = Raylib.GetScreenWidth();
        height = Raylib.GetScreenHeight();
        renderer.UpdateViewport(width, height);
        DecorDesktop.Frame(game.Decors, width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        loop.Step(scripted ? HeadlessHost.FrameSeconds : MathF.Min(Raylib.GetFrameTime(), 0.1f));
        overlay.EndFrame(scripted ? HeadlessHost.FrameSeconds : Raylib.GetFrameTime());
        overlay.Draw(fonts.Regular, height / 960f);
        audio.MusicWanted = game.Audio.MusicPlaying;
        audio.Update();
        if (shotPath != null) Shot(shotPath);
        Raylib.EndDrawing();
        if (frame == 1)
        {
            timings.FirstFrame();
            if (withSound) audio.InitInBackground();
            if (!scripted) atlas.FillCacheInBackground();
        }
        if (quit || (options.ScreenshotPath != null && frame >= options.Frames && script == null)) break;
    }
}
catch (Exception ex) when (ex is FormatException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    exitCode = 1;
}

loop.RaiseQuit();
window.SaveOnExit();
FontLoader.Unload(fonts);
Raylib.CloseWindow();
return exitCode;
