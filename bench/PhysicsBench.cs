/*
 * Times the physics step in a made-up playfield and counts the bytes a settled frame allocates.
 * NewHost makes a fresh host for each measurement and Build fills its scene with ground, walls, a
 * cannon, rocks, a bullet template and a gun. Small components then drive the objects from inside
 * host.Step: Sway moves the cannon, Hop kicks the rocks, Gun fires volleys and Rise lifts the
 * bullets. Measure reads the timings from the host's physics statistics, while SteadyAllocation
 * uses standing bullets in place of volleys so that cloning stays out of its count.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Scenes;

namespace Rockfall.Bench;

/// <summary>
/// The physics step with a playfield's worth of rocks and the bullets of the fire-speed cap (10 a volley, a volley
/// every 18 ms, 1.7 s of life: about 900 alive), on one core; and the bytes a steady step allocates.
/// </summary>
public static class PhysicsBench
{
    private const float Frame = 1f / 60f;

    public static void Run(TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        o.WriteLine("physics: rocks and bullets at the fire-speed cap");
        Measure(o, "  12 rocks, no bullets   ", volleys: false, rocks: 12, seconds: 20f);
        Measure(o, "  12 rocks, bullets      ", volleys: true, rocks: 12, seconds: 20f);
        Measure(o, "  30 rocks, bullets      ", volleys: true, rocks: 30, seconds: 20f);
        SteadyAllocation(o);
    }

    private static void Measure(TextWriter o, string label, bool volleys, int rocks, float seconds)
    {
        var host = NewHost(volleys, rocks, standingBullets: 0);
        // 180 frames are 3 s, longer than a bullet's 1.7 s of life, so by then bullets expire as
        // fast as they are fired.
        for (var i = 0; i < 180; i++) host.Step(Frame); // warm up: the bullet count reaches its plateau
        var samples = new List<double>();
        var jitter = new List<double>();
        long boundsTests = 0;
        var maxReportOnly = 0;
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            var before = host.Physics.Stats.Steps;
            host.Step(Frame);
            var stats = host.Physics.Stats;
            // A frame can pass without a physics step; its statistics would be those of an earlier
            // step, counted twice.
            if (stats.Steps == before) continue;
            samples.Add(stats.StepTicks * 1000.0 / Stopwatch.Frequency);
            jitter.Add(stats.JitterTicks * 1000.0 / Stopwatch.Frequency);
            boundsTests += stats.BoundsTests;
            maxReportOnly = Math.Max(maxReportOnly, stats.ReportOnly);
        }
        // Pct picks by position, so both lists must be in ascending order first.
        samples.Sort();
        jitter.Sort();
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label} step mean {samples.Average():F3} ms  p50 {Pct(samples, 0.5):F3}  p99 {Pct(samples, 0.99):F3}  " +
            $"(Jitter's part mean {jitter.Average():F3})  bullets up to {maxReportOnly}, box tests/step {boundsTests / Math.Max(1, samples.Count)}"));
    }

    /// <summary>900 bullets standing in the air, moved every frame, and rocks bouncing: no cloning, so any byte is the step's.</summary>
    private static void SteadyAllocation(TextWriter o)
    {
        var host = NewHost(volleys: false, rocks: 12, standingBullets: 900);
        // Half a minute of settling keeps one-time growth, such as buffers reaching their size,
        // out of the count.
        for (var i = 0; i < 1800; i++) host.Step(Frame);
        // Counts the calling thread's allocations only; bytes allocated on another thread would
        // not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 1800;
        for (var i = 0; i < frames; i++) host.Step(Frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        o.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  steady frames (900 bullets, 12 rocks): {bytes / (double)frames:F1} bytes allocated per frame"));
    }

    /// <summary>
    /// Takes the sample at position p * Count without interpolating: 200 samples at 0.5 give index
    /// 100. The Min keeps p = 1 on the last sample; the list must not be empty.
    /// </summary>
    private static double Pct(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    private static Host NewHost(bool volleys, int rocks, int standingBullets)
    {
        // Each measurement gets its own host with the same start time, so no bodies or statistics
        // carry over from the one before.
        var host = HostFactory.Create(new HostOptions { Clock = new VirtualClock(new DateTime(2026, 1, 1)) });
        host.AddScene("bench", scene => Build(scene, volleys, rocks, standingBullets));
        host.LoadScene("bench");
        return host;
    }

    private static void Build(Scene scene, bool volleys, int rocks, int standingBullets)
    {
        // Centred at -0.5 with height 1, the ground has its top at y = 0, where the cannon's box
        // (centre 0.6, height 1.2) also ends.
        var ground = scene.Create("Ground");
        ground.Tag = Tags.Ground;
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(18, 1, 4) });
        // The walls' inner faces stand at x = -8 and 8, outside the -7 to 7 in which rocks and
        // standing bullets are placed.
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = scene.Create("Wall");
            wall.Tag = Tags.Wall;
            wall.Position = new Vector3(side * 8.5f, 10, 0);
            wall.Add(new BoxCollider { Size = new Vector3(1, 21, 4) });
        }

        var cannon = scene.Create("Player");
        cannon.Tag = Tags.Player;
        cannon.Position = new Vector3(0, 0.6f, 0);
        cannon.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false });
        cannon.Add(new BoxCollider { Size = new Vector3(1.6f, 1.2f, 1f) });
        cannon.Add<Sway>();

        // The fixed seed gives every host the same rocks for the same count, which keeps timings
        // comparable between runs.
        var random = new Random(7);
        var placed = new List<SceneObject>();
        for (var i = 0; i < rocks; i++)
        {
            var rock = scene.Create("Rock");
            rock.Tag = Tags.Rock;
            rock.Position = new Vector3(-7f + 14f * (float)random.NextDouble(), 3f + 12f * (float)random.NextDouble(), 0);
            rock.LocalScale = new Vector3(0.8f + 1.6f * (float)random.NextDouble());
            // Frozen on Z and free to turn only about Z, a rock stays in the plane of play. Zero
            // damping keeps it from slowing down over a long measurement.
            rock.Add(new Body
            {
                Mass = 0.01f, Restitution = 0.7f, LinearDamping = 0f, FreezePosition = Axes.Z,
                FreezeRotation = Axes.X | Axes.Y,
            });
            rock.Add(new SphereCollider());
            rock.Add<Hop>();
            // Pairs each new rock with all earlier ones, so no two rocks collide: 12 rocks make 66
            // pairs.
            foreach (var other in placed) scene.Host.Physics.Ignore(rock, other);
            placed.Add(rock);
        }

        var bullet = scene.Template("Bullet");
        bullet.Tag = Tags.Bullet;
        bullet.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false });
        bullet.Add(new BoxCollider { Size = new Vector3(0.15f, 0.4f, 0.15f), ReportOnly = true });
        bullet.Add<Rise>();

        var gun = scene.Create("Gun");
        var g = gun.Add(new Gun { Bullet = bullet, Cannon = cannon });
        // The method is named by a string, so renaming Volley means changing it here too. At 18
        // ms, about 94 volleys fall within a bullet's 1.7 s.
        if (volleys) g.InvokeRepeating("Volley", 0f, 0.018f);
        for (var i = 0; i < standingBullets; i++)
        {
            // Rows of 90, by integer division: bullet 95 is column 5 of row 1, at x = -6.22 and y
            // = 2.5. 900 bullets fill ten rows, up to y = 14.5.
            var b = scene.Clone(bullet, new Vector3(-7f + 14f * (i % 90) / 90f, 1f + (i / 90) * 1.5f, 0), Quaternion.Identity);
            // Zero speed holds the bullet at its height, while the wiggle still changes its
            // position every frame, so the step has moving bodies to deal with.
            b.Get<Rise>()!.Speed = 0f;
            b.Get<Rise>()!.Wiggle = 0.01f;
        }
    }

    /// <summary>The cannon sliding from side to side, placed every frame.</summary>
    private sealed class Sway : Component
    {
        /// <summary>
        /// Set from the clock rather than added up, so the cannon cannot drift; its edges reach 6.8
        /// at most, short of the walls.
        /// </summary>
        protected override void Frame() =>
            Obj.Position = new Vector3(6f * MathF.Sin(Time.Unscaled * 0.7f), 0.6f, 0);
    }

    /// <summary>A rock's hop on every touch of the ground or the cannon, as the rocks do.</summary>
    private sealed class Hop : Component
    {
        protected override void Contact(SceneObject other)
        {
            // An impulse of 0.05 on a mass of 0.01 adds 5 units per second upwards, which keeps
            // the rocks bouncing. Touching a wall or a bullet adds nothing.
            if (other.CompareTag(Tags.Ground) || other.CompareTag(Tags.Player)) Get<Body>()!.AddImpulse(new Vector3(0, 0.05f, 0));
        }
    }

    /// <summary>A bullet climbing, placed every frame.</summary>
    private sealed class Rise : Component
    {
        public float Speed = 12f;
        public float Wiggle;

        protected override void Frame()
        {
            var p = Obj.Position;
            // The climb is scaled by the frame's time, the wiggle is a step per frame. Its sine
            // swings back about every 21 frames, so a standing bullet stays near its place.
            Obj.Position = new Vector3(p.X + Wiggle * MathF.Sin(Time.FrameCount * 0.3f), p.Y + Speed * Time.Delta, p.Z);
        }
    }

    /// <summary>Ten bullets a volley from the cannon, each paired off with the other bullets and the walls.</summary>
    private sealed class Gun : Component
    {
        public SceneObject? Bullet;
        public SceneObject? Cannon;

        public void Volley()
        {
            var at = Cannon!.Position;
            for (var i = 0; i < 10; i++)
            {
                // The ten bullets span -0.9 to 0.9 around the cannon, 0.2 apart and 0.15 wide, so
                // neighbours do not overlap. At 1.2 up they start clear of the cannon's top, 0.6
                // above its centre.
                var b = Clone(Bullet!, at + new Vector3(-0.9f + 0.2f * i, 1.2f, 0), Quaternion.Identity);
                // Runs over the bullets alive at this moment, so a later bullet pairs itself with
                // this one. With 900 alive, one volley makes about 9,000 of these calls.
                foreach (var other in Tagged(Tags.Bullet)) Host.Physics.Ignore(b, other);
                foreach (var wall in Tagged(Tags.Wall)) Host.Physics.Ignore(b, wall);
                // The delayed removal is what limits the bullet count; a longer life raises the
                // load in proportion.
                Destroy(b, 1.7f);
            }
        }
    }
}
