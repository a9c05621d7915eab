using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Content;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using static Rockfall.Game.Scenes.BossParts;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The two smashing boss templates: heavy bodies whose glowing eyes and teeth face the player, a teleport flash,
/// a landing that throws up dust and grit, and a death that bursts on real time while the game stands still.
/// The body stands 1.6 tall about its centre, so at its landing height of 0.8 it meets the ground.
/// </summary>
internal static class SmashingBossContent
{
    /// <summary>The crusher: an iron block with hazard stripes, horns and a row of teeth, jumping in cyan flashes.</summary>
    public static SceneObject BossTwo(Scene scene)
    {
        var root = Root(scene, "bossTwo", null, Color.White, new Vector3(3.2f, 1.6f, 2.6f));
        var iron = new Color(0.3f, 0.36f, 0.46f);
        var hazard = new Color(1f, 0.75f, 0.1f);
        var glow = new Color(1f, 0.3f, 0.15f);
        // The boss is turned half round at creation, so its +z side faces the camera.
        var body = Part(root, "bossBody", Box, Vector3.Zero, new Vector3(3f, 1.3f, 1.6f), iron);
        var b = body.LocalScale;
        Vector3 In(float x, float y, float z) => new(x / b.X, y / b.Y, z / b.Z);
        Vector3 Size(float x, float y, float z) => new(x / b.X, y / b.Y, z / b.Z);
        Part(body, "Stripe", Box, In(0, 0.38f, 0.81f), Size(3.02f, 0.22f, 0.04f), hazard, emission: 0.2f);
        Part(body, "Visor", Box, In(0, 0.05f, 0.82f), Size(2.1f, 0.36f, 0.05f), new Color(0.12f, 0.1f, 0.14f));
        Part(body, "EyeL", Ball, In(-0.55f, 0.05f, 0.84f), Size(0.42f, 0.28f, 0.12f), glow, emission: 1f);
        Part(body, "EyeR", Ball, In(0.55f, 0.05f, 0.84f), Size(0.42f, 0.28f, 0.12f), glow, emission: 1f);
        Part(body, "HornL", Cone, In(-1.2f, 0.95f, 0), Size(0.45f, 0.7f, 0.45f), hazard, turn: Rot.Euler(0, 0, 18f));
        Part(body, "HornR", Cone, In(1.2f, 0.95f, 0), Size(0.45f, 0.7f, 0.45f), hazard, turn: Rot.Euler(0, 0, -18f));
        Part(body, "Plate", Box, In(0, 0.72f, 0), Size(2.2f, 0.16f, 1.3f), new Color(0.22f, 0.26f, 0.34f));
        for (var i = 0; i < 6; i++)
        {
            var x = -1.25f + i * 0.5f;
            Part(body, "Tooth" + i, Cone, In(x, -0.75f, 0.3f), Size(0.38f, 0.3f, 0.38f), new Color(0.85f, 0.88f, 0.92f),
                turn: Rot.Euler(180f, 0, 0));
        }

        // Stretched wide, so it reads as a boss across the field; its height still lands it on the ground.
        root.LocalScale = new Vector3(1.6f, 1f, 1f);
        root.Add(new BossCard { title = "THE CRUSHER", reach = 2.2f });
        var boss = new bossTwo
        {
            // A smash every 3.5 s from the start rather than 5: the crusher's hit points are the lowest of its levels,
            // and with more to dodge its fights come nearer the others' in length.
            switchTime = 3.5f,
            bossBody = body,
            bossY = 10f,
            bossTmpY = 10f,
            bossTmpY2 = 10f,
            appear1 = BossSounds.Two.Appear,
            damage1 = BossSounds.Two.Damage,
            die1 = BossSounds.Two.Die,
            bossTeleport = Teleport(scene, "bossTwo-teleport", new Color(0.4f, 0.95f, 1f)),
        };
        boss.bossHit = Effect(root, "bossHit", Vector3.Zero, e => HitSparks(e, new Color(1f, 0.85f, 0.4f), 1.3f)).Obj;
        boss.bossSmash = Smash(root, new Color(0.8f, 0.72f, 0.6f), new Color(1f, 0.8f, 0.3f), BossSounds.Smash);
        boss.bossDeath = Death(root, new Color(1f, 0.6f, 0.2f), new[] { iron, hazard, glow });
        root.Add(boss);
        return root;
    }

    /// <summary>The stomper: a violet drum with a glowing green belt, a domed lid and a ring of fangs underneath.</summary>
    public static SceneObject BossSeven(Scene scene)
    {
        var root = Root(scene, "bossSeven", null, Color.White, new Vector3(2.8f, 1.6f, 2.6f));
        var violet = new Color(0.5f, 0.25f, 0.75f);
        var green = new Color(0.4f, 1f, 0.45f);
        var body = Part(root, "bossBody", GameMeshes.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(2.7f, 1.2f, 2.7f), violet);
        var b = body.LocalScale;
        Vector3 In(float x, float y, float z) => new(x / b.X, y / b.Y, z / b.Z);
        Vector3 Size(float x, float y, float z) => new(x / b.X, y / b.Y, z / b.Z);
        Part(body, "Belt", BossMeshes.Ring, In(0, 0.05f, 0), Size(2.78f, 2.5f, 2.78f), green, emission: 0.9f);
        Part(body, "Lid", BossMeshes.Dome, In(0, 0.58f, 0), Size(2.2f, 0.7f, 2.2f), new Color(0.35f, 0.18f, 0.55f));
        Part(body, "Knob", Ball, In(0, 0.98f, 0), Size(0.4f, 0.4f, 0.4f), green, emission: 1f);
        Part(body, "EyeL", Ball, In(-0.5f, 0.28f, 1.28f), Size(0.45f, 0.4f, 0.2f), green, emission: 1f);
        Part(body, "EyeR", Ball, In(0.5f, 0.28f, 1.28f), Size(0.45f, 0.4f, 0.2f), green, emission: 1f);
        Part(body, "Brow", Box, In(0, 0.5f, 1.25f), Size(1.5f, 0.12f, 0.2f), new Color(0.2f, 0.1f, 0.3f));
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.PI * 2f / 10f;
            Part(body, "Fang" + i, Cone, In(MathF.Cos(a) * 1.05f, -0.72f, MathF.Sin(a) * 1.05f), Size(0.4f, 0.3f, 0.4f),
                new Color(0.92f, 0.9f, 0.85f), turn: Rot.Euler(180f, 0, 0));
        }

        // A wider drum, so it reads as a boss across the field; its height still lands it on the ground.
        root.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        root.Add(new BossCard { title = "THE STOMPER", reach = 2.2f });
        var boss = new bossSeven
        {
            bossBody = body,
            bossY = 10f,
            bossTmpY = 10f,
            bossTmpY2 = 10f,
            appear1 = BossSounds.Seven.Appear,
            damage1 = BossSounds.Seven.Damage,
            die1 = BossSounds.Seven.Die,
            bossTeleport = Teleport(scene, "bossSeven-teleport", new Color(0.6f, 1f, 0.5f)),
        };
        boss.bossHit = Effect(root, "bossHit", Vector3.Zero, e => HitSparks(e, new Color(0.7f, 1f, 0.6f), 1.2f)).Obj;
        boss.bossSmash = Smash(root, new Color(0.7f, 0.65f, 0.75f), green, BossSounds.Stomp);
        boss.bossDeath = Death(root, new Color(0.7f, 1f, 0.5f), new[] { violet, green, new Color(0.92f, 0.9f, 0.85f) });
        root.Add(boss);
        return root;
    }

    // A column of light and a ring of glints where the boss vanishes or shows up, with a zap; it removes itself.
    private static SceneObject Teleport(Scene scene, string name, Color color)
    {
        var t = scene.Template(name);
        t.Add(new AudioSource { Clip = BossSounds.Teleport, Volume = 0.7f, PlayOnCreate = true });
        Layer(t, e =>
        {
            e.PlayOnCreate = true;
            // On real time, so a flash caught by a freeze (the killing hit right after a jump) still plays out.
            e.UnscaledTime = true;
            e.StartColor = color;
            e.Burst = 40;
            e.Additive = true;
            e.Shape = EmitShape.Sphere;
            e.ShapeRadius = 0.8f;
            e.SpeedMin = 2f;
            e.SpeedMax = 6f;
            e.Spread = 180f;
            e.Drag = 2f;
            e.LifetimeMin = 0.25f;
            e.LifetimeMax = 0.6f;
            e.StartSize = 0.5f;
            e.EndSize = 0f;
            e.MaxParticles = 40;
        });
        Layer(t, e =>
        {
            e.PlayOnCreate = true;
            e.UnscaledTime = true;
            e.StartColor = Color.White.WithAlpha(0.9f);
            e.EndColor = color.WithAlpha(0f);
            e.Burst = 24;
            e.Additive = true;
            e.Shape = EmitShape.Box;
            e.ShapeSize = new Vector3(2.4f, 0.2f, 0.2f);
            // Turned -90 degrees about x when placed: its own z points up the screen.
            e.Direction = Vector3.UnitZ;
            e.Spread = 8f;
            e.SpeedMin = 4f;
            e.SpeedMax = 9f;
            e.LifetimeMin = 0.2f;
            e.LifetimeMax = 0.45f;
            e.StartSize = 0.7f;
            e.EndSize = 0.15f;
            e.MaxParticles = 24;
        });
        t.Add(new KillMe { DeathTime = 1f });
        return t;
    }

    // The landing: dust rolling out along the ground and grit thrown up, with the landing's own sound.
    private static SceneObject Smash(SceneObject root, Color dust, Color sparks, AudioClip sound)
    {
        var o = Effect(root, "bossSmash", new Vector3(0, -0.75f, 0), e =>
        {
            e.StartColor = dust.WithAlpha(0.8f);
            e.Burst = 36;
            e.Shape = EmitShape.Box;
            e.ShapeSize = new Vector3(2.8f, 0.1f, 0.8f);
            e.Direction = Vector3.UnitX;
            e.Spread = 180f;
            e.SpeedMin = 3f;
            e.SpeedMax = 8f;
            e.Drag = 3f;
            e.Gravity = -0.5f;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 1.1f;
            e.StartSize = 0.6f;
            e.EndSize = 1.6f;
            e.MaxParticles = 36;
        }).Obj;
        Layer(o, e =>
        {
            e.StartColor = sparks;
            e.Burst = 22;
            e.Look = ParticleLook.Cube;
            e.Shape = EmitShape.Box;
            e.ShapeSize = new Vector3(2.6f, 0.1f, 0.6f);
            e.Spread = 55f;
            e.SpeedMin = 4f;
            e.SpeedMax = 9f;
            e.Gravity = 16f;
            e.LifetimeMin = 0.4f;
            e.LifetimeMax = 0.9f;
            e.StartSize = 0.22f;
            e.EndSize = 0.12f;
            e.MaxParticles = 22;
        });
        o.Add(new AudioSource { Clip = sound, Volume = 0.9f });
        return o;
    }

    private static SceneObject Death(SceneObject root, Color fire, Color[] wreck)
    {
        var o = Effect(root, "bossDeath", Vector3.Zero, e => DeathFire(e, fire, new Color(0.6f, 0.1f, 0.05f), 1.4f)).Obj;
        Layer(o, e => DeathChunks(e, wreck, 1.2f));
        Layer(o, e => ShockRing(e, fire, unscaled: true));
        return o;
    }
}
