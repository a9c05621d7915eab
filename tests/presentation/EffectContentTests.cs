/*
 * Checks the visual effects as they behave inside the whole game scene. All tests but the preset
 * one build a FlowHost from stored settings, advance its frames and read captions, positions and
 * scales from the live scene objects. Level and backdrop follow from what the host's callbacks put
 * into the store and the UI controller, so they are fixed when the host is built. The preset table
 * is tested directly, without a host.
 */
using Rockfall.Game.Presentation;
using Rockfall.Platform.Core;
using Rockfall.Platform.Fx;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Flow;
using Xunit;

namespace Rockfall.Tests.Presentation;

/// <summary>The effects as the game scene places them.</summary>
public class EffectContentTests
{
    /// <summary>
    /// Level 7 takes its type from entry 6, so the list counts from level 1. The extra callback
    /// runs last and can override the two numbers set before it.
    /// </summary>
    private static FlowHost Level(int env, int type = 0, Action<Prefs>? more = null) => new(p =>
    {
        p.SetInt("currentLevel", 7);
        p.SetInt("currentEnv", env);
        more?.Invoke(p);
    }, ui =>
    {
        // The array gives the list 25 zero entries; passing the number 25 would only reserve room,
        // and types[6] would throw.
        var types = new List<int>(new int[25]);
        types[6] = type;
        ui.levelTypes = types;
    });

    [Fact]
    public void OnTheNightBackdropTheCaptionIsLightYellowEvenOnARecolouredBonusCaptionAndShotsAreLight()
    {
        // A gem bonus level paints its caption red at setup; the night backdrop, set up after it, has the last word.
        using var f = Level(env: 2, type: 4);
        // Proves that type 4 took effect; otherwise the colour check could pass on a caption that
        // was never red.
        Assert.Equal("BONUS GEMS LEVEL", f.Text("levelInfoText"));
        Assert.Equal(darkMode.CaptionColor, f.Obj("levelInfoText").Get<UiText>()!.Color);
        Assert.True(f.Cannon.darkMode);

        using var day = Level(env: 0, type: 4);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), day.Obj("levelInfoText").Get<UiText>()!.Color);
        Assert.False(day.Cannon.darkMode);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CloudsDriftOnTheFrozenStartScreenAndABirdCrossesDuringPlay(int env)
    {
        using var f = Level(env);
        var drifts = Named(f, "Drift");
        Assert.True(drifts.Count >= 2);
        // Copied into an array at once: a lazy query would read the moved positions later and find
        // no difference.
        var before = drifts.Select(d => d.LocalPosition.X).ToArray();
        f.Run(2f);
        Assert.All(drifts.Select((d, i) => d.LocalPosition.X - before[i]), dx => Assert.True(MathF.Abs(dx) > 0.05f));

        // Nothing flies while frozen; during play a bird sets out after eight seconds and crosses.
        Assert.Empty(Birds(f));
        f.Cannon.imuneState = true;
        f.StartPlay();
        f.Run(8.2f);
        var bird = Assert.Single(Birds(f));
        var x0 = bird.LocalPosition.X;
        f.Run(1f);
        // The positive lower bound fixes the direction as well as the speed, about two units a
        // second to the right.
        Assert.InRange(bird.LocalPosition.X - x0, 1.5f, 2.3f);
        Assert.InRange(bird.LocalPosition.Y, 9.5f, 12.5f);
    }

    [Fact]
    public void TheLootTextPopsWhenTheBoxOpensAndSettlesWithinHalfASecond()
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetString("lastLootBoxTime", StoredTime.Write(now.AddSeconds(-1000)));
        });
        f.Step();
        Assert.True(f.Shows("LootBoxOpen"));
        var rect = f.Obj("lootInfoText").Get<UiRect>()!;
        f.Click("LootBoxOpen");
        f.Step();
        Assert.InRange(rect.Scale, 1.3f, 1.45f);
        f.Run(0.5f);
        // Exact equality is meant: the shrink must land on 1, not merely come near it.
        Assert.Equal(1f, rect.Scale);
    }

    [Fact]
    public void EveryPlayfieldEffectKindHasAPresetRowAndEachBurstFitsItsPool()
    {
        var kinds = Enum.GetValues<Rockfall.Game.Scenes.PlayfieldContent.EffectKind>();
        // Fails when a kind is added to the enum without a row in the table.
        Assert.Equal(kinds.Length, Rockfall.Game.Scenes.EffectPresets.Count);
        foreach (var kind in kinds)
        {
            var e = Rockfall.Game.Scenes.EffectPresets.Of(kind).ApplyTo(new ParticleEffect(), new Color(0.2f, 0.4f, 0.6f));
            Assert.Equal(e.Burst, e.MaxParticles);
            Assert.Equal(e.LifetimeMax, e.Duration);
        }
        // Dust and smoke take the colour they are given at their own opacity.
        var dust = Rockfall.Game.Scenes.EffectPresets.Of(Rockfall.Game.Scenes.PlayfieldContent.EffectKind.Dust)
            .ApplyTo(new ParticleEffect(), new Color(0.2f, 0.4f, 0.6f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), dust.StartColor);
    }

    /// <summary>
    /// The name depends on the backdrop, so both are searched; a bird that is present but inactive
    /// does not count as flying.
    /// </summary>
    private static List<SceneObject> Birds(FlowHost f) =>
        Named(f, "Bird").Concat(Named(f, "NightBird")).Where(b => b.ActiveInHierarchy).ToList();

    private static List<SceneObject> Named(FlowHost f, string name) =>
        f.Scene.Objects.Where(o => !o.IsDestroyed && o.Name == name).ToList();
}
