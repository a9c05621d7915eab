using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Fx;

/// <summary>
/// A particle effect on an object: a burst when played and continuous emission while playing, simulated in world
/// space (particles do not follow the object once born) in a fixed pool. Play restarts the emission; Stop ends
/// it and lets the living particles finish.
/// </summary>
public sealed class ParticleEffect : Component
{
    public Color StartColor = Color.White;
    /// <summary>Each particle is born with one of these at random instead of <see cref="StartColor"/> (confetti).</summary>
    public Color[]? Palette;
    /// <summary>The colour a particle turns to by the end of its life; null keeps its birth colour.</summary>
    public Color? EndColor;
    /// <summary>Fades each particle out toward the end of its life.</summary>
    public bool FadeOut = true;

    /// <summary>Particles emitted at once when played (and at each loop).</summary>
    public int Burst = 20;
    /// <summary>Particles per second while playing.</summary>
    public float Rate;
    /// <summary>Seconds of emission; 0 emits the burst only.</summary>
    public float Duration = 1f;
    /// <summary>Starts over when the duration ends (the burst repeats) until stopped.</summary>
    public bool Loop;

    public float LifetimeMin = 0.6f;
    public float LifetimeMax = 1.2f;
    public float SpeedMin = 2f;
    public float SpeedMax = 5f;
    /// <summary>The main direction of travel, in the object's own axes.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/> (180: every direction).</summary>
    public float Spread = 30f;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity;
    /// <summary>Share of the speed lost per second (air drag).</summary>
    public float Drag;

    /// <summary>Size in world units at birth and at the end of life.</summary>
    public float StartSize = 0.3f;
    public float EndSize;
    /// <summary>Random variation of each particle's size, as a fraction (0.3: from 70% to 130%).</summary>
    public float SizeVariation = 0.3f;

    public EmitShape Shape = EmitShape.Point;
    /// <summary>Radius of the sphere shape.</summary>
    public float ShapeRadius = 0.5f;
    /// <summary>Size of the box shape.</summary>
    public Vector3 ShapeSize = Vector3.One;

    public ParticleLook Look = ParticleLook.Soft;
    /// <summary>Adds light instead of covering (sparkles, glows).</summary>
    public bool Additive;
    /// <summary>Largest tumble speed in degrees per second (cubes).</summary>
    public float SpinMax = 360f;

    /// <summary>Runs on real time, so it plays while the game is frozen.</summary>
    public bool UnscaledTime;
    public bool PlayOnCreate;
    /// <summary>The pool size: no more particles than this live at once.</summary>
    public int MaxParticles = 256;

    /// <summary>Its place in the host's list of live effects, or -1.</summary>
    internal int RegistryIndex = -1;

    private Particle[]? pool;
    private int count;
    private float clock;
    private float owed;

    public bool IsPlaying { get; private set; }

    /// <summary>Every live effect of a host, for drawing (walk it by index).</summary>
    public static IReadOnlyList<ParticleEffect> LiveIn(Host host) => ParticleSystem.Live(host);

    /// <summary>True while emitting or while any particle still lives.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>The living particles.</summary>
    public ReadOnlySpan<Particle> Particles => pool == null ? ReadOnlySpan<Particle>.Empty : pool.AsSpan(0, count);

    public int ParticleCount => count;

    /// <summary>Starts (or restarts) the effect: emits the burst and begins the emission anew. Living particles carry on.</summary>
    public void Play()
    {
        if (Gone || Obj.IsTemplate) return;
        IsPlaying = true;
        clock = 0f;
        owed = 0f;
        Emit(Burst);
    }

    /// <summary>Ends emission; living particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every living particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now (as many as the pool has room for).</summary>
    public void Emit(int n)
    {
        if (n <= 0 || Gone || Obj.IsTemplate) return;
        var size = Math.Max(1, MaxParticles);
        if (pool == null || (pool.Length != size && count == 0))
        {
            if (pool != null) ParticleSystem.GiveBack(Host, pool);
            pool = ParticleSystem.Take(Host, size);
        }
        var rng = ParticleSystem.RandomOf(Host);
        var origin = Obj.Position;
        var rotation = Obj.Rotation;
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        axis = Vector3.Transform(axis, rotation);
        var lifeLo = MathF.Max(0.01f, MathF.Min(LifetimeMin, LifetimeMax));
        var lifeHi = MathF.Max(lifeLo, LifetimeMax);
        for (var k = 0; k < n && count < pool.Length; k++)
        {
            ref var p = ref pool[count++];
            var offset = Shape switch
            {
                EmitShape.Sphere => rng.InBall() * ShapeRadius,
                EmitShape.Box => new Vector3(rng.Signed() * 0.5f * ShapeSize.X, rng.Signed() * 0.5f * ShapeSize.Y, rng.Signed() * 0.5f * ShapeSize.Z),
                _ => Vector3.Zero,
            };
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = rng.InCone(axis, Spread) * rng.Between(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Life = rng.Between(lifeLo, lifeHi);
            p.SizeFactor = MathF.Max(0.05f, 1f + rng.Signed() * SizeVariation);
            p.Color = Palette is { Length: > 0 } pal ? pal[rng.Index(pal.Length)] : StartColor;
            p.Angle = rng.Between(0f, 360f);
            p.SpinSpeed = rng.Signed() * SpinMax;
            p.SpinAxis = rng.OnSphere();
        }
    }

    /// <summary>The colour of a particle now: its birth colour toward the end colour, faded near its end.</summary>
    public Color ColorOf(in Particle p)
    {
        var t = p.T;
        var c = EndColor is { } end ? Color.Lerp(p.Color, end, t) : p.Color;
        return FadeOut ? c.WithAlpha(c.a * (1f - t * t)) : c;
    }

    /// <summary>The size of a particle now, in world units.</summary>
    public float SizeOf(in Particle p) => (StartSize + (EndSize - StartSize) * p.T) * p.SizeFactor;

    /// <summary>One step of emission and motion.</summary>
    internal void Advance()
    {
        // A spent effect waiting to be removed (most sparks, most of their time) has nothing to step: known without
        // reading its object.
        if (!IsPlaying && count == 0) return;
        if (!Enabled || !Obj.ActiveInHierarchy) return;
        var dt = UnscaledTime ? Time.UnscaledDelta : Time.Delta;
        if (dt <= 0f) return;

        if (IsPlaying)
        {
            clock += dt;
            if (Rate > 0f && float.IsFinite(Rate))
            {
                owed += Rate * dt;
                var n = (int)owed;
                owed -= n;
                Emit(n);
            }
            if (clock >= Duration)
            {
                if (!Loop) IsPlaying = false;
                else if (Duration > 0f)
                {
                    while (clock >= Duration) clock -= Duration;
                    Emit(Burst);
                }
            }
        }

        if (pool == null) return;
        var drag = MathF.Max(0f, 1f - Drag * dt);
        var fall = Gravity * dt;
        for (var i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity.Y -= fall;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            p.Angle += p.SpinSpeed * dt;
            i++;
        }
    }

    protected internal override void Create()
    {
        if (PlayOnCreate) Play();
    }

    protected internal override void Attached() => ParticleSystem.Register(Host, this);

    protected internal override void Detached()
    {
        ParticleSystem.Unregister(Host, this);
        // Effects come and go by the hundred (a spark per hit): their pools are handed on.
        if (pool != null) ParticleSystem.GiveBack(Host, pool);
        pool = null;
        count = 0;
    }

    // A copy starts with an empty pool of its own.
    protected internal override void CopiedFrom(Component source)
    {
        pool = null;
        count = 0;
        clock = 0f;
        owed = 0f;
        IsPlaying = false;
    }
}
