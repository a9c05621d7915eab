using System.Numerics;
using Rockfall.Platform.Core;

namespace Rockfall.Platform.Fx;

/// <summary>
/// The particles' own random numbers (xorshift), apart from the game's generator so that effects never change
/// the game's draws; seeded the same in every host, so runs repeat exactly.
/// </summary>
internal sealed class ParticleRandom
{
    private uint state = 0x9E3779B9u;

    private uint Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return state = x;
    }

    /// <summary>In [0, 1).</summary>
    public float Value() => (Next() >> 8) * (1f / 16777216f);

    /// <summary>In [-1, 1).</summary>
    public float Signed() => Value() * 2f - 1f;

    public float Between(float a, float b) => a + (b - a) * Value();

    public int Index(int n) => (int)(Value() * n) % n;

    public Vector3 OnSphere()
    {
        var z = Signed();
        var phi = Value() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    public Vector3 InBall() => OnSphere() * MathF.Cbrt(Value());

    /// <summary>A unit vector within <paramref name="halfAngle"/> degrees of <paramref name="axis"/>, spread evenly over the cap.</summary>
    public Vector3 InCone(Vector3 axis, float halfAngle)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * Rot.Deg2Rad);
        var cos = 1f - Value() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = Value() * MathF.Tau;
        // Any two directions square to the axis.
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }
}
