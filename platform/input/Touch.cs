using System.Numerics;

namespace Rockfall.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: its id, phase and position in pixels (y up).</summary>
public readonly record struct Touch(int id, TouchPhase phase, Vector2 position);
