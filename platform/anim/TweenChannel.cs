namespace Rockfall.Platform.Anim;

/// <summary>
/// What a tween moves. On a widget: its rectangle's Shift (reference pixels), Scale, Angle and Alpha. On a 3D
/// object: its local position offset from where it rested, a scale factor on its resting scale, and an angle
/// about the tween's axis on top of its resting rotation (alpha has no 3D meaning and is ignored there).
/// </summary>
public enum TweenChannel { Offset, Scale, Angle, Alpha }
