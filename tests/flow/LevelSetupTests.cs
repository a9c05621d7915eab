/*
 * Checks what a level holds right after it opens: saved progress, level type, target, multiplier,
 * texts, progress bar and backdrop. A test seeds the store and the controller through the
 * callbacks it hands to FlowHost, whose construction plays the level's opening, and then reads the
 * result from the controller, the scene, the store and the log. The seeding has to happen in those
 * callbacks, because the values under test are settled once the constructor returns. TypesWith
 * pins the type of one level where a test needs a certain kind.
 */
using Rockfall.Game.Rocks;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Xunit;

namespace Rockfall.Tests.Flow;

public class LevelSetupTests
{
    /// <summary>
    /// Builds a 25-entry type list that is 0 except at one index; level n reads index n - 1.
    /// Passing an array fills the list, whereas new List&lt;int&gt;(25) would only reserve room and
    /// the indexer would throw.
    /// </summary>
    private static List<int> TypesWith(int index, int type)
    {
        var list = new List<int>(new int[25]);
        list[index] = type;
        return list;
    }

    [Fact]
    public void FirstStartOnAnEmptyStoreWritesTheStartingProgressAndPlaysLevelOne()
    {
        using var f = new FlowHost();
        var ui = f.Ui;
        var p = f.Prefs;
        // The expected text comes from the host's clock after the start, so the two time
        // comparisons below hold only while that clock still shows the moment at which the store
        // was filled.
        var started = StoredTime.Write(f.Clock.Now);

        Assert.Equal(1, p.GetInt("currentLevel"));
        Assert.Equal(3, p.GetInt("extraLives"));
        Assert.Equal(0, p.GetInt("totalCoins"));
        Assert.Equal(1, p.GetInt("Cannon-base"));
        foreach (var other in new[] { "Cannon-zap", "Cannon-plasma", "Cannon-minigun", "Cannon-mortar" })
        {
            Assert.True(p.HasKey(other));
            Assert.Equal(0, p.GetInt(other));
        }
        Assert.Equal(1f, p.GetFloat("sfxVolume"));
        Assert.Equal(1f, p.GetFloat("bgmVolume"));
        Assert.True(p.HasKey("notificationsEnabled"));
        Assert.Equal(0, p.GetInt("notificationsEnabled"));
        Assert.Equal(started, p.GetString("lastLootBoxTime"));
        Assert.Equal(started, p.GetString("lastAddTime"));

        // Level 1's own target and multiplier, on whatever type the list gives it.
        Assert.Equal(1, ui.level);
        Assert.Equal(160, ui.scoreTarget);
        Assert.Equal(10, ui.goldMult);
        Assert.Equal("BLAST ROCKS AND COLLECT GOLD!", ui.levelMessage);
        Assert.Equal("COLLECT GOLD!", f.Text("levelInfoText"));
        Assert.Equal("LEVEL 1", f.Text("thisLvl"));
        Assert.Equal(3, ui.extraLives);

        // Sound and music on, notifications off, and the pictures say so.
        Assert.Equal(1f, f.Host.Mixer.ListenerVolume);
        Assert.Equal(Sprites.SfxOn, ui.sfxBtn!.Sprite);
        Assert.Equal(Sprites.MusicOn, ui.musicBtn!.Sprite);
        Assert.Equal(Sprites.NoticeOff, ui.noticeBtn!.Sprite);

        // No coins on level 1: the first-start group (the upgrade panel's place) is hidden.
        Assert.False(f.Shows("UpgradeSlot"));
        // The log line shows zeros although the store and the controller now hold level 1 and 3
        // lives: it reports what was read from the empty store before the starting progress took
        // its place.
        Assert.Contains("coins: 0 life: 0 gems: 0 level: 0 enID: 0/0 bsID 0/0", f.Log);
        Assert.Contains("GameStart!", f.Log);
    }

    [Fact]
    public void AReturningPlayerKeepsTheStoreAndSeesTheUpgradePanel()
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", 7);
            p.SetInt("totalCoins", 250);
            p.SetInt("extraLives", 2);
            p.SetInt("totalGems", 4);
            p.SetInt("currentEnv", 4);
            p.SetInt("bossID", 2);
            p.SetFloat("sfxVolume", 0f);
            p.SetFloat("bgmVolume", 1f);
            p.SetInt("notificationsEnabled", 1);
        });
        var ui = f.Ui;
        Assert.Equal(7, ui.level);
        Assert.Equal(250, ui.coins);
        Assert.Equal(4, ui.gems);
        Assert.Equal(1, ui.envID); // 4 modulo the three backdrops
        Assert.Equal(2, ui.extraLives);
        Assert.Equal(0f, f.Host.Mixer.ListenerVolume);
        Assert.Equal(Sprites.SfxOff, ui.sfxBtn!.Sprite);
        Assert.Equal(Sprites.NoticeOn, ui.noticeBtn!.Sprite);
        Assert.True(f.Shows("UpgradeSlot"));
        // Each pair is the stored number and the one in use: environment 4 becomes 1 with three
        // backdrops, while boss 2 lies inside the list of twelve and stays 2.
        Assert.Contains("coins: 250 life: 2 gems: 4 level: 7 enID: 4/1 bsID 2/2", f.Log);
        // The backdrop of environment 1 was cloned behind the field.
        var env = f.Scene.Find("Env-Dunes");
        Assert.NotNull(env);
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 5.6f), env!.Position);
        Assert.Null(f.Scene.Find("Env-Meadow"));
    }

    /// <summary>
    /// The index is (level - 1) modulo the list's length. Five entries make the wrap show early:
    /// level 13 gives 12 % 5 = 2 and level 27 gives 26 % 5 = 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(5, 4, 6)]
    [InlineData(6, 0, 3)]   // n + 1 starts the list again
    [InlineData(13, 2, 2)]  // 2n + 3
    [InlineData(27, 1, 1)]
    public void TheLevelTypeComesFromTheListAndWrapsAround(int level, int index, int type)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", level),
            ui => ui.levelTypes = new List<int> { 3, 1, 2, 0, 6 });
        Assert.Equal(type, f.Ui.levelType);
        Assert.Contains(level + " / " + index + " LEVEL 0 / 5", f.Log);
    }

    /// <summary>
    /// The base target is 250 × r(r(D × 50) / 50), where r sends a half to its even neighbour. D =
    /// 3.5 gives 175, then 3.5, then 4, and so 1000. Rounding halves up would turn the 2.5 row into
    /// 750 and the 0.5 row into 250.
    /// </summary>
    [Theory]
    [InlineData(1f, 250)]
    [InlineData(2.5f, 500)]   // r(125 / 50) = r(2.5) = 2
    [InlineData(3.5f, 1000)]  // r(3.5) = 4
    [InlineData(1.5f, 500)]   // r(1.5) = 2
    [InlineData(0.5f, 0)]     // r(0.5) = 0
    [InlineData(2.49f, 500)]  // r(124.5) = 124, 124 / 50 = 2.48
    public void TheBaseTargetRoundsHalvesToEven(float difficulty, int target)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 7), difficulty: difficulty);
        // No rock spawner stands in this scene, so the controller sees the difficulty just as it
        // was passed in.
        Assert.Equal(0, f.Scene.Tagged("RockGenerator").Count);
        Assert.Equal(0, f.Ui.levelType);
        Assert.Equal(difficulty, f.Ui.InitialDifficulty);
        Assert.Equal(target, f.Ui.scoreTarget);
    }

    /// <summary>
    /// The expected difficulty is level² / 3, with 1.25 / 3 for level 1. Level 12 gives 144 / 3 =
    /// 48, and 48 × 250 = 12000.
    /// </summary>
    [Theory]
    [InlineData(1, 1.25f / 3f, 160)] // the first level starts its spawner a little higher; level 1 sets its own target
    [InlineData(5, 25f / 3f, 2000)] // r(416.7) = 417, r(8.34) = 8
    [InlineData(7, 49f / 3f, 4000)] // r(816.7) = 817, r(16.34) = 16
    [InlineData(12, 48f, 12000)]
    public void InTheGameSceneTheSpawnerSetsTheLevelsDifficultyBeforeTheControllerReadsIt(int level, float difficulty,
        int target)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", level), ui =>
        {
            // All zeros make each tested level a rock shower, which plays for the plain base
            // target. A leaked 99 would show as 99 × 250 = 24750.
            ui.levelTypes = new List<int>(new int[25]);
            // What the last level's rocks grew it to must not leak into this level's target.
            GenerateRock.Shared(ui.Host).difficulty = 99f;
        });
        Assert.Equal(difficulty, f.Ui.InitialDifficulty, 4);
        Assert.Equal(target, f.Ui.scoreTarget);
    }

    /// <summary>
    /// Expected values for level 7 at difficulty 1, where the base target is 250. Types 0, 1, 2 and
    /// 5 come to 1, 12, 6 and 2 times that base, while types 3, 4 and 6 count seconds. Type 9 is no
    /// known kind and repeats the row of type 0, which pins the fallback for an unexpected list
    /// entry.
    /// </summary>
    public static TheoryData<int, int, int, string, string, string, bool> TypeCases => new()
    {
        // type, target, multiplier, message, caption, bar, no death
        { 0, 250, 1, "INCOMING ROCK SHOWER!", "SMASH ROCKS!", "progressBar", false },
        { 1, 3000, 2, "COLLECT 3000 GOLD", "MORE GOLD!", "progressBar", false },
        { 2, 1500, 3, "x3 GOLD DROP!", "COLLECT GOLD", "progressBar", false },
        { 3, 45, 1, "SURVIVE 45 SEC", "SURVIVE 45 SEC", "progressBarTime", false },
        { 4, 35, 1, "BONUS LEVEL : GEMS", "BONUS GEMS LEVEL", "progressBarTime", true },
        { 5, 500, 1, "ATTENTION! BOSS INCOMING!", "BOSS LEVEL", "progressBarHP", false },
        { 6, 35, 4, "BONUS LEVEL : x4 GOLD", "BONUS LEVEL", "progressBarTime", true },
        { 9, 250, 1, "INCOMING ROCK SHOWER!", "SMASH ROCKS!", "progressBar", false },
    };

    [Theory]
    [MemberData(nameof(TypeCases))]
    public void EachLevelTypeSetsItsTargetMultiplierTextsAndBar(int type, int target, int mult, string message, string caption,
        string bar, bool noDeath)
    {
        using var f = new FlowHost(p => p.SetInt("currentLevel", 7), ui =>
        {
            ui.levelTypes = TypesWith(6, type);
            // The controller alone: with no boss to summon, a boss level keeps the controller's own target.
            ui.bossObj = new List<SceneObject>();
            // Every draw of the creation steps is 7, whichever component draws first (the cannon alone draws two
            // per bullet colour): the bonus levels' target is 5 × 7 = 35.
            for (var i = 0; i < 256; i++) ui.Host.Random.Force(7);
        }, difficulty: 1f);
        var c = f.Ui;
        // Draws left over prove that the queue of 256 did not run dry during creation, so the
        // bonus target came from a forced 7 and not from a real random number.
        Assert.True(f.Host.Random.ForcedLeft > 0);
        Assert.Equal(type, c.levelType);
        Assert.Equal(target, c.scoreTarget);
        Assert.Equal(mult, c.goldMult);
        Assert.Equal(message, c.levelMessage);
        Assert.Equal(caption, f.Text("levelInfoText"));
        Assert.Equal(noDeath, c.noDeath);
        foreach (var b in new[] { "progressBar", "progressBarHP", "progressBarTime" })
            Assert.Equal(b == bar, f.Obj(b).ActiveSelf);
        var captionColor = f.Obj("levelInfoText").Get<UiText>()!.Color;
        Assert.Equal(type == 4, captionColor == new Color(1f, 0f, 0f, 1f));
        // A boss level without boss templates says so and plays on.
        Assert.Equal(type == 5, f.Log.Exists(l => l.StartsWith("WARNING: boss level 7", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Target and message follow the level number, the bar follows the type. Levels 1 to 3 also
    /// replace multiplier and caption; level 4 leaves both to the type, so its two rows differ:
    /// type 3 gives × 1 and SURVIVE 45 SEC, type 2 gives × 3 and COLLECT GOLD.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 160, 10, "BLAST ROCKS AND COLLECT GOLD!", "COLLECT GOLD!", "progressBarTime")]
    [InlineData(2, 1, 200, 5, "DESTROY ALL ROCKS!", "UPGRADE CANNON!", "progressBar")]
    [InlineData(3, 2, 360, 3, "TIME TO BLAST!", "BLAST ROCKS!", "progressBar")]
    [InlineData(4, 3, 12000, 1, "UPGRADE COIN VALUE!", "SURVIVE 45 SEC", "progressBarTime")]
    [InlineData(4, 2, 12000, 3, "UPGRADE COIN VALUE!", "COLLECT GOLD", "progressBar")]
    public void TheFirstFourLevelsOverrideTheirTypeButKeepItsBar(int level, int type, int target, int mult, string message,
        string caption, string bar)
    {
        using var f = new FlowHost(p =>
        {
            p.SetInt("currentLevel", level);
            p.SetInt("totalCoins", 5);
        }, ui => ui.levelTypes = TypesWith(level - 1, type));
        Assert.Equal(target, f.Ui.scoreTarget);
        Assert.Equal(mult, f.Ui.goldMult);
        Assert.Equal(message, f.Ui.levelMessage);
        Assert.Equal(caption, f.Text("levelInfoText"));
        Assert.True(f.Obj(bar).ActiveSelf);
    }

    [Fact]
    public void TheShippedLevelListIsAProgressionWithEveryType()
    {
        using var f = new FlowHost();
        var types = f.Ui.levelTypes;
        Assert.Equal(25, types.Count);
        for (var t = 0; t <= 6; t++) Assert.Contains(t, types);
        // Boss levels are the multiples of five and no others. As 25 is itself a multiple of five,
        // the rule survives the wrap: level 30 reads index 29 % 25 = 4, the entry of level 5.
        for (var level = 1; level <= 25; level++)
            Assert.Equal(level % 5 == 0, types[level - 1] == 5);
        Assert.Contains(types[3], new[] { 1, 2 }); // level 4 asks for coin value: a gold level
        Assert.Equal(3, f.Ui.envObj.Count);
        // Names are gathered in list order because the order is part of the expectation: the
        // stored bossID picks an entry by position.
        var bosses = new List<string>();
        foreach (var b in f.Ui.bossObj)
        {
            bosses.Add(b.Name);
            Assert.Equal("Boss", b.Tag);
        }
        // One entry per boss level to 60, every boss met by level 35: see the boss list for the fights' lengths.
        Assert.Equal(new[] { "bossOne", "bossFour", "bossSeven", "bossFive", "bossFour", "bossThree", "bossSix",
            "bossSeven", "bossThree", "bossSix", "bossThree", "bossTwo" }, bosses);
    }
}
