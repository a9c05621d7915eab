using System.Numerics;
using Rockfall.Game.Audio;
using Rockfall.Game.Cannon;
using Rockfall.Game.Content;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Scenes;

/// <summary>The playfield of "Game Scene": ground, walls, spawn points, the cannon, the spawner, the camera rig and their templates.</summary>
public static class PlayfieldContent
{
    // Palette: bright, saturated, clean painted parts.
    private static readonly Color Gold = new(1f, 0.78f, 0.12f);
    private static readonly Color GroundGreen = new(0.42f, 0.76f, 0.33f);
    private static readonly Color Soil = new(0.55f, 0.38f, 0.24f);

    /// <summary>Where the ground's top face lies; the cannon stands on it.</summary>
    public const float GroundTop = 0f;

    /// <summary>The inner faces of the side walls.</summary>
    public const float WallInner = 8f;

    /// <summary>Half the width of the cannon's collider: how close its centre may come to a wall.</summary>
    public const float CannonHalfWidth = 0.75f;

    /// <summary>The height of the cannon's collider above the ground: a rock lower than this over it strikes it.</summary>
    public const float CannonHeight = 1.25f;

    /// <summary>Builds the playfield and returns the coin template, which bosses drop from too.</summary>
    public static SceneObject Build(Scene scene)
    {
        BuildGround(scene);
        BuildWalls(scene);
        BuildSpawnPoints(scene);

        var effects = new EffectTemplates(scene);
        var coin = BuildCoinTemplate(scene, effects);
        var rock = BuildRockTemplate(scene, coin, effects);
        rock.Get<IamRock>()!.gem = BuildGemTemplate(scene, effects);
        var cannon = BuildCannon(scene, effects);
        BuildSpawner(scene, rock);
        var camera = BuildCameraRig(scene, cannon);
        cannon.Get<PlayerControll>()!.cam = camera.Get<Camera>();
        BuildStartControl(scene);
        return coin;
    }

    private static void BuildGround(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Tag = Tags.Ground;
        ground.Position = new Vector3(0, GroundTop - 3f, 0);
        ground.LocalScale = new Vector3(60f, 6f, 8f);
        ground.Add(new BoxCollider());
        ground.Add(new MeshRenderer { Mesh = BoxMesh, Color = Soil });

        // A strip of turf on top of the soil (looks only).
        var turf = ground.CreateChild("Turf");
        turf.LocalPosition = new Vector3(0, 0.5f - 0.02f, 0);
        turf.LocalScale = new Vector3(1f, 0.08f, 1.001f);
        turf.Add(new MeshRenderer { Mesh = BoxMesh, Color = GroundGreen });
    }

    private static void BuildWalls(Scene scene)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var wall = scene.Create(side < 0 ? "Wall Left" : "Wall Right");
            wall.Tag = Tags.Wall;
            wall.Position = new Vector3(side * (WallInner + 0.5f), 20f, 0);
            wall.LocalScale = new Vector3(1f, 44f, 8f);
            wall.Add(new BoxCollider());
        }
    }

    private static void BuildSpawnPoints(Scene scene)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var point = scene.Create(side < 0 ? "Respawn Left" : "Respawn Right");
            point.Tag = Tags.Respawn;
            point.Position = new Vector3(side * 10f, 13f, 0);
        }
    }

    private static SceneObject BuildSpawner(Scene scene, SceneObject rock)
    {
        var spawner = scene.Create("RockGenerator");
        spawner.Tag = Tags.RockGenerator;
        spawner.Add(new GenerateRock
        {
            enemy = rock,
            generateEmAll = true,
            // A boss level's rocks wait for the boss to arrive, and no longer grow as the fight goes on.
            holdForBoss = true,
            bossDiffMult = 1f,
            // Fewer rocks while a boss fights: nearly every death on a boss level came from a rock, not the boss.
            bossSpawnTime = 9f,
        });
        // The rocks' strike and burst sounds play here, so that a burst rock's crack outlives the rock.
        spawner.Add(new SoundManager());
        return spawner;
    }

    private static SceneObject BuildCameraRig(Scene scene, SceneObject cannon)
    {
        var rig = scene.Create("Main Camera");
        rig.Tag = Tags.MainCamera;
        var input = scene.Host.Input;
        var aspect = (float)input.ScreenWidth / Math.Max(1, input.ScreenHeight);
        // Start where the follow settles, since the start screen holds the camera still.
        rig.Position = new Vector3(0, cannon.Position.Y + CameraFollow.HeightFor(aspect), -9.5f);
        rig.Rotation = Rot.Euler(5f, 0, 0);
        var camera = rig.Add(new Camera
        {
            Orthographic = true,
            OrthographicSize = 12.8f,
            Near = 0.3f,
            Far = 100f,
            Background = new Color(0.45f, 0.74f, 0.96f),
        });
        rig.Add(new CameraFollow { target = cannon, cam = camera });
        return rig;
    }

    /// <summary>The start control: the whole lower half of the start screen, with a hint.</summary>
    private static void BuildStartControl(Scene scene)
    {
        var canvasObj = scene.Create("Start Control");
        // Lowest of the screens, so the start screen's own buttons above it take their taps first.
        canvasObj.Add(new Canvas { SortingOrder = -100 });

        var control = canvasObj.CreateChild("tapToStart");
        control.Tag = Tags.ShowOnStart;
        control.Add(new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0.5f) });
        control.Add(new UiImage { Color = new Color(1, 1, 1, 0f), RaycastTarget = true });
        var button = control.Add(new UiButton
        {
            NormalColor = Color.White,
            HighlightedColor = Color.White,
            PressedColor = Color.White,
            // The start tap is also the first slide: the cannon follows the same press.
            PassesPressToWorld = true,
        });
        button.AddClick(() =>
        {
            // One start per level: the control goes quiet after its first tap.
            button.Interactable = false;
            foreach (var o in scene.Tagged(Tags.Player)) o.Get<PlayerControll>()?.tapToStart();
        });
    }

    // ----- the cannon -----

    private static SceneObject BuildCannon(Scene scene, EffectTemplates fx)
    {
        var cannon = scene.Create("Player");
        cannon.Tag = Tags.Player;
        cannon.Position = new Vector3(0, GroundTop, 0);
        cannon.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false, Mass = 1f });
        // Tall and deep enough to catch every rock and coin over it, whichever depth they fly at.
        cannon.Add(new BoxCollider { Size = new Vector3(2f * CannonHalfWidth, CannonHeight, 3.4f), Center = new Vector3(0, 0.62f, 0) });
        cannon.Add(new AudioSource { Volume = 0.5f });
        // Shots are heard where the cannon stands.
        cannon.Add(new SoundManager { spatialBlend = 1f });

        var pc = new PlayerControll
        {
            shootBullets = true,
            shootSound = GameSounds.Shot,
            zapSound = CannonVoices.ZapLoop,
            plasmaSound = CannonVoices.PlasmaShot,
            minigunSound = CannonVoices.MinigunLoop,
            caboomSound = CannonVoices.Caboom,
            pick = fx.Pick,
            fieldEdge = WallInner - CannonHalfWidth,
        };

        // The five cannon bodies; only the one in use is shown.
        pc.gun1 = CannonModels.Base(cannon, out pc.wheel1, out pc.wheel2, out pc.barrel);
        pc.gun2 = CannonModels.Zap(cannon, out pc.wheel21, out pc.wheel22, out pc.wheel23, out pc.barrel2, out pc.zapArc);
        pc.gun3 = CannonModels.Plasma(cannon);
        pc.gun4 = CannonModels.Minigun(cannon, out pc.wheel41, out pc.wheel42, out pc.wheel43);
        pc.gun5 = CannonModels.Mortar(cannon, out pc.wheel51, out pc.barrel5, out pc.blaze5);
        pc.blaze5.Add(EffectTemplates.Configure(new ParticleEffect(), EffectKind.Flash, new Color(1f, 0.7f, 0.2f)));

        // Bullet templates of the five cannons.
        pc.bullet = BulletTemplate(scene, "bullet", new Vector3(0.28f, 0.56f, 0.28f), fx.Hit, new IamBullet());
        pc.bullet2 = BulletTemplate(scene, "bullet2", new Vector3(0.3f, 10f, 0.3f), fx.Hit, new IamBullet2());
        pc.bullet3 = BulletTemplate(scene, "bullet3", new Vector3(0.36f, 0.5f, 0.36f), fx.Hit, new IamBullet { pierce = 1 });
        pc.bullet3.Get<MeshRenderer>()!.Color = new Color(0.85f, 0.45f, 1f);
        pc.bullet4 = BulletTemplate(scene, "bullet4", new Vector3(0.14f, 0.34f, 0.14f), fx.Hit, new IamBullet());
        var blast = BulletTemplate(scene, "blast", new Vector3(2f * MortarBlastRadius, 2f * MortarBlastRadius, 2.6f), fx.Hit, new IamBullet2());
        Glow(blast, new Color(1f, 0.62f, 0.22f, 0.45f));
        pc.bullet5 = BulletTemplate(scene, "bullet5", new Vector3(0.34f, 0.34f, 0.34f), fx.Hit, new IamBullet5 { blast = blast });
        pc.zapSpark = BulletTemplate(scene, "zapSpark", new Vector3(0.7f, 0.7f, 0.7f), fx.Hit, new IamBullet2());
        Glow(pc.zapSpark, new Color(0.6f, 0.95f, 1f, 0.7f));
        Glow(pc.bullet2, new Color(0.6f, 0.95f, 1f, 0.8f));

        // The two explosions of a crushed cannon.
        pc.xPlode1 = Part(cannon, "xPlode1", new Vector3(0, 0.7f, -0.5f));
        pc.xPlode1.Add(EffectTemplates.Configure(new ParticleEffect(), EffectKind.Blast, new Color(1f, 0.55f, 0.15f)));
        pc.xPlode2 = Part(cannon, "xPlode2", new Vector3(0, 0.9f, -0.5f));
        pc.xPlode2.Add(EffectTemplates.Configure(new ParticleEffect(), EffectKind.Smoke, new Color(0.35f, 0.33f, 0.35f)));

        cannon.Add(pc);
        cannon.Add(new CannonWreck());
        cannon.Add(new PickupChime { pickSound = GameSounds.Pickup });
        return cannon;
    }

    /// <summary>How far the mortar shell's burst reaches from where it strikes, in world units.</summary>
    public const float MortarBlastRadius = 0.75f;

    // A flash of the bought cannons (the zap's beam and sparks, the mortar's burst): see-through, in its own colour.
    private static void Glow(SceneObject template, Color color)
    {
        var look = template.Get<MeshRenderer>()!;
        look.Color = color;
        look.Transparent = true;
        look.Unlit = true;
    }

    // Bullets are drawn by the thousand at 4 to 12 pixels across, so their spheres are coarse. Seen from the front, a
    // sphere's outline is the meridians facing sideways, which an even slice count always has: the rings shape the
    // outline, the slices only the shading across it. The halo is flat and unlit, so all it shows is that outline:
    // it is drawn as the outline alone, the pixels of a six-ring sphere in a fifth of its triangles.
    private static readonly Mesh HaloMesh = Mesh.SphereOutline(6);
    private static readonly Mesh BulletMesh = Mesh.Sphere(6, 6);
    private static readonly Mesh BoxMesh = Mesh.Box();

    /// <summary>The depth of a bullet's collider, in world units.</summary>
    private const float BulletReach = 2.6f;

    private static SceneObject BulletTemplate(Scene scene, string name, Vector3 size, SceneObject hit, Component behaviour)
    {
        var b = scene.Template(name);
        b.Tag = Tags.Bullet;
        // Fired by the hundred: spent bullets are fired again rather than made anew.
        b.Reusable = true;
        b.LocalScale = size;
        // Placed by its own component every frame; its collider only reports what it touches.
        b.Add(new Body { Kind = BodyKind.Kinematic, UseGravity = false, Mass = 0.001f });
        // Deep along z: rocks fly up to a unit in front of or behind the cannon's plane, and every one of them in the
        // bullet's column is struck, however small.
        b.Add(new BoxCollider { Size = new Vector3(1f, 1f, BulletReach / size.Z), ReportOnly = true });
        // The palette's deep colours glow, so the stream reads against the sky.
        b.Add(new MeshRenderer { Mesh = BulletMesh, Color = Color.White, Emission = 0.9f });
        // A pale halo just behind the bullet, drawn out downward like a short trail: the palette's near-black and
        // deep volleys keep their colour in the core and still read against every sky.
        if (size.Y < 2f)
        {
            var halo = b.CreateChild("Halo");
            halo.LocalPosition = new Vector3(0f, -0.6f, 0.7f);
            halo.LocalScale = new Vector3(1.3f, 2.5f, 0.1f);
            halo.Add(new MeshRenderer { Mesh = HaloMesh, Color = new Color(1f, 0.98f, 0.88f, 0.42f), Unlit = true, Transparent = true });
        }
        switch (behaviour)
        {
            case IamBullet ib: ib.hit = hit; break;
            case IamBullet2 ib2: ib2.hit = hit; break;
            case IamBullet5 ib5: ib5.hit = hit; break;
        }
        b.Add(behaviour);
        return b;
    }

    // ----- rocks and coins -----

    private static SceneObject BuildRockTemplate(Scene scene, SceneObject coin, EffectTemplates fx)
    {
        var rock = scene.Template("Rock");
        rock.Tag = Tags.Rock;
        // Every burst makes two more and drops coins: burst and fallen rocks are used again rather than made anew.
        rock.Reusable = true;
        // Light, so the small bounce impulses carry: an impulse of 0.05 is a hop of 5 units per second. With the
        // rebound of 0.62 on top, every rock settles to bouncing about 9 units high.
        rock.Add(new Body
        {
            Kind = BodyKind.Dynamic,
            Mass = 0.01f,
            Restitution = 0.62f,
            Friction = 0.02f,
            LinearDamping = 0.0005f,
            AngularDamping = 0.02f,
            FreezePosition = Axes.Z,
            FreezeRotation = Axes.X | Axes.Y,
            // No continuous collision: its stop-at-contact would swallow the restitution, and the rocks never move
            // fast enough to pass through the ground or a wall in one step.
            Ccd = false,
        });
        rock.Add(new SphereCollider { Radius = 0.155f });
        rock.Add(new MeshRenderer { Mesh = GameMeshes.Rock, Color = new Color(0.9f, 0.4f, 0.2f) });
        rock.Add(new AudioSource { Volume = 0.8f });
        rock.Add(new SoundManager());

        var hpBar = rock.CreateChild("hpBar");
        hpBar.LocalPosition = new Vector3(0, 0, -0.2f);
        hpBar.Add(new TextLabel
        {
            Text = "3",
            Size = 0.16f,
            Color = Color.White,
            OutlineColor = new Color(0.1f, 0.06f, 0.12f),
            Outline = 0.12f,
        });
        // The number grows and shrinks with the rock, but never below a readable height.
        hpBar.Add(new ReadableLabel { minHeight = 0.5f });

        var thuds = GameSounds.Thuds;
        rock.Add(new IamRock
        {
            hpBar = hpBar,
            coin = coin,
            xplode = fx.Burst,
            hitground = fx.Dust,
            groundSound1 = thuds[0],
            groundSound2 = thuds[1],
            groundSound3 = thuds[2],
        });
        rock.Add(new RockVoice { hitSound = GameSounds.Hit, burstSound = GameSounds.Burst });
        return rock;
    }

    private static SceneObject BuildCoinTemplate(Scene scene, EffectTemplates fx)
    {
        var coin = Pickup(scene, fx, "Coin", new IamCoin());
        coin.Add(new MeshRenderer { Mesh = GameMeshes.Disc, Color = Gold, Emission = 0.18f });
        var rim = coin.CreateChild("Face");
        rim.LocalScale = new Vector3(0.7f, 1.1f, 0.7f);
        rim.Add(new MeshRenderer { Mesh = GameMeshes.Disc, Color = new Color(1f, 0.9f, 0.4f), Emission = 0.25f });
        return coin;
    }

    /// <summary>Gems a rock drops on the gem level are worth each: about 500 over the first two gem levels (levels 6 and 16).</summary>
    public const int GemsPerDrop = 7;

    private static readonly Mesh GemMesh = Mesh.Sphere(2, 4);
    private static readonly Color GemTeal = new(0.4f, 0.95f, 0.85f);

    /// <summary>The gem: a pickup like the coin, cut as a glinting teal diamond, worth gems instead of coins.</summary>
    private static SceneObject BuildGemTemplate(Scene scene, EffectTemplates fx)
    {
        var gem = Pickup(scene, fx, "Gem", new IamCoin { gems = GemsPerDrop });
        gem.Add(new MeshRenderer { Mesh = GemMesh, Color = GemTeal, Emission = 0.35f });
        var core = gem.CreateChild("Glint");
        core.LocalScale = new Vector3(0.55f, 1.2f, 0.55f);
        core.Add(new MeshRenderer { Mesh = GemMesh, Color = new Color(0.85f, 1f, 0.97f), Emission = 0.6f });
        return gem;
    }

    // A coin or gem: falls, bounces and clinks, and is collected on touching the cannon (both are tagged "Coin").
    private static SceneObject Pickup(Scene scene, EffectTemplates fx, string name, IamCoin behaviour)
    {
        var coin = scene.Template(name);
        coin.Tag = Tags.Coin;
        // Dropped by the handful at every burst: collected and spent coins are used again rather than made anew.
        coin.Reusable = true;
        coin.LocalScale = new Vector3(0.5f, 0.1f, 0.5f);
        coin.Add(new Body
        {
            Kind = BodyKind.Dynamic,
            Mass = 0.01f,
            Restitution = 0.45f,
            Friction = 0.4f,
            LinearDamping = 0.01f,
            AngularDamping = 0.05f,
            FreezePosition = Axes.Z,
            FreezeRotation = Axes.X | Axes.Y,
        });
        coin.Add(new CylinderCollider { Radius = 0.5f, Height = 1f });
        coin.Add(new AudioSource { Volume = 0.6f, SpatialBlend = 1f });
        var clinks = GameSounds.Clinks;
        behaviour.gone = fx.Gone;
        behaviour.groundSound1 = clinks[0];
        behaviour.groundSound2 = clinks[1];
        behaviour.groundSound3 = clinks[2];
        coin.Add(behaviour);
        return coin;
    }

    // ----- building blocks -----

    private static SceneObject Part(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.CreateChild(name);
        o.LocalPosition = localPosition;
        return o;
    }

    internal enum EffectKind { Sparks, Chunks, Dust, Sparkle, Puff, Flash, Blast, Smoke }

    /// <summary>The effect templates of the playfield, each removing itself once its particles are spent.</summary>
    private sealed class EffectTemplates
    {
        public readonly SceneObject Hit, Burst, Dust, Pick, Gone;

        public EffectTemplates(Scene scene)
        {
            Hit = Make(scene, "hit", EffectKind.Sparks, new Color(1f, 0.95f, 0.6f), 0.6f);
            Burst = Make(scene, "xplode", EffectKind.Chunks, new Color(0.9f, 0.5f, 0.2f), 1.6f);
            Dust = Make(scene, "hitground", EffectKind.Dust, new Color(0.85f, 0.78f, 0.65f), 1.2f);
            Pick = Make(scene, "pick", EffectKind.Sparkle, Gold, 1f);
            Gone = Make(scene, "gone", EffectKind.Puff, new Color(1f, 0.9f, 0.5f), 1f);
        }

        private static SceneObject Make(Scene scene, string name, EffectKind kind, Color color, float life)
        {
            var t = scene.Template(name);
            // A spark per bullet strike, dust per bounce: spent effects are played again rather than made anew.
            t.Reusable = true;
            t.Add(Configure(new ParticleEffect(), kind, color));
            t.Add(new KillMe { DeathTime = life });
            return t;
        }

        /// <summary>Sets an effect up as one of the playfield's kinds; each pool holds just the particles it emits.</summary>
        public static ParticleEffect Configure(ParticleEffect effect, EffectKind kind, Color color) =>
            EffectPresets.Of(kind).ApplyTo(effect, color);
    }
}
