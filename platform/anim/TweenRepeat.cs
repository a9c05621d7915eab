namespace Rockfall.Platform.Anim;

/// <summary>Whether a tween plays once, starts over when done, or swings back and forth.</summary>
public enum TweenRepeat { Once, Loop, PingPong }
