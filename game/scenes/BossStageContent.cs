using System.Numerics;
using Rockfall.Game.Bosses;
using Rockfall.Game.Content;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The stage of a boss fight: a canvas over the HUD with the warning (a darkened sky and a banner between hazard
/// stripes), the wide hit-point bar with the boss's name, the white flash and "BOSS DEFEATED!", and in the world
/// the five blasts of a boss's break-up, each with its voice.
/// </summary>
internal static class BossStageContent
{
    private static readonly Color Hazard = new(1f, 0.78f, 0.1f);
    private static readonly Color Alarm = new(1f, 0.22f, 0.16f);

    public static void Build(Scene scene)
    {
        var root = Canvas(scene, "BossStage", 15, Tags.BossStage);
        var stage = root.Add(new BossStage
        {
            siren = BossSounds.Siren,
            blast = BossSounds.Blast,
            bigBlast = BossSounds.BigBlast,
            fanfare = BossSounds.Defeated,
        });
        stage.voice = root.Add(new AudioSource { Volume = 0.8f });

        // The sky darkens to a deep red-black.
        stage.veil = Panel(root, "Veil", UiRect.Stretch(), new Color(0.16f, 0.01f, 0.04f, 1f)).Obj.Get<UiRect>();

        var banner = Node(root, "Banner", UiRect.At(0.5f, 0.42f, 540, 230));
        stage.banner = banner.Get<UiRect>();
        Panel(banner, "Band", UiRect.At(0.5f, 0.5f, 540, 190), new Color(0.05f, 0.02f, 0.06f, 0.85f));
        Stripes(banner, "StripeTop", 105f);
        Stripes(banner, "StripeBottom", -105f);
        var word = Label(banner, "WarningWord", UiRect.At(0.5f, 0.5f, 520, 96, 0, 30), "WARNING", 86f, Alarm);
        word.Outline = 6f;
        word.Shadow = 4f;
        stage.bannerWord = word;
        var name = Label(banner, "WarningName", UiRect.At(0.5f, 0.5f, 500, 52, 0, -48), "", 40f, Color.White);
        name.Outline = 4f;
        stage.bannerName = name;

        // The bar runs nearly the width of the screen under the score and the level number, the boss's name on it.
        var bar = Node(root, "BossBar", UiRect.At(0.5f, 1f, 470, 40, 0, -184));
        stage.bar = bar.Get<UiRect>();
        var frame = Panel(bar, "BossBarFrame", UiRect.Stretch(), Plate, corner: 14f);
        frame.Border = 3f;
        frame.BorderColor = new Color(1f, 0.55f, 0.5f, 0.7f);
        stage.barFill = FillBar(frame.Obj, "BossBarFill", HudContent.BossFill);
        stage.barFill.FillAmount = 1f;
        var barName = Label(bar, "BossBarName", UiRect.Stretch(), "", 26f, Color.White);
        barName.Outline = 3f;
        stage.barName = barName;

        stage.flash = Panel(root, "Flash", UiRect.Stretch(), Color.White).Obj.Get<UiRect>();

        // Clear of the screen's edges on the narrowest window, with the outline and shadow.
        var title = Node(root, "Defeated", UiRect.At(0.5f, 0.62f, 480, 130));
        stage.title = title.Get<UiRect>();
        var words = Label(title, "DefeatedText", UiRect.Stretch(), "BOSS DEFEATED!", 58f, Gold);
        words.Outline = 6f;
        words.Shadow = 5f;

        // The blasts: four that grow along the boss, and the last, big one at its heart.
        var blasts = new SceneObject[BossStage.BlastTimes.Length];
        for (var i = 0; i < blasts.Length; i++)
        {
            var last = i == blasts.Length - 1;
            var o = scene.Create("BossBlast" + i);
            o.Position = new Vector3(0, -60f, 0);
            var fire = new Color(1f, 0.85f - 0.08f * i, 0.4f);
            var radius = last ? 2.6f : 1.1f + 0.2f * i;
            // Each blast bigger than the last, the last as wide as the boss.
            var size = last ? 3.4f : 1.9f + 0.25f * i;
            BossParts.Layer(o, e =>
            {
                BossParts.DeathFire(e, fire, new Color(0.6f, 0.08f, 0.04f, 0.5f), radius);
                e.StartSize = size;
                e.Burst = last ? 90 : 36;
                e.MaxParticles = e.Burst;
                e.LifetimeMax = last ? 1.8f : 1.1f;
                e.Duration = e.LifetimeMax;
            });
            BossParts.Layer(o, e =>
            {
                BossParts.HitSparks(e, new Color(1f, 0.95f, 0.7f), radius);
                e.Burst = 24;
                e.MaxParticles = 24;
                e.StartSize = 0.6f;
                e.SpeedMax = 14f;
            });
            if (last)
            {
                BossParts.Layer(o, e =>
                {
                    BossParts.DeathFire(e, Color.White, new Color(1f, 0.6f, 0.2f, 0.4f), 1.2f);
                    e.Burst = 50;
                    e.MaxParticles = 50;
                    e.StartSize = 2.6f;
                    e.SpeedMax = 16f;
                });
                BossParts.Layer(o, e => BossParts.ShockRing(e, new Color(1f, 0.9f, 0.6f), unscaled: true));
                BossParts.Layer(o, e => BossParts.DeathChunks(e, new[] { new Color(0.35f, 0.33f, 0.4f), new Color(0.2f, 0.2f, 0.22f), fire }, 1.6f));
            }
            blasts[i] = o;
        }
        stage.blasts = blasts;

        // Three voices, so the blasts ring over each other.
        var voices = new AudioSource[3];
        for (var i = 0; i < voices.Length; i++) voices[i] = scene.Create("BossBlastVoice" + i).Add(new AudioSource { Volume = 0.9f });
        stage.blastVoices = voices;
    }

    // A strip of yellow and black hazard bars across the screen.
    private static void Stripes(SceneObject parent, string name, float dy)
    {
        var strip = Panel(parent, name, UiRect.At(0.5f, 0.5f, 560, 22, 0, dy), new Color(0.06f, 0.04f, 0.05f, 1f));
        for (var i = 0; i < 12; i++)
        {
            var bar = Panel(strip.Obj, "Bar" + i, UiRect.At(0f, 0.5f, 26, 22, 14 + i * 48, 0), Hazard);
            bar.Obj.Get<UiRect>()!.Angle = 30f;
        }
    }
}
