namespace Rockfall.Desktop.Window;

/// <summary>One gamepad slot as read in one frame: whether a pad is there, its left stick's x, and the buttons the game uses.</summary>
internal readonly record struct PadReading(bool Connected, float StickX, bool DpadLeft, bool DpadRight, bool South, bool Start,
    bool DpadUp = false, bool DpadDown = false, bool East = false);
