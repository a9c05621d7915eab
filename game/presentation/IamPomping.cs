using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>A pulse of a widget's scale. Only the call the loot box uses exists so far.</summary>
public sealed class IamPomping : Component
{
    public void PompMe() { }
}
