using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>A coin dropped by a rock: credited when the cannon touches it or when it times out.</summary>
public sealed class IamCoin : Component
{
    public int coinValue = 1;
}
