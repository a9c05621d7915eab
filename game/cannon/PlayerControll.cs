using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>The player's cannon: steering, movement, contacts, the start tap and firing.</summary>
public sealed class PlayerControll : Component
{
    public bool alive = true;
    public bool imuneState;
    public bool darkMode;
    public ScreenRect slideArea;

    public void tapToStart()
    {
        foreach (var o in Tagged("UIController")) o.Get<UIController>()?.StartTheGame();
    }
}
