using System.Numerics;
using Raylib_cs;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// Feeds the window's devices into the host's input once per frame: the screen size in render pixels, the game keys,
/// and (unless a script or the bot drives it) the pointer and the touches. A touch screen's first finger is both a
/// touch and the pointer; with no finger down the mouse is the pointer.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey key, string name)[] GameKeys =
    [
        (KeyboardKey.A, "A"), (KeyboardKey.D, "D"), (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"),
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.P, "P"),
    ];

    private readonly bool feedPointer;
    private readonly TouchTracker tracker = new();
    private readonly Touch[] down = new Touch[10];
    private readonly TouchContact[] contacts = new TouchContact[10];
    private readonly KeyEdge[] edges = new KeyEdge[GameKeys.Length * 2];
    private int primary = -1;

    /// <param name="feedPointer">False while a script or the bot moves the pointer; the keys still work.</param>
    public WindowInput(bool feedPointer) => this.feedPointer = feedPointer;

    /// <summary>Maps one frame of device state into <paramref name="input"/>.</summary>
    public void Apply(Input input, scoped in DeviceFrame frame)
    {
        input.SetScreenSize((int)MathF.Round(frame.RenderSize.X), (int)MathF.Round(frame.RenderSize.Y));
        // Keys go in as changes, not as held states, so a key a script holds down stays down.
        foreach (var k in frame.Keys) input.SetKey(k.Name, k.Down);
        if (!feedPointer) return;

        var n = Math.Min(frame.Touches.Length, down.Length);
        for (var i = 0; i < n; i++)
        {
            var p = PointerMap.ToGame(frame.Touches[i].Position, frame.ScreenSize, frame.RenderSize);
            down[i] = new Touch(frame.Touches[i].Id, TouchPhase.Began, new Vector2(p.X, input.ScreenHeight - p.Y));
        }
        var touches = tracker.Update(down.AsSpan(0, n));
        input.SetTouches(touches);

        if (primary < 0 && n > 0) primary = down[0].id;
        if (primary >= 0)
        {
            foreach (var t in touches)
            {
                if (t.id != primary) continue;
                var lifted = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                input.SetPointer(t.position.X, t.position.Y, !lifted);
                if (lifted) primary = -1;
                return;
            }
            primary = -1;
        }
        var m = PointerMap.ToGame(frame.Mouse, frame.ScreenSize, frame.RenderSize);
        input.SetPointerFromTop(m.X, m.Y, frame.MouseDown);
    }

    /// <summary>Reads this frame's devices from raylib (into buffers kept for the next frame).</summary>
    public DeviceFrame Poll()
    {
        var keys = 0;
        foreach (var (key, name) in GameKeys)
        {
            if (Raylib.IsKeyPressed(key)) edges[keys++] = new KeyEdge(name, true);
            else if (Raylib.IsKeyReleased(key)) edges[keys++] = new KeyEdge(name, false);
        }
        var fingers = Math.Min(Raylib.GetTouchPointCount(), contacts.Length);
        for (var i = 0; i < fingers; i++) contacts[i] = new TouchContact(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        return new DeviceFrame
        {
            ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            RenderSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
            Mouse = Raylib.GetMousePosition(),
            MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            Touches = contacts.AsSpan(0, fingers),
            Keys = edges.AsSpan(0, keys),
        };
    }
}
