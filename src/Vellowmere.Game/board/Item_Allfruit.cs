/*
 * Runs the roughly six-second show of an Allfruit from its board cell to just before the camera.
 * Init places the node and starts IE_Animate, which moves and scales it frame by frame, while Tick
 * has to be called separately to advance the sparks. IsAnimating tells callers whether the show is
 * still running; the node then stays visible until Hide.
 */
using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Board;

/// <summary>The Allfruit a whole-board group leaves: it swells, floats to the camera and waits for a tap.</summary>
public sealed class Item_Allfruit
{
    private readonly ManagerGame game;
    private Sequence? seq;

    public Item_Allfruit(ManagerGame game, WorldNode parent)
    {
        this.game = game;
        Node = parent.Add(new WorldNode("item_allfruit", "allfruit") { Size = new Vector2(0.6f, 0.6f), SortBias = 50, Material = new Material("piece") });
        Emitter = Node.Add(new ParticleSystem("allfruit_sparks", 64) { ParticleSprite = "particle_star", Rate = 30f, LifeMin = 0.5f, LifeMax = 1f });
        Node.SetActive(false);
    }

    public WorldNode Node { get; }

    public ParticleSystem Emitter { get; }

    public bool IsAnimating { get; private set; }

    public void Init(Vector3 boardPosition)
    {
        Node.LocalPosition = Fruit.BoardToWorld(boardPosition);
        Node.SetActive(true);
        Emitter.Clear();
        Emitter.IsEmitting = true;
        // A second Init must end the earlier run first, or two routines would move the same node.
        seq?.Stop();
        seq = GameLoop.Current.Scheduler.Start(IE_Animate(), this);
    }

    public void Tick(float dt)
    {
        if (Node.ActiveSelf) Emitter.Tick(dt);
    }

    public void Hide()
    {
        seq?.Stop();
        // A stopped routine never reaches its own last line, so the flag is cleared here.
        IsAnimating = false;
        Emitter.Clear();
        Node.SetActive(false);
    }

    private IEnumerator IE_Animate()
    {
        IsAnimating = true;
        var holder = game.Holder;
        var material = Node.Material!;
        Node.LocalScale = Vector3.Zero;
        yield return WaitForSeconds.Of(0.5f);
        for (var t = 0f; t < 1f; t += GameLoop.Current.Clock.DeltaTime)
        {
            var s = holder.curve_expoSwell.Evaluate(t);
            Node.LocalScale = new Vector3(s, s, s);
            // The flash fades linearly as the item swells: 16 at t = 0, 12 at t = 0.25, 4 at t =
            // 0.75.
            material.SetFloat("_flashAmt", 16f * (1f - t));
            yield return null;
        }
        // The loop ends without drawing t = 1, so the exact end values are set here, as after each
        // later loop.
        material.SetFloat("_flashAmt", 0f);
        Node.LocalScale = Vector3.One;
        var camera = GameLoop.Current.Scene.Camera;
        var centre = new Vector2(Engine.Nodes.Scene.CanvasWidth * 0.5f, Engine.Nodes.Scene.CanvasHeight * 0.5f);
        var start = Node.LocalPosition;
        // Half the way from camera to target: 5 units out if they are 10 apart. It is read once,
        // so later camera movement is not followed.
        var distance = Vector3.Distance(camera.Position, camera.Target) * 0.5f;
        var middle = camera.CanvasToWorld(centre, distance);
        for (var t = 0f; t < 3.5f; t += GameLoop.Current.Clock.DeltaTime)
        {
            // Dividing by the duration keeps the curve's input within 0 to 1; 1.75 seconds in
            // gives 0.5.
            Node.LocalPosition = Vector3.Lerp(start, middle, holder.curve_allflower.Evaluate(t / 3.5f));
            yield return null;
        }
        Node.LocalPosition = middle;
        yield return WaitForSeconds.Of(0.5f);
        var near = camera.CanvasToWorld(centre, 0.6f);
        for (var t = 0f; t < 0.5f; t += GameLoop.Current.Clock.DeltaTime)
        {
            Node.LocalPosition = Vector3.Lerp(middle, near, holder.curve_expoEaseIn.Evaluate(t / 0.5f));
            yield return null;
        }
        Node.LocalPosition = near;
        Emitter.Clear();
        IsAnimating = false;
    }
}
