using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;

namespace Rockfall.Platform.Ui;

/// <summary>Lays out the widgets against the window, routes the pointer to buttons, and serves scripts (click, dump).</summary>
public sealed partial class UiSystem : ISubsystem
{
    void ISubsystem.FrameStart() => Update();

    private readonly Host host;
    private readonly List<Canvas> canvases = new();
    private Canvas[] sorted = new Canvas[8];
    private UiNode[] nodes = new UiNode[64];
    private int nodeCount;
    private UiCanvasRange[] ranges = new UiCanvasRange[8];
    private int rangeCount;
    private UiButton? pressed;
    private UiButton? hovered;

    internal UiSystem(Host host) => this.host = host;

    /// <summary>The selected element (last clicked control), or null.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>How many button clicks have run so far (taps and scripted clicks alike); a click sound listens for it.</summary>
    public int Clicks { get; internal set; }

    /// <summary>True while the current press (down to its release frame) started on a UI element that takes hits.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>
    /// True while the current press (down to its release frame) belongs to the UI alone: it started on an element
    /// that takes hits, other than a control that lets its presses through to the world (a full-screen start area).
    /// The game steers by the pointer only when this is false.
    /// </summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>Every laid-out element, canvas by canvas, parents before children.</summary>
    public ReadOnlySpan<UiNode> Nodes => nodes.AsSpan(0, nodeCount);

    /// <summary>The shown canvases, lowest sorting order first, with their ranges in <see cref="Nodes"/>.</summary>
    public ReadOnlySpan<UiCanvasRange> Canvases => ranges.AsSpan(0, rangeCount);

    /// <summary>Window pixels per reference pixel for a canvas at a window size: the reference screen fitted inside.</summary>
    public static float FitScale(Canvas c, int width, int height)
    {
        var rw = c.ReferenceWidth > 0 ? c.ReferenceWidth : 540f;
        var rh = c.ReferenceHeight > 0 ? c.ReferenceHeight : 960f;
        return MathF.Min(width / rw, height / rh);
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        if (pressed != null && pressed.Gone) pressed = null;
        if (hovered != null && hovered.Gone) hovered = null;
    }

    public bool IsPressed(UiButton b) => ReferenceEquals(pressed, b) && ReferenceEquals(hovered, b);
    public bool IsHovered(UiButton b) => ReferenceEquals(hovered, b);

    /// <summary>Once per frame after input is sampled: layout and pointer routing.</summary>
    internal void Update()
    {
        Layout();
        Route();
        UpdateFocus();
    }

    // ---- layout -------------------------------------------------------------------------------------------

    /// <summary>
    /// Lays out every shown canvas against the window. Runs at the start of each frame; the window runs it again
    /// before drawing so that what the frame changed shows at once.
    /// </summary>
    public void Layout()
    {
        nodeCount = 0;
        rangeCount = 0;
        if (Selected is { IsDestroyed: true }) Selected = null;
        if (host.Scene == null) return;

        // Shown root canvases, stably sorted by sorting order (equal orders keep their creation order).
        var n = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Gone || !c.Enabled || c.Obj.IsTemplate || !c.Obj.ActiveInHierarchy || HasCanvasAbove(c.Obj)) continue;
            if (n == sorted.Length) Array.Resize(ref sorted, n * 2);
            var j = n++;
            while (j > 0 && sorted[j - 1].SortingOrder > c.SortingOrder)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }

        var w = host.Input.ScreenWidth;
        var h = host.Input.ScreenHeight;
        var window = new ScreenRect(0, 0, w, h);
        for (var i = 0; i < n; i++)
        {
            var c = sorted[i];
            var start = nodeCount;
            LayoutTree(c.Obj, -1, window, FitScale(c, w, h), 1f, false, root: true);
            if (rangeCount == ranges.Length) Array.Resize(ref ranges, rangeCount * 2);
            ranges[rangeCount++] = new UiCanvasRange(c, start, nodeCount);
            sorted[i] = null!;
        }
    }

    private static bool HasCanvasAbove(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.Get<Canvas>() is { Gone: false }) return true;
        return false;
    }

    private void LayoutTree(SceneObject o, int parent, ScreenRect parentRect, float parentScale, float parentAlpha,
        bool parentRotated, bool root)
    {
        UiRect? r = null;
        UiImage? image = null;
        UiText? text = null;
        UiButton? button = null;
        UiModel? model = null;
        var holdsModel = false;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect x when r == null && !x.Gone: r = x; break;
                case UiImage x when image == null && !x.Gone: image = x; break;
                case UiText x when text == null && !x.Gone: text = x; break;
                case UiButton x when button == null && !x.Gone: button = x; break;
                case UiModel x when model == null && !x.Gone:
                    holdsModel = true;
                    if (x.Enabled) model = x;
                    break;
            }
        }

        var rect = parentRect;
        var scale = parentScale;
        var alpha = parentAlpha;
        var angle = 0f;
        if (r != null)
        {
            if (!root) rect = Place(parentRect, parentScale, r);
            var grow = r.Scale;
            if (button != null && IsPressed(button) && button.CanClick) grow *= button.PressedScale;
            rect = Transform(rect, r.Shift * parentScale, grow);
            scale *= grow;
            alpha *= Math.Clamp(float.IsNaN(r.Alpha) ? 0f : r.Alpha, 0f, 1f);
            angle = float.IsFinite(r.Angle) ? r.Angle : 0f;
        }
        else if (button != null && IsPressed(button) && button.CanClick)
        {
            rect = Transform(rect, Vector2.Zero, button.PressedScale);
            scale *= button.PressedScale;
        }

        var index = nodeCount++;
        if (index == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        var rotated = parentRotated || angle != 0f;
        nodes[index] = new UiNode
        {
            Obj = o, Image = image, Text = text, Button = button, Model = model, Rect = rect, PixelScale = scale, Alpha = alpha,
            Angle = angle, Rotated = rotated, Parent = parent,
        };

        // The objects below a model are its meshes, drawn with it (or, while it is switched off, not at all), not widgets.
        var kids = o.children;
        for (var i = 0; !holdsModel && i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf || k.IsDestroyed) continue;
            LayoutTree(k, index, rect, scale, alpha, rotated, root: false);
        }
        nodes[index].End = nodeCount;
    }

    /// <summary>The anchored rectangle of <paramref name="r"/> inside its parent's rectangle, before the animated extras.</summary>
    private static ScreenRect Place(ScreenRect p, float scale, UiRect r)
    {
        var x0 = p.x + p.width * r.AnchorMin.X + r.OffsetMin.X * scale;
        var x1 = p.x + p.width * r.AnchorMax.X + r.OffsetMax.X * scale;
        var y0 = p.y + p.height * r.AnchorMin.Y + r.OffsetMin.Y * scale;
        var y1 = p.y + p.height * r.AnchorMax.Y + r.OffsetMax.Y * scale;
        return new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static ScreenRect Transform(ScreenRect rect, Vector2 shift, float grow)
    {
        if (!float.IsFinite(grow) || grow < 0f) grow = 0f;
        var cx = rect.x + rect.width * 0.5f + (float.IsFinite(shift.X) ? shift.X : 0f);
        var cy = rect.y + rect.height * 0.5f + (float.IsFinite(shift.Y) ? shift.Y : 0f);
        var hw = rect.width * 0.5f * grow;
        var hh = rect.height * 0.5f * grow;
        return new ScreenRect(cx - hw, cy - hh, hw * 2f, hh * 2f);
    }

    /// <summary>The laid-out rectangle of an anchor rectangle in window pixels (y up), shift and scale included; empty off any canvas.</summary>
    public ScreenRect RectOf(UiRect rect) =>
        !rect.Gone && TryRect(rect.Obj, out var r, out _, out _) ? r : ScreenRect.Empty;

    // Computed on demand from the hierarchy, shown or not, so a hidden panel still has its place.
    private bool TryRect(SceneObject o, out ScreenRect rect, out float scale, out float alpha)
    {
        var canvas = o.Get<Canvas>();
        var r = o.Get<UiRect>();
        var isRoot = canvas is { Gone: false } && !HasCanvasAbove(o);
        if (isRoot)
        {
            var w = host.Input.ScreenWidth;
            var h = host.Input.ScreenHeight;
            rect = new ScreenRect(0, 0, w, h);
            scale = FitScale(canvas!, w, h);
            alpha = 1f;
        }
        else if (o.Parent == null || !TryRect(o.Parent, out rect, out scale, out alpha))
        {
            rect = ScreenRect.Empty;
            scale = 0f;
            alpha = 0f;
            return false;
        }
        if (r != null)
        {
            var parentScale = scale;
            if (!isRoot) rect = Place(rect, parentScale, r);
            rect = Transform(rect, r.Shift * parentScale, r.Scale);
            scale *= r.Scale;
            alpha *= Math.Clamp(float.IsNaN(r.Alpha) ? 0f : r.Alpha, 0f, 1f);
        }
        return true;
    }

    // ---- pointer ------------------------------------------------------------------------------------------

    private void Route()
    {
        var input = host.Input;
        if (pressed != null && pressed.Gone) pressed = null;
        if (!input.PointerHeld && !input.PointerReleased && !input.PointerPressed) PointerOverUi = PointerCaptured = false;

        var hit = HitTest(input.PointerPosition, out var button);
        hovered = button != null && button.CanClick ? button : null;

        if (input.PointerPressed)
        {
            PointerOverUi = hit >= 0;
            PointerCaptured = hit >= 0 && button is not { PassesPressToWorld: true };
            pressed = hovered;
        }
        if (input.PointerReleased)
        {
            var b = pressed;
            pressed = null;
            if (b != null && ReferenceEquals(b, hovered)) b.Click();
        }
    }

    /// <summary>
    /// The front-most element under a window point (pixels, y up) that takes hits, canvases highest sorting order
    /// first; -1 when none. <paramref name="button"/> is the button it belongs to (itself or the nearest above it).
    /// </summary>
    public int HitTest(Vector2 point, out UiButton? button)
    {
        button = null;
        for (var c = rangeCount - 1; c >= 0; c--)
        {
            var range = ranges[c];
            for (var i = range.End - 1; i >= range.Start; i--)
            {
                ref readonly var n = ref nodes[i];
                var takesHits = n.Button is { Enabled: true } || n.Image is { Enabled: true, RaycastTarget: true };
                if (!takesHits || n.Alpha <= 0.001f) continue;
                var q = n.Rotated ? ToLocal(i, point) : point;
                if (!n.Rect.Contains(q.X, q.Y)) continue;
                for (var k = i; k >= 0; k = nodes[k].Parent)
                {
                    if (nodes[k].Button is { Enabled: true } b)
                    {
                        button = b;
                        break;
                    }
                }
                return i;
            }
        }
        return -1;
    }

    // Undoes the rotations from the canvas down to node i, giving the point in the node's unrotated layout.
    private Vector2 ToLocal(int i, Vector2 p)
    {
        ref readonly var n = ref nodes[i];
        if (n.Parent >= 0 && nodes[n.Parent].Rotated) p = ToLocal(n.Parent, p);
        if (n.Angle == 0f) return p;
        var c = n.Center;
        var a = -n.Angle * Rot.Deg2Rad;
        var (sin, cos) = MathF.SinCos(a);
        var d = p - c;
        return c + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    // ---- scripts and tests ---------------------------------------------------------------------------------

    /// <summary>Clicks the named control as a tap would; false with the reason when it cannot be clicked.</summary>
    /// <summary>Told the name of every control <see cref="Click"/> goes through to, before its handlers run (replays).</summary>
    public Action<string>? ClickObserver { get; set; }

    public bool Click(string name, out string reason)
    {
        var scene = host.Scene;
        if (scene == null)
        {
            reason = "no scene is loaded";
            return false;
        }
        // Several objects may share a name (a template's clones, the same control on two screens): the first one
        // a tap could click wins, and when none can, the reason speaks of the one on screen rather than a hidden twin.
        SceneObject? first = null;
        UiButton? best = null;
        var bestRank = -1;
        var named = scene.Named(name);
        for (var i = 0; i < named.Count; i++)
        {
            var o = named[i];
            if (o.IsDestroyed) continue;
            first ??= o;
            var b = o.Get<UiButton>();
            if (b == null) continue;
            var shown = Shown(o);
            if (b.CanClick && shown)
            {
                reason = "";
                ClickObserver?.Invoke(name);
                return b.Click();
            }
            var rank = shown ? 2 : o.ActiveInHierarchy ? 1 : 0;
            if (rank > bestRank)
            {
                best = b;
                bestRank = rank;
            }
        }
        if (first == null) reason = "no control named " + name;
        else if (best == null) reason = name + " is not a button";
        else if (bestRank < 2) reason = name + " is hidden";
        else reason = name + " is not interactable";
        return false;
    }

    /// <summary>True when the object is on a shown canvas and not faded out.</summary>
    private static bool Shown(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        var onCanvas = false;
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Get<UiRect>() is { } r && !(r.Alpha > 0.001f)) return false;
            if (p.Get<Canvas>() is { Gone: false } c) onCanvas = c.Enabled;
        }
        return onCanvas;
    }
}
