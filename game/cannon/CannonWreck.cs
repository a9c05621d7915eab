using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Cannon;

/// <summary>
/// The crushed cannon's look: when a hit ends the attempt the camera shakes briefly and the cannon is left charred
/// and knocked askew behind its explosions; a revival puts it back as it was. Runs on real time, since the game
/// stands still on the death screen.
/// </summary>
public sealed class CannonWreck : Component
{
    public float shakeSeconds = 0.45f;
    public float shakeHeight = 0.35f;
    public float shakeRate = 17f;
    public Color soot = new(0.12f, 0.1f, 0.1f);
    public float charred = 0.7f;
    public float tilt = 16f;
    public float sink = 0.12f;

    private bool wrecked;
    private float shakeLeft;
    private float shakeShown;
    private readonly List<(MeshRenderer renderer, Color color)> painted = new();
    private readonly List<(SceneObject part, Vector3 position, Quaternion rotation)> knocked = new();

    protected override void LateFrame()
    {
        var cannon = Get<PlayerControll>();
        if (cannon == null) return;
        if (!cannon.alive && !wrecked && EndsTheAttempt()) Wreck();
        else if (cannon.alive && wrecked) Repair();
        Shake(Time.UnscaledDelta);
    }

    /// <summary>True while the cannon shows its wrecked look.</summary>
    public bool IsWrecked => wrecked;

    // On a level that cannot be lost a hit wins instead: no wreck then.
    private bool EndsTheAttempt()
    {
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { noDeath: true }) return false;
        return true;
    }

    private void Wreck()
    {
        wrecked = true;
        shakeLeft = shakeSeconds;
        painted.Clear();
        knocked.Clear();
        Char(Obj);
        foreach (var part in Obj.Children)
        {
            if (!part.Name.StartsWith("gun", StringComparison.Ordinal)) continue;
            knocked.Add((part, part.LocalPosition, part.LocalRotation));
            part.LocalRotation = Rot.Euler(0f, 0f, tilt) * part.LocalRotation;
            part.LocalPosition -= new Vector3(0f, sink, 0f);
        }
    }

    private void Char(SceneObject o)
    {
        var r = o.Get<MeshRenderer>();
        if (r != null && !r.Transparent)
        {
            painted.Add((r, r.Color));
            r.Color = Color.Lerp(r.Color, soot, charred);
        }
        foreach (var c in o.Children) Char(c);
    }

    private void Repair()
    {
        wrecked = false;
        foreach (var (renderer, color) in painted) renderer.Color = color;
        foreach (var (part, position, rotation) in knocked)
        {
            part.LocalPosition = position;
            part.LocalRotation = rotation;
        }
        painted.Clear();
        knocked.Clear();
    }

    // A quick vertical shudder of the camera that dies away; it only ever adds and removes its own offset.
    private void Shake(float dt)
    {
        if (shakeLeft <= 0f && shakeShown == 0f) return;
        shakeLeft = MathF.Max(0f, shakeLeft - dt);
        var k = shakeLeft / shakeSeconds;
        // Reduced motion (a comfort setting) takes the shudder to a quarter.
        var height = shakeHeight * Host.DeviceSettings.MotionScale;
        var offset = shakeLeft > 0f ? height * k * k * MathF.Sin((shakeSeconds - shakeLeft) * shakeRate * MathF.Tau) : 0f;
        foreach (var cam in Tagged(Tags.MainCamera))
        {
            var p = cam.Position;
            cam.Position = new Vector3(p.X, p.Y + offset - shakeShown, p.Z);
        }
        shakeShown = offset;
    }
}
