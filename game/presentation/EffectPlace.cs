using System.Numerics;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Presentation;

/// <summary>
/// Where a presentation effect moves and scales its object. A 3D object moves in its parent's frame and scales its
/// transform; a UI element keeps its layout and moves by its rectangle's shift (reference pixels) and scales by the
/// rectangle's scale, because a widget's transform is not what the screen shows.
/// </summary>
internal static class EffectPlace
{
    public static Vector3 Position(SceneObject obj) =>
        obj.Get<UiRect>() is { } rect ? new Vector3(rect.Shift, 0f) : obj.LocalPosition;

    public static void Move(SceneObject obj, Vector3 to)
    {
        if (obj.Get<UiRect>() is { } rect) rect.Shift = new Vector2(to.X, to.Y);
        else obj.LocalPosition = to;
    }

    public static void Scale(SceneObject obj, float scale)
    {
        if (obj.Get<UiRect>() is { } rect) rect.Scale = scale;
        else obj.LocalScale = new Vector3(scale, scale, scale);
    }
}
