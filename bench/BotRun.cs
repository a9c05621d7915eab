using System.Globalization;
using Rockfall.Bot;
using Rockfall.Desktop.Cli;
using Rockfall.Game.Bosses;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Shop;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;

namespace Rockfall.Bench;

/// <summary>What one level cost the bot: play time, deaths, lives, and what it had and could buy on the way in.</summary>
public sealed class LevelRecord
{
    public int Level;
    /// <summary>The level type, as the integer the records file keeps.</summary>
    public int Type;
    public bool Won;
    /// <summary>Seconds of play (game running, not frozen on a screen), all attempts together.</summary>
    public double PlaySeconds;
    public int Attempts = 1;
    public int Deaths;
    public int LivesUsed;
    public int CoinsAtStart;
    public int CoinsAtEnd;
    public float PowerAdd;
    public float ShootAdd;
    public float CoinsAdd;
    public int PriceFireSpeed;
    public int PriceFirePower;
    public int PriceCoinValue;
    /// <summary>The boss met on a boss level (the name its bar shows), else null.</summary>
    public string? Boss;
    /// <summary>The boss's hit points on a boss level (the level's target), else 0.</summary>
    public int BossHp;
    /// <summary>Damage of one bullet and bullets a second the cannon fired on arrival at the level.</summary>
    public float DamagePerBullet;
    public float BulletsPerSecond;

    /// <summary>The damage a second the cannon arrived with, every bullet striking.</summary>
    public double DamagePerSecond => DamagePerBullet * BulletsPerSecond;
    /// <summary>The cannon the level was played with, and the gems at its start.</summary>
    public string Cannon = CannonKinds.Base;
    public int GemsAtStart;
}

/// <summary>
/// One headless run of the whole game with the bot (and its shopping) from a fresh data folder, level by level.
/// It notes each level's record, the warnings and any exception, and stops at a frame budget, at a level that
/// takes more play than a limit, or past a chosen level.
/// </summary>
public sealed class BotRun : IDisposable
{
    public const float Step = 1f / 60f;
    private readonly string dir;
    private readonly StringWriter errors = new();
    private readonly Session session;
    private LevelRecord? current;
    private bool wasAlive = true;
    private int lives;
    private Scene? lastScene;
    private int sceneLevel;
    private bool playedScene;

    /// <param name="store">The preference file to start from (JSON text), or null for a new player.</param>
    public BotRun(int seed, string? store = null)
    {
        // Named after this process, so a killed run's folder is removed by the next run.
        dir = ScratchFolder.Make("botrun");
        if (store != null)
        {
            File.WriteAllText(Path.Combine(dir, Prefs.FileName), store);
        }
        // Each seed starts at another second of the day: the game seeds its draws from the clock.
        var start = new DateTime(2026, 12, 23, 10, 0, 0).AddSeconds(seed * 37).ToString("s", CultureInfo.InvariantCulture);
        // The run starts in the game's own scene: the title card would add a second of play and an attempt to level 1.
        var options = Options.Parse(new[] { "--headless", "--data-dir", dir, "--start-time", start, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--scene", Rockfall.Game.Scenes.GameScenes.StartScene });
        session = new Session(options, window: false, errors);
        Bot = session.AttachBot();
    }

    /// <summary>The bot playing the run.</summary>
    public Autoplay.Bot Bot { get; }

    public Host Host => session.Host;
    public readonly List<LevelRecord> Levels = new();
    public Exception? Failure { get; private set; }

    public int Warnings => WarningLines.Count;

    /// <summary>The warnings the run wrote, in order.</summary>
    public List<string> WarningLines =>
        errors.ToString().Split('\n').Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToList();

    /// <summary>The level being played now.</summary>
    public int Level => Math.Max(1, Host.Prefs.GetInt(SavedProgress.CurrentLevel));

    /// <summary>Highest level won so far.</summary>
    public int LevelsWon => Levels.Count(l => l.Won);

    /// <summary>Plays one frame and keeps the books; false once the run failed.</summary>
    public bool Frame()
    {
        try { session.Frame(Step); }
        catch (Exception e)
        {
            Failure = e;
            return false;
        }
        Observe();
        return true;
    }

    private void Observe()
    {
        var host = Host;
        var prefs = host.Prefs;
        var level = Level;
        var coins = prefs.GetInt(SavedProgress.TotalCoins);
        if (current == null || current.Level != level)
        {
            if (current != null)
            {
                current.Won = level > current.Level;
                current.CoinsAtEnd = coins;
            }
            var shoot = prefs.GetFloat(SavedProgress.ShootAdd);
            var power = prefs.GetFloat(SavedProgress.PowerAdd);
            var coinsAdd = prefs.GetFloat(SavedProgress.CoinsAdd);
            current = new LevelRecord
            {
                Level = level, CoinsAtStart = coins, ShootAdd = shoot, PowerAdd = power, CoinsAdd = coinsAdd,
                PriceFireSpeed = Upgrades.PriceOfFireSpeed(shoot), PriceFirePower = Upgrades.PriceOfFirePower(power),
                PriceCoinValue = Upgrades.PriceOfCoinValue(coinsAdd),
            };
            Levels.Add(current);
            lives = prefs.GetInt(SavedProgress.ExtraLives);
        }
        var scene = host.Scene;
        var ui = scene?.Tagged(Tags.UIController).First?.Get<UIController>();
        if (!ReferenceEquals(scene, lastScene))
        {
            // The same level loaded again is another attempt at it; a scene without the level's controller (a title
            // card, a loading scene) is no attempt at all.
            if (ui != null && lastScene != null && playedScene && current.PlaySeconds > 0 && current.Level == level && sceneLevel == level) current.Attempts++;
            lastScene = scene;
            sceneLevel = level;
            playedScene = false;
        }
        if (ui != null && !ui.startScreen) current.Type = ui.levelType;
        if (ui != null && host.Time.Scale > 0f)
        {
            current.PlaySeconds += host.Time.Delta;
            playedScene = true;
        }
        // What the shop did before the start is what the level was played with.
        if (ui is { startScreen: true })
        {
            current.ShootAdd = prefs.GetFloat(SavedProgress.ShootAdd);
            current.PowerAdd = prefs.GetFloat(SavedProgress.PowerAdd);
            current.CoinsAdd = prefs.GetFloat(SavedProgress.CoinsAdd);
            current.Cannon = CannonKinds.Chosen(prefs).codeName;
            current.GemsAtStart = prefs.GetInt(SavedProgress.TotalGems);
        }
        var pc = scene?.Tagged(Tags.Player).First?.Get<PlayerControll>();
        // The cannon as it arrived: noted at the first moment of play, with the boss once it has come in.
        if (ui is { startScreen: false } && pc != null && host.Time.Scale > 0f)
        {
            if (current.BulletsPerSecond == 0f && pc.shootSpeed > 0f)
            {
                current.DamagePerBullet = 1f + prefs.GetFloat(SavedProgress.PowerAdd);
                current.BulletsPerSecond = MathF.Max(1f, pc.shootDiv) / pc.shootSpeed;
            }
            if (ui.LevelKind == LevelType.Boss && current.Boss == null && scene!.Tagged(Tags.Boss).First is { } boss)
            {
                current.Boss = BossCard.NameOf(boss) is { Length: > 0 } name ? name : boss.Name;
                current.BossHp = ui.scoreTarget;
            }
        }
        var alive = pc?.alive ?? true;
        if (wasAlive && !alive) current.Deaths++;
        wasAlive = alive;
        var nowLives = prefs.GetInt(SavedProgress.ExtraLives);
        if (nowLives < lives) current.LivesUsed += lives - nowLives;
        lives = nowLives;
        current.CoinsAtEnd = coins;
    }

    /// <summary>The level in play, or null before the first frame.</summary>
    public LevelRecord? Current => current;

    /// <summary>Bytes held by the managed heap after a full collection.</summary>
    public static long HeapBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    public void Dispose()
    {
        session.Dispose();
        ScratchFolder.Remove(dir);
    }
}
