using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Window;
using Rockfall.Game.Flow;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Desktop;

/// <summary>The window's demo: when it starts, what it plays on, and how any input ends it.</summary>
public sealed class AttractModeTests : IDisposable
{
    private const float Step = 1f / 60f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-attract-" + Guid.NewGuid().ToString("N"));
    private readonly Session game;
    private readonly AttractMode attract;

    public AttractModeTests()
    {
        game = new Session(Options.Parse(["--headless", "--data-dir", dir, "--scene", "Game Scene", "--start-time", "2026-12-23T10:00:00"]),
            window: false, TextWriter.Null);
        attract = new AttractMode(20f, game.Host.Log) { BuildInline = true };
        game.Frame(Step);
    }

    public void Dispose()
    {
        attract.Dispose();
        game.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Frames of the player's game with the demo watching; false when any of them kept the input from the game.</summary>
    private bool Idle(float seconds, bool any = false, bool held = false)
    {
        var taken = true;
        for (var t = 0f; t < seconds - 1e-4f; t += Step)
        {
            taken &= attract.Update(game.Host, any, held, Step, 540, 960);
            game.Frame(Step);
        }
        return taken;
    }

    [Fact]
    public void TwentySecondsOnTheStartScreenStartTheDemoAndAnyInputEndsIt()
    {
        Assert.True(AttractMode.Waiting(game.Host));
        Assert.True(Idle(19.9f));
        Assert.Null(attract.Demo);
        Idle(0.2f);
        var demo = attract.Demo;
        Assert.NotNull(demo);
        var folder = attract.Folder!;
        Assert.NotEqual(Path.GetFullPath(dir), Path.GetFullPath(folder));

        // The bot starts the demo's level and plays it; the player's game waits on its start screen meanwhile.
        Assert.False(Idle(10f));
        var ui = demo!.Scene!.Tagged("UIController").First!.Get<UIController>()!;
        Assert.False(ui.startScreen);
        Assert.True(game.Host.Scene!.Tagged("UIController").First!.Get<UIController>()!.startScreen);

        // A press ends it; the game takes no input until that press is let go.
        Assert.False(attract.Update(game.Host, any: true, held: true, Step, 540, 960));
        Assert.Null(attract.Demo);
        Assert.False(Directory.Exists(folder));
        Assert.False(attract.Update(game.Host, any: false, held: true, Step, 540, 960));
        Assert.True(attract.Update(game.Host, any: false, held: false, Step, 540, 960));

        // The player's own data never saw the demo's level.
        var events = Path.Combine(dir, "events.jsonl");
        Assert.DoesNotContain("LevelLaunch", File.Exists(events) ? File.ReadAllText(events) : "");
    }

    [Fact]
    public void InputBeforeTwentySecondsAndALevelInPlayKeepTheDemoAway()
    {
        Idle(15f);
        Idle(Step, any: true);
        Idle(15f);
        Assert.Null(attract.Demo);

        // Once the level is under way the window is not idle, however long nobody touches it.
        Assert.True(game.Host.Ui.Click("tapToStart", out var why), why);
        Idle(1f);
        Assert.False(AttractMode.Waiting(game.Host));
        Idle(25f);
        Assert.Null(attract.Demo);
    }
}
