/*
 * Exercises the Prefs store against real files: typed reads, delayed and background saves, size
 * limits, and recovery from a damaged file. Each test has its own temporary folder, a captured
 * log, and a clock that moves only when the test sets it. Opening a second Prefs on the same
 * folder stands for a restart, since it can only know what reached the disk. Delayed saves need
 * the clock moved on and then a Tick, while Flush saves at once.
 */
using Rockfall.Platform.Core;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Store;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test, so the random name keeps tests from
    /// seeing one another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    /// <summary>
    /// The log keeps adding to this list, so tests may inspect it at any time, or clear it to watch
    /// only what follows.
    /// </summary>
    private readonly List<string> lines;
    /// <summary>
    /// Seconds, read through the closure in Open, so one assignment moves the time for every store
    /// opened there.
    /// </summary>
    private double now;

    public PrefsTests()
    {
        Directory.CreateDirectory(dir);
        lines = log.Capture();
    }

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failure; the folder is then
        // left in the temporary directory.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private Prefs Open() => new(dir, log, () => now);
    private string PrefsPath => Path.Combine(dir, Prefs.FileName);

    [Fact]
    public void AbsentKeysAndKeysOfAnotherKindReadAsEmpty()
    {
        var p = Open();
        Assert.Equal(0, p.GetInt("currentLevel"));
        Assert.Equal(0f, p.GetFloat("sfxVolume"));
        Assert.Equal("", p.GetString("lastLootBoxTime"));
        p.SetFloat("shootAdd", 12.5f);
        // A float is stored under this name, yet the integer and string reads get their empty
        // values: nothing is converted between kinds.
        Assert.Equal(0, p.GetInt("shootAdd"));
        Assert.Equal("", p.GetString("shootAdd"));
        Assert.Equal(12.5f, p.GetFloat("shootAdd"));
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        var p = Open();
        p.SetInt("currentLevel", 7);
        p.SetInt("extraLives", -1);
        p.SetFloat("powerAdd", 1600.25f);
        // The accented letter and the quotes check the file's encoding and escaping.
        p.SetString("PlayerID", "näme \"quoted\"");
        p.SetString("lastAddTime", StoredTime.Write(new DateTime(2026, 12, 23, 9, 0, 0, DateTimeKind.Local)));
        p.Flush();
        var q = Open();
        Assert.Equal(7, q.GetInt("currentLevel"));
        Assert.Equal(-1, q.GetInt("extraLives"));
        Assert.Equal(1600.25f, q.GetFloat("powerAdd"));
        Assert.Equal("näme \"quoted\"", q.GetString("PlayerID"));
        Assert.Equal(p.GetString("lastAddTime"), q.GetString("lastAddTime"));
        // A clean save and load must not log anything.
        Assert.Empty(lines);
    }

    [Fact]
    public void ChangesAreWrittenAWhileAfterwardsWithoutAnExplicitFlush()
    {
        var p = Open();
        p.SetInt("currentLevel", 3);
        // No time has passed since the change, so this tick must not write yet.
        p.Tick();
        Assert.False(File.Exists(PrefsPath));
        // Past the two seconds that a change waits before it is saved.
        now = 2.5;
        p.Tick();
        Assert.Equal(3, Open().GetInt("currentLevel"));
    }

    [Fact]
    public void ReadyingTheWriterSavesInAScratchFolderAndLeavesNothingBehind()
    {
        // This process's own: other programs on the machine (a window test's game) make theirs meanwhile.
        static string[] Scratch() => Directory.GetDirectories(Path.GetTempPath(), $"rockfall-writer-{Environment.ProcessId}-*");
        // Compared before and after rather than with an empty list, so that a folder already there
        // does not matter.
        var before = Scratch();
        Prefs.PrepareWriter();
        Assert.Equal(before, Scratch());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreGrownPastTheFileLimitIsReportedAndTheSavedFileKept(bool inBackground)
    {
        var p = Open();
        p.SetInt("currentLevel", 3);
        p.Flush();
        p.WriteInBackground = inBackground;
        // The text alone is as long as the limit, so with the key and the JSON around it the file
        // must be larger.
        p.SetString("huge", new string('x', Prefs.MaxFileBytes));
        now = 2.5;
        p.Tick();
        // With the worker on, this waits for the save begun by the tick; in either mode the
        // failure is known once it returns.
        p.Flush();
        Assert.True(p.SaveFailing);
        // The changes stay marked as unsaved after a failure, so a later save can still carry
        // them.
        Assert.True(p.IsDirty);
        Assert.Contains(lines, l => l.Contains("could not save progress") && l.Contains("grown past"));
        Assert.Equal(3, Open().GetInt("currentLevel"));
    }

    [Fact]
    public void ABackgroundAutosaveIsTakenInOnTheGameThreadAndAFlushWaitsForIt()
    {
        var p = Open();
        p.WriteInBackground = true;
        p.SetInt("currentLevel", 3);
        now = 2.5;
        // Hands the value 3 to the worker; the change to 4 comes after that save has begun.
        p.Tick();
        // A change made while the worker writes is kept for the next save, never lost or half written.
        p.SetInt("currentLevel", 4);
        p.Flush();
        // One save from the tick and one from the flush: the later value needs a write of its own.
        Assert.Equal(2, p.SaveCount);
        Assert.False(p.IsDirty);
        Assert.Equal(4, Open().GetInt("currentLevel"));
        Assert.Empty(lines);

        // A save that fails on the worker is reported on the next tick and tried again.
        var blocked = Path.Combine(dir, "blocked");
        // A plain file where the folder should be makes the save fail on every platform, without
        // relying on access rights.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var q = new Prefs(blocked, log, () => now) { WriteInBackground = true };
        lines.Clear();
        q.SetInt("currentLevel", 5);
        // The change was made at 2.5, so three seconds have gone by and the autosave is due.
        now = 5.5;
        q.Tick();
        q.Flush();
        Assert.True(q.SaveFailing);
        Assert.True(q.IsDirty);
        Assert.Contains(lines, l => l.Contains("could not save progress"));
    }

    /// <summary>
    /// The cases fail at different stages: some are not JSON at all, one breaks off midway, and
    /// others parse but have a wrong value or a wrong outer shape.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "not json", "this is not a store"u8.ToArray() },
        { "truncated", "{\"int\": {\"currentLevel\": 4"u8.ToArray() },
        { "zero-filled", new byte[4096] },
        { "wrong shapes", "{\"int\": {\"currentLevel\": \"four\"}}"u8.ToArray() },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void AnUnreadableFileIsKeptAsideWithOneWarningAndTheBackupTakesOver(string what, byte[] content)
    {
        var p = Open();
        p.SetInt("currentLevel", 5);
        p.Flush();
        p.SetInt("currentLevel", 6); // the second save keeps the first as the backup
        p.Flush();
        File.WriteAllBytes(PrefsPath, content);

        var q = Open();
        // 5 and not 6: the value comes from the backup, which is one save behind the damaged file.
        Assert.Equal(5, q.GetInt("currentLevel"));
        Assert.Single(lines, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));
        var aside = Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*");
        Assert.True(aside.Length == 1, what);
        // The damaged content must be kept byte for byte, so nothing that might be recovered from
        // it is lost.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void AnUnreadableFileWithoutABackupStartsEmpty()
    {
        File.WriteAllText(PrefsPath, "{{{{");
        var q = Open();
        Assert.Equal(0, q.GetInt("currentLevel"));
        // With no backup there is still just one message, and it says that the store starts empty.
        Assert.Single(lines);
        Assert.Contains("empty", lines[0]);
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesTheOldFileIntact()
    {
        var p = Open();
        p.SetInt("currentLevel", 9);
        p.Flush();
        var good = File.ReadAllBytes(PrefsPath);
        // A crash after writing the temporary file but before the rename leaves only a stray temporary file.
        File.WriteAllText(Path.Combine(dir, Prefs.FileName + ".1234.abcd.tmp"), "{\"int\": {\"currentLe");
        Assert.Equal(good, File.ReadAllBytes(PrefsPath));
        // Loading goes by the store's exact name, so the half-written stray file is neither read
        // nor reported.
        Assert.Equal(9, Open().GetInt("currentLevel"));
        Assert.Empty(lines);
    }

    [Fact]
    public void TheStoreNeverLeavesTemporaryFilesBehind()
    {
        var p = Open();
        // Repeated saves matter here: the backup first appears when the second save replaces the
        // first file.
        for (var i = 0; i < 5; i++)
        {
            p.SetInt("currentLevel", i);
            p.Flush();
        }
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.True(File.Exists(PrefsPath + ".bak"));
    }
}
