using System.Globalization;
using System.Numerics;
using Rockfall.Game.Audio;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;

namespace Rockfall.Game.Rocks;

/// <summary>
/// A numbered rock: born with hit points from the difficulty, bounces on the ground, the walls and the cannon,
/// loses hit points to bullets, and bursts into score, two smaller rocks and coins.
/// </summary>
public sealed class IamRock : Component
{
    public float GroundBounceForce = 0.05f;
    public float WallBounceForce = 0.001f;

    /// <summary>A bounce off the ground nudges the rock toward the middle by <see cref="WallBounceForce"/> over this.</summary>
    public const float GroundNudgeDivisor = 5f;

    /// <summary>A bounce off a wall pushes the rock back toward the middle by this many times <see cref="WallBounceForce"/>.</summary>
    public const float WallPush = 1.5f;
    public SceneObject? hpBar;
    public SceneObject? coin;
    /// <summary>The gem template, dropped in place of coins on the gem bonus level.</summary>
    public SceneObject? gem;
    public SceneObject? xplode;
    public SceneObject? hitground;
    private int maxHp = 4;
    private int minHp = 2;
    public float hp = 3f;
    private int popping;
    public int initialHp = 3;
    public int maxPossibleHp = 3;
    private float InitialDifficulty = 0.5f;
    public int Generation;
    public int maxGeneration = 2;
    public Color startColor, endColor;
    public float startScale = 8f;
    public float endScale = 1.2f;
    private float powerAdd;
    private LevelType levelType;
    private int level;
    private AudioSource? myAudio;
    private int hitSeq;
    public AudioClip? groundSound1, groundSound2, groundSound3;


    /// <summary>The difficulty the rock was born at.</summary>
    public float BirthDifficulty => InitialDifficulty;

    /// <summary>The hit points of each of the two rocks it bursts into.</summary>
    public int ChildHp => (int)MathF.Floor(initialHp / 2.5f);

    /// <summary>True when its burst makes two smaller rocks: it is not the last generation and not too small for its difficulty.</summary>
    public bool Splits => initialHp > 1 && 0.25f * InitialDifficulty <= initialHp && Generation < maxGeneration && ChildHp >= 1;

    protected override void Create()
    {
        if (Generation == 0)
        {
            foreach (var o in Tagged(Tags.UIController))
            {
                var ui = o.Get<UIController>();
                if (ui == null) continue;
                levelType = ui.LevelKind;
                level = ui.level;
            }

            var d = GenerateRock.Shared(Host).difficulty;
            InitialDifficulty = d;
            hp = MathF.Round(Random.Range(d * minHp, d * maxHp));
            // A giant rock, about one in twelve from level 5 on.
            if (Random.Range(0, 12) == 3 && level >= 5) hp *= Random.Range(5, 10);
            if (hp == 666f) hp = 670f;
            if (hp == 13f) hp = 14f;
            if (levelType == LevelType.QuadrupleGoldBonus) hp = MathF.Ceiling(hp * 0.5f);
            if (hp < 2f) hp = Random.Range(1, 3);
            initialHp = (int)MathF.Round(hp);
            maxPossibleHp = (int)MathF.Round(d * maxHp);

            Obj.RotateLocal(0, 0, Random.Range(-30f, 30f));
            reDrawHp();
            reScale();

            var x = Obj.Position.X;
            if (x > 8f || x < -8f)
            {
                // Launched from beyond a side wall: pass through the walls until well inside the field.
                turnOffWallCollision();
                Invoke("turnOnWallCollision", 1.6f);
            }
        }

        myAudio = Get<AudioSource>();
        powerAdd = Prefs.GetFloat(SavedProgress.PowerAdd);
    }

    /// <summary>Makes this rock a child rock of the given difficulty, hit points and generation.</summary>
    public void resetHp(float customDifficulty, int customHp, int newGeneration)
    {
        InitialDifficulty = customDifficulty;
        hp = customHp;
        initialHp = customHp;
        Generation = newGeneration;
        maxPossibleHp = (int)MathF.Round(customDifficulty * maxHp);
        reDrawHp();
        reScale();
    }

    /// <summary>A new child rock's first hop, sideways toward the middle.</summary>
    public void childJump()
    {
        var side = Obj.Position.X > 0f ? -1f : 1f;
        Obj.Get<Body>()?.AddImpulse(new Vector3(side * 0.5f * WallBounceForce, GroundBounceForce, 0));
    }

    /// <summary>Shows the hit points on the rock.</summary>
    public void reDrawHp()
    {
        var label = hpBar?.Get<TextLabel>();
        if (label != null) label.Text = num2k(hp);
    }

    /// <summary>Size and colour follow the hit points left.</summary>
    private void reScale()
    {
        var top = Math.Max(initialHp, maxPossibleHp);
        // A rock configured with no hit points at all keeps its full size rather than a size of NaN.
        var s = top > 0 ? endScale + (startScale - endScale) * hp / top : startScale;
        Obj.LocalScale = new Vector3(s, s, 0.5f * s);

        var look = Get<MeshRenderer>();
        if (look == null) return;
        var t = maxPossibleHp > 0 ? (hp - 1f) / maxPossibleHp : hp > 1f ? 1f : 0f;
        // The spawner's colours carry no alpha; the rock itself is opaque.
        look.Color = Color.Lerp(startColor, endColor, t).WithAlpha(1f);
    }

    private static readonly string?[] WholeTexts = new string?[10001];
    private double lastShortQ = double.NaN;
    private int lastShortSuffix = -1;
    private string? lastShortText;

    /// <summary>The number text of a hit-point value: plain up to 10000, then cut to one decimal with K, M, B, T.</summary>
    public string num2k(float val)
    {
        long d = 1000;
        var i = 0;
        while (true)
        {
            var n = d * 1000;
            if (!(n < val)) break;
            d = n;
            i++;
            if (d > 1_000_000_000) break;
        }
        if (!(val > 10000f))
        {
            // Whole numbers (nearly every hit-point value) come from a cache: a rock struck every frame then makes
            // no new text.
            if (val >= 0f && val == MathF.Floor(val)) return WholeTexts[(int)val] ??= val.ToString("G7", CultureInfo.InvariantCulture);
            return val.ToString("G7", CultureInfo.InvariantCulture);
        }
        var q = Math.Floor(val / (d / 10.0));
        // The shortened text changes only every tenth of a unit of its suffix: keep the last one made.
        if (q == lastShortQ && i == lastShortSuffix && lastShortText != null) return lastShortText;
        (lastShortQ, lastShortSuffix) = (q, i);
        return lastShortText = (q / 10.0).ToString("G7", CultureInfo.InvariantCulture) + NumberText.Suffixes[i];
    }

    /// <summary>Drops the coins of a burst (or of a lucky hit on a quadruple gold level); gems on the gem level.</summary>
    public void createCoin()
    {
        // Child rocks do not keep the level's type, so the controller is asked at the moment of the drop.
        var drop = gem != null && OnGemLevel() ? gem : coin;
        if (drop == null) return;
        var n = level <= 3 ? 1 : Random.Range(-1, 3);
        var physics = Host.Physics;
        for (var k = 0; k < n; k++)
        {
            var y = Random.Range(-45, 45);
            var z = Random.Range(-45, 45);
            var c = Clone(drop, new Vector3(-50f, -50f, -50f), Rot.Euler(90f, y, z));
            foreach (var rock in Tagged(Tags.Rock)) physics.Ignore(c, rock, true);
            foreach (var other in Tagged(Tags.Coin))
                if (other != c) physics.Ignore(c, other, true);
            var p = Obj.Position;
            c.Position = new Vector3(p.X + Random.Range(-0.5f, 0.5f), p.Y + Random.Range(-0.5f, 0.5f), p.Z + Random.Range(-0.5f, 0.5f));
        }
    }

    private bool OnGemLevel()
    {
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { LevelKind: LevelType.GemBonus }) return true;
        return false;
    }

    public void turnOffWallCollision()
    {
        foreach (var wall in Tagged(Tags.Wall)) Host.Physics.Ignore(Obj, wall, true);
    }

    public void turnOnWallCollision()
    {
        foreach (var wall in Tagged(Tags.Wall)) Host.Physics.Ignore(Obj, wall, false);
    }

    protected override void Frame()
    {
        if (Obj.Position.Y < -5f) Destroy(Obj);
    }

    protected override void Contact(SceneObject other)
    {
        var tag = other.Tag;
        var pos = Obj.Position;
        if (tag == Tags.Ground || tag == Tags.Player)
        {
            var b = WallBounceForce / GroundNudgeDivisor;
            if (pos.X > 0f) b = -b;
            if (tag == Tags.Player)
            {
                GroundBounceForce *= 2f;
                b *= 1.5f;
            }
            Get<Body>()?.AddImpulse(new Vector3(b, GroundBounceForce, 0));

            foreach (var o in Tagged(Tags.MainCamera)) o.Get<CameraFollow>()?.Jump();

            if (hitground != null)
                Clone(hitground, new Vector3(pos.X, 0.2f, pos.Z), Quaternion.Identity).Get<ParticleEffect>()?.Play();

            hitSeq = Random.Range(0, 3);
            if (myAudio != null)
            {
                myAudio.Clip = hitSeq switch { 0 => groundSound1, 1 => groundSound2, _ => groundSound3 };
                myAudio.Pan = pos.X / 12f;
                myAudio.Pitch = Random.Range(0.6f, 1.2f);
                var sm = Get<SoundManager>();
                if (sm != null && myAudio.Clip != null)
                {
                    sm.volume = myAudio.Volume;
                    sm.pitch = myAudio.Pitch;
                    sm.pan = myAudio.Pan;
                    sm.OneShotSound(myAudio.Clip, pos);
                }
            }
        }
        else if (tag == Tags.Wall)
        {
            var push = other.Position.X > 0f ? -WallPush : WallPush;
            Get<Body>()?.AddImpulse(new Vector3(push * WallBounceForce, 0, 0));
        }
        else if (tag == Tags.Bullet)
        {
            if (!(pos.X > -7.5f && pos.X < 7.5f) || !(hp > 0f)) return;
            hp -= powerAdd + 1f;
            if (levelType == LevelType.QuadrupleGoldBonus && Random.Range(0, 4) == 2) createCoin();
            if (hp > 0f)
            {
                reDrawHp();
                reScale();
                return;
            }
            Burst(pos);
        }
    }

    private void Burst(Vector3 pos)
    {
        foreach (var o in Tagged(Tags.UIController))
        {
            var ui = o.Get<UIController>();
            if (ui == null) continue;
            ui.gainScore(initialHp, LevelType.RockShower);
            ui.reDrawScore();
        }

        if (Splits)
        {
            foreach (var o in Tagged(Tags.RockGenerator))
                o.Get<GenerateRock>()?.Rock(true, pos.X, pos.Y, pos.Z, ChildHp, InitialDifficulty, 2, Generation + 1);
        }

        popping++;
        if (popping == 1)
        {
            popping++;
            createCoin();
            if (xplode != null)
            {
                var fx = Clone(xplode, pos, Quaternion.Identity).Get<ParticleEffect>();
                if (fx != null)
                {
                    // Chunks in the rock's own colour.
                    var look = Get<MeshRenderer>();
                    if (look != null) fx.StartColor = look.Color;
                    fx.Play();
                }
            }
        }
        Destroy(Obj);
    }
}
