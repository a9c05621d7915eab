namespace Rockfall.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> (times the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}
