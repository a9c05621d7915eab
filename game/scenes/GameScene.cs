using Rockfall.Game.Audio;
using Rockfall.Game.Flow;
using Rockfall.Game.Links;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;

namespace Rockfall.Game.Scenes;

/// <summary>
/// "Game Scene", the scene every level is played in: the playfield first (ground, walls, cannon, spawner, camera),
/// then the game controller with its tuning, and the screens it switches.
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var coin = PlayfieldContent.Build(scene);
        FirstLevelContent.Build(scene);
        // The simulated advert shows a little trailer of this game.
        scene.Host.Services.Ads.Creative = AdvertTrailer.Build;
        scene.Host.Services.Rating.Look = RatingContent.Build;
        MusicContent.Build(scene);

        var obj = scene.Create("UIController");
        obj.Tag = Tags.UIController;
        obj.Add(new AudioSource());
        var ui = obj.Add(new UIController
        {
            levelTypes = LevelTable.Types(),
            envObj = Environments.Build(scene),
            bossObj = BossContent.Build(scene, coin),
            currentTimeScale = 1f,
            waitForLootBox = 360f,
            pauseBetweenAds = 240f,
            lootBox1appear = FlowSounds.BoxAppear,
            lootBox2open = FlowSounds.BoxOpen,
            winTune1 = FlowSounds.Win,
            looseTune1 = FlowSounds.Lose,
            startTune1 = FlowSounds.Start,
            btnClick = FlowSounds.Click,
        });
        // P or a gamepad's start button pause and resume; a pad pulled out during play pauses, as focus loss does.
        obj.Add(new ControlKey { keys = ["P", "PadStart"], controls = ["pauseControl", "resumeControl"], onPadLost = "pauseControl" });
        // Enter, Space and the pad's south button press the focused control of the screen in front, the arrows and the
        // D-pad move the focus, Escape and the east button back out of a card (and pause during play).
        obj.Add(new KeyNavigation());
        // Reloaded by the pause menu's RESTART, the level starts at once.
        obj.Add(new QuickStart());
        obj.Add(new RatingAfterWin());
        obj.Add(new LinkReturn());
        // Taps on controls that make no sound of their own are heard too.
        obj.Add(new SoundManager());
        obj.Add(new ClickVoice { clickSound = FlowSounds.Click });

        HudContent.Build(scene, ui);
        FirstLevelContent.BuildHints(scene);
        BossStageContent.Build(scene);
        ScreensStart.Build(scene, ui);
        ScreensPause.Build(scene, ui);
        ScreensDeath.Build(scene, ui);
        // What the level brought, for the win card: the coin total as play began.
        var tally = scene.Create("LevelTally");
        tally.Add(new LevelTally());
        ScreensWin.Build(scene, ui, tally);
        LootBoxContent.Build(scene, ui);
        SettingsContent.Build(scene, ui);
    }
}
