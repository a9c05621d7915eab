using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The playfield's particle effects as one table: a row of values for each <see cref="PlayfieldContent.EffectKind"/>,
/// read like an inspector. A value a row leaves out keeps the effect's own default.
/// </summary>
internal sealed record EffectPresets
{
    public int Burst { get; init; } = 20;
    public bool Additive { get; init; }
    public bool UnscaledTime { get; init; }
    public ParticleLook Look { get; init; } = ParticleLook.Soft;
    public EmitShape Shape { get; init; } = EmitShape.Point;
    public float ShapeRadius { get; init; } = 0.5f;
    public Vector3 ShapeSize { get; init; } = Vector3.One;
    public float SpeedMin { get; init; } = 2f;
    public float SpeedMax { get; init; } = 5f;
    public float Spread { get; init; } = 30f;
    public float Gravity { get; init; }
    public float Drag { get; init; }
    public float LifetimeMin { get; init; } = 0.6f;
    public float LifetimeMax { get; init; } = 1.2f;
    public float StartSize { get; init; } = 0.3f;
    public float EndSize { get; init; }
    public float SizeVariation { get; init; } = 0.3f;
    public float SpinMax { get; init; } = 360f;
    public Color? EndColor { get; init; }
    /// <summary>The opacity the effect's colour is given, or null to keep the colour's own.</summary>
    public float? Alpha { get; init; }

    /// <summary>The rows, in the order of <see cref="PlayfieldContent.EffectKind"/>.</summary>
    private static readonly EffectPresets[] Table =
    {
        // Sparks: a bullet striking, a quick spray of bright sparks.
        new() { Burst = 8, Additive = true, SpeedMin = 3f, SpeedMax = 7f, Spread = 180f, Gravity = 8f,
                LifetimeMin = 0.12f, LifetimeMax = 0.3f, StartSize = 0.28f, EndSize = 0f },
        // Chunks: a rock bursting, tumbling chunks in its colour, falling back.
        new() { Burst = 16, Look = ParticleLook.Cube, Shape = EmitShape.Sphere, ShapeRadius = 0.4f, SpeedMin = 4f, SpeedMax = 10f,
                Spread = 180f, Gravity = 18f, Drag = 0.6f, LifetimeMin = 0.6f, LifetimeMax = 1.1f, StartSize = 0.5f, EndSize = 0.2f,
                SizeVariation = 0.5f, SpinMax = 540f },
        // Dust: a bounce, a low puff of dust along the ground.
        new() { Burst = 10, Shape = EmitShape.Box, ShapeSize = new Vector3(1.2f, 0.1f, 0.5f), SpeedMin = 0.8f, SpeedMax = 2.4f,
                Spread = 75f, Drag = 2.5f, LifetimeMin = 0.45f, LifetimeMax = 0.9f, StartSize = 0.4f, EndSize = 1.1f, Alpha = 0.75f },
        // Sparkle: a coin collected, golden glints rising around the cannon.
        new() { Burst = 16, Additive = true, Shape = EmitShape.Sphere, ShapeRadius = 0.5f, SpeedMin = 1.5f, SpeedMax = 4f,
                Spread = 70f, Gravity = -2f, LifetimeMin = 0.3f, LifetimeMax = 0.7f, StartSize = 0.35f, EndSize = 0f },
        // Puff: a coin timing out, a soft golden puff.
        new() { Burst = 10, SpeedMin = 0.5f, SpeedMax = 1.6f, Spread = 180f, Drag = 1.5f, LifetimeMin = 0.35f, LifetimeMax = 0.7f,
                StartSize = 0.3f, EndSize = 0.7f },
        // Flash: the mortar's muzzle flash.
        new() { Burst = 6, Additive = true, SpeedMin = 0.5f, SpeedMax = 1.5f, LifetimeMin = 0.08f, LifetimeMax = 0.18f,
                StartSize = 0.7f, EndSize = 1.3f },
        // Blast: the cannon crushed, a fireball big enough to swallow it, played while the game stands still.
        new() { Burst = 56, Additive = true, UnscaledTime = true, Shape = EmitShape.Sphere, ShapeRadius = 0.4f, SpeedMin = 3f,
                SpeedMax = 9f, Spread = 180f, Drag = 2.5f, LifetimeMin = 0.45f, LifetimeMax = 1f, StartSize = 1.4f, EndSize = 0.1f,
                EndColor = new Color(0.9f, 0.15f, 0.05f) },
        // Smoke: and the smoke that follows it.
        new() { Burst = 18, UnscaledTime = true, Shape = EmitShape.Sphere, ShapeRadius = 0.5f, SpeedMin = 0.8f, SpeedMax = 2.5f,
                Spread = 60f, Gravity = -1f, Drag = 1f, LifetimeMin = 1f, LifetimeMax = 1.9f, StartSize = 0.7f, EndSize = 1.8f,
                Alpha = 0.85f },
    };

    public static EffectPresets Of(PlayfieldContent.EffectKind kind) => Table[(int)kind];

    /// <summary>How many kinds the table has rows for.</summary>
    public static int Count => Table.Length;

    /// <summary>
    /// Gives the effect this row's values in <paramref name="color"/>: one burst, counted as playing while its
    /// particles live, in a pool that holds just the particles it emits.
    /// </summary>
    public ParticleEffect ApplyTo(ParticleEffect e, Color color)
    {
        e.StartColor = Alpha is { } a ? color.WithAlpha(a) : color;
        e.Burst = Burst;
        e.Additive = Additive;
        e.UnscaledTime = UnscaledTime;
        e.Look = Look;
        e.Shape = Shape;
        e.ShapeRadius = ShapeRadius;
        e.ShapeSize = ShapeSize;
        e.SpeedMin = SpeedMin;
        e.SpeedMax = SpeedMax;
        e.Spread = Spread;
        e.Gravity = Gravity;
        e.Drag = Drag;
        e.LifetimeMin = LifetimeMin;
        e.LifetimeMax = LifetimeMax;
        e.StartSize = StartSize;
        e.EndSize = EndSize;
        e.SizeVariation = SizeVariation;
        e.SpinMax = SpinMax;
        e.EndColor = EndColor;
        e.Duration = LifetimeMax;
        e.MaxParticles = Burst;
        return e;
    }
}
