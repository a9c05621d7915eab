using System.Diagnostics;
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Xunit;

namespace Rockfall.Tests.Faults;

/// <summary>
/// The store under a broken machine: a read-only folder, a full disk, an unreadable backup, a backup that cannot
/// be replaced. The game never crashes, loses no progress it could keep, and warns about a repeating failure at
/// most once a minute.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-storefault-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new();
    private readonly List<string> lines;
    private readonly FaultyFiles files = new();
    /// <summary>
    /// The clock in seconds. xUnit builds a new instance for each test, so every test starts at 0
    /// with its own folder, log and faults.
    /// </summary>
    private double now;

    public StoreFaultTests()
    {
        Directory.CreateDirectory(dir);
        lines = log.Capture();
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(dir, Prefs.FileName);
    /// <summary>
    /// The store gets a function that reads the field, not its present value, so later changes to
    /// the clock reach stores that are already open.
    /// </summary>
    private Prefs Open(StoreFiles? with = null) => new(dir, log, () => now, readOnly: false, with ?? files);
    /// <summary>
    /// Worked out anew from the captured lines at each use, so clearing the lines also resets this
    /// count.
    /// </summary>
    private List<string> Warnings => lines.Where(l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal)).ToList();

    /// <summary>Saves every 2 s of clock for <paramref name="seconds"/>, a new level each time, as the autosave would.</summary>
    private void PlayFor(Prefs p, double seconds)
    {
        // 600 seconds make 300 saves and 2 seconds make one. The level goes up in memory even when
        // the save fails, so a later good save must carry all of it.
        for (var t = 0.0; t < seconds; t += 2)
        {
            now += 2;
            p.SetInt("currentLevel", p.GetInt("currentLevel") + 1);
            p.Flush();
        }
    }

    private void GoodFiles()
    {
        // Two saves are needed, because the backup holds the save before the last: 5 goes to the
        // backup when 6 is written. The log is cleared so that tests count only their own
        // warnings.
        var p = Open(StoreFiles.Disk);
        p.SetInt("currentLevel", 5);
        p.Flush();
        p.SetInt("currentLevel", 6);
        p.Flush();
        lines.Clear();
    }

    [Fact]
    public void InAReadOnlyFolderAnUnreadableFileIsReportedTheBackupUsedAndSavesWarnOncePerMinute()
    {
        GoodFiles();
        // The repeated key makes the file unreadable, so neither 6 nor 7 may come out, only the
        // backup's 5.
        File.WriteAllText(PrefsPath, "{\"int\": {\"currentLevel\": 6, \"currentLevel\": 7}}");
        files.ReadOnlyFolder = true;

        var p = Open();
        Assert.Equal(5, p.GetInt("currentLevel"));
        Assert.Contains("could not keep it aside", Assert.Single(Warnings));

        lines.Clear();
        PlayFor(p, 600); // ten minutes of failing autosaves
        // 300 saves fail here. One warning a minute over ten minutes gives 10, and one more is
        // allowed for the first at the very start.
        Assert.InRange(Warnings.Count, 1, 11);
        Assert.Contains("more like it", Warnings[^1]);
        Assert.True(p.SaveFailing);

        files.ReadOnlyFolder = false; // the player fixes the folder: the next save goes through and says so
        PlayFor(p, 2);
        Assert.False(p.SaveFailing);
        Assert.Contains(lines, l => l.Contains("progress saved again"));
        // Starting from 5, 300 failed saves and one good one make 306, and all of it must be on
        // the disk.
        Assert.Equal(p.GetInt("currentLevel"), Open(StoreFiles.Disk).GetInt("currentLevel"));
    }

    [Fact]
    public void OnAFullDiskTheOldFileStaysWholeNoTemporaryFileIsLeftAndTheSaveGoesThroughOnceThereIsRoom()
    {
        GoodFiles();
        var before = File.ReadAllBytes(PrefsPath);
        // Ten bytes are too few for any save here, so each attempt breaks off part-way; the old
        // file must stay whole and the partial one must go.
        files.FreeBytes = 10;
        var p = Open();
        PlayFor(p, 120);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.InRange(Warnings.Count, 1, 3);
        Assert.Contains("No space left on device", Warnings[0]);

        files.FreeBytes = null;
        PlayFor(p, 2);
        Assert.Equal(p.GetInt("currentLevel"), Open(StoreFiles.Disk).GetInt("currentLevel"));
    }

    [Fact]
    public void AnUnreadableBackupBesideAnUnreadableFileGivesOneWarningAndAFreshStart()
    {
        GoodFiles();
        File.WriteAllText(PrefsPath, "{\"int\": {\"currentLevel\": 6,");
        File.WriteAllBytes(PrefsPath + ".bak", [0xff, 0xfe, 0x00]);
        var p = Open();
        Assert.Equal(0, p.GetInt("currentLevel"));
        var warning = Assert.Single(Warnings);
        Assert.Contains("unreadable too", warning);
        // Both are kept aside, so no later save overwrites what might still be rescued by hand.
        Assert.Single(Directory.GetFiles(dir, Prefs.FileName + ".corrupt-*"));
        Assert.Single(Directory.GetFiles(dir, Prefs.BackupName + ".corrupt-*"));
    }

    [Theory]
    // The main file is not the game's to read now (made by a run under another user): its backup is played, the
    // main file never saved over, both left where they are.
    [InlineData(true, false, 5)]
    // Neither may be read: an empty store in memory, still nothing saved over either.
    [InlineData(true, true, 0)]
    // Only the backup: the main file plays and saves as usual; the backup stays where it is.
    [InlineData(false, true, 6)]
    public void AFileThatMayNotBeReadIsNoDamageItIsLeftInPlaceAndNeverSavedOver(bool mainDenied, bool backupDenied, int level)
    {
        GoodFiles();
        var main = File.ReadAllBytes(PrefsPath);
        var backup = File.ReadAllBytes(PrefsPath + ".bak");
        if (mainDenied) files.Unreadable.Add(Prefs.FileName);
        if (backupDenied) files.Unreadable.Add(Prefs.BackupName);
        var p = Open();
        Assert.Equal(level, p.GetInt("currentLevel"));
        PlayFor(p, 10);
        p.FlushForExit();
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        if (mainDenied)
        {
            Assert.Equal(main, File.ReadAllBytes(PrefsPath));
            Assert.Equal(backup, File.ReadAllBytes(PrefsPath + ".bak"));
            var warning = Assert.Single(Warnings);
            Assert.Contains("may not be read", warning);
            Assert.Contains("without saving progress", warning);
        }
        else Assert.Equal(p.GetInt("currentLevel"), Open(StoreFiles.Disk).GetInt("currentLevel"));
    }

    [Fact]
    public void ABackupOwnedBySomeoneElseNeverStopsTheSaves()
    {
        GoodFiles();
        // Only replacing the backup fails. The main file must still move on from 6 to 66 over the
        // 60 saves, and the warnings must speak of the backup alone.
        files.Unreplaceable.Add(Prefs.BackupName);
        var p = Open();
        PlayFor(p, 120);
        Assert.Equal(p.GetInt("currentLevel"), Open(StoreFiles.Disk).GetInt("currentLevel"));
        Assert.InRange(Warnings.Count, 1, 3);
        Assert.All(Warnings, w => Assert.Contains("backup", w));
    }

    [Fact]
    public void ASecondInstanceReadsTheFolderButNeverWritesToIt()
    {
        GoodFiles();
        File.WriteAllText(PrefsPath, "not a store");
        // A file named like a temporary save, which a store opened read-only must leave where it
        // is.
        var stray = Path.Combine(dir, Prefs.FileName + ".1.2.tmp");
        File.WriteAllText(stray, "");
        var p = new Prefs(dir, log, () => now, readOnly: true);
        Assert.Equal(5, p.GetInt("currentLevel")); // from the backup, as the first instance would
        PlayFor(p, 20);
        Assert.Equal("not a store", File.ReadAllText(PrefsPath));
        Assert.True(File.Exists(stray));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void AReallyFullFileSystemOnlyWarns() => OnASmallFileSystem(mount =>
    {
        var host = HostFactory.Create(new HostOptions { DataDir = mount });
        var warnings = host.Log.Capture();
        File.WriteAllBytes(Path.Combine(mount, "filler"), new byte[60 * 1024]);
        for (var i = 0; i < 20; i++) host.Prefs.SetString("k" + i, new string('x', 1000));
        host.Prefs.Flush();
        host.Prefs.Flush();
        Assert.True(host.Prefs.SaveFailing);
        Assert.Single(warnings, l => l.Contains("could not save progress"));
        Assert.Empty(Directory.GetFiles(mount, "*.tmp"));

        File.Delete(Path.Combine(mount, "filler"));
        host.Prefs.SetInt("currentLevel", 3);
        host.Shutdown();
        Assert.False(host.Prefs.SaveFailing);
        Assert.Equal(3, new Prefs(mount, new Log(), () => 0).GetInt("currentLevel"));
    });

    [Fact]
    public void AReallyReadOnlyFileSystemOnlyWarns() => OnASmallFileSystem(mount =>
    {
        var good = new Prefs(mount, new Log(), () => 0);
        good.SetInt("currentLevel", 5);
        good.Flush();
        good.SetInt("currentLevel", 6);
        good.Flush();
        File.WriteAllText(Path.Combine(mount, Prefs.FileName), "{\"int\": {\"currentLevel\": 7, \"currentLevel\": 8}}");
        // A file system remounted read-only refuses writes to root as well.
        Assert.True(Mount(mount, "remount,ro"));

        var log = new List<string>();
        var host = HostFactory.Create(new HostOptions { DataDir = mount }, log.Add);
        Assert.Equal(5, host.Prefs.GetInt("currentLevel"));
        host.Prefs.SetInt("currentLevel", 9);
        host.Prefs.Flush();
        host.Shutdown();
        Assert.Contains(log, l => l.Contains("could not keep it aside"));
        Assert.Contains(log, l => l.Contains("lost as the game closes"));
    });

    /// <summary>
    /// Runs <paramref name="body"/> on a 64 KiB file system of its own, where the machine allows one (root, as under
    /// CI); elsewhere the faulty files above stand in for it and this does nothing.
    /// </summary>
    private void OnASmallFileSystem(Action<string> body)
    {
        var mount = Path.Combine(dir, "small");
        Directory.CreateDirectory(mount);
        if (!Mount(mount)) return;
        // The unmount must run even when the body fails, and before Dispose, which cannot remove a
        // folder that still has a file system mounted in it.
        try { body(mount); }
        finally { Mount(mount, umount: true); }
    }

    /// <summary>Mounts a small memory file system (or changes or undoes one); false where the machine does not allow it.</summary>
    private static bool Mount(string at, string options = "size=64k", bool umount = false)
    {
        // False covers two cases: the program ran and returned an error, or it could not be
        // started, which raises Win32Exception.
        try
        {
            var start = umount ? new ProcessStartInfo("umount", [at]) : new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", options, "tmpfs", at]);
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            using var p = Process.Start(start)!;
            // The error stream is drained before waiting, since a child process blocked on a full
            // pipe would never exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [Fact]
    public void ASaveThatStillFailsOnTheWayOutSaysSoEvenRightAfterAnotherWarning()
    {
        GoodFiles();
        files.ReadOnlyFolder = true;
        var p = Open();
        p.SetInt("currentLevel", 9);
        p.Flush();
        // The clock has not moved since the first failure, so an ordinary Flush would stay silent
        // here; the exit save must speak up regardless.
        p.SetInt("currentLevel", 10);
        p.FlushForExit();
        Assert.Equal(2, Warnings.Count);
        Assert.Contains("lost as the game closes", Warnings[1]);
    }

    [Fact]
    public void AStoreTooLargeToReadBackNeverReplacesTheGoodFile()
    {
        GoodFiles();
        var p = Open(StoreFiles.Disk);
        // This value alone is as long as the size limit, so the whole file goes past it and could
        // not be loaded again.
        p.SetString("PlayerID", new string('x', Prefs.MaxFileBytes));
        p.Flush();
        Assert.Contains("grown past", Assert.Single(Warnings));
        Assert.Equal(6, Open(StoreFiles.Disk).GetInt("currentLevel"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackupHoldsThePreviousSaveWithOrWithoutHardLinks(bool noLinks)
    {
        files.NoLinks = noLinks;
        var p = Open();
        for (var level = 1; level <= 3; level++)
        {
            p.SetInt("currentLevel", level);
            p.Flush();
            var backup = Path.Combine(dir, Prefs.BackupName);
            // The first save has nothing before it to back up. From the second on, the backup
            // holds one level less than the one just saved.
            Assert.Equal(level > 1, File.Exists(backup));
            if (level > 1) Assert.Contains($"\"currentLevel\": {level - 1}", File.ReadAllText(backup));
        }
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ASaveCutOffRightAfterItsBackupLeavesNoTemporaryFileInTheNextRun()
    {
        // Cut off there, the backup and the main file are one file under two names.
        GoodFiles();
        File.Delete(Path.Combine(dir, Prefs.BackupName));
        // Renaming one hard link over another of the same file does nothing on POSIX systems and
        // leaves both names, which is how a temporary file could stay behind in this state.
        Assert.True(StoreFiles.Disk.TryLink(PrefsPath, Path.Combine(dir, Prefs.BackupName)));
        var p = Open(StoreFiles.Disk);
        p.SetInt("currentLevel", 7);
        p.Flush();
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        Assert.Contains("\"currentLevel\": 6", File.ReadAllText(Path.Combine(dir, Prefs.BackupName)));
    }
}
