using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>
/// Shows its object's text only while it holds something: a text made of nothing but separators (dots, spaces,
/// line breaks), such as the identifiers' line before any identifier is known, is not drawn as a stray row of dots.
/// </summary>
public sealed class HideWhenBlank : Component
{
    protected override void LateFrame()
    {
        var text = Get<UiText>();
        if (text != null) text.Enabled = HoldsSomething(text.Text);
    }

    /// <summary>True when the text has a character other than a dot or white space.</summary>
    public static bool HoldsSomething(string? text)
    {
        if (text == null) return false;
        foreach (var c in text)
            if (c != '.' && !char.IsWhiteSpace(c)) return true;
        return false;
    }
}
