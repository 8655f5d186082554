using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Effects;

/// <summary>
/// Particles drawn on the interface, over menus (the gift's confetti, absorb motes and spokes).
/// A fixed pool of image nodes under one container, so playing never allocates.
/// Positions are canvas units from the container's centre.
/// </summary>
public sealed class CanvasParticles
{
    private readonly ImageNode[] nodes;
    private readonly Vector2[] position;
    private readonly Vector2[] velocity;
    private readonly float[] age;
    private readonly float[] life;
    private readonly float[] spin;
    private readonly Rgba[] colour;
    private readonly Vector2[] size;
    private readonly float[] phase;
    private int alive;

    public CanvasParticles(RectNode parent, string name, int capacity, string? sprite)
    {
        Root = parent.Add(new RectNode(name));
        Root.Stretch();
        nodes = new ImageNode[capacity];
        position = new Vector2[capacity];
        velocity = new Vector2[capacity];
        age = new float[capacity];
        life = new float[capacity];
        spin = new float[capacity];
        colour = new Rgba[capacity];
        size = new Vector2[capacity];
        phase = new float[capacity];
        for (var i = 0; i < capacity; i++)
        {
            nodes[i] = Root.Add(new ImageNode(name + "_p", sprite) { PreserveAspect = false });
            nodes[i].SetActive(false);
        }
    }

    public RectNode Root { get; }

    public int AliveCount => alive;

    public int Capacity => nodes.Length;

    /// <summary>Pull towards the centre (absorb) instead of free flight.</summary>
    public float Attraction { get; set; }

    public Vector2 Gravity { get; set; }

    public float Damping { get; set; }

    /// <summary>Particles shrink to this fraction of their size by the end of their life.</summary>
    public float SizeEnd { get; set; } = 1f;

    /// <summary>Side-to-side drift in canvas units per second (floating motes); each particle sways in its own phase.</summary>
    public float Sway { get; set; }

    /// <summary>Particles fade in over this fraction of their life instead of appearing at once.</summary>
    public float FadeIn { get; set; }

    /// <summary>Particles are turned to face their direction of travel (spokes).</summary>
    public bool AlignToVelocity { get; set; }

    public bool IsPlaying => alive > 0;

    /// <summary>Adds one particle; ignored when the pool is full.</summary>
    public void Emit(Vector2 at, Vector2 vel, float lifetime, Vector2 particleSize, Rgba tint, float spinDegrees = 0f, float startAge = 0f)
    {
        if (alive >= nodes.Length) return;
        var i = alive++;
        position[i] = at;
        velocity[i] = vel;
        life[i] = MathF.Max(lifetime, 0.01f);
        // A particle may start part-way through its life (a scene that is already alive when shown).
        age[i] = Math.Clamp(startAge, 0f, life[i] * 0.99f);
        phase[i] = (at.X * 0.013f + at.Y * 0.007f) % (MathF.PI * 2f);
        size[i] = particleSize;
        colour[i] = tint;
        spin[i] = spinDegrees;
        nodes[i].LocalRotation = 0f;
        nodes[i].SetActive(true);
        Apply(i);
    }

    public void Clear()
    {
        for (var i = 0; i < alive; i++) nodes[i].SetActive(false);
        alive = 0;
    }

    public void Tick(float dt)
    {
        for (var i = 0; i < alive; i++)
        {
            age[i] += dt;
            if (age[i] >= life[i])
            {
                Swap(i, --alive);
                nodes[alive].SetActive(false);
                i--;
                continue;
            }
            if (Attraction > 0f) velocity[i] += -position[i] * (Attraction * dt);
            velocity[i] += Gravity * dt;
            if (Damping > 0f) velocity[i] *= MathF.Max(0f, 1f - Damping * dt);
            position[i] += velocity[i] * dt;
            if (Sway > 0f) position[i].X += MathF.Sin(age[i] * 1.7f + phase[i]) * Sway * dt;
            nodes[i].LocalRotation += spin[i] * dt;
            Apply(i);
        }
    }

    private void Apply(int i)
    {
        var t = age[i] / life[i];
        var n = nodes[i];
        n.AnchoredPosition = position[i];
        n.SizeDelta = size[i] * (1f + (SizeEnd - 1f) * t);
        // Fade over the last third of the life (and in over the first part, when asked).
        var a = t < 0.67f ? 1f : MathF.Max(0f, (1f - t) / 0.33f);
        if (FadeIn > 0f && t < FadeIn) a = MathF.Min(a, t / FadeIn);
        n.Color = colour[i].WithAlpha(colour[i].A * a);
        if (AlignToVelocity && velocity[i].LengthSquared() > 1e-6f)
            n.LocalRotation = MathF.Atan2(velocity[i].Y, velocity[i].X) * (180f / MathF.PI);
    }

    private void Swap(int a, int b)
    {
        if (a == b) return;
        (position[a], position[b]) = (position[b], position[a]);
        (velocity[a], velocity[b]) = (velocity[b], velocity[a]);
        (age[a], age[b]) = (age[b], age[a]);
        (life[a], life[b]) = (life[b], life[a]);
        (spin[a], spin[b]) = (spin[b], spin[a]);
        (colour[a], colour[b]) = (colour[b], colour[a]);
        (size[a], size[b]) = (size[b], size[a]);
        (phase[a], phase[b]) = (phase[b], phase[a]);
        (nodes[a], nodes[b]) = (nodes[b], nodes[a]);
        // Keep rotation with its node; nodes swap places in the array only.
    }
}
