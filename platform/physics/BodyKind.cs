namespace Rockfall.Platform.Physics;

/// <summary>How a body moves: pushed by the solver, placed by code, or fixed.</summary>
public enum BodyKind { Dynamic, Kinematic, Static }

/// <summary>World axes, for locking translation or rotation.</summary>
[Flags]
public enum Axes { None = 0, X = 1, Y = 2, Z = 4, All = X | Y | Z }
