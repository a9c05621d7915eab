using Rockfall.Game.Audio;
using Rockfall.Game.Cannon;
using Rockfall.Game.Content;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Xunit;

namespace Rockfall.Tests.Play;

/// <summary>Strikes, bursts and pick-ups are heard through the one-shot sounds, thinned and pitched as they should be.</summary>
public class ImpactSoundTests
{
    [Fact]
    public void QuickPickUpsClimbInWholeTonesAndAPauseStartsAgainAtTheBottom()
    {
        using var p = new Playfield();
        var chime = p.Cannon.Get<PickupChime>()!;
        var sounds = p.Cannon.Get<SoundManager>()!;
        var steps = new List<int>();
        var pitches = new List<float>();
        for (var i = 0; i < 11; i++)
        {
            chime.Contact(p.Tagged("Coin"));
            steps.Add(chime.Step);
            var ting = sounds.soundPlayerChilds[^1].Get<AudioSource>()!;
            Assert.Same(GameSounds.Pickup, ting.Clip);
            pitches.Add(ting.Pitch);
            p.T.Step(6);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 8, 8 }, steps);
        Assert.Equal(1f, pitches[0]);
        Assert.Equal(MathF.Pow(2f, 2f / 12f), pitches[1] / pitches[0], 3);

        p.T.Step(60);
        chime.Contact(p.Tagged("Coin"));
        Assert.Equal(0, chime.Step);
    }

    [Fact]
    public void StrikesAreThinnedAcrossAllRocksAndABurstCracksOnce()
    {
        using var p = new Playfield();
        var rocks = new[] { p.NewRock(-3f, 6f), p.NewRock(3f, 6f) };
        foreach (var r in rocks) r.hp = 50f;
        p.T.Step(1);
        // Sound objects are reused once finished: a sound is heard when one starts playing the clip.
        var heard = 0;
        var playing = new HashSet<SceneObject>();
        var now = new HashSet<SceneObject>();
        void Listen(AudioClip clip)
        {
            now.Clear();
            foreach (var o in p.Scene.Objects)
                if (o.Name == "One Time Sound" && !o.IsDestroyed && o.Get<AudioSource>() is { IsPlaying: true } s && ReferenceEquals(s.Clip, clip))
                    now.Add(o);
            foreach (var o in now)
                if (!playing.Contains(o)) heard++;
            (playing, now) = (now, playing);
        }
        // Both rocks lose hit points every frame for half a second: sixty strikes in all.
        for (var i = 0; i < 30; i++)
        {
            foreach (var r in rocks) r.hp -= 1f;
            p.T.Step(1);
            Listen(GameSounds.Hit);
        }
        // One tick every 0.07 s at most.
        Assert.InRange(heard, 6, 8);

        heard = 0;
        playing.Clear();
        rocks[0].hp = 0f;
        for (var i = 0; i < 3; i++)
        {
            p.T.Step(1);
            Listen(GameSounds.Burst);
        }
        Assert.Equal(1, heard);
    }
}
