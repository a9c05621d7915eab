using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Shop;

/// <summary>
/// A dot on a shop tab that lights while the buy button on that tab's page can buy, so an affordable upgrade shows
/// even when another tab is in front.
/// </summary>
public sealed class ShopTabBadge : Component
{
    /// <summary>The buy button whose state the dot follows.</summary>
    public SceneObject? buyButton;
    /// <summary>The dot.</summary>
    public SceneObject? dot;

    protected override void Frame()
    {
        var lit = buyButton?.Get<UiButton>() is { Interactable: true };
        if (dot != null && dot.ActiveSelf != lit) dot.SetActive(lit);
    }
}
