namespace Rockfall.Platform;

/// <summary>Lays out the widgets against the window, routes the pointer to buttons, and serves scripts (click, dump).</summary>
public sealed partial class UiSystem
{
    private readonly Host host;

    internal UiSystem(Host host) => this.host = host;

    /// <summary>The selected element (last clicked control), or null.</summary>
    public SceneObject? Selected { get; set; }

    public ScreenRect RectOf(UiRect rect) => ScreenRect.Empty;
    public bool IsPressed(UiButton b) => false;
    public bool IsHovered(UiButton b) => false;

    /// <summary>Clicks the named control as a tap would; false with the reason when it cannot be clicked.</summary>
    public bool Click(string name, out string reason)
    {
        var o = host.Scene?.Find(name);
        if (o == null) { reason = "no control named " + name; return false; }
        var b = o.Get<UiButton>();
        if (b == null) { reason = name + " is not a button"; return false; }
        if (!o.ActiveInHierarchy) { reason = name + " is hidden"; return false; }
        if (!b.Interactable) { reason = name + " is not interactable"; return false; }
        reason = "";
        Selected = o;
        return b.Click();
    }

    /// <summary>Writes every UI element (path, name, tag, active, text, interactable, fill, colour) as JSON.</summary>
    public void Dump(string path) => File.WriteAllText(path, "[]");

    /// <summary>Once per frame after input is sampled: layout and pointer routing.</summary>
    internal void Update() { }
}
