namespace Rockfall.Platform.Store;

/// <summary>Where the window was last: its size, its top-left corner on the desktop and whether it filled the screen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen);
