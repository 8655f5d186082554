using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Rotation;
    public float Spin;
    public Rgba Color;
}

/// <summary>
/// A small particle emitter living in the world. Particles are kept in a fixed array, so
/// emitting and ageing never allocate. An attractor pulls particles in and reports arrivals.
/// </summary>
public sealed class ParticleSystem : WorldNode
{
    private readonly Particle[] particles;
    private int count;
    private float emitCarry;

    public ParticleSystem(string name, int capacity = 64) : base(name) => particles = new Particle[capacity];

    public string ParticleSprite { get; set; } = "particle_dot";
    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0f);
    public float LifeMin { get; set; } = 0.4f;
    public float LifeMax { get; set; } = 0.8f;
    public float SpeedMin { get; set; } = 0.5f;
    public float SpeedMax { get; set; } = 1.5f;
    public float SizeMin { get; set; } = 0.05f;
    public float SizeMax { get; set; } = 0.12f;
    public float SizeEnd { get; set; } = 0.2f;
    public Vector3 Gravity { get; set; }
    public float Damping { get; set; }
    /// <summary>Spread of emission: unit sphere scaled per axis.</summary>
    public Vector3 Spread { get; set; } = Vector3.One;
    public Vector3 BaseVelocity { get; set; }

    /// <summary>Particles emitted per second while playing; 0 for bursts only.</summary>
    public float Rate { get; set; }

    public bool IsEmitting { get; set; }

    /// <summary>
    /// Fading copies drawn behind each moving particle, along its velocity (0 for none): a trail that
    /// runs from the start colour at the head to the end colour at the tail.
    /// </summary>
    public int TrailGhosts { get; set; }

    /// <summary>Drawn over the interface rather than among the world's pictures (wisps flying to the HUD and the animal).</summary>
    public bool OverInterface { get; set; }

    /// <summary>Seconds of travel between two trail copies.</summary>
    public float TrailSpacing { get; set; } = 0.012f;

    public Vector3? Attractor { get; set; }
    public float AttractDelay { get; set; } = 0.15f;
    public float AttractStrength { get; set; } = 30f;
    public float ArriveRadius { get; set; } = 0.2f;

    /// <summary>Particles that reached the attractor this frame.</summary>
    public event Action<int>? Arrived;

    public int AliveCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public Span<Particle> MutableParticles => particles.AsSpan(0, count);

    public bool IsAlive => count > 0 || IsEmitting;

    public void Emit(int n)
    {
        var rng = GameRandom.Presentation;
        var origin = WorldPosition;
        for (var i = 0; i < n && count < particles.Length; i++)
        {
            var dir = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (dir.LengthSquared() > 1e-6f) dir = Vector3.Normalize(dir);
            ref var p = ref particles[count++];
            p.Position = origin;
            p.Velocity = BaseVelocity + dir * Spread * rng.Range(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Life = rng.Range(LifeMin, LifeMax);
            p.Size = rng.Range(SizeMin, SizeMax);
            p.Rotation = rng.Range(0f, 360f);
            p.Spin = rng.Range(-180f, 180f);
            p.Color = StartColor;
        }
    }

    public void Clear()
    {
        count = 0;
        emitCarry = 0f;
        IsEmitting = false;
    }

    public void Tick(float dt)
    {
        if (IsEmitting && Rate > 0f)
        {
            emitCarry += Rate * dt;
            var n = (int)emitCarry;
            emitCarry -= n;
            if (n > 0) Emit(n);
        }
        var arrived = 0;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            var alive = p.Age < p.Life;
            if (Attractor is { } target && p.Age >= AttractDelay)
            {
                var to = target - p.Position;
                var d = to.Length();
                if (d <= ArriveRadius)
                {
                    arrived++;
                    alive = false;
                }
                else
                {
                    // Steer ever harder toward the target so every particle gets there.
                    var pull = AttractStrength * (1f + 4f * (p.Age - AttractDelay));
                    p.Velocity += to / d * pull * dt;
                    var maxSpeed = 4f + 10f * (p.Age - AttractDelay);
                    var speed = p.Velocity.Length();
                    if (speed > maxSpeed) p.Velocity *= maxSpeed / speed;
                    p.Velocity = Vector3.Lerp(p.Velocity, to / d * speed, Math.Clamp(dt * 4f, 0f, 1f));
                    alive = true;
                    if (p.Age > p.Life + 3f) { alive = false; arrived++; }
                }
            }
            if (!alive) continue;
            p.Velocity += Gravity * dt;
            if (Damping > 0f) p.Velocity *= MathF.Max(0f, 1f - Damping * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var f = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
            p.Color = Attractor != null ? StartColor : Rgba.Lerp(StartColor, EndColor, f);
            particles[write++] = p;
        }
        count = write;
        if (arrived > 0) Arrived?.Invoke(arrived);
    }

    /// <summary>Size of a particle now, growing or shrinking toward the end size over its life.</summary>
    public float SizeOf(in Particle p)
    {
        var f = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
        return p.Size + (SizeEnd * p.Size - p.Size) * f;
    }
}
