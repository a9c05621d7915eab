/*
 * Exercises ParticleEffect under a TestHost: emission by burst and by rate, stopping, the particle
 * cap, frozen time, world-space motion, cloning and the host's list of live effects. Where a
 * minimum and maximum are set to the same number, the random spread is gone and counts or
 * distances can be worked out by hand. Play emits the burst at once, so counts can be read before
 * the first step, while motion, ageing and removal need time to run.
 */
using System.Numerics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class ParticleTests
{
    /// <summary>
    /// The position is set before the effect is added; left out, it is the origin, which the
    /// frozen-time test relies on to tell whether a particle moved.
    /// </summary>
    private static ParticleEffect Effect(Scene scene, ParticleEffect fx, Vector3? at = null)
    {
        var o = scene.Create("fx");
        o.Position = at ?? Vector3.Zero;
        return o.Add(fx);
    }

    [Fact]
    public void AStoppedEffectEmitsNothingNewButLetsItsParticlesLiveOut()
    {
        ParticleEffect fx = null!;
        using var t = new TestHost(scene => fx = Effect(scene, new ParticleEffect
        {
            Burst = 0, Rate = 120, Duration = 5, Loop = true, LifetimeMin = 0.5f, LifetimeMax = 1f,
        }));
        fx.Play();
        t.Run(0.6f);
        // 120 a second for 0.6 s is 72 particles, less the few from the first 0.1 s whose life was
        // near the 0.5 s minimum. The wide range allows for the random lifetimes.
        Assert.InRange(fx.ParticleCount, 40, 80);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        var stoppedAt = t.Host.Time.RealSinceStart;
        var previous = fx.ParticleCount;
        var shrank = false;
        // Ends when the last particle dies. The 1.1 s limit inside, the longest life of 1 s plus
        // some slack, keeps a particle that never dies from looping for ever.
        while (fx.ParticleCount > 0)
        {
            t.Step();
            Assert.True(fx.ParticleCount <= previous, "a stopped effect must not emit");
            // Counts only a drop that leaves some alive, so wiping them all in one step does not
            // pass for dying out.
            shrank |= fx.ParticleCount < previous && fx.ParticleCount > 0;
            previous = fx.ParticleCount;
            var sinceStop = (float)(t.Host.Time.RealSinceStart - stoppedAt);
            foreach (var p in fx.Particles)
                Assert.True(p.Age >= sinceStop - 1e-4f, "every particle left was born before the stop");
            Assert.True(sinceStop < 1.1f, "particles outlived their longest lifetime");
        }
        Assert.True(shrank, "particles end one by one as their lives run out, not all at once on stop");
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void BurstsRepeatEachLoopAndThePoolCapsTheCount()
    {
        ParticleEffect looping = null!, capped = null!;
        using var t = new TestHost(scene =>
        {
            // Lives of 5 s outlast the 1.2 s run, so no particle dies and the count is 10 for each
            // burst so far.
            looping = Effect(scene, new ParticleEffect { Burst = 10, Duration = 0.5f, Loop = true, LifetimeMin = 5, LifetimeMax = 5 });
            capped = Effect(scene, new ParticleEffect { Burst = 50, MaxParticles = 20, Duration = 0 });
        });
        looping.Play();
        capped.Play();
        Assert.Equal(10, looping.ParticleCount); // the burst comes at once
        Assert.Equal(20, capped.ParticleCount);
        t.Run(1.2f);
        Assert.Equal(30, looping.ParticleCount); // at 0, 0.5 and 1.0 s
        Assert.False(capped.IsPlaying);           // a burst-only effect is done emitting at once

        // Play restarts a finished effect.
        capped.Clear();
        capped.Play();
        Assert.Equal(20, capped.ParticleCount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void UnscaledEffectsPlayWhileTheGameIsFrozen(bool unscaled, bool moves)
    {
        ParticleEffect fx = null!;
        using var t = new TestHost(scene => fx = Effect(scene, new ParticleEffect
        {
            UnscaledTime = unscaled, Burst = 5, SpeedMin = 3, SpeedMax = 3, LifetimeMin = 0.3f, LifetimeMax = 0.3f,
        }));
        t.Host.Time.Scale = 0f;
        fx.Play();
        t.Run(0.1f);
        Assert.Equal(moves, fx.Particles[0].Position != Vector3.Zero);
        t.Run(0.3f);
        // 0.1 + 0.3 s exceeds the 0.3 s lifetime, so moving particles are gone; frozen ones do not
        // age and all 5 remain.
        Assert.Equal(moves ? 0 : 5, fx.ParticleCount);
    }

    [Fact]
    public void ParticlesFlyAlongTheConeInWorldSpaceAndDoNotFollowTheEmitter()
    {
        ParticleEffect fx = null!;
        using var t = new TestHost(scene => fx = Effect(scene, new ParticleEffect
        {
            Burst = 40, Direction = Vector3.UnitY, Spread = 20, SpeedMin = 4, SpeedMax = 4, LifetimeMin = 2, LifetimeMax = 2,
        }, new Vector3(1, 2, 3)));
        // Must come before Play: the burst takes its direction and starting point from the emitter
        // at that moment.
        fx.Obj.Rotation = Rot.Euler(0, 0, -90); // the cone now points along +x
        fx.Play();
        fx.Obj.Position = new Vector3(50, 50, 50); // moving the emitter afterwards leaves them be
        t.Run(0.5f);
        foreach (var p in fx.Particles)
        {
            var d = Vector3.Normalize(p.Position - new Vector3(1, 2, 3));
            // Lying within 20 degrees of the axis means a cosine of at least about 0.94. The
            // distance below is 4 units a second for 0.5 s, so 2.
            Assert.True(Vector3.Dot(d, Vector3.UnitX) >= MathF.Cos(20f * Rot.Deg2Rad) - 1e-3f);
            Assert.Equal(2f, (p.Position - new Vector3(1, 2, 3)).Length(), 2);
        }
    }

    [Fact]
    public void AClonedEffectHasItsOwnParticlesWhereItWasPlaced()
    {
        SceneObject template = null!;
        using var t = new TestHost(scene =>
        {
            template = scene.Template("Sparkle");
            // Speed 0 keeps each particle at its birthplace, so its position tells which clone
            // emitted it.
            template.Add(new ParticleEffect { Burst = 8, PlayOnCreate = true, SpeedMin = 0, SpeedMax = 0, LifetimeMin = 1, LifetimeMax = 1 });
        });
        var a = t.Scene.Clone(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = t.Scene.Clone(template, new Vector3(-5, 0, 0), Quaternion.Identity);
        template.Get<ParticleEffect>()!.Play(); // a template never plays
        t.Step();
        var fa = a.Get<ParticleEffect>()!;
        var fb = b.Get<ParticleEffect>()!;
        Assert.Equal((8, 8, 0), (fa.ParticleCount, fb.ParticleCount, template.Get<ParticleEffect>()!.ParticleCount));
        Assert.All(fa.Particles.ToArray(), p => Assert.Equal(new Vector3(5, 0, 0), p.Position));
        Assert.All(fb.Particles.ToArray(), p => Assert.Equal(new Vector3(-5, 0, 0), p.Position));
        fa.Clear();
        Assert.Equal(8, fb.ParticleCount);
    }

    [Fact]
    public void ColourAndSizeChangeOverALife()
    {
        ParticleEffect fx = null!;
        using var t = new TestHost(scene => fx = Effect(scene, new ParticleEffect
        {
            Burst = 1, StartColor = new(1, 0, 0, 1), EndColor = new(0, 0, 1, 1), FadeOut = true, StartSize = 1, EndSize = 0,
            SizeVariation = 0, LifetimeMin = 1, LifetimeMax = 1,
        }));
        fx.Play();
        Assert.Equal(new Color(1, 0, 0, 1), fx.ColorOf(fx.Particles[0]));
        t.Run(0.5f);
        var p = fx.Particles[0];
        var c = fx.ColorOf(p);
        // Compared to one decimal because whole frames need not land exactly on half the 1 s life.
        Assert.Equal(0.5f, c.r, 1);
        Assert.Equal(0.5f, c.b, 1);
        Assert.InRange(c.a, 0.7f, 0.8f); // still mostly there at half life
        Assert.Equal(0.5f, fx.SizeOf(p), 1);
    }

    [Fact]
    public void EffectsThatGoLeaveTheOthersInTheirOrderStillSteppingAndAReusedOneJoinsAtTheEnd()
    {
        SceneObject template = null!;
        using var t = new TestHost(scene =>
        {
            template = scene.Template("Spark");
            template.Reusable = true;
            template.Add(new ParticleEffect { Burst = 1, SpeedMin = 1, SpeedMax = 1, Spread = 0, LifetimeMin = 9, LifetimeMax = 9 });
        });
        // x runs from 0 to 4, so the x values read later show both which effects are left and in
        // which order.
        var clones = Enumerable.Range(0, 5).Select(i => t.Scene.Clone(template, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        t.Step();
        foreach (var c in clones) c.Get<ParticleEffect>()!.Play();
        t.Scene.Destroy(clones[1]);
        t.Scene.Destroy(clones[3]);
        t.Step();
        var live = ParticleEffect.LiveIn(t.Host);
        Assert.Equal(new[] { 0f, 2f, 4f }, live.Select(e => e.Obj.Position.X));
        var again = t.Scene.Clone(template, new Vector3(7, 0, 0), Quaternion.Identity);
        t.Step();
        Assert.Equal(new[] { 0f, 2f, 4f, 7f }, ParticleEffect.LiveIn(t.Host).Select(e => e.Obj.Position.X));
        // The ones that stayed went on moving (one unit a second, upward).
        var y = clones[4].Get<ParticleEffect>()!.Particles[0].Position.Y;
        // clones[4] stood behind both removed effects, so its place moved from index 4 to 2, and
        // it must still be stepped after that. 1 s at speed 1 adds 1.
        t.Run(1f);
        Assert.Equal(y + 1f, clones[4].Get<ParticleEffect>()!.Particles[0].Position.Y, 2);
        Assert.Same(again.Get<ParticleEffect>(), ParticleEffect.LiveIn(t.Host)[3]);
    }
}
