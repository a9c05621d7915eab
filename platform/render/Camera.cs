using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Render;

/// <summary>
/// A camera looking along its object's +z, y up, x to the right of the screen.
/// Its aspect comes from the window; screen points are pixels with y up.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic = true;
    /// <summary>Half the visible height, in world units, for an orthographic camera.</summary>
    public float OrthographicSize = 5f;
    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public Color Background = new(0.45f, 0.7f, 0.95f, 1f);

    /// <summary>Width over height of the window.</summary>
    public float Aspect => (float)Input.ScreenWidth / Input.ScreenHeight;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Obj.Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Obj.Rotation);
    public Vector3 Right => Vector3.Cross(Up, Forward);

    /// <summary>The world point of a screen point (pixels, y up) at <c>z</c> = distance in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        var nx = screen.X / w * 2f - 1f;
        var ny = screen.Y / h * 2f - 1f;
        var halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Rot.Deg2Rad) * screen.Z;
        var halfW = halfH * Aspect;
        return Obj.Position + Right * (nx * halfW) + Up * (ny * halfH) + Forward * screen.Z;
    }

    /// <summary>The screen point (pixels, y up, z = depth) of a world point.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var d = world - Obj.Position;
        var depth = Vector3.Dot(d, Forward);
        var halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Rot.Deg2Rad) * MathF.Max(depth, 1e-4f);
        var halfW = halfH * Aspect;
        var nx = Vector3.Dot(d, Right) / halfW;
        var ny = Vector3.Dot(d, Up) / halfH;
        return new Vector3((nx + 1f) * 0.5f * Input.ScreenWidth, (ny + 1f) * 0.5f * Input.ScreenHeight, depth);
    }
}
