namespace Rockfall.Platform.Fx;

/// <summary>Where new particles appear: at the object's position, anywhere inside a ball, or inside a box.</summary>
public enum EmitShape { Point, Sphere, Box }
