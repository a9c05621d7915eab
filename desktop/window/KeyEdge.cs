namespace Rockfall.Desktop.Window;

/// <summary>A game key ("A", "D", "Left", "Right") that went down or up this frame.</summary>
internal readonly record struct KeyEdge(string Name, bool Down);
