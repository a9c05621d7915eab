/*
 * Checks how SoundManager plays overlapping one-shot sounds and cleans them up, and how
 * soundPanPosition sets a pan. Owner builds a scene with one manager and steps it without game
 * time; each case then plays a clip of known length and runs the clock past chosen moments. The
 * caller of Owner has to dispose the host it gets back.
 */
using System.Numerics;
using Rockfall.Game.Audio;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Play;

public class SoundTests
{
    /// <summary>
    /// 4410 samples at 44100 a second, on one channel, last 0.1 s at pitch 1; the times below rest
    /// on this.
    /// </summary>
    private static readonly AudioClip Tenth = new("tenth", new float[4410], 1, 44100);

    private static (TestHost t, SoundManager sm) Owner(Action<Scene>? more = null)
    {
        // Filled in by the scene callback, which runs while TestHost is being constructed.
        SoundManager sm = null!;
        var t = new TestHost(scene =>
        {
            var owner = scene.Create("owner");
            owner.Position = new Vector3(3, 1, 0);
            sm = owner.Add(new SoundManager());
            more?.Invoke(scene);
        });
        t.Step(1, 0f);
        return (t, sm);
    }

    [Fact]
    public void SoundsOfOneOwnerOverlapAndKeepTheSettingsTheyWereGiven()
    {
        var (t, sm) = Owner();
        using var _ = t;
        sm.volume = 0.7f;
        sm.pitch = 2f;
        sm.pan = 0.5f;
        sm.OneShotSound(Tenth, new Vector3(1, 2, 3));
        sm.pan = -1f;
        sm.pitch = 1f;
        sm.OneShotSound(Tenth, new Vector3(-4, 0, 0));
        // Changed after both sounds began: each must keep the values in force when it was started,
        // so 0.25 may show up in neither.
        sm.pan = 0.25f;

        var objs = sm.soundPlayerChilds;
        Assert.Equal(2, objs.Count);
        Assert.All(objs, o => Assert.Equal("One Time Sound", o.Name));
        // Without a parent, a sound stays at the point it was given and is not destroyed along
        // with its owner.
        Assert.All(objs, o => Assert.Null(o.Parent));
        Assert.Equal(new Vector3(1, 2, 3), objs[0].Position);
        var first = objs[0].Get<AudioSource>()!;
        var second = objs[1].Get<AudioSource>()!;
        Assert.Equal((0.7f, 2f, 0.5f), (first.Volume, first.Pitch, first.Pan));
        Assert.Equal((0.7f, 1f, -1f), (second.Volume, second.Pitch, second.Pan));
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void AFinishedSoundIsRemovedByItsOwnersNextFrame()
    {
        var (t, sm) = Owner();
        using var _ = t;
        sm.pitch = 2f; // plays the 0.1 s clip in 0.05 s
        sm.OneShotSound(Tenth, Vector3.Zero);
        sm.pitch = 1f;
        sm.OneShotSound(Tenth, Vector3.Zero);
        var fast = sm.soundPlayerChilds[0];
        var slow = sm.soundPlayerChilds[1];

        // At 0.07 s the fast sound (0.05 s) is over and the slow one (0.1 s) is not; the next run
        // reaches 0.12 s and ends that too.
        t.Run(0.07f);
        Assert.True(fast.IsDestroyed);
        Assert.False(slow.IsDestroyed);
        Assert.Equal(new[] { slow }, sm.soundPlayerChilds);

        t.Run(0.05f);
        Assert.True(slow.IsDestroyed);
        Assert.Empty(sm.soundPlayerChilds);
    }

    [Fact]
    public void SoundsOutliveTheirOwnerUntilTheyEnd()
    {
        var (t, sm) = Owner();
        using var _ = t;
        sm.OneShotSound(Tenth, Vector3.Zero);
        var sound = sm.soundPlayerChilds[0];
        t.Run(0.03f);
        // The owner goes at 0.03 s, mid-clip. The sound must play on and still be removed after
        // its end, with no owner left to do it.
        t.Scene.Destroy(sm.Obj);
        t.Step(1);
        Assert.False(sound.IsDestroyed);
        Assert.True(sound.Get<AudioSource>()!.IsPlaying);

        t.Run(0.1f);
        Assert.True(sound.IsDestroyed);
    }

    /// <summary>
    /// Pan is x / 12, so -3 gives -0.25.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f)]
    [InlineData(-3f, -0.25f)]
    [InlineData(0f, 0f)]
    public void APanPositionPansOnceFromWhereTheObjectStands(float x, float pan)
    {
        AudioSource src = null!;
        using var t = new TestHost(scene =>
        {
            var o = scene.Create("speaker");
            o.Position = new Vector3(x, 2, 0);
            src = o.Add(new AudioSource());
            o.Add(new soundPanPosition());
        });
        t.Step(1);
        Assert.Equal(pan, src.Pan);
        // Following this move would add 0.5 to the pan; it has to stay as first set.
        src.Obj.Position = new Vector3(x + 6, 2, 0);
        t.Step(5);
        Assert.Equal(pan, src.Pan);
    }
}
