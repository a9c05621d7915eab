using Rockfall.Desktop.Window;
using Rockfall.Game.Flow;
using Rockfall.Game.Scenes;
using Rockfall.Tests.Replay;
using Xunit;

namespace Rockfall.Tests.Desktop;

// The rehearsal keeps its title's stage in one static place for the one window a process has: its tests take turns.
[Collection("Rehearsal")]
public class LevelRehearsalTests
{
    [Fact]
    public void PlaysFromTheTitleIntoALevelUnderWay()
    {
        // Rehearsing only a start screen would leave the level's first rocks, bursts and coins cold.
        var stage = new LevelRehearsal.Stage();
        stage.Play(LevelRehearsal.TitleSeconds);
        Assert.Equal(GameScenes.EntryScene, stage.Host.Scene!.Name);
        var rocks = 0;
        var bullets = 0;
        for (var played = 0f; played < LevelRehearsal.LevelSeconds; played += 0.25f)
        {
            stage.Play(0.25f);
            rocks = Math.Max(rocks, stage.Host.Scene!.Tagged("Rock").Count);
            bullets = Math.Max(bullets, stage.Host.Scene!.Tagged("Bullet").Count);
        }
        var scene = stage.Host.Scene!;
        Assert.Equal(GameScenes.StartScene, scene.Name);
        Assert.False(scene.Find("UIController")!.Get<UIController>()!.startScreen);
        Assert.True(rocks > 0 && bullets > 0);
        Assert.Null(stage.Host.Options.DataDir);
    }

    [Fact]
    public async Task HandsOverItsHostWithTheLevelUnderWayAfterTheContentIsMade()
    {
        // The window draws that level once, unseen, so it must be the level and not the title card.
        var made = false;
        var host = await LevelRehearsal.Continue(() => made = true);
        Assert.True(made);
        Assert.Equal(GameScenes.StartScene, host!.Scene!.Name);
        Assert.False(host.Scene.Find("UIController")!.Get<UIController>()!.startScreen);
    }

    [Fact]
    public async Task ARunWithTheWarmUpBesideItAgreesWithOneWithout()
    {
        // The rehearsal shares the process with the player's game, never its state: body numbers, random draws and
        // every result stay as they were.
        var without = DeterminismTests.Hashes(1200);
        var rehearsing = Task.Run(() =>
        {
            var stage = new LevelRehearsal.Stage();
            stage.Play(LevelRehearsal.TitleSeconds + LevelRehearsal.LevelSeconds);
        });
        var with = DeterminismTests.Hashes(1200);
        await rehearsing;
        Assert.Equal(without, with);
    }
}
