/*
 * Assembles three boss objects from ready-made meshes and hands each back as the root of a small
 * object tree. Every builder follows the same path: a sized hull goes to the root, parts are hung
 * under it, then come the title card, the boss component with its movement figures and sounds, and
 * the effects. The private helpers at the end create those effects under the root; three of them
 * return the effect's object for the boss to hold, while the entrance runs from a component of its
 * own. The boss component joins the root last, once its fields are filled.
 */
using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Content;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using static Rockfall.Game.Scenes.BossParts;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The three hovering boss templates. Each hull takes the boss's cycling palette; the glass, lights and engines
/// glow in fixed colours; embers drift from the underside, where the rocks come out.
/// </summary>
internal static class HoveringBossContent
{
    /// <summary>
    /// Metal serves all three bosses, for spikes, mast and wreckage; a change here shows on each of
    /// them.
    /// </summary>
    private static readonly Color Metal = new(0.32f, 0.3f, 0.38f);
    private static readonly Color Brass = new(0.95f, 0.72f, 0.28f);

    /// <summary>The ember saucer: a wide saucer under a glass dome, rim lights chasing round as it turns.</summary>
    public static SceneObject BossOne(Scene scene)
    {
        var hull = Sized(BossMeshes.Saucer, new Vector3(4.6f, 4f, 4.6f), "boss-one-hull");
        var root = Root(scene, "bossOne", hull, new Color(0.95f, 0.45f, 0.2f), new Vector3(4.4f, 1.5f, 2.6f));
        var glass = new Color(0.55f, 0.95f, 1f);
        Part(root, "Dome", BossMeshes.Dome, new Vector3(0, 0.5f, 0), new Vector3(1.9f, 1.5f, 1.9f), glass, emission: 0.45f);
        Part(root, "Pilot", Ball, new Vector3(0, 0.85f, 0), new Vector3(0.55f, 0.55f, 0.55f), new Color(0.35f, 0.9f, 0.4f), emission: 0.3f);
        Part(root, "Rim", BossMeshes.Ring, new Vector3(0, -0.02f, 0), new Vector3(4.75f, 3f, 4.75f), Brass, emission: 0.15f);
        for (var i = 0; i < 10; i++)
        {
            // Ten lamps stand 36 degrees apart on a circle of radius 1.75. Lamp 3, for example, is
            // at 108 degrees, so x is about -0.54 and z about 1.66.
            var a = i * MathF.PI * 2f / 10f;
            // Even lamps are yellow and odd ones red. The count has to stay even for the pattern
            // to close: lamp 9 is red beside the yellow lamp 0.
            var lamp = i % 2 == 0 ? new Color(1f, 0.95f, 0.45f) : new Color(1f, 0.4f, 0.3f);
            Part(root, "Lamp" + i, Ball, new Vector3(MathF.Cos(a) * 1.75f, 0.26f, MathF.Sin(a) * 1.75f), new Vector3(0.3f, 0.3f, 0.3f), lamp, emission: 0.9f);
        }
        Part(root, "Core", Ball, new Vector3(0, -0.66f, 0), new Vector3(1.2f, 0.5f, 1.2f), new Color(1f, 0.55f, 0.15f), emission: 0.9f);

        root.Add(new BossCard { title = "EMBER SAUCER", reach = 2.4f });
        var boss = new bossOne
        {
            spinSpeed = 30f,
            particleAmp = 1.8f,
            xWave = 4.2f,
            bossY = 11f,
            yWave = 0.25f,
            appear1 = BossSounds.One.Appear,
            damage1 = BossSounds.One.Damage,
            die1 = BossSounds.One.Die,
        };
        // The effects hang under the root, so they are made once it exists and assigned here
        // instead of in the initializer.
        boss.psystem = Embers(root, new Vector3(0, -0.5f, 0), 1.2f);
        boss.phit = Hit(root, new Color(1f, 0.9f, 0.5f), 1.6f);
        // The wreck colours repeat those of the parts so the debris matches the boss. The first
        // one is the hull colour given to Root above, written out again, so the two must be
        // changed together.
        boss.pdeath = Death(root, new Color(1f, 0.75f, 0.3f), new Color(0.9f, 0.2f, 0.05f),
            new[] { new Color(0.95f, 0.45f, 0.2f), Brass, glass, Metal }, 1.8f);
        Entrance(root, new Color(1f, 0.6f, 0.25f), 1.4f);
        // Added only after the effect fields are set, so nothing that runs from this point on
        // finds them empty.
        root.Add(boss);
        return root;
    }

    /// <summary>The lantern mine: a cut gem with a cabin on top, a glowing belt and a crown of spikes.</summary>
    public static SceneObject BossFour(Scene scene)
    {
        var hull = Sized(BossMeshes.Gem, new Vector3(3.2f, 2.6f, 3.2f), "boss-four-hull");
        var root = Root(scene, "bossFour", hull, new Color(0.85f, 0.3f, 0.1f), new Vector3(3.2f, 2.1f, 2.6f));
        // Kept in a variable because the boss component takes the cabin as well; it starts in the
        // hull's own colour and, unlike the window, is given no emission.
        var cabin = Part(root, "cabine", BossMeshes.Dome, new Vector3(0, 0.72f, 0), new Vector3(1.5f, 1.1f, 1.5f), new Color(0.85f, 0.3f, 0.1f));
        Part(root, "Window", Ball, new Vector3(0, 1.02f, 0), new Vector3(0.7f, 0.4f, 0.7f), new Color(0.6f, 1f, 0.85f), emission: 0.7f);
        // A sea mine rather than a saucer: long spikes all round in three tiers, glowing studs at their roots.
        for (var tier = -1; tier <= 1; tier++)
        {
            // Eight spikes in the middle tier and six in each outer one, twenty in all.
            var count = tier == 0 ? 8 : 6;
            for (var i = 0; i < count; i++)
            {
                // Each tier starts 0.3 radians further round than the one below: the first spikes
                // stand at -0.1, 0.2 and 0.5, so they do not line up in a column.
                var a = i * MathF.PI * 2f / count + 0.2f + tier * 0.3f;
                // Outer tiers lean about 37 degrees down or up, the middle one points straight
                // out. The vector is not normalised: its length is 1.25 in the outer tiers and 1
                // in the middle.
                var dir = new Vector3(MathF.Cos(a), tier * 0.75f, MathF.Sin(a));
                // The foot of the spike follows the gem's shape: 1.15 out at the middle, drawn in
                // to 0.8 at heights of -0.65 and 0.65.
                var at = new Vector3(MathF.Cos(a) * (tier == 0 ? 1.15f : 0.8f), tier * 0.65f, MathF.Sin(a) * (tier == 0 ? 1.15f : 0.8f));
                Spike(root, "Spike" + tier + "_" + i, at, dir, 0.34f, tier == 0 ? 1.15f : 0.8f, Metal);
                // Studs go on the middle tier alone, which also keeps their names unique, since
                // the name carries only the index and not the tier.
                if (tier == 0) Part(root, "Stud" + i, Ball, at, new Vector3(0.26f, 0.26f, 0.26f), new Color(1f, 0.85f, 0.3f), emission: 0.9f);
            }
        }
        Part(root, "Lantern", Ball, new Vector3(0, -1.05f, 0), new Vector3(0.75f, 0.75f, 0.75f), new Color(1f, 0.5f, 0.15f), emission: 1f);

        // Grown to a third of the field's width, spikes and all.
        root.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        root.Add(new BossCard { title = "LANTERN MINE", reach = 2.2f });
        var boss = new bossFour
        {
            spinSpeed = 45f,
            xWave = 4.5f,
            bossY = 11f,
            yWave = 0.35f,
            cabine = cabin,
            appear1 = BossSounds.Four.Appear,
            damage1 = BossSounds.Four.Damage,
            die1 = BossSounds.Four.Die,
        };
        boss.psystem = Embers(root, new Vector3(0, -1.1f, 0), 0.5f);
        boss.phit = Hit(root, new Color(1f, 0.8f, 0.35f), 1.2f);
        // The hull colour appears three times in this method, for the root, the cabin and here;
        // keep them equal.
        boss.pdeath = Death(root, new Color(1f, 0.65f, 0.2f), new Color(0.8f, 0.1f, 0.05f),
            new[] { new Color(0.85f, 0.3f, 0.1f), Metal, new Color(1f, 0.85f, 0.3f) }, 1.3f);
        Entrance(root, new Color(1f, 0.5f, 0.2f), 1f);
        root.Add(boss);
        return root;
    }

    /// <summary>The twin-pod mothership: the widest hull, two cabin pods, a beacon mast and three engines below.</summary>
    public static SceneObject BossFive(Scene scene)
    {
        var hull = Sized(BossMeshes.Saucer, new Vector3(5.6f, 4.2f, 5.6f), "boss-five-hull");
        var root = Root(scene, "bossFive", hull, new Color(0.8f, 0.35f, 0.1f), new Vector3(5.4f, 1.8f, 2.6f));
        // Same value as the hull colour passed to Root just above; it is used again for the
        // wreckage.
        var podColor = new Color(0.8f, 0.35f, 0.1f);
        var pod1 = Part(root, "cabine", BossMeshes.Pod, new Vector3(-1.55f, 0.8f, 0), new Vector3(1.1f, 1.3f, 1.1f), podColor);
        var pod2 = Part(root, "cabine2", BossMeshes.Pod, new Vector3(1.55f, 0.8f, 0), new Vector3(1.1f, 1.3f, 1.1f), podColor);
        var eye = new Color(0.45f, 0.9f, 1f);
        // Eyes are children of their pod, so these offsets are measured from the pod. Each pod has
        // one at the front and one at the back, leaving a lit side in view as the boss turns.
        Part(pod1, "Eye", Ball, new Vector3(0, 0.12f, -0.42f), new Vector3(0.45f, 0.3f, 0.25f), eye, emission: 0.9f);
        Part(pod2, "Eye", Ball, new Vector3(0, 0.12f, -0.42f), new Vector3(0.45f, 0.3f, 0.25f), eye, emission: 0.9f);
        Part(pod1, "Eye back", Ball, new Vector3(0, 0.12f, 0.42f), new Vector3(0.45f, 0.3f, 0.25f), eye, emission: 0.9f);
        Part(pod2, "Eye back", Ball, new Vector3(0, 0.12f, 0.42f), new Vector3(0.45f, 0.3f, 0.25f), eye, emission: 0.9f);
        Part(root, "Mast", GameMeshes.Cylinder, new Vector3(0, 0.95f, 0), new Vector3(0.22f, 1.2f, 0.22f), Metal);
        Part(root, "Beacon", Ball, new Vector3(0, 1.65f, 0), new Vector3(0.5f, 0.5f, 0.5f), new Color(1f, 0.25f, 0.3f), emission: 1f);
        Part(root, "Halo", BossMeshes.ThinRing, new Vector3(0, 1.65f, 0), new Vector3(1.2f, 1f, 1.2f), new Color(1f, 0.6f, 0.6f), emission: 0.8f);
        Part(root, "Rim", BossMeshes.Ring, new Vector3(0, -0.02f, 0), new Vector3(5.75f, 3f, 5.75f), new Color(0.3f, 0.85f, 0.95f), emission: 0.35f);
        for (var i = 0; i < 3; i++)
        {
            // The quarter turn puts the first engine at 90 degrees, x 0 and z 1.3; the others
            // follow at 210 and 330 degrees, both at z -0.65.
            var a = i * MathF.PI * 2f / 3f + MathF.PI / 2f;
            Part(root, "Engine" + i, Ball, new Vector3(MathF.Cos(a) * 1.3f, -0.68f, MathF.Sin(a) * 1.3f), new Vector3(0.8f, 0.4f, 0.8f), eye, emission: 1f);
        }

        root.Add(new BossCard { title = "TWIN-POD MOTHERSHIP", reach = 2.8f });
        var boss = new bossFive
        {
            spinSpeed = 20f,
            xWave = 3.6f,
            bossY = 11.5f,
            yWave = 0.3f,
            cabine = pod1,
            cabine2 = pod2,
            appear1 = BossSounds.Five.Appear,
            damage1 = BossSounds.Five.Damage,
            die1 = BossSounds.Five.Die,
        };
        boss.psystem = Embers(root, new Vector3(0, -0.55f, 0), 1.5f);
        boss.phit = Hit(root, new Color(0.7f, 0.95f, 1f), 2f);
        boss.pdeath = Death(root, new Color(0.75f, 0.95f, 1f), new Color(0.95f, 0.3f, 0.1f),
            new[] { podColor, Metal, eye, new Color(1f, 0.25f, 0.3f) }, 2.2f);
        Entrance(root, new Color(0.5f, 0.9f, 1f), 1.8f);
        root.Add(boss);
        return root;
    }

    // Embers drifting down from the underside all fight long; the boss tints them with its colour.
    private static SceneObject Embers(SceneObject root, Vector3 at, float radius)
    {
        var e = Effect(root, "psystem", at, p =>
        {
            p.Rate = 26f;
            // No burst: the embers come only from the steady rate, restarted by the loop each
            // second.
            p.Burst = 0;
            p.Loop = true;
            p.Duration = 1f;
            p.Additive = true;
            p.Direction = -Vector3.UnitY;
            p.Spread = 35f;
            p.Shape = EmitShape.Sphere;
            p.ShapeRadius = radius;
            p.SpeedMin = 0.8f;
            p.SpeedMax = 2.2f;
            p.Gravity = 1.5f;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.3f;
            p.StartSize = 0.4f;
            // Shrinking to nothing lets an ember fade out of sight instead of vanishing at full
            // size.
            p.EndSize = 0f;
            // Room to spare: 26 a second living at most 1.3 seconds makes about 34 alive at once.
            // Raise this along with the rate or lifetime.
            p.MaxParticles = 64;
        });
        return e.Obj;
    }

    private static SceneObject Hit(SceneObject root, Color color, float radius) =>
        Effect(root, "phit", Vector3.Zero, e => HitSparks(e, color, radius)).Obj;

    /// <summary>
    /// The fire is the base effect, and the chunks and shock ring are layered on the same object,
    /// so the one reference returned covers the whole explosion. The end colour reaches only the
    /// fire, the wreck colours only the chunks.
    /// </summary>
    private static SceneObject Death(SceneObject root, Color fire, Color end, Color[] wreck, float radius)
    {
        var o = Effect(root, "pdeath", Vector3.Zero, e => DeathFire(e, fire, end, radius)).Obj;
        // Chunks start from a tighter space than the fire: a radius of 1.8 gives 1.44.
        Layer(o, e => DeathChunks(e, wreck, radius * 0.8f));
        Layer(o, e => ShockRing(e, fire, unscaled: true));
        return o;
    }

    /// <summary>
    /// Returns nothing because the boss component keeps no reference to it; BossEntrance sits on
    /// the effect's own object, not on the root.
    /// </summary>
    private static void Entrance(SceneObject root, Color color, float radius)
    {
        var o = Effect(root, "Entrance", new Vector3(0, 0.3f, 0), e => EntranceTrail(e, color, radius)).Obj;
        o.Add(new BossEntrance());
    }
}
