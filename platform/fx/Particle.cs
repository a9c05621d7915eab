using System.Numerics;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Fx;

/// <summary>One living particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    /// <summary>Size multiplier drawn for this particle (variation around the effect's sizes).</summary>
    public float SizeFactor;
    /// <summary>The colour it was born with.</summary>
    public Color Color;
    /// <summary>Tumble angle in degrees about <see cref="SpinAxis"/> (cubes).</summary>
    public float Angle;
    public float SpinSpeed;
    public Vector3 SpinAxis;

    /// <summary>How far through its life, 0 to 1.</summary>
    public readonly float T => Life > 0f ? Math.Clamp(Age / Life, 0f, 1f) : 1f;
}
