using System.Numerics;
using Raylib_cs;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Ui;

namespace Vellowmere.Desktop;

/// <summary>
/// Draws the scene tree: the backdrop, the board plane, the world's sprites and particles seen
/// through the camera, the interface on top and the screen flash and vignette. The backdrop and the
/// board plane do not move while the board rests, so they are kept in a render texture and drawn
/// again only when the window, the camera or the board changes; everything else goes through one
/// shader in as few batches as the textures allow.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float InterfaceFlashStrength = 0.55f;

    private readonly GameLoop loop;
    private readonly SpriteAtlas atlas;
    private readonly PieceShader shader;
    private readonly TextDrawer text;
    private readonly BackdropBlur backdropBlur = new();
    private readonly DrawList list;
    private float scale;
    private Vector2 origin;
    private Vector2 shake;
    private Vector2 window;
    private RenderTexture2D staticLayer;
    private StaticLayerKey staticKey;
    private Texture2D disc;
    private bool hasDisc;

    /// <summary>What the cached backdrop and board plane were drawn for; any change redraws them.</summary>
    private readonly record struct StaticLayerKey(int Width, int Height, int RenderWidth, int RenderHeight, bool Board, Vector2 A, Vector2 B, Vector2 C, Vector2 D);

    /// <summary>How many times the static layer has been drawn again (for tests and the measuring script).</summary>
    public int StaticLayerRedraws { get; private set; }

    public SceneRenderer(GameLoop loop, SpriteAtlas atlas, PieceShader shader, GameFonts fonts)
    {
        this.loop = loop;
        this.atlas = atlas;
        this.shader = shader;
        list = new DrawList(shader, backdropBlur) { Levels = atlas };
        text = new TextDrawer(fonts, Sprite, list);
    }

    /// <summary>Canvas units to window pixels: the 1080 × 1920 canvas fitted and centred.</summary>
    public void UpdateViewport(int width, int height)
    {
        window = new Vector2(width, height);
        scale = MathF.Min(width / Scene.CanvasWidth, height / Scene.CanvasHeight);
        origin = new Vector2((width - Scene.CanvasWidth * scale) * 0.5f, (height - Scene.CanvasHeight * scale) * 0.5f);
    }

    public Vector2 WindowToCanvas(Vector2 window) =>
        new((window.X - origin.X) / scale, Scene.CanvasHeight - (window.Y - origin.Y) / scale);

    private Vector2 ToScreen(Vector2 canvas) =>
        new(origin.X + (canvas.X + shake.X) * scale, origin.Y + (Scene.CanvasHeight - canvas.Y - shake.Y) * scale);

    private Texture2D? Sprite(string name) => atlas.TryGet(name, out var t) ? t : null;

    /// <summary>The upright face with its whole atlas, for text drawn with the library's own calls (the frame overlay).</summary>
    public Font OverlayFont => text.FullRegular;

    /// <summary>The frame's draw list (what it redraws, for the measuring script).</summary>
    public DrawList List => list;

    private int seenRetirements;

    public void Draw(int width, int height)
    {
        UpdateViewport(width, height);
        // A texture that left the GPU may lend its name to a new one: compare nothing with the last frame then.
        if (atlas.Retirements != seenRetirements)
        {
            seenRetirements = atlas.Retirements;
            list.InvalidateAll();
        }
        text.Prepare(loop.Scene);
        list.BeginFrame(width, height);
        BeginVignette(width, height);
        var shaking = ManagerDecors.Instance?.ScreenOffset ?? Vector2.Zero;
        // Shakes move by whole pixels, so the shaken picture is copied into the frame unresampled.
        float kx = Raylib.GetRenderWidth() / (float)Math.Max(1, width), ky = Raylib.GetRenderHeight() / (float)Math.Max(1, height);
        var shakePixels = ShakeSpace.PixelOffset(shaking, scale, kx, ky);
        shake = ShakeSpace.CanvasOffset(shakePixels, scale, kx, ky);
        hasDisc = atlas.TryGet(SpriteNames.SoftDisc, out disc);
        var scene = loop.Scene;
        if (shaking == Vector2.Zero && VisitShown(scene) is { } visit)
        {
            DrawVisit(width, height, scene, visit);
            return;
        }
        var board = scene.World.Find("board");
        var boardShown = board is { ActiveSelf: true };
        var margin = ShakeSpace.Margin(scale, kx, ky);
        // Putting a shaking frame together costs about as much as drawing a plain one whole: it pays while the
        // vignette and its dimmer are up (the frenzy), whose screen-wide layers are otherwise drawn every frame. A
        // pending blurred grab reads the frame drawn under it, which the shaken picture does not hold; a vignette
        // under an announcement's card lies between shaken things.
        if (shaking != Vector2.Zero && VignetteAlpha() >= 0 && ShakeSpace.Covers(shakePixels, margin) && Popup.Instance is not { grab: true } && vignetteCeiling == null)
        {
            DrawShaken(width, height, scene, boardShown, shakePixels, margin);
            return;
        }
        // The shaking board's picture waits unused once the screen is still: window-sized memory, painted again at the next shake.
        if (shaking == Vector2.Zero) ReleaseLayer(ref boardPicture);
        // Cached only while nothing sits between the backdrop and the board and the screen is not shaking.
        if (shake == Vector2.Zero && !HasActiveChild(scene.BackCanvas)) DrawStaticLayer(width, height, boardShown);
        else if (shake == Vector2.Zero && DecorSceneAlone(scene) is { } decorScene && LandscapesReady(decorScene))
        {
            // The decor scene's landscape layers cover the screen and change rarely: one cached picture, then the decorations.
            DrawLandscapeLayer(width, height, decorScene);
            for (var i = 0; i < decorScene.Children.Count; i++)
                if (!IsLandscape(decorScene.Children[i])) DrawRect(decorScene.Children[i], 1f);
            if (boardShown) DrawBoardPlane();
        }
        else
        {
            // The backdrop itself never shakes: kept as a picture under the dimmer and the shaking board.
            var drawn = DrawBackdropAndVignetteLayer(width, height, scene.BackCanvas);
            DrawChildren(scene.BackCanvas, drawn);
            if (boardShown && shake != Vector2.Zero && ShakeSpace.Covers(shakePixels, margin)) DrawShakingBoard(width, height, shakePixels, margin);
            else if (boardShown) DrawBoardPlane();
        }
        DrawWorldAndInterface(scene);
        list.Shader = true;
        DrawOverlays(width, height);
        list.Shader = false;
        list.Present();
    }

    /// <summary>The scene's world, the interface over it, then the wisps flying over the interface to the counters and the animal.</summary>
    private void DrawWorldAndInterface(Scene scene)
    {
        list.Shader = true;
        DrawWorld(scene);
        DrawRect(scene.Canvas, 1f);
        for (var i = 0; i < overInterface.Count; i++) DrawParticles(overInterface[i]);
        overInterface.Clear();
        list.Shader = false;
    }

    /// <summary>
    /// A shaking frame: everything but the backdrop and the screen-wide vignette and flash is drawn unshaken into
    /// the shaken picture (only what changed there is drawn again); the frame is then the backdrop's kept picture,
    /// that picture at the shake's offset, the vignette and the flash, which stay put.
    /// </summary>
    private void DrawShaken(int width, int height, Scene scene, bool boardShown, (int X, int Y) offset, int margin)
    {
        shake = Vector2.Zero;
        // The still frame's kept picture waits unused while the screen shakes: window-sized memory, painted again after.
        ReleaseLayer(ref staticLayer);
        ReleaseLayer(ref boardPicture);
        var drawn = DrawBackdropAndVignetteLayer(width, height, scene.BackCanvas);
        list.BeginShaken(offset.X, offset.Y, margin);
        DrawChildren(scene.BackCanvas, drawn);
        if (boardShown) DrawBoardPlane();
        DrawWorldAndInterface(scene);
        list.EndShaken(VignetteAlpha(), VignetteBand(width, height), FlashAlpha());
        list.Present();
    }


    private RenderTexture2D boardPicture;
    private (StaticLayerKey Board, int Margin) boardPictureKey;

    /// <summary>How many times the shaking board's picture has been drawn again (for tests and the measuring script).</summary>
    public int BoardPictureRedraws { get; private set; }

    /// <summary>
    /// The board plane while the screen shakes outside the frenzy: drawn once unshaken into a kept picture a margin
    /// larger than the window (premultiplied, nothing round it), then put over the backdrop texel for texel at each
    /// frame's offset, which gives the same pixels as drawing its planes there again.
    /// </summary>
    private void DrawShakingBoard(int width, int height, (int X, int Y) offset, int margin)
    {
        var shaking = shake;
        shake = Vector2.Zero;
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        BoardCorners(out var a, out var b, out var c, out var d);
        var key = (new StaticLayerKey(width, height, rw, rh, true, a, b, c, d), margin);
        if (key != boardPictureKey || boardPicture.Id == 0)
        {
            int pw = rw + 2 * margin, ph = rh + 2 * margin;
            if (boardPicture.Id == 0 || boardPicture.Texture.Width != pw || boardPicture.Texture.Height != ph)
            {
                RenderTargets.Unload(boardPicture);
                boardPicture = RenderTargets.Load(pw, ph);
            }
            float kx = rw / (float)Math.Max(1, width), ky = rh / (float)Math.Max(1, height);
            using var atOnce = list.DrawingAtOnce();
            RenderTargets.BeginUpsideDown(boardPicture, kx, ky);
            Raylib.ClearBackground(Color.Blank);
            Rlgl.Translatef(margin / kx, margin / ky, 0f);
            RenderTargets.BeginPremultiplied();
            DrawBoardPlane();
            RenderTargets.EndPremultiplied();
            RenderTargets.EndUpsideDown();
            boardPictureKey = key;
            BoardPictureRedraws++;
        }
        shake = shaking;
        // Where it has anything: the frame's plane, the outermost.
        list.Picture(boardPicture, BoardPictureRedraws, offset, margin, Box.Around(a, b, c, d));
    }

    private RenderTexture2D visitLayer;
    private LandscapeLayerKey visitKey;

    /// <summary>How many times the visit's landscape picture has been drawn again (for tests and the measuring script).</summary>
    public int VisitLayerRedraws { get; private set; }

    /// <summary>A friend's visit, when it is open with every layer picture made: it covers everything drawn before it.</summary>
    private ImageNode? VisitShown(Vellowmere.Engine.Nodes.Scene scene)
    {
        if (Vellowmere.Game.Social.ManagerVisitFriend.Instance is not { IsOpen: true } visit) return null;
        var root = visit.Root;
        if (root.Parent != scene.Canvas || root.Color.A < 0.999f || root.Alpha < 0.999f) return null;
        for (var i = 0; i < root.Children.Count; i++)
            if (root.Children[i] is ImageNode { ActiveSelf: true, Sprite: { } sprite } layer && IsVisitLandscape(layer) && !atlas.TryGet(sprite, out _)) return null;
        return root;
    }

    private static string? VisitLayerSprite(ImageNode root, int index)
    {
        var n = 0;
        for (var i = 0; i < root.Children.Count; i++)
        {
            if (!IsVisitLandscape(root.Children[i])) continue;
            if (n++ == index) return root.Children[i] is ImageNode { ActiveSelf: true } layer ? layer.Sprite : null;
        }
        return null;
    }

    private static bool IsVisitLandscape(Node node) => node is ImageNode && node.Name.StartsWith("visit_landscape_", StringComparison.Ordinal);

    /// <summary>
    /// The visit: its opaque ground and five landscape layers as one cached picture, then its
    /// decorations, name and drifting motes, then whatever the interface puts above it. Nothing under
    /// it is drawn, so the motes moving cost only themselves.
    /// </summary>
    private void DrawVisit(int width, int height, Vellowmere.Engine.Nodes.Scene scene, ImageNode root)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        var key = new LandscapeLayerKey(width, height, rw, rh, VisitLayerSprite(root, 0), VisitLayerSprite(root, 1), VisitLayerSprite(root, 2), VisitLayerSprite(root, 3), VisitLayerSprite(root, 4));
        if (key != visitKey || visitLayer.Id == 0)
        {
            using var atOnce = list.DrawingAtOnce();
            BeginLayer(ref visitLayer, width, height, rw, rh);
            DrawImage(root, 1f);
            for (var i = 0; i < root.Children.Count; i++)
                if (IsVisitLandscape(root.Children[i]) && root.Children[i].ActiveSelf) DrawImage((ImageNode)root.Children[i], 1f);
            RenderTargets.EndUpsideDown();
            visitKey = key;
            VisitLayerRedraws++;
        }
        list.Layer(visitLayer, VisitLayerRedraws);
        list.Shader = true;
        for (var i = 0; i < root.Children.Count; i++)
            if (!IsVisitLandscape(root.Children[i])) DrawRect(root.Children[i], 1f);
        // Anything the interface shows above the visit (a notice, the loading spinner).
        var canvas = scene.Canvas.Children;
        for (var i = root.GetSiblingIndex() + 1; i < canvas.Count; i++) DrawRect(canvas[i], 1f);
        DrawOverlays(width, height);
        list.Shader = false;
        list.Present();
    }

    private static bool HasActiveChild(Node node)
    {
        for (var i = 0; i < node.Children.Count; i++)
            if (node.Children[i].ActiveSelf) return true;
        return false;
    }

    private void DrawStaticLayer(int width, int height, bool boardShown)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        Vector2 a = default, b = default, c = default, d = default;
        if (boardShown) BoardCorners(out a, out b, out c, out d);
        var key = new StaticLayerKey(width, height, rw, rh, boardShown, a, b, c, d);
        if (key != staticKey || staticLayer.Id == 0)
        {
            using var atOnce = list.DrawingAtOnce();
            BeginLayer(ref staticLayer, width, height, rw, rh);
            DrawBackdrop(width, height);
            if (boardShown) DrawBoardPlane();
            RenderTargets.EndUpsideDown();
            staticKey = key;
            StaticLayerRedraws++;
        }
        // A straight pixel copy (cheaper than drawing the layer as a picture): its colours were blended once already.
        list.Layer(staticLayer, StaticLayerRedraws);
    }

    private RenderTexture2D backdropLayer;
    private (int Width, int Height, int RenderWidth, int RenderHeight, uint Background, uint Dimmer) backdropKey;

    /// <summary>How many times the backdrop alone has been drawn again (for tests and the measuring script).</summary>
    public int BackdropLayerRedraws { get; private set; }

    /// <summary>
    /// The backdrop's kept picture, with the vignette's dimmer in it while the vignette is up, then the vignette's
    /// drifting motes: the dimmer lies over the whole window at any shake, so nothing of it moves, and the motes
    /// belong to the window like the vignette itself. Returns how many of the back layer's children it drew.
    /// </summary>
    private int DrawBackdropAndVignetteLayer(int width, int height, RectNode back)
    {
        if (VignetteLayerUnder(back) is not { } dimmer)
        {
            DrawBackdropLayer(width, height, null, 0f);
            return 0;
        }
        var vignette = (RectNode)dimmer.Parent!;
        var alpha = back.Alpha * vignette.Alpha;
        DrawBackdropLayer(width, height, dimmer, alpha * dimmer.Alpha);
        for (var i = 1; i < vignette.Children.Count; i++) DrawRect(vignette.Children[i], alpha);
        return 1;
    }

    /// <summary>The vignette's dimmer, when it is the first thing shown on the back layer and a plain cover of the whole window.</summary>
    private ImageNode? VignetteLayerUnder(RectNode back)
    {
        if (Manager_VisualEffects.Instance?.BackgroundDimmer is not { ActiveSelf: true, Sprite: null } dimmer) return null;
        if (dimmer.Parent is not RectNode { ActiveSelf: true } vignette || vignette.Children[0] != dimmer) return null;
        // Under an announcement's card the vignette is drawn between interface nodes: everything in order then.
        if (vignetteCeiling != null || !back.ActiveSelf || back.Children.Count == 0 || back.Children[0] != vignette) return null;
        var (rect, rotation, _) = ScreenRect(dimmer);
        return dimmer.CornerRadius <= 0f && rotation == 0f && dimmer.Fill == FillMethod.None && CoversCanvas(rect) ? dimmer : null;
    }

    private static uint Packed(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>A node's children from <paramref name="from"/> on, as <see cref="DrawRect"/> draws them.</summary>
    private void DrawChildren(RectNode node, int from)
    {
        if (from == 0)
        {
            DrawRect(node, 1f);
            return;
        }
        if (!node.ActiveSelf || node.Alpha <= 0.003f) return;
        for (var i = from; i < node.Children.Count; i++) DrawRect(node.Children[i], node.Alpha);
    }

    private void DrawBackdropLayer(int width, int height, ImageNode? dimmer, float dimmerAlpha)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        var key = (width, height, rw, rh, Sprite("background")?.Id ?? 0u, dimmer == null ? 0u : Packed(TextDrawer.ToColor(dimmer.Color, dimmerAlpha)));
        if (key != backdropKey || backdropLayer.Id == 0)
        {
            using var atOnce = list.DrawingAtOnce();
            BeginLayer(ref backdropLayer, width, height, rw, rh);
            DrawBackdrop(width, height);
            if (dimmer != null) DrawImage(dimmer, dimmerAlpha);
            RenderTargets.EndUpsideDown();
            backdropKey = key;
            BackdropLayerRedraws++;
        }
        list.Layer(backdropLayer, BackdropLayerRedraws);
    }

    private RenderTexture2D landscapeLayer;
    private LandscapeLayerKey landscapeKey;

    private readonly record struct LandscapeLayerKey(int Width, int Height, int RenderWidth, int RenderHeight, string? Sky, string? Back, string? Far, string? Mid, string? Near);

    /// <summary>How many times the landscape picture has been drawn again (for tests and the measuring script).</summary>
    public int LandscapeLayerRedraws { get; private set; }

    private Node? decorSceneNode;

    /// <summary>The decor scene when it is the only thing shown on the back canvas.</summary>
    private Node? DecorSceneAlone(Vellowmere.Engine.Nodes.Scene scene)
    {
        if (decorSceneNode == null || decorSceneNode.Parent != scene.BackCanvas) decorSceneNode = scene.BackCanvas.Find("decor_scene");
        if (decorSceneNode is not { ActiveSelf: true }) return null;
        var children = scene.BackCanvas.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] != decorSceneNode && children[i].ActiveSelf) return null;
        return decorSceneNode;
    }

    private static bool IsLandscape(Node node) => node is ImageNode && node.Name.StartsWith("landscape_", StringComparison.Ordinal);

    /// <summary>
    /// Every layer picture is made, so the cached picture is never taken with a hole in it, and none is
    /// shaken out of its place (the cache holds them at rest).
    /// </summary>
    private bool LandscapesReady(Node decorScene)
    {
        for (var i = 0; i < decorScene.Children.Count; i++)
        {
            if (decorScene.Children[i] is not ImageNode { ActiveSelf: true } layer || !IsLandscape(layer)) continue;
            if (layer.Sprite is { } sprite && !atlas.TryGet(sprite, out _)) return false;
            if (layer.AnchoredPosition != Vector2.Zero || layer.LocalRotation != 0f) return false;
        }
        return true;
    }

    private string? LayerSprite(Node decorScene, int index)
    {
        var n = 0;
        for (var i = 0; i < decorScene.Children.Count; i++)
        {
            if (decorScene.Children[i] is not ImageNode layer || !IsLandscape(layer)) continue;
            if (n++ == index) return layer.ActiveSelf ? layer.Sprite : null;
        }
        return null;
    }

    /// <summary>Lets a kept picture go (it is made again when next drawn).</summary>
    private static void ReleaseLayer(ref RenderTexture2D layer)
    {
        if (layer.Id == 0) return;
        RenderTargets.Unload(layer);
        layer = default;
    }

    /// <summary>
    /// Opens a kept picture for drawing, cleared and upside down like the frame's (so it is copied in as
    /// plain memory); made again when the render size changed.
    /// </summary>
    private static void BeginLayer(ref RenderTexture2D layer, int width, int height, int rw, int rh)
    {
        if (layer.Id == 0 || layer.Texture.Width != rw || layer.Texture.Height != rh)
        {
            RenderTargets.Unload(layer);
            layer = RenderTargets.Load(rw, rh);
        }
        RenderTargets.BeginUpsideDown(layer, rw / (float)Math.Max(1, width), rh / (float)Math.Max(1, height));
        Raylib.ClearBackground(Color.Black);
    }

    private void DrawLandscapeLayer(int width, int height, Node decorScene)
    {
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        var key = new LandscapeLayerKey(width, height, rw, rh, LayerSprite(decorScene, 0), LayerSprite(decorScene, 1), LayerSprite(decorScene, 2), LayerSprite(decorScene, 3), LayerSprite(decorScene, 4));
        if (key != landscapeKey || landscapeLayer.Id == 0)
        {
            using var atOnce = list.DrawingAtOnce();
            BeginLayer(ref landscapeLayer, width, height, rw, rh);
            DrawBackdrop(width, height);
            for (var i = 0; i < decorScene.Children.Count; i++)
                if (IsLandscape(decorScene.Children[i]) && decorScene.Children[i].ActiveSelf) DrawImage((ImageNode)decorScene.Children[i], 1f);
            RenderTargets.EndUpsideDown();
            landscapeKey = key;
            LandscapeLayerRedraws++;
        }
        list.Layer(landscapeLayer, LandscapeLayerRedraws);
    }

    private void BoardCorners(out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        var f = FrameHalfSize;
        Project(Fruit.BoardToWorld(new Vector3(-f, -f, 0f)), out a, out _);
        Project(Fruit.BoardToWorld(new Vector3(f, -f, 0f)), out b, out _);
        Project(Fruit.BoardToWorld(new Vector3(f, f, 0f)), out c, out _);
        Project(Fruit.BoardToWorld(new Vector3(-f, f, 0f)), out d, out _);
    }

    private void DrawBackdrop(int width, int height)
    {
        list.Gradient(0, 0, width, height, new Color(178, 226, 244, 255), new Color(196, 230, 160, 255), vertical: true);
        if (Sprite("background") is { } bg)
        {
            // Cover the whole window, keeping the picture's aspect.
            var k = MathF.Max(width / (float)bg.Width, height / (float)bg.Height);
            var w = bg.Width * k;
            var h = bg.Height * k;
            list.Texture(bg, new Rectangle(0, 0, bg.Width, bg.Height), new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h), Color.White);
        }
    }

    private bool Project(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        if (!loop.Scene.Camera.WorldToCanvas(world, out var canvas, out _, out var upw))
        {
            screen = default;
            pixelsPerUnit = 0f;
            return false;
        }
        screen = ToScreen(canvas);
        pixelsPerUnit = upw * scale;
        return true;
    }

    // The frame's art has a transparent opening narrower than the picture; scale it to ring the cells.
    private static float FrameHalfSize => 1.25f * 1024f / BoardArt.FrameOpening;

    private void DrawBoardPlane()
    {
        var frame = FrameHalfSize;
        if (!TexturedQuad("board_back", -frame * 0.93f, -frame * 0.93f, frame * 0.93f, frame * 0.93f, Color.White))
            SolidQuad(-1.36f, -1.36f, 1.36f, 1.36f, new Color(104, 73, 49, 255));
        // The tiles do not overlap, so all light ones first, then all dark ones: two batches instead of one a tile.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var x = 0; x < ManagerGame.SIZE; x++)
            {
                for (var y = 0; y < ManagerGame.SIZE; y++)
                {
                    var c = ManagerGame.CellCentre(x, y);
                    var light = (x + y) % 2 == 0;
                    if (light != (pass == 0)) continue;
                    if (!TexturedQuad(light ? "tile" : "tile_alt", c.X - 0.245f, c.Y - 0.245f, c.X + 0.245f, c.Y + 0.245f, Color.White))
                        SolidQuad(c.X - 0.235f, c.Y - 0.235f, c.X + 0.235f, c.Y + 0.235f, light ? new Color(236, 246, 214, 255) : new Color(214, 234, 186, 255));
                }
            }
        }
        TexturedQuad("board_frame", -frame, -frame, frame, frame, Color.White);
    }

    /// <summary>A picture lying on the board plane between two corners in board space.</summary>
    private bool TexturedQuad(string sprite, float x0, float y0, float x1, float y1, Color tint)
    {
        if (Sprite(sprite) is not { } tex) return false;
        if (!Project(Fruit.BoardToWorld(new Vector3(x0, y0, 0f)), out var a, out _) || !Project(Fruit.BoardToWorld(new Vector3(x1, y0, 0f)), out var b, out _) ||
            !Project(Fruit.BoardToWorld(new Vector3(x1, y1, 0f)), out var c, out _) || !Project(Fruit.BoardToWorld(new Vector3(x0, y1, 0f)), out var d, out _)) return false;
        // The same corner order the library uses for its own sprites: far left, near left, near right, far right.
        list.Plane(tex, d, a, b, c, tint);
        return true;
    }

    private void SolidQuad(float x0, float y0, float x1, float y1, Color color)
    {
        if (!Project(Fruit.BoardToWorld(new Vector3(x0, y0, 0f)), out var a, out _) || !Project(Fruit.BoardToWorld(new Vector3(x1, y0, 0f)), out var b, out _) ||
            !Project(Fruit.BoardToWorld(new Vector3(x1, y1, 0f)), out var c, out _) || !Project(Fruit.BoardToWorld(new Vector3(x0, y1, 0f)), out var d, out _)) return;
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The library culls clockwise triangles; order the corners whichever way they came.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) list.Triangle(a, b, c, color);
        else list.Triangle(a, c, b, color);
    }

    private readonly List<ParticleSystem> overInterface = new(16);

    private void DrawWorld(Scene scene)
    {
        var drawList = scene.CollectWorldDrawList();
        // Shadows first, so every piece stands on the board.
        for (var i = 0; i < drawList.Count; i++)
        {
            var node = drawList[i].Node;
            if (node.Parent?.Name != "pieces" || node.Sprite == null) continue;
            var p = node.WorldPosition;
            if (!Project(new Vector3(p.X, 0f, p.Z), out var s, out var ppu)) continue;
            var lift = Math.Clamp(1f - p.Y / 3f, 0.2f, 1f);
            var shadow = new Color(40, 30, 10, (int)(70 * lift));
            if (hasDisc) list.Ellipse(disc, new Vector2((int)s.X, (int)(s.Y + ppu * 0.1f)), ppu * 0.2f * lift, ppu * 0.07f * lift, shadow);
            else list.PlainEllipse((int)s.X, (int)(s.Y + ppu * 0.1f), ppu * 0.2f * lift, ppu * 0.07f * lift, shadow);
        }
        for (var i = 0; i < drawList.Count; i++)
        {
            var node = drawList[i].Node;
            if (!node.ActiveInHierarchy) continue;
            switch (node)
            {
                case ParticleSystem { OverInterface: true } over:
                    overInterface.Add(over);
                    break;
                case ParticleSystem ps:
                    DrawParticles(ps);
                    break;
                case WorldTextNode label:
                    DrawWorldLabel(label);
                    break;
                default:
                    DrawWorldSprite(node);
                    break;
            }
        }
    }

    private void DrawWorldSprite(WorldNode node)
    {
        if (node.Sprite == null || Sprite(node.Sprite) is not { } tex) return;
        if (!Project(node.WorldPosition, out var s, out var ppu)) return;
        var ws = node.WorldScale;
        var w = node.Size.X * ws.X * ppu;
        var h = node.Size.Y * ws.Y * ppu;
        if (MathF.Abs(w) < 0.5f || MathF.Abs(h) < 0.5f) return;
        // Sprites stand on their cell: the picture's centre sits a little above the board.
        var dest = new Rectangle(s.X, s.Y - h * 0.12f, MathF.Abs(w), MathF.Abs(h));
        var material = node.Material;
        var piece = material != null && material.Shader == "piece";
        list.Sprite(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Vector2(dest.X, dest.Y), new Vector2(dest.Width, dest.Height), -node.LocalRotation,
            TextDrawer.ToColor(node.Color), piece ? material!.GetFloat("_flashAmt") : 0f, piece ? material!.GetFloat("_brightnessAmt", 1f) : 1f);
    }

    private void DrawWorldLabel(WorldTextNode label)
    {
        if (label.Text.Length == 0) return;
        if (!Project(label.WorldPosition, out var s, out _)) return;
        var offset = new Vector2(label.ScreenOffset.X, -label.ScreenOffset.Y) * scale;
        text.DrawCentred(label.Text, s + offset, label.FontSize * scale, label.Color, label.OutlineColor);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        if (ps.AliveCount == 0 || Sprite(ps.ParticleSprite) is not { } tex) return;
        var flash = ps.Material?.GetFloat("_flashAmt") ?? 0f;
        var particles = ps.Particles;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!Project(p.Position, out var s, out var ppu)) continue;
            var size = ps.SizeOf(p) * ppu;
            if (size < 0.5f) continue;
            if (ps.TrailGhosts > 0) DrawTrail(ps, p, tex, src, size, flash);
            list.Sprite(tex, src, s, new Vector2(size, size), p.Rotation, TextDrawer.ToColor(p.Color), flash);
        }
    }

    // Copies of a particle back along its path, shrinking and fading into the effect's end colour.
    private void DrawTrail(ParticleSystem ps, in Particle p, Texture2D tex, Rectangle src, float size, float flash)
    {
        var n = ps.TrailGhosts;
        var step = p.Velocity * ps.TrailSpacing;
        if (step.LengthSquared() < 1e-8f) return;
        for (var j = n; j >= 1; j--)
        {
            if (!Project(p.Position - step * j, out var at, out _)) continue;
            var k = j / (float)(n + 1);
            var colour = Engine.Nodes.Rgba.Lerp(p.Color, ps.EndColor, k);
            colour = colour.WithAlpha(colour.A * (1f - k) * 0.8f);
            var ghost = size * (1f - 0.6f * k);
            list.Sprite(tex, src, at, new Vector2(ghost, ghost), p.Rotation, TextDrawer.ToColor(colour), flash);
        }
    }

    private void DrawRect(Node node, float parentAlpha)
    {
        if (!node.ActiveSelf) return;
        var alpha = parentAlpha;
        if (node is RectNode rect)
        {
            alpha *= rect.Alpha;
            if (alpha <= 0.003f) return;
            switch (node)
            {
                case TextFieldNode field:
                    DrawTextField(field, alpha);
                    break;
                case BlurredBackdropNode backdrop:
                    list.Blur(backdrop, ScreenRect(backdrop).Rect, alpha);
                    break;
                case ImageNode image:
                    DrawImage(image, alpha);
                    break;
                case TextNode label:
                    DrawText(label, alpha);
                    break;
            }
        }
        if (node is ScrollViewNode { ClipsContent: true } view)
        {
            DrawClipped(view, alpha);
            return;
        }
        for (var i = 0; i < node.Children.Count; i++) DrawRect(node.Children[i], alpha);
        if (ReferenceEquals(node, vignetteCeiling)) DrawVignette();
    }

    /// <summary>A scroll view shows its content only inside itself (and inside any scroll view around it).</summary>
    private void DrawClipped(ScrollViewNode view, float alpha)
    {
        var r = ScreenRect(view).Rect;
        // Whole pixels, as the screen's scissor box always was.
        var box = new Box(MathF.Floor(r.X), MathF.Floor(r.Y), MathF.Floor(r.X) + MathF.Ceiling(r.Width), MathF.Floor(r.Y) + MathF.Ceiling(r.Height));
        if (!list.PushClip(box)) return;
        if (!list.ClipIsEmpty)
            for (var i = 0; i < view.Children.Count; i++) DrawRect(view.Children[i], alpha);
        list.PopClip();
    }

    /// <summary>Screen rectangle of an interface node (ignoring rotation) and its rotation in degrees.</summary>
    private (Rectangle Rect, float Rotation, Vector2 Centre) ScreenRect(RectNode node)
    {
        var m = node.LocalToCanvas;
        var (min, size) = node.LocalRect;
        var centreCanvas = Vector2.Transform(min + size * 0.5f, m);
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        var rotation = MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        var w = size.X * sx * scale;
        var h = size.Y * sy * scale;
        var c = ToScreen(centreCanvas);
        return (new Rectangle(c.X - w * 0.5f, c.Y - h * 0.5f, w, h), rotation, c);
    }

    private static Color Lighter(Color c) =>
        new((byte)Math.Min(255, c.R + (255 - c.R) * 3 / 10 + 12), (byte)Math.Min(255, c.G + (255 - c.G) * 3 / 10 + 12), (byte)Math.Min(255, c.B + (255 - c.B) * 3 / 10 + 12), c.A);

    /// <summary>
    /// Whether a plain layer spans the whole interface (the dimmers behind popups and talks): it then darkens the
    /// whole window, the margins of a wide window included, and stays put while the interface shakes.
    /// </summary>
    private bool CoversCanvas(Rectangle r) =>
        MathF.Abs(r.Width - Scene.CanvasWidth * scale) < 1f && MathF.Abs(r.Height - Scene.CanvasHeight * scale) < 1f;

    private void DrawImage(ImageNode image, float alpha)
    {
        var (rect, rotation, centre) = ScreenRect(image);
        if (rect.Width < 0.5f || rect.Height < 0.5f) return;
        var tint = TextDrawer.ToColor(image.Color, alpha);
        // A button under the mouse lights up a little.
        if (image is ButtonNode { IsHovered: true, IsPressed: false }) tint = Lighter(tint);
        if (image.Sprite == null)
        {
            if (image.Color.A * alpha <= 0.003f) return;
            var r = rect;
            if (image.Fill == FillMethod.Radial)
            {
                // A clock hand's sweep from the top, clockwise: the share still left.
                var share = Math.Clamp(image.FillAmount, 0f, 1f);
                if (share > 0f) list.Sector(centre, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + 360f * share, 48, tint);
                return;
            }
            if (image.Fill == FillMethod.Horizontal) r.Width *= Math.Clamp(image.FillAmount, 0f, 1f);
            if (r.Width < 1f) return;
            var radius = image.CornerRadius * scale;
            // The whole picture being drawn: the window, or the shaken picture with its margin, which covers the window at any offset.
            if (radius <= 0f && rotation == 0f && CoversCanvas(r)) r = list.Extent;
            var roundness = radius > 0f ? Math.Clamp(radius * 2f / MathF.Min(r.Width, r.Height), 0f, 1f) : 0f;
            if (hasDisc) list.RoundedRect(disc, r, roundness * MathF.Min(r.Width, r.Height) * 0.5f, tint);
            else list.RoundedRectPlain(r, roundness, 12, tint);
            return;
        }
        if (Sprite(image.Sprite) is not { } tex) return;
        var dest = rect;
        if (image.PreserveAspect)
        {
            var k = MathF.Min(rect.Width / tex.Width, rect.Height / tex.Height);
            dest = new Rectangle(centre.X - tex.Width * k * 0.5f, centre.Y - tex.Height * k * 0.5f, tex.Width * k, tex.Height * k);
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (image.Fill == FillMethod.Horizontal)
        {
            var f = Math.Clamp(image.FillAmount, 0f, 1f);
            src.Width *= f;
            dest.Width *= f;
        }
        else if (image.Fill == FillMethod.Vertical)
        {
            // Fills from the bottom up: the picture's lower part shows first.
            var f = Math.Clamp(image.FillAmount, 0f, 1f);
            if (f <= 0f) return;
            var cut = src.Height * (1f - f);
            src.Y += cut;
            src.Height -= cut;
            var cutDest = dest.Height * (1f - f);
            dest.Y += cutDest;
            dest.Height -= cutDest;
        }
        var m = image.LocalToCanvas;
        var material = image.Material;
        var flash = material?.GetFloat("_flashAmt") ?? 0f;
        var flashShown = flash > 0f ? MathF.Min(flash, 1f) * InterfaceFlashStrength : 0f;
        var brightness = flash > 0f ? material!.GetFloat("_brightnessAmt", 1f) : 1f;
        // A picture slanted by its parents (a turned decoration on the leaning decoration layer) goes onto its four corners.
        if (image.Fill == FillMethod.None && !image.PreserveAspect && IsSlanted(m))
        {
            var (min, size) = image.LocalRect;
            list.Corners(tex, src, ToScreen(Vector2.Transform(min + new Vector2(0f, size.Y), m)), ToScreen(Vector2.Transform(min, m)),
                ToScreen(Vector2.Transform(min + new Vector2(size.X, 0f), m)), ToScreen(Vector2.Transform(min + size, m)), tint, flashShown, brightness);
            return;
        }
        // A negative scale mirrors the picture: draw it flipped across, turned so that both flips come out right.
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0f)
        {
            src = new Rectangle(src.X + src.Width, src.Y, -src.Width, src.Height);
            rotation = MathF.Atan2(-m.M12, -m.M11) * 180f / MathF.PI;
        }
        // Interface pictures glow rather than turn white: the animal's pump can push its flash far past 1.
        list.Sprite(tex, src, new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f), new Vector2(dest.Width, dest.Height), -rotation, tint,
            flashShown, brightness);
    }

    /// <summary>Whether a transform's axes are no longer at right angles (a turn inside a parent scaled unevenly).</summary>
    private static bool IsSlanted(Matrix3x2 m)
    {
        var dot = m.M11 * m.M21 + m.M12 * m.M22;
        var lengths = MathF.Sqrt((m.M11 * m.M11 + m.M12 * m.M12) * (m.M21 * m.M21 + m.M22 * m.M22));
        return MathF.Abs(dot) > 1e-3f * lengths;
    }

    /// <summary>Width of a plain line of text in canvas units, with the game's font.</summary>
    public float MeasureText(string plain, float fontSize) => text.Measure(plain, fontSize);

    /// <summary>A text field: its rounded box, a frame while focused, the text or placeholder scrolled to keep the caret in view, and the blinking caret.</summary>
    private void DrawTextField(TextFieldNode field, float alpha)
    {
        var (rect, _, _) = ScreenRect(field);
        if (rect.Width < 1f || rect.Height < 1f) return;
        var m = field.LocalToCanvas;
        var k = scale * new Vector2(m.M21, m.M22).Length();
        var radius = field.CornerRadius * k;
        var roundness = radius > 0f ? Math.Clamp(radius * 2f / MathF.Min(rect.Width, rect.Height), 0f, 1f) : 0f;
        list.RoundedRectPlain(rect, roundness, 12, TextDrawer.ToColor(field.Color, alpha));
        if (field.IsFocused)
            list.RoundedRectLines(rect, roundness, 12, MathF.Max(2f, 5f * k), TextDrawer.ToColor(field.FocusColor, alpha));
        var fontPx = field.FontSize * k;
        var innerLeft = rect.X + field.Padding * k;
        var innerRight = rect.X + rect.Width - field.Padding * k;
        var top = rect.Y + (rect.Height - fontPx) * 0.5f;
        var empty = field.Text.Length == 0;
        var shown = empty ? field.Placeholder : field.DisplayText;
        if (shown.Length > 0)
            text.DrawPlainLine(shown, innerLeft - (empty ? 0f : field.ScrollX * k), top, fontPx, innerLeft, innerRight, empty ? field.PlaceholderColor : field.TextColor, alpha);
        // The caret blinks on the game's unscaled clock, so scripted screenshots are the same every run.
        if (field.IsFocused && (int)(loop.Clock.UnscaledTime * 2f) % 2 == 0)
        {
            var x = innerLeft + (field.CaretOffset - field.ScrollX) * k;
            list.Rect(new Rectangle(x, top - fontPx * 0.05f, MathF.Max(2f, 4f * k), fontPx * 1.1f), TextDrawer.ToColor(field.TextColor, alpha));
        }
    }

    private void DrawText(TextNode label, float alpha)
    {
        if (label.Runs.Count == 0) return;
        var (rect, _, _) = ScreenRect(label);
        var m = label.LocalToCanvas;
        var sy = new Vector2(m.M21, m.M22).Length();
        text.Draw(label, rect, scale * sy, alpha);
    }

    private static int VignetteAlpha() =>
        Manager_VisualEffects.Instance is { VignetteIntensity: > 0f } vfx ? (int)(Math.Clamp(vfx.VignetteIntensity, 0f, 1f) * 200f) : -1;

    private static int VignetteBand(int width, int height) => (int)(MathF.Min(width, height) * 0.22f);

    private static int FlashAlpha() =>
        Manager_VisualEffects.Instance is { FlashIntensity: > 0f } vfx ? (int)(Math.Clamp(vfx.FlashIntensity, 0f, 1f) * 180f) : -1;

    private void DrawOverlays(int width, int height)
    {
        var vfx = Manager_VisualEffects.Instance;
        if (vfx == null) return;
        DrawVignette();
        if (vfx.FlashIntensity > 0f)
            list.Rect(new Rectangle(0, 0, width, height), new Color(255, 255, 255, FlashAlpha()));
    }

    // The vignette darkens the window's edges once a frame: over the blocker and its blurred
    // backdrop but under the card while an announcement is open (ManagerUI.ScreenVignetteCeiling),
    // else over everything. The backdrop's grab never holds it (its 4-bit colours would band it).
    private Node? vignetteCeiling;
    private bool vignetteDrawn;
    private int vignetteWidth, vignetteHeight;

    private void BeginVignette(int width, int height)
    {
        vignetteCeiling = ManagerUI.Instance?.ScreenVignetteCeiling;
        vignetteDrawn = false;
        (vignetteWidth, vignetteHeight) = (width, height);
    }

    private void DrawVignette()
    {
        if (vignetteDrawn) return;
        vignetteDrawn = true;
        if (Manager_VisualEffects.Instance is not { VignetteIntensity: > 0f } vfx) return;
        int width = vignetteWidth, height = vignetteHeight;
        Color edge = VignetteBands.Edge(VignetteAlpha()), none = VignetteBands.Edge(0);
        for (var i = 0; i < VignetteBands.Count; i++)
        {
            var (x, y, w, h, vertical, edgeFirst) = VignetteBands.Band(i, width, height, VignetteBand(width, height));
            list.Gradient(x, y, w, h, edgeFirst ? edge : none, edgeFirst ? none : edge, vertical);
        }
    }

    public void Dispose()
    {
        list.Dispose();
        if (Raylib.IsWindowReady()) RenderTargets.Unload(staticLayer);
        staticLayer = default;
        if (Raylib.IsWindowReady()) RenderTargets.Unload(landscapeLayer);
        landscapeLayer = default;
        if (Raylib.IsWindowReady()) RenderTargets.Unload(visitLayer);
        visitLayer = default;
        if (Raylib.IsWindowReady()) RenderTargets.Unload(backdropLayer);
        backdropLayer = default;
        if (Raylib.IsWindowReady()) RenderTargets.Unload(boardPicture);
        boardPicture = default;

    }
}
