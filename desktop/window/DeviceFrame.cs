using System.Numerics;

namespace Rockfall.Desktop.Window;

/// <summary>What the input devices reported for one frame, before it is mapped into the game's terms.</summary>
internal ref struct DeviceFrame
{
    /// <summary>The window's size in screen units (the mouse's units).</summary>
    public Vector2 ScreenSize;
    /// <summary>The window's drawn size in pixels.</summary>
    public Vector2 RenderSize;
    /// <summary>The mouse in screen units, y down.</summary>
    public Vector2 Mouse;
    public bool MouseDown;
    /// <summary>Fingers on a touch screen, the first one first.</summary>
    public ReadOnlySpan<TouchContact> Touches;
    /// <summary>Game keys that changed this frame.</summary>
    public ReadOnlySpan<KeyEdge> Keys;
    /// <summary>Every gamepad slot, plugged in or not.</summary>
    public ReadOnlySpan<PadReading> Pads;
}
