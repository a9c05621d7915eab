using Rockfall.Game.Content.Music;
using Rockfall.Platform.Audio;
using Xunit;

namespace Rockfall.Tests.Audio;

/// <summary>A song played on and on, as the music's worker plays it.</summary>
public class SongRendererTests
{
    [Fact]
    public void ASongPlayedAgainSoundsTheSameFromReusedNoteBuffersAndAllocatesNothing()
    {
        // The longest game track, played twice round: the second pass takes every note buffer from those the first
        // pass gave back, full of other notes' samples, so a note that did not overwrite its whole buffer would differ.
        var song = QuarryRun.Compose();
        var renderer = new SongRenderer(song);
        var frames = song.Frames * 2L;
        var first = Play(renderer, frames);
        renderer.Reset();
        var second = new float[first.Length];
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(renderer, frames, second);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(first, second);
        Assert.True(allocated == 0, $"{allocated} bytes allocated while playing the song again");
    }

    private static float[] Play(SongRenderer renderer, long frames, float[]? into = null)
    {
        var output = into ?? new float[frames * 2];
        for (long done = 0; done < frames;)
        {
            var n = (int)Math.Min(1024, frames - done);
            renderer.Render(output.AsSpan((int)(done * 2), n * 2));
            done += n;
        }
        return output;
    }
}
