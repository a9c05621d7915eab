using System.Numerics;
using Rockfall.Game;
using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>
/// A bot that plays through the same input path as a player: it taps the start control, holds the pointer down in
/// the slide area and drags it to steer — under the rock above to shoot it, out from under a falling one, over to
/// the coins — and moves on from the death and win screens so that soak runs and demos keep playing.
/// </summary>
public static class Autoplay
{
    public static void Attach(Session session)
    {
        var bot = new Bot(session.Options.Seed ?? 1);
        session.BeforeStep = bot.Tick;
    }

    /// <summary>The bot's decisions, one <see cref="Tick"/> per frame before the host steps.</summary>
    public sealed class Bot
    {
        private const int Samples = 36;
        private const float SampleStep = 0.05f;
        private const float Gravity = 9.81f;
        private const float CannonHalfWidth = 0.8f;
        private const float CannonTop = 1.3f;

        private readonly Random random;
        private Scene? scene;
        private int framesInScene;
        private int waitBeforeTap;
        private int framesOnScreen;
        private bool holding;
        private float pointerX;
        private float wanderX;
        private int wanderFrames;

        // Predicted rock paths, reused from frame to frame.
        private readonly List<(Vector2[] path, float radius)> paths = new();
        private readonly List<Vector2[]> spare = new();

        public Bot(int seed)
        {
            random = new Random(seed);
        }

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
                waitBeforeTap = 30 + random.Next(30);
                holding = false;
            }
            framesInScene++;
            var input = host.Input;

            if (Shown(host, "tapToStart") && framesInScene >= waitBeforeTap)
            {
                // The press lands where the cannon should head first.
                var x = input.ScreenWidth * (0.3f + 0.4f * (float)random.NextDouble());
                input.SetPointer(x, input.ScreenHeight * 0.18f, true);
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

            var cannon = scene.Tagged("Player").First;
            var pc = cannon?.Get<PlayerControll>();
            if (cannon == null || pc == null || !pc.alive) return;

            // With nothing better to do, a player drifts about the field.
            if (--wanderFrames <= 0)
            {
                wanderX = -5f + 10f * (float)random.NextDouble();
                wanderFrames = 120 + random.Next(120);
            }
            var goal = ChooseGoal(scene, cannon.Position.X);
            // Drag ahead of the goal: the cannon closes a tenth of its offset per step, so aiming past the goal
            // gets it there sooner; the command shrinks as it arrives.
            var here = cannon.Position.X;
            var command = Math.Clamp(here + (goal - here) * 2.5f, -7.6f, 7.6f);
            var sx = ScreenXOf(scene, host, command);
            var sy = input.ScreenHeight * 0.18f;
            if (!holding)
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
                input.SetPointer(pointerX, input.ScreenHeight * 0.18f, false);
                holding = false;
            }
            framesOnScreen++;
            if (framesOnScreen < 45) return;
            if (Shown(host, "LootBoxOpen")) { host.Ui.Click("LootBoxOpen", out _); framesOnScreen = 0; return; }
            if (!PlayOn) return;
            foreach (var name in new[] { "nextControl", "restartControl" })
            {
                if (!Shown(host, name)) continue;
                host.Ui.Click(name, out _);
                framesOnScreen = 0;
                return;
            }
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
            var cam = scene.Tagged("MainCamera").First?.Get<Camera>();
            if (cam == null) return w * 0.5f;
            var y = host.Input.ScreenHeight * 0.18f;
            var left = cam.ScreenToWorld(new Vector3(0, y, cam.Near)).X;
            var right = cam.ScreenToWorld(new Vector3(w, y, cam.Near)).X;
            if (MathF.Abs(right - left) < 1e-4f) return w * 0.5f;
            return Math.Clamp((worldX - left) / (right - left) * w, 1f, w - 1f);
        }

        /// <summary>Where the cannon should be: safe from every falling rock, then under a rock, then over a coin.</summary>
        private float ChooseGoal(Scene scene, float here)
        {
            PredictRocks(scene);

            var best = here;
            var bestScore = float.NegativeInfinity;
            for (var i = 0; i <= 56; i++)
            {
                var x = -7f + i * 0.25f;
                var score = -0.15f * MathF.Abs(x - here) - 0.3f * MathF.Max(0f, MathF.Abs(x) - 6f) +
                            2f / (1f + MathF.Abs(x - wanderX));

                // The first predicted touch on the way there, earlier is worse.
                var hit = FirstHit(here, x);
                if (hit < float.PositiveInfinity) score -= 200f * (1f + (Samples * SampleStep - hit));

                foreach (var rock in scene.Tagged("Rock"))
                {
                    var rp = rock.Position;
                    if (rp.X < -7.4f || rp.X > 7.4f) continue;
                    var r = Radius(rock);
                    var dx = MathF.Abs(rp.X - x);
                    // Shooting range: bullets fly straight up from the barrel.
                    if (dx < r * 0.8f) score += 3f + 2f / (1f + rock.Get<IamRock>()!.hp);
                }
                foreach (var coin in scene.Tagged("Coin"))
                {
                    var cp = coin.Position;
                    if (cp.Y > 6f) continue;
                    var dx = MathF.Abs(cp.X - x);
                    score += 6f / (1f + dx * dx);
                }

                if (score > bestScore)
                {
                    bestScore = score;
                    best = x;
                }
            }
            return best;
        }

        /// <summary>The time of the first predicted touch of a rock while the cannon travels from here to x; infinity when none.</summary>
        private float FirstHit(float here, float x)
        {
            for (var k = 0; k < Samples; k++)
            {
                var t = k * SampleStep;
                // The cannon closes about a quarter of the gap per step under the bot's dragging.
                var along = 1f - MathF.Pow(0.75f, t / 0.02f);
                var cx = here + (x - here) * along;
                foreach (var (path, radius) in paths)
                {
                    var p = path[k];
                    if (p.Y - radius < CannonTop && MathF.Abs(p.X - cx) < radius + CannonHalfWidth) return t;
                }
            }
            return float.PositiveInfinity;
        }

        private void PredictRocks(Scene scene)
        {
            foreach (var (path, _) in paths) spare.Add(path);
            paths.Clear();
            foreach (var rock in scene.Tagged("Rock"))
            {
                var r = Radius(rock);
                var body = rock.Get<Body>();
                var v = body?.Velocity ?? Vector3.Zero;
                var p = rock.Position;
                var path = spare.Count > 0 ? spare[^1] : new Vector2[Samples];
                if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
                float x = p.X, y = p.Y, vx = v.X, vy = v.Y;
                var inside = x > -8f + r && x < 8f - r;
                for (var k = 0; k < Samples; k++)
                {
                    path[k] = new Vector2(x, y);
                    x += vx * SampleStep;
                    vy -= Gravity * SampleStep;
                    y += vy * SampleStep;
                    if (y - r < 0f && vy < 0f)
                    {
                        y = r;
                        vy = -vy * 0.62f + 5f;
                    }
                    if (inside && (x < -8f + r || x > 8f - r)) vx = -vx;
                }
                paths.Add((path, r));
            }
        }

        private static float Radius(SceneObject rock)
        {
            var c = rock.Get<SphereCollider>();
            var s = rock.LossyScale;
            return (c?.Radius ?? 0.5f) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
