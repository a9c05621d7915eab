using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Content;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The two swarm bosses: each a first member that clones the rest of its swarm from a member template. The member
/// template is a template of its own rather than the first member's: cloning points a template's reference to
/// itself at the clone, so a first member cloning "itself" would copy its own live state and palette.
/// </summary>
public static class SwarmContent
{
    // Painted parts take each member's palette colour at run time; these are their colours in the template only.
    private static readonly Color Warm = new(0.95f, 0.55f, 0.25f);
    private static readonly Color Glass = new(0.55f, 0.95f, 1f);
    private static readonly Color Lamp = new(1f, 0.92f, 0.45f);
    private static readonly Color Flare = new(1f, 0.35f, 0.85f);
    private static readonly Color Halo = new(0.6f, 0.75f, 1f);
    private static readonly Color Spark = new(1f, 0.97f, 0.75f);

    /// <summary>The grid swarm whose <paramref name="members"/> dive one after another.</summary>
    public static SceneObject BossThree(Scene scene, SceneObject coin, int members = 8)
    {
        var member = GridMember(scene, "bossThree member", coin);
        var first = GridMember(scene, "bossThree", coin);
        // Rows of four (two by default): the swarm's hit points are its members' together.
        member.Get<bossThree>()!.bossCount = first.Get<bossThree>()!.bossCount = members;
        first.Get<bossThree>()!.bossInst = member;
        first.Add(new BossCard { title = "GRID SWARM", reach = 1.5f });
        member.Add(new BossCard { title = "GRID SWARM", reach = 1.5f });
        return first;
    }

    /// <summary>The ring swarm of <paramref name="members"/> that drops in and spins.</summary>
    public static SceneObject BossSix(Scene scene, SceneObject coin, int members = 6)
    {
        var member = RingMember(scene, "bossSix member", coin);
        var first = RingMember(scene, "bossSix", coin);
        // Six large craft by default: a ring of twelve had the hit points of a fight three times as long as the ones
        // around it.
        member.Get<bossSix>()!.bossCount = first.Get<bossSix>()!.bossCount = members;
        first.Get<bossSix>()!.bossInst = member;
        first.Add(new BossCard { title = "RING SWARM", reach = 1.5f });
        member.Add(new BossCard { title = "RING SWARM", reach = 1.5f });
        // The ring's rocks fall from the first member, wherever the ring has carried it.
        var spawn = first.CreateChild("BossResp");
        spawn.Tag = Tags.Respawn;
        return first;
    }

    /// <summary>
    /// A jelly craft, so the grid does not read as more saucers: a painted bell over a glowing fringe, an eye, and
    /// six painted tentacles hanging all round (it spins, so it looks the same from every side).
    /// </summary>
    private static SceneObject GridMember(Scene scene, string name, SceneObject coin)
    {
        var t = Craft(scene, name, new BoxCollider { Size = new Vector3(2.1f, 1.7f, 2.1f) });
        Part(t, "Bell", SwarmMeshes.Sphere, new Vector3(0, 0.2f, 0), new Vector3(2.1f, 1.25f, 2.1f), Warm);
        Part(t, "Fringe", SwarmMeshes.Halo, new Vector3(0, -0.25f, 0), new Vector3(2f, 1.2f, 2f), Glass, 0.7f);
        Part(t, "Eye", SwarmMeshes.Sphere, new Vector3(0, 0.25f, 0.85f), new Vector3(0.7f, 0.55f, 0.4f), Flare, 1f);
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI * 2f * i / 6f;
            var tentacle = Part(t, "Tentacle", SwarmMeshes.Cone, new Vector3(0.62f * MathF.Cos(a), -0.7f, 0.62f * MathF.Sin(a)),
                new Vector3(0.3f, 0.85f, 0.3f), Warm);
            // Pointing down, splayed a little outward.
            tentacle.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), MathF.PI - 0.35f);
            Part(t, "Lamp", SwarmMeshes.Sphere, new Vector3(0.95f * MathF.Cos(a), -0.1f, 0.95f * MathF.Sin(a)),
                new Vector3(0.2f, 0.2f, 0.2f), Lamp, 0.9f);
        }

        var (phit, pdeath) = Effects(t, Lamp, Flare, 0.7f);
        t.Add(new bossThree
        {
            phit = phit,
            pdeath = pdeath,
            coin = coin,
            // In view within a second or two of the start (the drop-in decays from 20 in about a second), the top
            // row clear of the score bar.
            bossY = 10f,
            // The outer columns sit at ±4.8 and the view reaches ±7.2: a sway of 1.2, widening to 1.5 when low,
            // keeps every craft in view and well inside the walls at ±8; so does the limit on divers.
            xWave = 1.2f,
            xWaveMax = 1.5f,
            xLimit = 6.3f,
            spinSpeed = 45f,
            appear1 = SwarmSounds.GridAppear,
            die1 = SwarmSounds.GridDie,
            flyDown1 = SwarmSounds.DiveDown,
            flyUp1 = SwarmSounds.DiveUp,
        });
        return t;
    }

    /// <summary>A cut gem with four painted spikes, a glowing halo about its waist and glowing tips.</summary>
    private static SceneObject RingMember(Scene scene, string name, SceneObject coin)
    {
        var t = Craft(scene, name, new SphereCollider { Radius = 0.6f });
        // Half as large again, so each craft of the ring reads at a glance.
        t.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        Part(t, "Core", SwarmMeshes.Gem, Vector3.Zero, new Vector3(0.85f, 1.2f, 0.85f), Warm);
        for (var i = 0; i < 4; i++)
        {
            var a = 90f * i;
            var dir = new Vector3(MathF.Cos(a * Rot.Deg2Rad), 0f, MathF.Sin(a * Rot.Deg2Rad));
            var spike = Part(t, "Spike", SwarmMeshes.Cone, dir * 0.48f, new Vector3(0.2f, 0.42f, 0.2f), Warm);
            // The cone points along its y axis: lay it on its side, pointing outward.
            spike.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.PI / 2f);
        }
        var halo = Part(t, "Halo", SwarmMeshes.Halo, Vector3.Zero, new Vector3(1.35f, 1.3f, 1.35f), Halo, 0.8f);
        halo.LocalRotation = Rot.Euler(18f, 0, 0);
        Part(t, "Tip", SwarmMeshes.Sphere, new Vector3(0, 0.62f, 0), new Vector3(0.16f, 0.16f, 0.16f), Spark, 1f);
        Part(t, "Tip", SwarmMeshes.Sphere, new Vector3(0, -0.62f, 0), new Vector3(0.16f, 0.16f, 0.16f), Spark, 1f);

        var (phit, pdeath) = Effects(t, Halo, Halo, 1.2f);
        t.Add(new bossSix
        {
            phit = phit,
            pdeath = pdeath,
            coin = coin,
            // A ring wide enough for its craft side by side.
            bossRadius = 3.4f,
            bossFlightY = 11f,
            spinSpeed = 60f,
            appear1 = SwarmSounds.RingAppear,
            die1 = SwarmSounds.RingDie,
            damage1 = SwarmSounds.RingDamage,
        });
        return t;
    }

    /// <summary>A member template: tagged "Boss", moved by its component, touching what its collider meets.</summary>
    private static SceneObject Craft(Scene scene, string name, Collider collider)
    {
        var t = scene.Template(name);
        t.Tag = Tags.Boss;
        t.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false, Mass = 1f });
        t.Add(collider);
        t.Add(new AudioSource { Volume = 0.7f });
        return t;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Color color,
        float emission = 0f)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = at;
        o.LocalScale = size;
        o.Add(new MeshRenderer { Mesh = mesh, Color = color, Emission = emission });
        return o;
    }

    /// <summary>
    /// The hit sparks (game time) and the death burst: a flash of glowing sparks and tumbling chunks on real time,
    /// since the last member's death freezes the game. <paramref name="lasting"/> is how long the burst's sparks live.
    /// </summary>
    private static (SceneObject phit, SceneObject pdeath) Effects(SceneObject craft, Color hitColor, Color burstColor, float lasting)
    {
        var phit = craft.CreateChild("phit");
        phit.Add(OneBurst(new ParticleEffect
        {
            StartColor = Spark,
            EndColor = hitColor,
            Burst = 7,
            Additive = true,
            SpeedMin = 3f,
            SpeedMax = 7f,
            Spread = 180f,
            Gravity = 6f,
            LifetimeMin = 0.1f,
            LifetimeMax = 0.26f,
            StartSize = 0.26f,
            EndSize = 0f,
        }));

        var pdeath = craft.CreateChild("pdeath");
        pdeath.Add(OneBurst(new ParticleEffect
        {
            StartColor = Color.White,
            EndColor = burstColor,
            Burst = 36,
            Additive = true,
            UnscaledTime = true,
            Shape = EmitShape.Sphere,
            ShapeRadius = 0.4f,
            SpeedMin = 3f,
            SpeedMax = 10f,
            Spread = 180f,
            Drag = 2.2f,
            LifetimeMin = lasting * 0.5f,
            LifetimeMax = lasting,
            StartSize = 0.9f,
            EndSize = 0.1f,
        }));
        pdeath.Add(OneBurst(new ParticleEffect
        {
            // Chunks of the craft: the member gives them its own colour as it dies.
            StartColor = Warm,
            Burst = 14,
            Look = ParticleLook.Cube,
            UnscaledTime = true,
            Shape = EmitShape.Sphere,
            ShapeRadius = 0.35f,
            SpeedMin = 3f,
            SpeedMax = 8f,
            Spread = 180f,
            Gravity = 14f,
            Drag = 0.5f,
            LifetimeMin = 0.6f,
            LifetimeMax = 1.2f,
            StartSize = 0.32f,
            EndSize = 0.12f,
            SpinMax = 600f,
        }));
        return (phit, pdeath);
    }

    // One burst per play, counted as playing while its particles live; the pool holds just that burst.
    private static ParticleEffect OneBurst(ParticleEffect e)
    {
        e.Duration = e.LifetimeMax;
        e.MaxParticles = e.Burst;
        return e;
    }
}
