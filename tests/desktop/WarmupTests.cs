using Rockfall.Desktop.Cli;
using Rockfall.Desktop.Window;
using Xunit;

namespace Rockfall.Tests.Desktop;

[Collection("Rehearsal")]
public class WarmupTests
{
    [Fact]
    public async Task TheStagesThatRanAreNamedWithTheirCostAndTheSwitchSkipsAllButTheContent()
    {
        // The tests run on the JIT, so the warm-up is on unless switched off.
        Warmup.Begin(Options.Parse(["--no-warmup"]));
        Assert.False(Warmup.Enabled);
        var made = 0;
        Assert.Null(await Warmup.AfterFirstPicture(() => made++));
        Assert.Equal(1, made);
        Assert.Contains("content", Warmup.Summary());
        Assert.EndsWith("(warm-up off)", Warmup.Summary());

        Warmup.Begin(Options.Parse([]));
        Assert.True(Warmup.Enabled);
        var level = await Warmup.AfterFirstPicture(() => made++);
        Assert.Equal(2, made);
        Assert.NotNull(level);
        var summary = Warmup.Summary();
        foreach (var stage in new[] { "title", "content", "level" })
            Assert.Matches($@"\b{stage} \d+\.\d ms \(worker\)", summary);
    }
}

public class ContentAheadTests
{
    [Fact]
    public void TheContentMadeAfterTheFirstPictureIsAllThatTheTitleAndTheFirstLevelSynthesize()
    {
        // A sound first asked for in play is synthesized in that frame: 10-15 ms of the native program's game work
        // when the level's build met the newer sounds. Played on one thread, so that only its own clips count.
        Rockfall.Game.Content.GameContent.MakeAll();
        var made = Rockfall.Platform.Audio.AudioClip.MadeHere;
        var stage = new LevelRehearsal.Stage();
        stage.Play(LevelRehearsal.TitleSeconds + LevelRehearsal.LevelSeconds);
        Assert.Equal(Rockfall.Game.Scenes.GameScenes.StartScene, stage.Host.Scene!.Name);
        Assert.True(made == Rockfall.Platform.Audio.AudioClip.MadeHere,
            $"{Rockfall.Platform.Audio.AudioClip.MadeHere - made} clips were synthesized in play: make them in GameContent.MakeAll");
    }
}
