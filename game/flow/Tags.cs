namespace Rockfall.Game.Flow;

/// <summary>
/// The tags of the game's scene objects, by which components find each other and tell contacts apart. The engine
/// knows none of them; every tag the game sets, looks up or compares is named here.
/// </summary>
public static class Tags
{
    /// <summary>The game controller's object.</summary>
    public const string UIController = "UIController";

    /// <summary>The cannon: rocks and bosses kill it, coins are collected by it.</summary>
    public const string Player = "Player";

    /// <summary>Every rock.</summary>
    public const string Rock = "Rock";

    /// <summary>Every projectile: the only contact that damages rocks and bosses.</summary>
    public const string Bullet = "Bullet";

    /// <summary>Every coin.</summary>
    public const string Coin = "Coin";

    /// <summary>Every boss and living swarm member.</summary>
    public const string Boss = "Boss";

    /// <summary>A swarm member that has died, no longer counted as a boss.</summary>
    public const string DeadBoss = "DeadBoss";

    /// <summary>The floor.</summary>
    public const string Ground = "Ground";

    /// <summary>The two side walls.</summary>
    public const string Wall = "Wall";

    /// <summary>The rock spawn points.</summary>
    public const string Respawn = "Respawn";

    /// <summary>The rock spawner's object.</summary>
    public const string RockGenerator = "RockGenerator";

    /// <summary>The camera rig.</summary>
    public const string MainCamera = "MainCamera";

    /// <summary>The music box's object.</summary>
    public const string MusicBox = "musicBox";

    /// <summary>The shop's tab pages.</summary>
    public const string ShopTab = "ShopTab";

    /// <summary>The shop's tab buttons.</summary>
    public const string ShopBtn = "ShopBtn";

    /// <summary>The boss level's stage card.</summary>
    public const string BossStage = "BossStage";

    // The groups of user-interface elements that the controller switches together to make up its screens.
    public const string ShowOnStart = "ShowOnStart";
    public const string HideOnStart = "HideOnStart";
    public const string HideOnFirstStart = "HideOnFirstStart";
    public const string ShowOnPause = "ShowOnPause";
    public const string HideOnPause = "HideOnPause";
    public const string ShowOnDeath = "ShowOnDeath";
    public const string HideOnDeath = "HideOnDeath";
    public const string ShowOnWin = "ShowOnWin";
    public const string HideOnWin = "HideOnWin";
    public const string LootBox = "LootBox";
    public const string HideOnSettings = "HideOnSettings";
}
