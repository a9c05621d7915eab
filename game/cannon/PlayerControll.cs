using System.Globalization;
using System.Numerics;
using Rockfall.Game.Audio;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Input;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Cannon;

/// <summary>
/// The player's cannon: steered along x toward the pointer or by the keyboard, its wheels and barrels animated by
/// the motion, killed by rocks and bosses, and firing volleys on its own once the start tap has been given.
/// </summary>
public sealed class PlayerControll : Component
{
    // Steering and movement.
    public float speed = 5f;
    public float moveHorizontal;
    public float distanceTraveled;
    public float speedLimit = 0.4f;
    public float wheelRadius = 0.35f;
    /// <summary>The farthest the cannon's centre may go from the middle: the walls' inner faces less its half-width.</summary>
    public float fieldEdge = 7.25f;
    public Vector3 tapPoz;
    public Vector3 playerPoz;
    public bool MouseBtn0Pressed;
    public bool moveToTap;
    public bool alive = true;
    public Camera? cam;
    private Body? rb;
    private Vector3 OldPlayerPoz;

    // Cannon set-ups: guns, bullet templates, wheels and barrels of the five cannons.
    public int cannonMode;
    public SceneObject? gun1, bullet, wheel1, wheel2, barrel;
    public SceneObject? gun2, bullet2, wheel21, wheel22, wheel23, barrel2, zapArc;
    public SceneObject? gun3, bullet3;
    public SceneObject? gun4, bullet4, wheel41, wheel42, wheel43;
    public SceneObject? gun5, bullet5, wheel51, barrel5, blaze5;
    /// <summary>The zap cannon's spark, cloned on the rocks nearest its beam; how many and how far from the beam's column.</summary>
    public SceneObject? zapSpark;
    public int zapChain = 1;
    public float zapReach = 1.8f;
    /// <summary>Beams per spark: the sparks fly from every n-th beam.</summary>
    public int zapSparkEvery = 2;
    private int zapBeams;
    private float rollBack5;
    public float barrelOffs;
    public float shootOffs;
    public float shootScale = 0.1f;

    // Bullet colours.
    public bool darkMode;
    public int bulletColorsTotal = 32;
    public Color[] bulletColors = Array.Empty<Color>();
    private int bulletColorNow;

    public float sF1, sF2;
    private AudioSource? myAudio;
    public AudioClip? shootSound, zapSound, plasmaSound, minigunSound, caboomSound;
    public int soundSkip;
    public int soundsToSkip = 2;
    public SceneObject? xPlode1, xPlode2;

    // Firing.
    public bool shootBullets;
    public float shootSpeed = 0.25f;
    public float shootAdd;
    public float shootDiv = 1f;
    // The firing interval as the cannon was built, which every set-up rescales (0 until the first set-up).
    private float baseShootSpeed;
    public bool imuneState;
    private float spreadKey = 0.25f;
    public SceneObject? pick;
    public float barrelRealScale = 36f;
    public ScreenRect slideArea;

    /// <summary>How far above the cannon's base its bullets leave the barrel.</summary>
    public const float MuzzleHeight = 1f;

    /// <summary>The sideways step between the bullets of a volley.</summary>
    public float SpreadKey => spreadKey;

    /// <summary>The palette index the next bullet takes.</summary>
    public int BulletColorNow => bulletColorNow;

    // The base cannon's own template, clip and sound thinning, which the other cannons' set-ups replace in the fields.
    private SceneObject? baseBullet;
    private AudioClip? baseSound;
    private int baseSoundsToSkip;

    protected override void Create()
    {
        baseBullet = bullet;
        baseSound = shootSound;
        baseSoundsToSkip = soundsToSkip;
        rb = Get<Body>();
        myAudio = Get<AudioSource>();
        slideArea = new ScreenRect(0, 0, Input.ScreenWidth, Input.ScreenHeight / 2);

        bulletColors = new Color[Math.Max(0, bulletColorsTotal)];
        initCannon();
        Invoke("StartShooting", 2f);
    }

    protected override void Frame()
    {
        LoopingSoundPause();

        if (myAudio != null) myAudio.Pan = Obj.Position.X / 12f;

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if ((t.phase == TouchPhase.Began || t.phase == TouchPhase.Moved) && Steers(t.position))
                moveToTap = true;
        }

        var p = Input.PointerPosition;
        if (Input.PointerPressed)
        {
            MouseBtn0Pressed = true;
            if (Steers(p))
            {
                tapPoz = PointerWorld(p);
                moveToTap = true;
            }
        }

        if (Input.PointerReleased) MouseBtn0Pressed = false;
        else if (MouseBtn0Pressed && Input.GetAxis("Mouse X") != 0f && Steers(p))
        {
            tapPoz = PointerWorld(p);
            moveToTap = true;
        }

        playerPoz = BodyPosition;
    }

    // Inside the slide area, unless the press belongs to a control of the UI (a shop button, the pause button).
    private bool Steers(Vector2 p) => slideArea.Contains(p.X, p.Y) && !Host.Ui.PointerCaptured;

    protected override void PhysicsStep()
    {
        if (!alive) return;
        var dt = Time.FixedDelta;

        moveHorizontal = Input.GetAxis("Horizontal");
        if (moveHorizontal != 0f)
        {
            tapPoz = BodyPosition + new Vector3(dt * moveHorizontal * speed * 12f, 0, 0);
            moveToTap = true;
        }
        else if (!moveToTap) return;

        // Whatever set it (held keys, a pointer past the walls on a wide window), the target stays inside the field.
        tapPoz = InsideField(tapPoz);

        var a = tapPoz.X - playerPoz.X;
        if (a == 0f) return;
        a = Math.Clamp(a, -speed, speed);
        moveHorizontal = a;
        distanceTraveled = Math.Clamp(a * speed * dt, -speedLimit, speedLimit);

        // The cannon is placed, not pushed.
        BodyPosition += new Vector3(distanceTraveled, 0, 0);

        var d = BodyPosition.X - OldPlayerPoz.X;
        var theta = d / wheelRadius * -57.29578f;
        Spin(wheel1, theta);
        Spin(wheel2, theta);
        Spin(wheel21, 1.1f * theta);
        Spin(wheel22, 1.1f * theta);
        Spin(wheel23, 0.8f * theta);
        Spin(wheel41, 0.8f * theta);
        Spin(wheel42, 0.8f * theta);
        Spin(wheel43, 0.8f * theta);
        Spin(wheel51, 0.6f * theta);
        OldPlayerPoz = BodyPosition;

        // The barrel squashes while the cannon moves and springs back when it stops.
        barrelOffs = 0.5f - (MathF.Abs(2f * d) + barrelOffs) * 0.5f + 0.2f;
        sF1 = 1.5f - barrelOffs;
        sF2 = 0.5f * barrelOffs + 0.75f;
        if (barrel != null)
        {
            SetWorldY(barrel, 0.5f * barrelOffs + 0.3f - shootOffs);
            var r = barrelRealScale;
            barrel.LocalScale = new Vector3(r * sF1, r * sF1, r * 1.8f * sF2);
        }
        if (barrel2 != null) SetWorldY(barrel2, 0.5f * barrelOffs + 0.3f - shootOffs);
        if (barrel5 != null) SetWorldY(barrel5, 0.5f - rollBack5);

        rollBack5 *= 0.5f;
        if (rollBack5 < 0.05f) rollBack5 = 0f;
        shootOffs /= 1.8f;
    }

    protected override void Contact(SceneObject other)
    {
        switch (other.Tag)
        {
            case Tags.Rock:
                if (imuneState) return;
                alive = false;
                PlayEffect(xPlode1);
                PlayEffect(xPlode2);
                break;
            case Tags.Boss:
                if (!imuneState) alive = false;
                break;
            case Tags.Coin:
                if (pick == null) return;
                // The sparkle rides along with the cannon.
                PlayEffect(Clone(pick, Obj.Position, Quaternion.Identity, Obj));
                break;
        }
    }

    /// <summary>Starts the level: the controller leaves the start screen, then the cannon begins its volleys.</summary>
    public void tapToStart()
    {
        foreach (var o in Tagged(Tags.UIController)) o.Get<UIController>()?.StartTheGame();
        initCannon();
        InvokeRepeating("Shoot", shootSpeed, shootSpeed);
    }

    /// <summary>Builds the palette and sets the cannon up: gun shown, bullets per volley and firing interval.</summary>
    public void initCannon()
    {
        // The interval the cannon was built with, kept before any cannon's set-up writes over it.
        if (!(baseShootSpeed > 0f)) baseShootSpeed = shootSpeed;
        FillPalette();
        shootAdd = Prefs.GetFloat(SavedProgress.ShootAdd);
        showCannon();

        var f = (shootAdd + 100f) / 100f;
        var kind = CannonKinds.OfMode(cannonMode);
        switch (cannonMode)
        {
            case 0:
                bullet = baseBullet ?? bullet;
                shootSound = baseSound ?? shootSound;
                soundsToSkip = baseSoundsToSkip;
                spreadKey = 0.32f;
                Volley(f, 200f, 10f);
                break;
            case 1:
                SetShown(zapArc, false);
                Rate(kind);
                break;
            case 2:
                bullet = bullet3;
                shootSound = plasmaSound;
                spreadKey = 0.3f;
                soundsToSkip = 2;
                Rate(kind);
                break;
            case 3:
                bullet = bullet4;
                shootSound = minigunSound;
                spreadKey = 0.1f;
                soundsToSkip = 999999;
                Rate(kind);
                break;
            case 4:
                bullet = bullet5;
                shootSound = caboomSound;
                spreadKey = 0.5f;
                soundsToSkip = 0;
                Rate(kind);
                break;
        }
        KeepBulletsReady();
    }

    /// <summary>
    /// Makes ready, at the level's start, as many bullets as the stream can have in the air at once and a spark for
    /// every strike that can be showing, so that firing at any rate makes nothing new in play.
    /// </summary>
    private void KeepBulletsReady()
    {
        var shot = cannonMode == 1 ? bullet2 : bullet;
        if (shot is not { Reusable: true } || !(shootSpeed > 0f)) return;
        SceneObject? spark;
        float life;
        if (shot.Get<IamBullet>() is { } b)
        {
            life = b.DeathTime / IamBullet.SpeedMultAt(shootAdd);
            spark = b.hit;
        }
        else if (shot.Get<IamBullet5>() is { } shell)
        {
            life = shell.DeathTime;
            spark = shell.hit;
        }
        else
        {
            life = 0.02f;
            spark = shot.Get<IamBullet2>()?.hit;
        }
        var volley = (int)MathF.Ceiling(MathF.Max(shootDiv, 1f));
        // Three volleys more than the life spans: the newest is fired before the oldest ends, and an end falls due
        // only at the end of the frame it comes in.
        Scene.Prewarm(shot, ((int)MathF.Ceiling(life / shootSpeed) + 3) * volley);
        if (spark is { Reusable: true } && spark.Get<KillMe>() is { } fade)
            Scene.Prewarm(spark, ((int)MathF.Ceiling(fade.DeathTime / shootSpeed) + 3) * volley);
        // The sparkle of a collected coin, for a shower's pickups.
        if (pick is { Reusable: true }) Scene.Prewarm(pick, 32);
    }

    /// <summary>
    /// Shows the gun of the cannon chosen in the store (the base cannon when the choice is not one the player owns)
    /// and takes its mode; the cannon showcase calls it when the player picks another cannon.
    /// </summary>
    public void showCannon()
    {
        cannonMode = CannonKinds.Chosen(Prefs).mode;
        SetShown(gun1, false);
        SetShown(gun2, false);
        SetShown(gun3, false);
        SetShown(gun4, false);
        SetShown(gun5, false);
        SetShown(cannonMode switch { 1 => gun2, 2 => gun3, 3 => gun4, 4 => gun5, _ => gun1 }, true);
    }

    // A bought cannon's volleys and interval follow from its rate against the base cannon's bullets per second, set
    // afresh at every set-up rather than rescaled from the last one.
    private void Rate(CannonKind kind)
    {
        shootDiv = kind.VolleySize(shootAdd);
        shootSpeed = kind.Interval(shootAdd);
        LogShootSpeed();
    }

    // The set-up's log line, made again only when the interval changes: the set-up 2 s into play would otherwise
    // make the same text anew in the middle of a fight.
    private string? shootSpeedLine;
    private float shootSpeedLogged = float.NaN;

    private void LogShootSpeed()
    {
        if (shootSpeedLine == null || shootSpeed != shootSpeedLogged)
        {
            shootSpeedLine = "shootSpeed" + shootSpeed.ToString("G7", CultureInfo.InvariantCulture);
            shootSpeedLogged = shootSpeed;
        }
        Log.Info(shootSpeedLine);
    }

    /// <summary>Bullets per volley and the rescaled interval, from the upgrade factor f and the cannon's divisor and cap.</summary>
    private void Volley(float f, float divisor, float cap)
    {
        var c = MathF.Floor((shootAdd + 100f) / divisor);
        var d = Math.Min(c + 1f, cap);
        shootDiv = d;
        // Worked from the interval the cannon was built with, not from the last one: rescaling the current value at
        // every set-up shortened it again each time and, squared by the two set-ups before play, made a step that
        // adds a bullet to the volley fire fewer bullets per second than the step before it.
        shootSpeed = FireRate.FiringInterval(baseShootSpeed, shootAdd, divisor, cap);
        LogShootSpeed();
    }

    private void FillPalette()
    {
        for (var i = 0; i < bulletColors.Length; i++)
        {
            if (darkMode)
            {
                var r1 = Random.Range(0, 120);
                var r2 = Random.Range(0f, 120 - r1);
                bulletColors[i] = new Color(1f - r1 / 255f, 1f - r2 / 255f, 1f - (120 - r1 - r2) / 255f, 1f);
            }
            else
            {
                var r1 = Random.Range(0, 140);
                var r2 = Random.Range(0f, 140 - r1);
                bulletColors[i] = new Color(r1 / 255f, r2 / 400f, (140 - r1 - r2) / 255f, 1f);
            }
        }
    }

    /// <summary>Runs 2 s of game time after creation: sets the cannon up once more and starts its looping sounds.</summary>
    public void StartShooting()
    {
        initCannon();
        switch (cannonMode)
        {
            case 1:
                if (myAudio == null) break;
                myAudio.Loop = true;
                myAudio.Clip = zapSound;
                myAudio.Play();
                myAudio.Volume = 0.2f;
                SetShown(zapArc, true);
                break;
            case 2:
                if (myAudio != null) myAudio.Volume = 1f;
                break;
            case 3:
                if (myAudio == null) break;
                myAudio.Loop = true;
                myAudio.Clip = minigunSound;
                myAudio.Play();
                myAudio.Volume = 0.25f;
                myAudio.Pitch = 1f;
                break;
            case 4:
                if (myAudio != null) myAudio.Volume = 0.3f;
                break;
        }
    }

    /// <summary>One volley: recoil, a thinned-out shot sound, and <see cref="shootDiv"/> bullets fanned out above the cannon.</summary>
    public void Shoot()
    {
        if (!shootBullets) return;
        var body = BodyPosition;

        if (cannonMode == 1)
        {
            if (bullet2 != null) Clone(bullet2, body + new Vector3(0, 5, 0), Quaternion.Identity);
            Sparks(body.X);
            return;
        }

        shootOffs = shootScale;
        if (cannonMode == 4)
        {
            PlayEffect(blaze5);
            rollBack5 = 0.3f;
        }

        if (soundSkip == 0 && cannonMode != 3 && myAudio != null)
        {
            myAudio.Pitch = cannonMode switch
            {
                2 => Random.Range(0.6f, 0.8f),
                4 => Random.Range(0.6f, 1.0f),
                _ => Random.Range(1.6f, 2.4f),
            };
            myAudio.Clip = shootSound;
            var sm = Get<SoundManager>();
            if (sm != null && shootSound != null)
            {
                sm.volume = myAudio.Volume;
                sm.pitch = myAudio.Pitch;
                sm.pan = myAudio.Pan;
                sm.OneShotSound(shootSound, Obj.Position);
            }
        }
        soundSkip++;
        if (soundSkip > soundsToSkip) soundSkip = 0;

        if (bullet == null) return;
        for (var k = 0; k < shootDiv; k++)
        {
            var s = spreadKey * (1f + k - shootDiv / 2f);
            var rotation = cannonMode == 4 ? Rot.Euler(0, 0, Random.Range(-45f, 45f)) : Quaternion.Identity;
            var clone = Clone(bullet, new Vector3(body.X + s / 5f, body.Y + MuzzleHeight, body.Z), rotation);

            if (cannonMode == 4)
            {
                var shell = clone.Get<IamBullet5>();
                if (shell != null) shell.bulletSpread = s;
            }
            else
            {
                var b = clone.Get<IamBullet>();
                if (b != null) b.bulletSpread = s;
            }

            var look = clone.Get<MeshRenderer>();
            // The plasma bolt glows in its own colour; every other bullet takes the palette's.
            if (look != null && bulletColors.Length > 0 && cannonMode != 2) look.Color = bulletColors[bulletColorNow];
            bulletColorNow++;
            if (bulletColorNow >= bulletColorsTotal) bulletColorNow = 0;

            var physics = Host.Physics;
            // Every bullet only reports what it touches, and two such never meet: a bullet is paired off with the
            // others only if it can push them.
            if (!physics.ReportsOnly(clone))
                foreach (var other in Tagged(Tags.Bullet)) physics.Ignore(clone, other, true);
            // Where the game keeps bullets apart from coins and walls by rule, a pair for each of them is needless
            // (and was, a bullet against every coin of a shower, most of a heavy frame).
            if (!physics.KeptApart(clone.Tag, Tags.Coin))
                foreach (var coin in Tagged(Tags.Coin)) physics.Ignore(clone, coin, true);
            if (!physics.KeptApart(clone.Tag, Tags.Wall))
                foreach (var wall in Tagged(Tags.Wall)) physics.Ignore(clone, wall, true);
        }
    }

    // The zap's beam sparks over to the rocks nearest its column that it does not reach itself, nearest first.
    private readonly SceneObject?[] sparkTargets = new SceneObject?[8];

    private void Sparks(float beamX)
    {
        if (zapSpark == null || zapChain <= 0 || ++zapBeams % Math.Max(1, zapSparkEvery) != 0) return;
        var n = Math.Min(zapChain, sparkTargets.Length);
        Array.Clear(sparkTargets);
        foreach (var rock in Tagged(Tags.Rock))
        {
            var off = MathF.Abs(rock.Position.X - beamX);
            var size = (rock.Get<SphereCollider>()?.Radius ?? 0f) * rock.LocalScale.X;
            // Rocks reaching into the column are the beam's own; rocks beyond the walls take no damage anyway.
            if (off - size < BeamHalfWidth || off > zapReach || MathF.Abs(rock.Position.X) >= 7.5f) continue;
            for (var i = 0; i < n; i++)
            {
                var held = sparkTargets[i];
                if (held != null && MathF.Abs(held.Position.X - beamX) <= off) continue;
                for (var j = n - 1; j > i; j--) sparkTargets[j] = sparkTargets[j - 1];
                sparkTargets[i] = rock;
                break;
            }
        }
        for (var i = 0; i < n; i++)
            if (sparkTargets[i] is { } target) Clone(zapSpark, target.Position, Quaternion.Identity);
    }

    /// <summary>Half the width of the zap's beam: a rock reaching nearer its column than this is struck by the beam itself.</summary>
    public const float BeamHalfWidth = 0.15f;

    /// <summary>The zap and minigun loops fall silent while the game is frozen and start again with play.</summary>
    private void LoopingSoundPause()
    {
        if (cannonMode != 1 && cannonMode != 3) return;
        if (myAudio == null) return;
        if (Time.Scale == 0f && myAudio.Loop)
        {
            myAudio.Loop = false;
            myAudio.Stop();
        }
        else if (Time.Scale > 0f && !myAudio.Loop)
        {
            myAudio.Loop = true;
            myAudio.Play();
        }
    }

    private Vector3 BodyPosition
    {
        get => rb != null ? rb.Position : Obj.Position;
        set
        {
            if (rb != null) rb.Position = value;
            else Obj.Position = value;
        }
    }

    private Vector3 PointerWorld(Vector2 screen)
    {
        var camera = cam ?? Tagged(Tags.MainCamera).First?.Get<Camera>();
        if (camera == null) return tapPoz;
        return InsideField(camera.ScreenToWorld(new Vector3(screen.X, screen.Y, camera.Near)));
    }

    private Vector3 InsideField(Vector3 target) => target with { X = Math.Clamp(target.X, -fieldEdge, fieldEdge) };

    private static void Spin(SceneObject? wheel, float degrees) => wheel?.RotateLocal(0, degrees, 0);

    private static void SetWorldY(SceneObject o, float y)
    {
        var p = o.Position;
        o.Position = new Vector3(p.X, y, p.Z);
    }

    private static void SetShown(SceneObject? o, bool shown) => o?.SetActive(shown);

    private static void PlayEffect(SceneObject? o) => o?.Get<ParticleEffect>()?.Play();
}
