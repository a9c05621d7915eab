/*
 * Follows usage events from the game or the stats service into the list in memory and the file on
 * disk. Tests of what the game reports play a level through FlowHost and look the event up by
 * name; tests of the storage call the stats service on a TestHost or a host built directly. The
 * file holds one JSON object per line, written at once or by a background worker. When writing
 * fails, the events stay in memory and a single warning is logged.
 */
using System.Text.Json;
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Flow;

public class UsageEventTests
{
    /// <summary>
    /// Entry level - 1 is set without wrapping, so level must be 1 to 25; anything else throws
    /// while the scene is set up.
    /// </summary>
    private static FlowHost Level(int level, int type, Action<Prefs>? store = null, bool onDisk = false) => new(p =>
    {
        p.SetInt("currentLevel", level);
        store?.Invoke(p);
    }, ui =>
    {
        var types = new List<int>(new int[25]);
        types[level - 1] = type;
        ui.levelTypes = types;
    }, onDisk: onDisk);

    /// <summary>
    /// Takes the newest event of that name and throws if there is none, so a missing event fails
    /// the test here.
    /// </summary>
    private static UsageEvent Last(FlowHost f, string name) => f.Host.Services.Stats.Recorded.Last(e => e.Name == name);

    [Fact]
    public void TheDataTextIsTheStateSnapshotInItsFixedFormat()
    {
        using var f = Level(5, 0, p =>
        {
            p.SetFloat("shootAdd", 0f);
            p.SetFloat("powerAdd", 10f);
            p.SetFloat("coinsAdd", 2f);
            p.SetInt("extraLives", 3);
            p.SetInt("currentEnv", 1);
            p.SetInt("bossID", 0);
            p.SetInt("totalCoins", 340);
        });
        // Score and target are set on the controller, while the other fields come from the seeded
        // prefs. The 120.5 shows that fractions keep a dot, and 10f must print as 10.
        f.Ui.score = 120.5f;
        f.Ui.scoreTarget = 500;
        f.Ui.SaveCustomEvent("Probe");
        Assert.Equal("lvl:5|levelType:0|score:120.5|scoreTarget:500|shootAdd:0|powerAdd:10|coinsAdd:2|extraLives:3|envID:1|bossID:0|coins:340",
            Last(f, "Probe").Parameters["data"]);
    }

    [Fact]
    public void StartingPlaySendsTheLevelStartAndLevelLaunchWithNoTimePlayed()
    {
        using var f = Level(12, 0);
        // Two seconds spent on the start screen must not count as time played, which has to be 0
        // at launch.
        f.Run(2f);
        f.StartPlay();
        var start = Last(f, UsageStats.LevelStartEvent);
        Assert.Equal("lvl12", start.Parameters["level_name"]);
        Assert.Equal(12, start.Parameters["level_index"]);
        var launch = Last(f, "LevelLaunch");
        Assert.Equal(0f, launch.Parameters["timePlayed"]);
        // The bars on both sides matter: without the closing one, a score of 0.5 would match as
        // well.
        Assert.Contains("|score:0|", (string)launch.Parameters["data"]);
    }

    [Fact]
    public void ADeathOnASurvivalLevelCarriesTheSecondsSurvived()
    {
        using var f = Level(7, 3);
        // Set before play so that a rock does not end the run before the planned hit; HitCannon
        // still ends it.
        f.Cannon.imuneState = true;
        f.StartPlay();
        f.Run(3.5f);
        f.HitCannon();
        var death = Last(f, "Death");
        var played = (float)death.Parameters["timePlayed"];
        // The run lasts 3.5 s, and the range leaves room for a few frames either way.
        Assert.InRange(played, 3.45f, 3.6f);
        var data = (string)death.Parameters["data"];
        // On a survival level the score is the seconds survived. If the pattern finds nothing, the
        // group is an empty text and the check for a dot fails.
        var score = System.Text.RegularExpressions.Regex.Match(data, @"\|score:([0-9.]+)\|").Groups[1].Value;
        Assert.Contains('.', score);
        Assert.InRange(float.Parse(score, System.Globalization.CultureInfo.InvariantCulture), 3.45f, 3.6f);
    }

    [Fact]
    public void TheGameStartEventGoesOutOnlyWhenTheSceneOpensEarlyInTheRun()
    {
        using var f = Level(7, 0);
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == UsageStats.GameStartEvent);
        // Carries the run past its early seconds, so that the reload below counts as a later level
        // and not as a second game start.
        f.Run(3.2f);
        f.StartPlay();
        f.HitCannon();
        f.Click("restartControl");
        f.StepUntilReloaded();
        Assert.Single(f.Host.Services.Stats.Recorded, e => e.Name == UsageStats.GameStartEvent);
        Assert.Single(f.Log, "GameStart!");
    }

    [Fact]
    public void EventsAreAppendedToTheDataFolderOneJsonObjectPerLineAsTheyHappen()
    {
        using var f = Level(7, 0, onDisk: true);
        f.StartPlay();
        f.HitCannon();
        // Read while the game still runs: every line is on disk already.
        var path = Path.Combine(f.T.DataDir!, UsageStats.FileName);
        string[] lines;
        // The game still has the file open for writing, so the reader has to allow shared writing;
        // File.ReadAllLines would not, and could be refused.
        using (var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var r = new StreamReader(s))
            lines = r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        // The exact order is checked, which also makes lines[3] below the death event.
        Assert.Equal(new[] { UsageStats.GameStartEvent, UsageStats.LevelStartEvent, "LevelLaunch", "Death" }, names);
        var death = JsonDocument.Parse(lines[3]).RootElement;
        Assert.StartsWith("lvl:7|levelType:0|", death.GetProperty("params").GetProperty("data").GetString());
        // Numbers must stay JSON numbers in the file and not turn into texts.
        Assert.Equal(JsonValueKind.Number, death.GetProperty("params").GetProperty("timePlayed").ValueKind);
        Assert.True(DateTime.TryParse(death.GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void AnUnwritableEventsFileIsReportedOnceAndTheGameGoesOn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, UsageStats.FileName)); // a folder where the file should be
        try
        {
            // This TestHost lends its clock; the host under test is built directly on the blocked
            // folder.
            using var t = new TestHost();
            var host = HostFactory.Create(new HostOptions { DataDir = dir, Clock = t.Clock });
            var log = host.Log.Capture();
            // A failed write is returned as false, yet both events are still recorded in memory,
            // and two failures give one warning.
            Assert.False(host.Services.Stats.GameStart());
            Assert.False(host.Services.Stats.Custom("Death", new Dictionary<string, object> { ["data"] = "x" }));
            Assert.Equal(2, host.Services.Stats.Recorded.Count);
            Assert.Single(log, l => l.StartsWith("WARNING: could not write usage events", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AVeryLongSessionKeepsOnlyItsLatestEventsInMemory()
    {
        using var t = new TestHost();
        var stats = t.Host.Services.Stats;
        var parameters = new Dictionary<string, object> { ["i"] = 0 };
        // Goes past the limit several times and stops 7 events beyond a multiple of it, so the end
        // does not depend on landing exactly on a trim.
        for (var i = 0; i < 3 * UsageStats.KeptInMemory + 7; i++)
        {
            parameters["i"] = i;
            stats.Custom("e" + i, parameters);
            Assert.InRange(stats.Recorded.Count, 1, UsageStats.KeptInMemory);
        }
        // Trimming may drop older events in bulk, but at least half of the limit has to remain.
        Assert.True(stats.Recorded.Count >= UsageStats.KeptInMemory / 2);
        // The latest, in order, end to end.
        var last = 3 * UsageStats.KeptInMemory + 6;
        // The kept events must be an unbroken run up to the last. With a limit of 100 and 57 kept,
        // last is 306 and the first name must be e250.
        for (var k = 0; k < stats.Recorded.Count; k++)
            Assert.Equal("e" + (last - stats.Recorded.Count + 1 + k), stats.Recorded[k].Name);
    }

    [Fact]
    public void WrittenByAWorkerEveryEventReachesTheFileInOrderByTheEnd()
    {
        using var t = new TestHost(onDisk: true);
        var stats = t.Host.Services.Stats;
        // Switched on before the first event, so the whole run of 300 goes through the worker.
        stats.WriteInBackground = true;
        for (var i = 0; i < 300; i++)
            Assert.True(stats.Custom("e" + i, new Dictionary<string, object> { ["i"] = i }));
        // Shutdown has to come before the file is read: it is the point by which the worker must
        // have written everything it was given.
        t.Host.Shutdown();
        var lines = File.ReadAllLines(Path.Combine(t.DataDir!, UsageStats.FileName));
        Assert.Equal(Enumerable.Range(0, 300).Select(i => "e" + i),
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
        Assert.DoesNotContain(t.Log, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));
    }

    [Fact]
    public void AFailureOfTheWorkersWritingIsReportedOnceOnTheGamesThreadAndTheEventsAreKept()
    {
        using var t = new TestHost(onDisk: true);
        Directory.CreateDirectory(Path.Combine(t.DataDir!, UsageStats.FileName)); // a folder where the file should be
        var stats = t.Host.Services.Stats;
        stats.WriteInBackground = true;
        // The result is not checked here, because the worker tries the write later and the failure
        // is not yet known.
        stats.GameStart();
        // Stepping gives the game's thread a chance to pick up the worker's failure and log it;
        // the second event and its steps must not add another warning.
        t.Step(3);
        stats.Custom("Death", new Dictionary<string, object> { ["data"] = "x" });
        t.Step(3);
        t.Host.Shutdown();
        Assert.Equal(2, stats.Recorded.Count);
        Assert.Single(t.Log, l => l.StartsWith("WARNING: could not write usage events", StringComparison.Ordinal));
    }
}
