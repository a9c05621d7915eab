namespace Rockfall.Game.Shop;

/// <summary>The currency a showcase price is in; a card's label shows the value's name.</summary>
public enum itemCurrency
{
    /// <summary>Coins.</summary>
    GOLD,
    GEMS,
}
