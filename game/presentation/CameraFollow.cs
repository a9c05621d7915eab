using System.Globalization;
using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Presentation;

/// <summary>The camera rig: fits the view to the aspect, follows the cannon's height, turns with it, and jolts.</summary>
public sealed class CameraFollow : Component
{
    public SceneObject? target;
    public Camera? cam;
    private float aspect;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float minZ = -9.5f;
    public float maxZ = -3f;
    public float ShakeForce = 0.1f;

    /// <summary>The camera's width over its height, as fitted at creation.</summary>
    public float Aspect => aspect;

    /// <summary>
    /// The widest screen the view is fitted to. The fit is made for portrait screens; on a wider one (a desktop window
    /// turned landscape) it would show too little height to hold the ground and the cannon, so such a screen gets the
    /// framing of this one, with more of the world showing at the sides.
    /// </summary>
    public const float WidestFit = 0.75f;

    /// <summary>The camera's height above its target for a screen of the given aspect.</summary>
    public static float HeightFor(float aspect) => 0.6f / Fitted(aspect) * 5f + 4f;

    private static float Fitted(float aspect) => aspect > 0f && float.IsFinite(aspect) ? MathF.Min(aspect, WidestFit) : WidestFit;

    protected override void Create()
    {
        var camera = cam ?? Get<Camera>();
        aspect = camera?.Aspect ?? (float)Input.ScreenWidth / Input.ScreenHeight;
        // The narrower the screen, the more world height shows and the higher the camera sits: the width in view stays.
        var fit = Fitted(aspect);
        var size = 0.6f / fit * 12f;
        if (camera != null) camera.OrthographicSize = size;
        height = HeightFor(aspect);
        Log.Info("Aspect: " + Num(aspect) + " Size: " + Num(size) + " Height: " + Num(height));
    }

    protected override void Frame()
    {
        // While the game is frozen the camera bobs slowly; the term adds up frame after frame.
        if (Time.Scale != 0f) return;
        var t = Time.Unscaled;
        var p = Obj.Position;
        Obj.Position = new Vector3(p.X, p.Y + MathF.Sin(t * 0.25f) / 200f, p.Z);
    }

    protected override void LateFrame()
    {
        if (target == null || target.IsDestroyed) return;
        var goal = target.Position;
        var wanted = goal.Y + height;
        var here = Obj.Position.Y;
        var fraction = Math.Clamp(heightDamping * Time.Delta, 0f, 1f);
        var y = here + (wanted - here) * fraction;
        var z = Math.Clamp(goal.Z - distance, minZ, maxZ);
        Obj.Position = new Vector3(0f, y, z);
        Obj.Rotation = Rot.Euler(5f, 0.9f * goal.X, 0.5f * goal.X);
    }

    /// <summary>A small upward jolt (a rock landing).</summary>
    public void Jump() => Nudge(ShakeForce);

    /// <summary>A jolt ten times larger (a boss landing).</summary>
    public void JumpBoss() => Nudge(ShakeForce * 10f);

    // With reduced motion on, every jolt goes a quarter as far.
    private void Nudge(float dy)
    {
        dy *= Host.DeviceSettings.MotionScale;
        var p = Obj.Position;
        Obj.Position = new Vector3(p.X, p.Y + dy, p.Z);
    }

    private static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
}
