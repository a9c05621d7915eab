using System.Numerics;

namespace Rockfall.Desktop.Window;

/// <summary>One finger as the device reports it this frame: its id and its position in screen units (y down).</summary>
internal readonly record struct TouchContact(int Id, Vector2 Position);
