using System.Numerics;
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Rocks;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Physics;
using Rockfall.Platform.Render;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Bot.BotTuning;

namespace Rockfall.Bot;

/// <summary>
/// A bot that plays through the same input path as a player: it taps the start control, holds the pointer down in
/// the slide area and drags it to steer — under the rock or boss above to shoot it, out from under a falling rock
/// or a boss about to smash, over to the coins — and moves on from the death and win screens so that soak runs and demos keep playing.
/// </summary>
public static class Autoplay
{
    /// <summary>The seed of the bot's choices when none is given.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The bot's decisions, one <see cref="Tick"/> per frame before the host steps.</summary>
    public sealed class Bot
    {
        // Look-ahead: rock paths, the cannon's run to a candidate place and its volleys, step by step (BotTuning).
        private const int Steps = LookAheadSteps;
        private const float StepTime = LookAheadStep;
        // The cannon's collider, as the playfield builds it.
        private const float CannonHalfWidth = PlayfieldContent.CannonHalfWidth;
        private const float CannonTop = PlayfieldContent.GroundTop + PlayfieldContent.CannonHeight;

        private readonly Random random;
        private Scene? scene;
        private int framesInScene;
        private int waitBeforeTap;
        private int framesOnScreen;
        private bool holding;
        private float pointerX;
        private float wanderX;
        private int wanderFrames;

        // Predicted rocks (position per step), the bullets in flight, and scratch of one candidate's run.
        private readonly List<RockPath> rocks = new();
        private readonly List<RockPath> spareRocks = new();
        private readonly List<RockPath> kids = new();
        private bool[] usedShot = new bool[128];
        private Vector2[] bullets = new Vector2[256];
        private int bulletCount;
        private float[] shotBullets = new float[64];
        private bool[] usedBullet = new bool[256];
        // The bullets in flight that come within reach of each rock at each look-ahead step, and the volleys still to
        // be fired whose height then matches the rock's: neither depends on the place tried, so they are found once a
        // plan rather than once for each of its candidates. Those of rock i at step k are
        // inReach[inReachFrom[i * Steps + k - 1] .. inReachFrom[i * Steps + k]), and likewise for the volleys.
        private int[] inReachFrom = new int[16 * Steps + 1];
        private int[] inReach = new int[1024];
        private int[] volleysFrom = new int[16 * Steps + 1];
        private int[] volleysInReach = new int[1024];
        // Volleys to come within the look-ahead: their firing times.
        private int shots;
        private float bulletSpeed = IamBullet.BaseSpeed;
        private float lastShotAge;
        private float lastGoal;
        private int planWait;
        private float sincePlan;
        private float plannedGoal;
        private readonly BossWatch bosses = new();

        // Steering kept calm for a watcher: the way it heads and how long since it last turned.
        private int heading;
        private float sinceTurn = HoldSeconds;
        // Game seconds left of the immunity after a revival: touches before then do no harm.
        private float immuneLeft;
        private bool wasImmune;

        private sealed class RockPath
        {
            public readonly Vector2[] At = new Vector2[Steps + 1];
            public float Radius;
            public float Hp;
            public float Value;
            public float HpLeft;
            public bool Dead;
            /// <summary>Hit points of each of its two halves when it breaks; 0 when it does not split.</summary>
            public int ChildHp;
            /// <summary>The first step at which it exists (the halves of a rock broken in the look-ahead).</summary>
            public int From;
            /// <summary>The share of its speed it keeps off the ground and the walls: its body's restitution.</summary>
            public float Rebound;
            /// <summary>The share of its speed it keeps over a physics step in flight: what its body's damping leaves.</summary>
            public float Keep;
            /// <summary>Its body's friction, which slows its run at each bounce.</summary>
            public float Grip;
            /// <summary>The speeds its own nudge off the ground and push off a wall give it toward the middle.</summary>
            public float Nudge, Push;
        }

        // Read from the game at each plan: the world's pull and physics step, the cannon's run per second, the places
        // it may stand, and a burst rock's children's first throw and hop (the spawner's impulses on the rock template).
        private float gravity;
        private float fixedStep;
        private float cannonRun;
        private float fieldEdge;
        private float childThrow;
        private float childHop;

        public Bot(int seed)
        {
            random = new Random(seed);
        }

        /// <summary>Spends the coins in the upgrade shop before each start; null leaves them unspent.</summary>
        public ShopBuyer? Buyer { get; set; }

        /// <summary>True while the last plan found the cannon's present place in the way of a rock or a boss.</summary>
        public bool Dodging { get; private set; }

        // Set by each look-ahead: the place tried is struck, or would be if the volleys broke nothing.
        private bool endangered;

        /// <summary>Set false to stop at the first death or win (measurements) instead of playing on.</summary>
        public bool PlayOn { get; set; } = true;

        public void Tick(Host host)
        {
            if (host.Scene == null) return;
            if (!ReferenceEquals(host.Scene, scene))
            {
                scene = host.Scene;
                framesInScene = 0;
                framesOnScreen = 0;
                waitBeforeTap = StartDelayFrames + random.Next(StartDelayFrames);
                holding = false;
                lastShotAge = 0f;
                planWait = 0;
                sincePlan = 0f;
                stalled = 0f;
                hunting = 0f;
                lastScore = float.NaN;
                heading = 0;
                sinceTurn = HoldSeconds;
                immuneLeft = 0f;
                wasImmune = false;
            }
            framesInScene++;
            var input = host.Input;

            // An advert waits for its close control once it has run, whether or not the game under it is frozen;
            // until then it covers everything, and a tap on the screens under it would throw the reward away.
            if (Shown(host, "AdClose") && host.Ui.Click("AdClose", out _)) return;
            if (host.Scene.Find("AdvertScreen") is { ActiveInHierarchy: true })
            {
                framesOnScreen = 0;
                return;
            }

            // Like a player, the bot does not start a level behind the open settings panel; it shops first.
            if (Shown(host, "tapToStart") && !Shown(host, "settingsOffControl") && framesInScene >= waitBeforeTap &&
                Buyer?.Step(host) != true)
            {
                // The press lands where the cannon should head first.
                var x = input.ScreenWidth * (TapFrom + TapSpan * (float)random.NextDouble());
                input.SetPointer(x, input.ScreenHeight * PressHeight, true);
                holding = true;
                pointerX = x;
                host.Ui.Click("tapToStart", out _);
                return;
            }

            if (host.Time.Scale == 0f)
            {
                MenuStep(host);
                return;
            }
            framesOnScreen = 0;

            var cannon = scene.Tagged(Tags.Player).First;
            var pc = cannon?.Get<PlayerControll>();
            if (cannon == null || pc == null || !pc.alive) return;
            // Candidate places stay a little inside the farthest the cannon may go.
            fieldEdge = pc.fieldEdge - CandidateInset;

            // With nothing better to do, a player drifts about the field.
            if (--wanderFrames <= 0)
            {
                wanderX = -WanderReach + 2f * WanderReach * (float)random.NextDouble();
                wanderFrames = WanderFrames + random.Next(WanderFrames);
            }
            var here = cannon.Position.X;
            // A revival's immunity starts when the cannon becomes immune and lasts the game's fixed time.
            if (pc.imuneState && !wasImmune) immuneLeft = UIController.ImmuneSeconds;
            wasImmune = pc.imuneState;
            immuneLeft = pc.imuneState ? MathF.Max(0f, immuneLeft - host.Time.Delta) : 0f;
            sinceTurn += host.Time.Delta;
            // The bosses are watched every frame, planned for or not: a smash is read from how the boss moves.
            bosses.Observe(scene, host.Time.Delta);
            // A plan holds for a few frames: rocks move little in 1/20 s, and planning is most of the bot's cost.
            sincePlan += host.Time.Delta;
            if (--planWait <= 0)
            {
                plannedGoal = ChooseGoal(host, scene, pc, here, sincePlan);
                sincePlan = 0f;
                planWait = PlanEvery;
            }
            var goal = Watchdog(scene, host.Time.Delta) ?? plannedGoal;
            var way = MathF.Abs(goal - here) > DeadBand ? MathF.Sign(goal - here) : 0;
            if (way == 0 && !Dodging) goal = here;
            else if (way != 0 && way != heading)
            {
                if (heading != 0) sinceTurn = 0f;
                heading = (int)way;
            }
            // Each physics step the cannon closes its speed times the step of the offset to its target (a tenth), up to
            // its speed limit: a target that many times the remaining way ahead gets it there in one step when it is
            // near, at full speed when it is far. (Worked in double: the float step's rounding would show in the gain.)
            // The target may lie a little past the edge: the cannon itself stops there.
            var gain = (float)(1.0 / ((double)pc.speed * host.Time.FixedDelta));
            var reach = pc.fieldEdge + CommandOvershoot;
            var command = Math.Clamp(here + (goal - here) * gain, -reach, reach);
            var sx = ScreenXOf(scene, host, command);
            var sy = input.ScreenHeight * PressHeight;
            if (holding && host.Ui.PointerCaptured)
            {
                // The press began on a screen (an advert, a menu) that has gone since: lift the finger and press again.
                input.SetPointer(pointerX, sy, false);
                holding = false;
            }
            else if (!holding)
            {
                input.SetPointer(sx, sy, true);
                holding = true;
                pointerX = sx;
            }
            else if (MathF.Abs(sx - pointerX) >= 1f)
            {
                input.SetPointer(sx, sy, true);
                pointerX = sx;
            }
        }

        /// <summary>The game is frozen: the start screen, a loot offer, a pause, the death or the win screen.</summary>
        private void MenuStep(Host host)
        {
            var input = host.Input;
            if (holding)
            {
                input.SetPointer(pointerX, input.ScreenHeight * PressHeight, false);
                holding = false;
            }
            framesOnScreen++;
            if (framesOnScreen < MenuFrames) return;
            if (Shown(host, "LootBoxOpen")) { host.Ui.Click("LootBoxOpen", out _); framesOnScreen = 0; return; }
            if (!PlayOn) return;
            foreach (var name in MenuControls)
            {
                if (!Shown(host, name)) continue;
                host.Ui.Click(name, out _);
                framesOnScreen = 0;
                return;
            }
        }

        // The rating popup is put off; on the death screen a life comes first, then the video, then a new try.
        private static readonly string[] MenuControls =
            { "RatingLater", "useExtraLifeControl", "ShowRewardedVideo", "nextControl", "restartControl" };

        // The watchdog: when the score shown has not moved for a while in play, the bot stops trusting its plan and
        // goes to stand under the highest rock for a while.
        private float lastScore = float.NaN;
        private float stalled;
        private float hunting;

        /// <summary>A place to stand that overrides the plan while the score is stuck, else null.</summary>
        private float? Watchdog(Scene scene, float dt)
        {
            var ui = scene.Tagged(Tags.UIController).First?.Get<UIController>();
            if (ui == null) return null;
            if (ui.score != lastScore)
            {
                lastScore = ui.score;
                stalled = 0f;
                hunting = 0f;
                return null;
            }
            stalled += dt;
            if (hunting > 0f)
            {
                hunting -= dt;
                if (hunting <= 0f) stalled = 0f;
            }
            else if (stalled >= StallSeconds) hunting = HuntSeconds;
            if (hunting <= 0f) return null;
            SceneObject? highest = null;
            foreach (var rock in scene.Tagged(Tags.Rock))
                if (highest == null || rock.Position.Y > highest.Position.Y) highest = rock;
            return highest == null ? null : Math.Clamp(highest.Position.X, -fieldEdge, fieldEdge);
        }

        private static bool Shown(Host host, string control)
        {
            var o = host.Scene?.Find(control);
            var button = o?.Get<UiButton>();
            return o != null && o.ActiveInHierarchy && button is { Interactable: true };
        }

        /// <summary>The pointer's screen x that makes the cannon's target the given world x.</summary>
        private static float ScreenXOf(Scene scene, Host host, float worldX)
        {
            var w = host.Input.ScreenWidth;
            var cam = scene.Tagged(Tags.MainCamera).First?.Get<Camera>();
            if (cam == null) return w * 0.5f;
            var y = host.Input.ScreenHeight * PressHeight;
            var left = cam.ScreenToWorld(new Vector3(0, y, cam.Near)).X;
            var right = cam.ScreenToWorld(new Vector3(w, y, cam.Near)).X;
            if (MathF.Abs(right - left) < 1e-4f) return w * 0.5f;
            return Math.Clamp((worldX - left) / (right - left) * w, 1f, w - 1f);
        }

        /// <summary>
        /// Where the cannon should stand: of the places it can run to, the one where no rock lands on it within the
        /// look-ahead, its volleys break the most rocks soonest, and coins lie near.
        /// </summary>
        private float ChooseGoal(Host host, Scene scene, PlayerControll pc, float here, float dt)
        {
            gravity = -host.Physics.Gravity.Y;
            fixedStep = host.Time.FixedDelta;
            cannonRun = pc.speedLimit / host.Time.FixedDelta;
            PredictRocks(scene);
            ReadBullets(scene, pc, dt);

            var interval = MathF.Max(pc.shootSpeed, 0.01f);
            var firing = pc.IsInvoking("Shoot") && pc.shootBullets;
            var perVolley = Math.Max(1, (int)pc.shootDiv);
            var damage = 1f + host.Prefs.GetFloat(SavedProgress.PowerAdd);
            var nextShot = MathF.Max(0f, interval - lastShotAge);
            FindShotsInReach(firing, interval, nextShot);

            // Whether standing still would be struck: a run away from here is then a dodge.
            Evaluate(here, here, perVolley, pc.SpreadKey, damage);
            Dodging = endangered;

            var best = here;
            var bestScore = float.NegativeInfinity;
            for (var i = 0; i < Candidates; i++)
            {
                var x = -fieldEdge + i * (2f * fieldEdge / (Candidates - 1));
                var score = Evaluate(here, x, perVolley, pc.SpreadKey, damage);

                // Habits of a player: don't run about for nothing, keep off the walls, drift about when idle.
                score -= RunCost * MathF.Abs(x - here);
                score -= WallShyCost * MathF.Max(0f, MathF.Abs(x) - WallShyFrom);
                score += WanderPull / (1f + MathF.Abs(x - wanderX));
                // Under a boss held high, where the volleys reach it.
                score += bosses.Pull(x, BossLead);
                // Out of the way of the swarm's divers further ahead, and off the sides where one can corner it.
                if (bosses.Count > 1) score -= CrowdingCost * bosses.Crowding(x, CannonHalfWidth);
                // Keep to the plan of the last frame unless another is clearly better: flitting between two runs
                // that are about as good leaves the cannon standing in between.
                score += Commitment * MathF.Max(0f, 1f - MathF.Abs(x - lastGoal) / CommitmentReach);
                // A run just begun is not turned back for a slightly better place: that looks like a twitch. A place
                // in danger makes every safe place far better than the penalty, so dodges still turn at once.
                if (!Dodging && heading != 0 && sinceTurn < HoldSeconds && MathF.Abs(x - here) > DeadBand && MathF.Sign(x - here) == -heading)
                    score -= TurnPenalty;

                foreach (var coin in scene.Tagged(Tags.Coin))
                {
                    var cp = coin.Position;
                    if (cp.Y > CoinHeight) continue;
                    var dx = cp.X - x;
                    score += CoinPull / (1f + dx * dx);
                }

                if (score > bestScore)
                {
                    bestScore = score;
                    best = x;
                }
            }
            lastGoal = best;
            return best;
        }

        /// <summary>Plays the look-ahead for one candidate place: rocks broken add, a rock on the cannon takes away most.</summary>
        private float Evaluate(float here, float x, int perVolley, float spreadKey, float damage)
        {
            endangered = false;
            foreach (var r in rocks)
            {
                r.HpLeft = r.Hp;
                r.Dead = false;
            }
            spareRocks.AddRange(kids);
            kids.Clear();
            for (var b = 0; b < bulletCount; b++) usedBullet[b] = false;

            // Each bullet of the volleys to come strikes once.
            var shotCount = shots * perVolley;
            if (usedShot.Length < shotCount) usedShot = new bool[shotCount * 2];
            Array.Clear(usedShot, 0, shotCount);

            var score = 0f;
            // The first touch there would be if the volleys broke nothing: a plan that only works if they do is taken
            // when nothing safer is left.
            var riskAt = float.PositiveInfinity;
            for (var k = 1; k <= Steps; k++)
            {
                var t = k * StepTime;
                var cx = CannonAt(here, x, t);

                // A boss coming down on the cannon, or one whose smash is winding up over it.
                // While the revival's immunity lasts nothing can strike the cannon: it runs through to a safe place.
                // The plan is kept a few frames, so it must be safe from a little before the immunity ends.
                var harmless = t < immuneLeft - PlanEvery / 60f;
                if (!harmless && bosses.Count > 0 && bosses.Hits(t, cx, CannonHalfWidth, CannonTop, CannonMargin))
                    return Struck(score, t);

                // The two halves of a rock broken earlier in the look-ahead fly off low: they are not shot at here.
                foreach (var kid in kids)
                    if (!harmless && k >= kid.From && Touches(kid.At[k], kid.Radius, cx)) return Struck(score, t);

                for (var i = 0; i < rocks.Count; i++)
                {
                    var r = rocks[i];
                    var p = r.At[k];
                    if (!harmless && riskAt == float.PositiveInfinity && Touches(p, r.Radius, cx)) riskAt = t;
                    if (r.Dead) continue;
                    var reach = r.Radius + BulletReach;
                    var window = reach + bulletSpeed * StepTime * 0.5f;

                    // Bullets in flight.
                    var slot = i * Steps + k - 1;
                    for (var m = inReachFrom[slot]; m < inReachFrom[slot + 1] && !r.Dead; m++)
                    {
                        var b = inReach[m];
                        if (usedBullet[b]) continue;
                        usedBullet[b] = true;
                        if (Hit(r, damage, t, ref score)) Split(r, k);
                    }

                    // Volleys still to be fired from where the cannon will be.
                    for (var m = volleysFrom[slot]; m < volleysFrom[slot + 1] && !r.Dead; m++)
                    {
                        var sh = volleysInReach[m];
                        var fired = shotBullets[sh];
                        var from = CannonAt(here, x, fired);
                        for (var v = 0; v < perVolley && !r.Dead; v++)
                        {
                            var id = sh * perVolley + v;
                            if (usedShot[id]) continue;
                            var spread = spreadKey * (1f + v - perVolley / 2f);
                            if (MathF.Abs(from + spread - p.X) >= reach) continue;
                            usedShot[id] = true;
                            if (Hit(r, damage, t, ref score)) Split(r, k);
                        }
                    }
                    if (r.Dead) continue;

                    // A touch of the cannon's box, earlier is worse.
                    if (!harmless && Touches(p, r.Radius, cx)) return Struck(score, t);
                }
            }
            if (riskAt < float.PositiveInfinity)
            {
                score -= RiskCost * (2f - riskAt / (Steps * StepTime));
                endangered = true;
            }

            // Volleys that no rock takes and that go on to strike a boss: on a boss level they are what wins.
            if (bosses.Count > 0)
                for (var sh = 0; sh < shots; sh++)
                {
                    var fired = shotBullets[sh];
                    var from = CannonAt(here, x, fired);
                    for (var v = 0; v < perVolley; v++)
                    {
                        if (usedShot[sh * perVolley + v]) continue;
                        if (bosses.ShotHits(fired, from + spreadKey * (1f + v - perVolley / 2f), PlayerControll.MuzzleHeight, bulletSpeed)) score += BossHitWorth;
                    }
                }

            // Beyond the look-ahead: standing under a rock keeps it in the line of fire.
            foreach (var r in rocks)
            {
                if (r.Dead) continue;
                var p = r.At[Steps / 2];
                score += UnderRockPull / (1f + MathF.Abs(p.X - x));
            }
            return score;
        }

        /// <summary>The score of a place where something lands on the cannon at <paramref name="t"/>: earlier is worse.</summary>
        private float Struck(float score, float t)
        {
            endangered = true;
            return score - StruckCost * (2f - t / (Steps * StepTime));
        }

        /// <summary>
        /// Plans the volleys to come, then notes for each rock and look-ahead step the bullets in flight within its
        /// reach and the volleys at its height then, each in firing order.
        /// </summary>
        private void FindShotsInReach(bool firing, float interval, float nextShot)
        {
            shots = 0;
            if (firing)
                for (var t = nextShot; t < Steps * StepTime && shots < shotBullets.Length; t += interval) shotBullets[shots++] = t;

            var slots = rocks.Count * Steps;
            if (inReachFrom.Length < slots + 1)
            {
                inReachFrom = new int[slots * 2 + 1];
                volleysFrom = new int[slots * 2 + 1];
            }
            var n = 0;
            var nv = 0;
            for (var i = 0; i < rocks.Count; i++)
            {
                var r = rocks[i];
                var reach = r.Radius + BulletReach;
                var window = reach + bulletSpeed * StepTime * 0.5f;
                for (var k = 1; k <= Steps; k++)
                {
                    inReachFrom[i * Steps + k - 1] = n;
                    volleysFrom[i * Steps + k - 1] = nv;
                    var t = k * StepTime;
                    var p = r.At[k];
                    for (var b = 0; b < bulletCount; b++)
                    {
                        var bp = bullets[b];
                        var by = bp.Y + bulletSpeed * t;
                        if (!(MathF.Abs(bp.X - p.X) < reach && MathF.Abs(by - p.Y) < window)) continue;
                        if (n == inReach.Length) Array.Resize(ref inReach, n * 2);
                        inReach[n++] = b;
                    }
                    for (var sh = 0; sh < shots; sh++)
                    {
                        var fired = shotBullets[sh];
                        if (fired > t) break;
                        var by = PlayerControll.MuzzleHeight + bulletSpeed * (t - fired);
                        if (MathF.Abs(by - p.Y) >= window) continue;
                        if (nv == volleysInReach.Length) Array.Resize(ref volleysInReach, nv * 2);
                        volleysInReach[nv++] = sh;
                    }
                }
            }
            inReachFrom[slots] = n;
            volleysFrom[slots] = nv;
        }

        /// <summary>A rock broken at step <paramref name="k"/> of the look-ahead throws its two halves, as the spawner does.</summary>
        private void Split(RockPath r, int k)
        {
            if (r.ChildHp < 1) return;
            var at = r.At[k];
            for (var side = -1; side <= 1; side += 2)
            {
                var kid = spareRocks.Count > 0 ? spareRocks[^1] : new RockPath();
                if (spareRocks.Count > 0) spareRocks.RemoveAt(spareRocks.Count - 1);
                kid.From = k;
                // A child is about as large as its parent was when it broke, a little smaller.
                kid.Radius = r.Radius * ChildShrink;
                kid.Rebound = r.Rebound;
                kid.Keep = r.Keep;
                kid.Grip = r.Grip;
                kid.Nudge = r.Nudge;
                kid.Push = r.Push;
                Fly(kid, k, at.X + side * GenerateRock.ChildOffset, at.Y, side * childThrow, childHop, childHop, inside: true);
                kids.Add(kid);
            }
        }

        /// <summary>True when a rock at <paramref name="p"/> reaches into the cannon's box (with the margin).</summary>
        private static bool Touches(Vector2 p, float radius, float cx)
        {
            var dx = MathF.Max(0f, MathF.Abs(p.X - cx) - CannonHalfWidth);
            var dy = MathF.Max(0f, p.Y - CannonTop);
            var reach = radius + CannonMargin;
            return dx * dx + dy * dy < reach * reach;
        }

        /// <summary>A bullet strikes; true when that breaks the rock.</summary>
        private static bool Hit(RockPath r, float damage, float t, ref float score)
        {
            r.HpLeft -= damage;
            score += HitWorth;
            if (r.HpLeft > 0f) return false;
            r.Dead = true;
            // Worth grows with the rock's number, but slowly.
            score += (BreakWorth + BreakGrowth * MathF.Log2(1f + r.Value)) * (BreakHaste - t / (Steps * StepTime));
            return true;
        }

        private float CannonAt(float here, float x, float t)
        {
            var run = cannonRun * t;
            var gap = x - here;
            return MathF.Abs(gap) <= run ? x : here + MathF.Sign(gap) * run;
        }

        /// <summary>The bullets in flight, and how long ago the last volley left.</summary>
        private void ReadBullets(Scene scene, PlayerControll pc, float dt)
        {
            bulletCount = 0;
            var lowest = float.PositiveInfinity;
            foreach (var o in scene.Tagged(Tags.Bullet))
            {
                var b = o.Get<IamBullet>();
                if (b == null) continue;
                bulletSpeed = b.BulletSpeed;
                var p = o.Position;
                lowest = MathF.Min(lowest, p.Y);
                if (bulletCount == bullets.Length)
                {
                    Array.Resize(ref bullets, bullets.Length * 2);
                    Array.Resize(ref usedBullet, bullets.Length);
                }
                // Where it ends up once its sideways drift is done.
                bullets[bulletCount++] = new Vector2(b.startX + b.bulletSpread, p.Y);
            }
            lastShotAge += dt;
            var cannonY = pc.Obj.Position.Y;
            if (bulletCount > 0)
            {
                var age = (lowest - cannonY - PlayerControll.MuzzleHeight) / MathF.Max(bulletSpeed, 0.01f);
                if (age >= 0f && age < lastShotAge) lastShotAge = age;
            }
        }

        private void PredictRocks(Scene scene)
        {
            spareRocks.AddRange(rocks);
            rocks.Clear();
            // A burst rock's children are clones of the spawner's rock template.
            var template = scene.Tagged(Tags.RockGenerator).First?.Get<GenerateRock>()?.enemy;
            var templateMass = MathF.Max(template?.Get<Body>()?.Mass ?? 0f, 1e-4f);
            childThrow = GenerateRock.ChildThrow / templateMass;
            childHop = (template?.Get<IamRock>()?.GroundBounceForce ?? 0f) / templateMass;
            foreach (var rock in scene.Tagged(Tags.Rock))
            {
                var ir = rock.Get<IamRock>();
                var body = rock.Get<Body>();
                if (ir == null || body == null) continue;
                var path = spareRocks.Count > 0 ? spareRocks[^1] : new RockPath();
                if (spareRocks.Count > 0) spareRocks.RemoveAt(spareRocks.Count - 1);
                Plot(path, rock, ir, body);
                rocks.Add(path);
            }
        }

        /// <summary>
        /// Where the bot expects a rock to fly over its look-ahead, as its plans see it: <paramref name="path"/>[k] is the
        /// rock's place k steps of <see cref="BotTuning.LookAheadStep"/> s from now ([0] where it is now), up to the
        /// look-ahead's end or the span's. False when the object is no rock. It is the very flight the plans use.
        /// </summary>
        public bool Predict(Scene scene, SceneObject rock, Span<Vector2> path)
        {
            var ir = rock.Get<IamRock>();
            var body = rock.Get<Body>();
            if (ir == null || body == null) return false;
            gravity = -scene.Host.Physics.Gravity.Y;
            fixedStep = scene.Host.Time.FixedDelta;
            var plotted = new RockPath();
            Plot(plotted, rock, ir, body);
            var n = Math.Min(path.Length, Steps + 1);
            plotted.At.AsSpan(0, n).CopyTo(path);
            return true;
        }

        /// <summary>A rock's flight from where it is and how it moves now.</summary>
        private void Plot(RockPath path, SceneObject rock, IamRock ir, Body body)
        {
            var r = Radius(rock);
            path.Radius = r;
            path.Hp = ir.hp;
            path.Value = ir.initialHp;
            path.From = 0;
            path.ChildHp = ir.Splits ? ir.ChildHp : 0;
            path.Rebound = body.Restitution;
            path.Keep = 1f - body.LinearDamping;
            path.Grip = body.Friction;
            var mass = MathF.Max(body.Mass, 1e-4f);
            path.Nudge = ir.WallBounceForce / IamRock.GroundNudgeDivisor / mass;
            path.Push = IamRock.WallPush * ir.WallBounceForce / mass;
            var hop = ir.GroundBounceForce / MathF.Max(body.Mass, 1e-4f);
            var v = body.Velocity;
            var p = rock.Position;
            // A rock launched from beyond a wall passes through the walls until it is well inside the field; one whose
            // centre is inside (touching a wall, maybe) keeps to them.
            Fly(path, 0, p.X, p.Y, v.X, v.Y, hop, inside: MathF.Abs(p.X) < PlayfieldContent.WallInner);
        }

        /// <summary>
        /// Fills a path from step <paramref name="k0"/>: thrown, falling, rebounding off the ground and the walls. It is
        /// worked at the physics' own step, as the world moves the rock (the speed first, then the place), so that the
        /// look-ahead's coarser step adds no error of its own.
        /// </summary>
        private void Fly(RockPath path, int k0, float x, float y, float vx, float vy, float hop, bool inside)
        {
            var r = path.Radius;
            var keep = path.Keep;
            var grip = path.Grip;
            var substeps = Math.Max(1, (int)MathF.Round(StepTime / fixedStep));
            var h = StepTime / substeps;
            const float wall = PlayfieldContent.WallInner, ground = PlayfieldContent.GroundTop;
            path.At[k0] = new Vector2(x, y);
            var onGround = y - r < ground;
            var onWall = inside && MathF.Abs(x) > wall - r;
            for (var k = k0 + 1; k <= Steps; k++)
            {
                for (var sub = 0; sub < substeps; sub++)
                {
                    // The world meets a rock that has come into the ground or a wall at the step before: it leaves with
                    // the rebound of the speed it came in at, the ground taking up that step's pull, and the grip of the
                    // push slows it along the face. Its own hop off the ground follows once the touch is over.
                    var offGround = onGround && vy < 0f;
                    var offWall = onWall && MathF.Sign(vx) == MathF.Sign(x);
                    if (offGround)
                    {
                        vx = Slowed(vx, grip * (1f + path.Rebound) * -vy);
                        vy = -vy * path.Rebound;
                    }
                    else vy -= gravity * h;
                    if (offWall)
                    {
                        vy = Slowed(vy, grip * (1f + path.Rebound) * MathF.Abs(vx));
                        vx = -vx * path.Rebound;
                    }
                    vx *= keep;
                    vy *= keep;
                    x += vx * h;
                    y += vy * h;
                    // The rock's own hop and nudge off the ground, and push off a wall, all toward the open field.
                    if (offGround)
                    {
                        vy += hop;
                        vx += x > 0f ? -path.Nudge : path.Nudge;
                    }
                    if (offWall) vx += x > 0f ? -path.Push : path.Push;
                    onGround = y - r < ground;
                    if (!inside && MathF.Abs(x) < wall - r) inside = true;
                    onWall = inside && MathF.Abs(x) > wall - r;
                }
                path.At[k] = new Vector2(x, y);
            }
        }

        // A speed less what the grip takes from it, down to a standstill.
        private static float Slowed(float v, float by) => MathF.Abs(v) <= by ? 0f : v - MathF.Sign(v) * by;

        private static float Radius(SceneObject rock)
        {
            var c = rock.Get<SphereCollider>();
            var s = rock.LossyScale;
            return (c?.Radius ?? 0.5f) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
