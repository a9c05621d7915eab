using Rockfall.Platform.Core;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Keeps the cannon and the slide hint in sight on the start screen, whatever the window's shape: the upgrade panel
/// stands just above the cannon, and the hint goes under the cannon where the ground leaves room for it, else beside
/// the panel on a wide window, else just above the panel. The showcase page rises out of the panel, so only these
/// places are always clear of it.
/// </summary>
public sealed class StartScreenLayout : Component
{
    public UiRect? slot;
    public UiRect? hint;
    /// <summary>The level's number and caption: faded out while the showcase page stands over them.</summary>
    public UiRect? badge;
    public SceneObject? showcasePage;
    public float panelHeight = 280f;
    public float panelWidth = 520f;
    /// <summary>Reference pixels kept between the cannon, the panel and the hint.</summary>
    public float margin = 14f;
    /// <summary>How far above its base the cannon reaches, in world units (barrel included).</summary>
    public float cannonHeight = 1.5f;

    private float restHintY = float.NaN;

    protected override void Frame()
    {
        if (slot == null || hint == null || !Obj.ActiveInHierarchy) return;
        if (float.IsNaN(restHintY)) restHintY = (hint.OffsetMin.Y + hint.OffsetMax.Y) * 0.5f;
        if (!TryCannon(out var bottom, out var top, out var scale, out var refWidth)) return;
        var place = Place(bottom, top, refWidth, slot.Obj.ActiveSelf, hint.OffsetMax.X - hint.OffsetMin.X,
            hint.OffsetMax.Y - hint.OffsetMin.Y);
        slot.OffsetMin = new(slot.OffsetMin.X, place.panelBottom);
        slot.OffsetMax = new(slot.OffsetMax.X, place.panelBottom + panelHeight);
        var hw = (hint.OffsetMax.X - hint.OffsetMin.X) * 0.5f;
        var hh = (hint.OffsetMax.Y - hint.OffsetMin.Y) * 0.5f;
        hint.AnchorMin = hint.AnchorMax = new(place.hintAnchorX, 0f);
        hint.OffsetMin = new(place.hintX - hw, place.hintY - hh);
        hint.OffsetMax = new(place.hintX + hw, place.hintY + hh);

        if (badge != null)
        {
            var page = showcasePage is { } p && p.ActiveInHierarchy ? Host.Ui.RectOf(p.Get<UiRect>()!) : ScreenRect.Empty;
            var b = Host.Ui.RectOf(badge);
            badge.Alpha = page.height > 0f && page.y + page.height > b.y ? 0f : 1f;
        }
    }

    /// <summary>
    /// Where the panel's foot and the hint's centre go (reference pixels from the bottom; the hint's x from its anchor,
    /// a fraction of the width), for a cannon between <paramref name="cannonBottom"/> and <paramref name="cannonTop"/>.
    /// </summary>
    public (float panelBottom, float hintAnchorX, float hintX, float hintY) Place(float cannonBottom, float cannonTop,
        float refWidth, bool panelShown, float hintWidth, float hintHeight)
    {
        var panelBottom = cannonTop + margin;
        if (!panelShown) return (panelBottom, 0.5f, 0f, float.IsNaN(restHintY) ? cannonTop + margin + hintHeight : restHintY);
        // Under the cannon, on the ground: the hand sways right under what it moves.
        if (cannonBottom - 4f >= hintHeight) return (panelBottom, 0.5f, 0f, cannonBottom * 0.5f);
        // Beside the panel, halfway between it and the window's left edge.
        var side = (refWidth - panelWidth) * 0.5f;
        if (side >= hintWidth + 2f * margin)
            return (panelBottom, 0f, side * 0.5f, panelBottom + panelHeight * 0.5f);
        return (panelBottom, 0.5f, 0f, panelBottom + panelHeight + margin + hintHeight * 0.5f);
    }

    // The cannon's foot and top in the start screen's reference pixels, from the camera that shows it.
    private bool TryCannon(out float bottom, out float top, out float scale, out float refWidth)
    {
        bottom = top = scale = refWidth = 0f;
        Camera? camera = null;
        foreach (var o in Tagged(Tags.MainCamera))
            if (o.Get<Camera>() is { } c) camera = c;
        SceneObject? cannon = null;
        foreach (var o in Tagged(Tags.Player)) cannon = o;
        var canvas = Obj.Get<Canvas>();
        if (camera == null || cannon == null || canvas == null) return false;
        var w = Input.ScreenWidth;
        var h = Input.ScreenHeight;
        scale = UiSystem.FitScale(canvas, w, h);
        if (!(scale > 0f)) return false;
        var p = cannon.Position;
        bottom = camera.WorldToScreen(p).Y / scale;
        top = camera.WorldToScreen(p + new System.Numerics.Vector3(0f, cannonHeight, 0f)).Y / scale;
        refWidth = w / scale;
        return float.IsFinite(bottom) && float.IsFinite(top);
    }
}
