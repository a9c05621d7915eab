/*
 * Times a synthetic menu scene at two loads and prints one line of results for each. Run passes
 * each pair of sizes to Measure, which registers a scene builder on a new host, loads it and hands
 * the local Frame function to FrameTimes. Frame derives its input from the frame number alone,
 * then steps the host, so the pointer and panel script is the same in each run. The button
 * handlers share one click counter, printed with the timings.
 */
using System.Numerics;
using Rockfall.Platform.Anim;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Ui;

namespace Rockfall.Bench;

/// <summary>
/// What a frame of widget layout and pointer routing, animations and particle motion costs: a busy menu screen
/// (several panels of buttons, texts and bars, pulsing and sliding), with effects emitting all the while.
/// </summary>
public static class UiBench
{
    public static void Run()
    {
        foreach (var (panels, particles) in new[] { (4, 300), (12, 1500) }) Measure(panels, particles);
    }

    private static void Measure(int panelCount, int particlesPerEffect)
    {
        var host = HostFactory.Create();
        var clicks = 0;
        host.AddScene("bench", scene =>
        {
            var canvas = scene.Create("Menu");
            canvas.Add(new Canvas());
            for (var p = 0; p < panelCount; p++)
            {
                var panel = scene.Create("panel" + p, canvas);
                // The last offset cycles through -310, 0 and 310, so with 12 panels four lie on
                // each of three places.
                panel.Add(UiRect.At(0.5f, 0.5f, 460, 300, 0, (p % 3 - 1) * 310));
                panel.Add(new UiImage { CornerRadius = 30, Border = 3, Shadow = 8, RaycastTarget = true });
                var animator = panel.Add(new Animator());
                animator.Idle(Tween.Pulse(1.03f, 1.5f));
                animator.OnBool("away", true, Tween.Slide(new Vector2(0, -600), 0.4f));
                animator.OnBool("away", false, Tween.Slide(Vector2.Zero, 0.4f));
                for (var b = 0; b < 8; b++)
                {
                    var button = scene.Create("button" + p + "_" + b, panel);
                    // Two columns by four rows; b / 2 is integer division, so b = 5 lands at 0.75,
                    // 0.6.
                    button.Add(UiRect.At(0.25f + b % 2 * 0.5f, 0.2f + b / 2 * 0.2f, 180, 50));
                    button.Add(new UiImage { CornerRadius = 20, Shine = 1 });
                    button.Add(new UiButton()).AddClick(() => clicks++);
                    var label = scene.Create("label", button);
                    label.Add(new UiText { Text = "BUTTON " + b });
                    var icon = scene.Create("icon", button);
                    icon.Add(UiRect.At(0, 0.5f, 40, 40, 24, 0));
                    icon.Add(new UiImage { Sprite = Sprites.GoldDisc });
                }
            }
            for (var e = 0; e < 3; e++)
            {
                var fx = scene.Create("fx" + e);
                fx.Position = new Vector3(e - 1, 0, 0);
                fx.Add(new ParticleEffect
                {
                    PlayOnCreate = true, Loop = true, Duration = 1f, Burst = 0, Rate = particlesPerEffect, LifetimeMin = 0.9f,
                    LifetimeMax = 1.1f, Gravity = 4f, Drag = 0.3f, Spread = 60f, MaxParticles = particlesPerEffect * 2, UnscaledTime = e == 0,
                });
            }
        });
        host.LoadScene("bench");

        void Frame(int k)
        {
            // A finger sweeping over the buttons, pressing and letting go, and the panels sliding away and back.
            var x = 60f + (k / 30 * 70) % 420;
            // Integer division keeps x still for 30 frames while y creeps a pixel a frame. At k =
            // 95 the pointer is at 270, 515 and down, as 5 < 12.
            var y = 120f + (k / 30 * 130) % 720 + k % 30;
            host.Input.SetPointer(x, y, k % 30 < 12);
            // Panels turn every 90 frames: away at 0, back at 90, away at 180. Objects without an
            // Animator are passed over.
            if (k % 90 == 0)
            {
                var objects = host.Scene!.Objects;
                for (var i = 0; i < objects.Count; i++) objects[i].Get<Animator>()?.SetBool("away", k % 180 == 0);
            }
            // The step is fixed, so a slow machine simulates the same motion as a fast one.
            host.Step(1f / 60f);
        }

        var times = FrameTimes.Measure(Frame, warmup: 600, frames: 3000);
        var living = 0;
        // Counted once after the last frame, so the figure is a closing snapshot, not an average.
        foreach (var e in ParticleEffect.LiveIn(host)) living += e.ParticleCount;
        Console.WriteLine(
            $"ui {host.Ui.Nodes.Length} elements, {living} particles: " +
            $"{times}, {clicks} clicks");
    }
}
