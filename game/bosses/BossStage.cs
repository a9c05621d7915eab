using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Bosses;

/// <summary>
/// The boss fight as an event, on real time: a warning that takes the screen when play begins on a boss level (the
/// sky darkens, a banner with the boss's name, a siren the music ducks under), the boss's name over a wide hit-point
/// bar while it fights, and its end: a white flash over a short hit-stop, blasts going off across it one after
/// another and a last big one, then "BOSS DEFEATED!" until the loot. Nothing here draws from the game's random
/// numbers: the blasts follow a fixed pattern and the particles have their own generator.
/// </summary>
public sealed class BossStage : Component
{
    /// <summary>Seconds the warning holds the screen.</summary>
    public float warningSeconds = 2.2f;

    public UiRect? veil;
    public UiRect? flash;
    public UiRect? banner;
    public UiText? bannerName;
    public UiText? bannerWord;
    public UiRect? title;
    public UiRect? bar;
    public UiImage? barFill;
    public UiText? barName;
    public SceneObject[] blasts = Array.Empty<SceneObject>();
    public AudioSource[] blastVoices = Array.Empty<AudioSource>();
    public AudioSource? voice;
    public AudioClip? siren, blast, bigBlast, fanfare;

    // Real seconds into the warning and into the finale; below 0 while they have not begun.
    private float warnTime = -1f;
    private float finaleTime = -1f;
    private bool warned;
    private int stagesFired;
    private bool titleShown;
    private Vector3 finaleAt;
    private float finaleReach = 2f;
    private string shownName = "";
    private UiRect? hudBar;
    private bool hudBarLooked;

    /// <summary>When each blast goes off, in real seconds after the hit-stop; the last is the big one.</summary>
    public static readonly float[] BlastTimes = { 0f, 0.18f, 0.36f, 0.56f, 0.85f };

    // Where each blast goes off, as a share of the boss's reach: a fixed pattern, so no draw is taken.
    private static readonly Vector2[] BlastPlaces = { new(-0.5f, 0.2f), new(0.55f, -0.15f), new(-0.1f, -0.4f), new(0.35f, 0.4f), Vector2.Zero };

    /// <summary>When "BOSS DEFEATED!" comes up, in real seconds after the hit-stop.</summary>
    public const float TitleAt = 1.2f;

    /// <summary>Real seconds into the finale (the hit-stop included), or below 0 before it.</summary>
    public float FinaleTime => finaleTime;

    /// <summary>True while the warning holds the screen.</summary>
    public bool Warning => warnTime >= 0f && warnTime < warningSeconds;

    /// <summary>The stage of the scene, if it has one.</summary>
    public static BossStage? Of(Component anyone)
    {
        foreach (var o in anyone.Tagged(Tags.BossStage))
            if (o.Get<BossStage>() is { } s) return s;
        return null;
    }

    /// <summary>Starts the finale of a beaten boss at its place, once; later calls change nothing.</summary>
    public void Begin(Vector3 at, float reach)
    {
        if (finaleTime >= 0f) return;
        finaleTime = 0f;
        finaleAt = at;
        finaleReach = reach;
        stagesFired = 0;
        SetAlpha(flash, 0.9f);
        SetAlpha(bar, 0f);
        // The blasts and the sting ride over the music.
        Host.Mixer.Duck(BossKit.FinaleSeconds, 6f);
    }

    protected override void Create()
    {
        SetAlpha(veil, 0f);
        SetAlpha(flash, 0f);
        SetAlpha(banner, 0f);
        SetAlpha(title, 0f);
        SetAlpha(bar, 0f);
    }

    protected override void Frame()
    {
        var dt = Time.UnscaledDelta;
        UIController? ui = null;
        foreach (var o in Tagged(Tags.UIController))
        {
            ui = o.Get<UIController>();
            if (ui != null) break;
        }
        var bossLevel = ui != null && ui.LevelKind == LevelType.Boss;

        if (bossLevel && !warned && Time.Scale > 0f && !ui!.startScreen) BeginWarning();
        if (warnTime >= 0f && warnTime < warningSeconds) Warn(dt);

        ShowBar(ui, bossLevel);

        if (finaleTime >= 0f) Finale(dt, ui);
    }

    private void BeginWarning()
    {
        warned = true;
        warnTime = 0f;
        if (bannerName != null) bannerName.Text = NameOfBoss();
        Play(voice, siren);
        // The music gives way to the siren while the warning lasts.
        Host.Mixer.Duck(warningSeconds, 9f);
    }

    private void Warn(float dt)
    {
        warnTime += dt;
        var t = warnTime;
        // In fast, held, out over the last 0.4 s.
        var level = Math.Clamp(MathF.Min(t / 0.25f, (warningSeconds - t) / 0.4f), 0f, 1f);
        SetAlpha(veil, 0.55f * level);
        SetAlpha(banner, level);
        // The word blinks twice a second.
        if (bannerWord != null) bannerWord.Color = bannerWord.Color with { a = MathF.Sin(t * MathF.Tau * 2f) > -0.3f ? 1f : 0.25f };
        if (warnTime < warningSeconds) return;
        SetAlpha(veil, 0f);
        SetAlpha(banner, 0f);
    }

    private void ShowBar(UIController? ui, bool bossLevel)
    {
        if (bar == null) return;
        var show = bossLevel && finaleTime < 0f && Time.Scale > 0f && ui != null && !ui.startScreen && !ui.Victory;
        if (show)
        {
            var name = NameOfBoss();
            if (name.Length == 0) show = false;
            else if (!ReferenceEquals(name, shownName) && barName != null)
            {
                shownName = name;
                barName.Text = name;
            }
        }
        SetAlpha(bar, show ? 1f : 0f);
        // The wide bar stands in for the HUD's small one on a boss level, the finale included.
        if (!hudBarLooked)
        {
            hudBarLooked = true;
            hudBar = Scene.Find("ScoreBarFrame")?.Get<UiRect>();
        }
        SetAlpha(hudBar, bossLevel ? 0f : 1f);
        if (show && barFill != null && ui!.progressBarHP != null) barFill.FillAmount = ui.progressBarHP.FillAmount;
    }

    private void Finale(float dt, UIController? ui)
    {
        finaleTime += dt;
        var t = finaleTime - BossKit.HitStop;
        // White through the hit-stop, then it clears; the big blast flashes again, fainter.
        var big = BlastTimes[^1];
        if (t < 0f) SetAlpha(flash, 0.9f);
        else if (t < big) SetAlpha(flash, 0.9f * MathF.Max(0f, 1f - t / 0.3f));
        else SetAlpha(flash, 0.6f * MathF.Max(0f, 1f - (t - big) / 0.45f));

        while (stagesFired < BlastTimes.Length && t >= BlastTimes[stagesFired]) Fire(stagesFired++);

        if (t >= TitleAt && !titleShown)
        {
            titleShown = true;
            Play(voice, fanfare);
        }
        if (title != null)
        {
            var show = titleShown && !(ui?.Victory ?? false);
            var k = Math.Clamp((t - TitleAt) / 0.2f, 0f, 1f);
            title.Alpha = show ? k : 0f;
            // It lands from large.
            title.Scale = 1f + (1f - k) * 0.8f;
        }
    }

    private void Fire(int stage)
    {
        var place = BlastPlaces[Math.Min(stage, BlastPlaces.Length - 1)] * finaleReach;
        if (stage < blasts.Length && blasts[stage] is { } effect)
        {
            effect.Position = finaleAt + new Vector3(place.X, place.Y, -1f);
            BossKit.PlayParticles(effect);
        }
        var last = stage == BlastTimes.Length - 1;
        if (blastVoices.Length == 0) return;
        var source = blastVoices[stage % blastVoices.Length];
        // Each blast a little lower than the one before; the last is its own deep boom.
        source.Pitch = last ? 1f : 1.25f - 0.08f * stage;
        Play(source, last ? bigBlast : blast);
    }

    private string NameOfBoss()
    {
        foreach (var o in Tagged(Tags.Boss))
            if (BossCard.NameOf(o) is { Length: > 0 } name) return name;
        return shownName;
    }

    private static void SetAlpha(UiRect? rect, float alpha)
    {
        if (rect != null) rect.Alpha = alpha;
    }

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null) return;
        source.Clip = clip;
        source.Play();
    }
}
