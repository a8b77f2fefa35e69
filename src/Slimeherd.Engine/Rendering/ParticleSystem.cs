using System.Numerics;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Rendering;

/// <summary>
/// Short-lived sprites emitted in bursts or over time: each has a lifetime, a start speed in a spread
/// of directions, a size and colour that change over its life, and drifts without gravity unless
/// given some. Particles live in world space once emitted.
/// </summary>
public sealed class ParticleSystem : Renderer, IRenewable
{
    public ParticleSystem() => SetNew();

    void IRenewable.ResetToNew() => SetNew();

    /// <summary>Everything as a new system has it; a system built again keeps only its random numbers' object, reseeded on waking.</summary>
    private void SetNew()
    {
        randomSeeded = false;
        count = 0;
        time = 0f;
        emitDebt = 0f;
        playing = false;
        firedBursts = 0;
        LastStep = 0f;
        Sprite = null;
        Duration = 1f;
        Looping = false;
        PlayOnAwake = true;
        LifetimeMin = 0.6f;
        LifetimeMax = 1f;
        SpeedMin = 1f;
        SpeedMax = 3f;
        SizeMin = 0.2f;
        SizeMax = 0.4f;
        StartColorA = Color.White;
        StartColorB = Color.White;
        Direction = 90f;
        Spread = 360f;
        EmitRadius = 0f;
        Gravity = Vector2.Zero;
        Drag = 0f;
        SpinMax = 0f;
        RatePerSecond = 0f;
        Bursts.Clear();
        MaxParticles = 256;
        SizeOverLife = null;
        EndColor = null;
    }

    // Taken from the render world's spares on the first emit and handed back on destroy, so effects made
    // every frame do not each allocate their own buffer.
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float time;
    private float emitDebt;
    private bool playing;
    private readonly GameRandom random = new(0);
    private bool randomSeeded;

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Tint;
    }

    public Sprite? Sprite { get; set; }

    /// <summary>Seconds the system emits for.</summary>
    public float Duration { get; set; }

    public bool Looping { get; set; }

    public bool PlayOnAwake { get; set; }

    public float LifetimeMin { get; set; }

    public float LifetimeMax { get; set; }

    public float SpeedMin { get; set; }

    public float SpeedMax { get; set; }

    public float SizeMin { get; set; }

    public float SizeMax { get; set; }

    /// <summary>Start colours are drawn between these two.</summary>
    public Color StartColorA { get; set; }

    public Color StartColorB { get; set; }

    /// <summary>The middle of the emission directions, in degrees (0 = right, 90 = up).</summary>
    public float Direction { get; set; }

    /// <summary>Full width of the emission directions in degrees; 360 sprays all round.</summary>
    public float Spread { get; set; }

    /// <summary>Particles start at random points of a disc of this radius.</summary>
    public float EmitRadius { get; set; }

    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of the speed lost per second.</summary>
    public float Drag { get; set; }

    public float SpinMax { get; set; }

    public float RatePerSecond { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public int MaxParticles { get; set; }

    /// <summary>Size factor over a particle's life (0 to 1); null keeps the start size.</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>Colour a particle fades to at the end of its life; null keeps its start colour.</summary>
    public Color? EndColor { get; set; }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public bool IsEmitting => playing;

    public void Play()
    {
        playing = true;
        time = 0f;
        emitDebt = 0f;
        firedBursts = 0;
    }

    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Whether this system or any system below it still emits or has live particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!IsDestroyed && (playing || count > 0)) return true;
        if (!withChildren) return false;
        return AnyAliveInChildren(Transform);
    }

    private bool AnyAliveIn(Transform t)
    {
        var parts = t.Object.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is ParticleSystem ps && ps != this && (ps.playing || ps.count > 0)) return true;
        return AnyAliveInChildren(t);
    }

    private bool AnyAliveInChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (AnyAliveIn(children[i])) return true;
        return false;
    }

    /// <summary>Sizes and colours of a particle at its current age.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        float t = p.Lifetime > 0f ? GameMath.Clamp01(p.Age / p.Lifetime) : 1f;
        float size = p.Size * (SizeOverLife?.Evaluate(t) ?? 1f);
        var color = EndColor is { } end ? Color.LerpUnclamped(p.Tint, end, t) : p.Tint;
        return (size, new Color(color.r * Color.r, color.g * Color.g, color.b * Color.b, color.a * Color.a));
    }

    private int firedBursts;

    private void SeedRandom(ulong seed)
    {
        random.Reseed(seed);
        randomSeeded = true;
    }

    internal override void EngineWake()
    {
        SeedRandom(Runtime.Random.Seed ^ (ulong)Object.Id * 0x9E3779B97F4A7C15UL);
        if (PlayOnAwake) Play();
    }

    internal override void EngineEnable()
    {
        base.EngineEnable();
        Runtime.Render.AddParticles(this);
    }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        Runtime.Render.RemoveParticles(this);
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        Runtime.Render.RemoveParticles(this);
        if (particles.Length > 0) Runtime.Render.ReturnParticleBuffer(particles);
        particles = Array.Empty<Particle>();
        count = 0;
    }

    /// <summary>Game seconds the particles moved in the last tick (0 while the game is paused), for drawing between ticks.</summary>
    public float LastStep { get; private set; }

    /// <summary>Advances the system by <paramref name="dt"/> seconds of game time.</summary>
    internal void Advance(float dt)
    {
        LastStep = dt > 0f ? dt : 0f;
        if (dt <= 0f) return;
        Age(dt);
        if (!playing) return;
        time += dt;
        EmitBursts();
        if (RatePerSecond > 0f)
        {
            emitDebt += RatePerSecond * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (time >= Duration)
        {
            if (Looping)
            {
                time -= Duration;
                firedBursts = 0;
            }
            else
            {
                playing = false;
            }
        }
    }

    /// <summary>Fires the bursts whose time has come, in the order they were added.</summary>
    private void EmitBursts()
    {
        while (firedBursts < Bursts.Count && Bursts[firedBursts].Time <= time)
            Emit(Bursts[firedBursts++].Count);
    }

    /// <summary>Emits <paramref name="n"/> particles at once from the object's position.</summary>
    public void Emit(int n)
    {
        if (!randomSeeded) SeedRandom((ulong)Object.Id);
        var origin = Transform.Position.XY();
        float scale = MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            if (count == particles.Length) GrowBuffer();
            float angle = (Direction + Transform.Angle + random.Range(-Spread / 2f, Spread / 2f)) * GameMath.Deg2Rad;
            var dir = new Vector2(ExactMath.Cos(angle), ExactMath.Sin(angle));
            float r = EmitRadius * MathF.Sqrt(random.Value);
            float a2 = random.Range(0f, 6.2831855f);
            particles[count++] = new Particle
            {
                Position = origin + new Vector2(ExactMath.Cos(a2), ExactMath.Sin(a2)) * r * scale,
                Velocity = dir * random.Range(SpeedMin, SpeedMax) * scale,
                Lifetime = random.Range(LifetimeMin, LifetimeMax),
                Size = random.Range(SizeMin, SizeMax) * scale,
                Rotation = random.Range(0f, 360f),
                Spin = random.Range(-SpinMax, SpinMax),
                Tint = Color.LerpUnclamped(StartColorA, StartColorB, random.Value),
            };
        }
    }

    private void GrowBuffer()
    {
        if (particles.Length == 0)
        {
            particles = Runtime.Render.RentParticleBuffer();
            return;
        }
        var smaller = particles;
        particles = Runtime.Render.RentParticleBuffer(smaller.Length * 2);
        Array.Copy(smaller, particles, count);
        Runtime.Render.ReturnParticleBuffer(smaller);
    }

    private void Age(float dt)
    {
        float keep = MathF.Max(0f, 1f - Drag * dt);
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[write++] = p;
        }
        count = write;
    }
}
