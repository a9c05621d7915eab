using Rockfall.Game.Audio;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    /// <summary>The scene every level is played in.</summary>
    public const string StartScene = "Game Scene";

    /// <summary>The scene the program opens first: the title card, which hands over to <see cref="StartScene"/>.</summary>
    public const string EntryScene = "Title Scene";

    public static void Register(Host host)
    {
        GameMix.Apply(host.Mixer);
        host.AddScene(StartScene, GameScene.Build);
        host.AddScene(EntryScene, TitleScene.Build);
        KeepApart(host.Physics);
    }

    /// <summary>
    /// The kinds of things that never touch, whatever their number: bullets pass through each other, coins and the
    /// side walls, and through the cannon and the ground, which nothing in either reacts to (every bullet starts
    /// inside the cannon); coins through each other and rocks; rocks through each other and bosses. The pairs the game still
    /// ignores one by one (the cannon while immune, a rock and the walls, a swarm's coins and its members) are those
    /// that depend on the moment.
    /// </summary>
    public static void KeepApart(PhysicsWorld physics)
    {
        physics.KeepApart(Tags.Bullet, Tags.Bullet);
        physics.KeepApart(Tags.Bullet, Tags.Coin);
        physics.KeepApart(Tags.Bullet, Tags.Wall);
        physics.KeepApart(Tags.Bullet, Tags.Player);
        physics.KeepApart(Tags.Bullet, Tags.Ground);
        physics.KeepApart(Tags.Coin, Tags.Coin);
        physics.KeepApart(Tags.Coin, Tags.Rock);
        physics.KeepApart(Tags.Rock, Tags.Rock);
        physics.KeepApart(Tags.Rock, Tags.Boss);
    }
}
