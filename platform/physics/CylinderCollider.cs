namespace Rockfall.Platform.Physics;

/// <summary>An upright cylinder (along local y) of <see cref="Radius"/> (times the larger of the x and z scales) and <see cref="Height"/> (times the y scale).</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 1f;
}
