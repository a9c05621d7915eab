/*
 * Checks that the settings card's two switches change camera and sound, and that their state
 * survives in the device settings file. Camera cases play a level in a FlowHost and compare camera
 * heights with the setting off and on. File cases build further hosts on the same data folder,
 * since a fresh host shows what reached the disk. The sound case needs no game scene: it records
 * the mix of one speaker while the host loses and regains focus.
 */
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Presentation;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Hosting;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Audio;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Flow;

/// <summary>The settings card's comfort switches: reduce motion and mute in background, kept in this computer's settings file.</summary>
public class ComfortTests
{
    [Theory]
    [InlineData(false, 0.1f, 1f)]
    [InlineData(true, 0.025f, 0.25f)]
    public void ReduceMotionTakesTheCameraJoltsToAQuarter(bool reduce, float rockJolt, float bossJolt)
    {
        // Pinning the difficulty also builds the scene without its rock spawner, so no spawned
        // rock can end the run during the eight seconds measured here.
        using var f = new FlowHost(p => p.SetInt("currentLevel", 2), difficulty: 1f);
        f.Click("settingsOnControl");
        if (reduce) f.Click("reduceMotionToggle");
        f.Click("settingsOffControl");
        Assert.Equal(reduce, f.Host.DeviceSettings.ReduceMotion);
        f.StartPlay();
        f.Run(2f);

        var rig = f.Scene.Tagged("MainCamera").First!.Get<CameraFollow>()!;
        var rest = rig.Obj.Position.Y;
        rig.Jump();
        Assert.Equal(rockJolt, rig.Obj.Position.Y - rest, 4);
        f.Run(6f);
        // The resting height is read again after six seconds, so the boss jolt is measured from
        // where the camera stands now and not from the height before the first jolt.
        rest = rig.Obj.Position.Y;
        rig.JumpBoss();
        Assert.Equal(bossJolt, rig.Obj.Position.Y - rest, 4);
    }

    /// <summary>
    /// Runs the same crash three times, each in a host of its own: without shudder as the baseline,
    /// then at full height with the switch off and on. Subtracting the baseline frame by frame
    /// leaves only the shudder, because the camera moves by itself too.
    /// </summary>
    [Fact]
    public void ReduceMotionTakesTheShudderOfACrushedCannonToAQuarter()
    {
        // The camera's path over the shudder, less its path in the same run with no shudder at all.
        float[] Path(bool reduce, float height)
        {
            using var f = new FlowHost(p => p.SetInt("currentLevel", 2), difficulty: 1f);
            f.Host.DeviceSettings.ReduceMotion = reduce;
            f.Cannon.Obj.Get<CannonWreck>()!.shakeHeight = height;
            f.StartPlay();
            f.Run(2f);
            var cam = f.Scene.Tagged("MainCamera").First!;
            // The crash comes after two seconds in each run, so index i stands for the same moment
            // in all three paths and they can be subtracted.
            f.Cannon.alive = false;
            var ys = new float[40];
            for (var i = 0; i < ys.Length; i++)
            {
                f.Step();
                ys[i] = cam.Position.Y;
            }
            return ys;
        }
        var still = Path(false, 0f);
        // Takes the largest distance from the baseline in either direction. It reads the captured
        // baseline, so that path has to be computed before the first call.
        float Peak(float[] ys)
        {
            var peak = 0f;
            for (var i = 0; i < ys.Length; i++) peak = MathF.Max(peak, MathF.Abs(ys[i] - still[i]));
            return peak;
        }
        var full = Peak(Path(false, 0.35f));
        var reduced = Peak(Path(true, 0.35f));
        // Guards the ratio below: with no shudder at all it would be zero divided by zero.
        Assert.True(full > 0.1f, "the shudder shows at all: " + full);
        Assert.Equal(0.25f, reduced / full, 2);
    }

    [Fact]
    public void TheSwitchesShowTheirStateAndAreKeptBesideTheProgressNotInIt()
    {
        string dir;
        using (var f = new FlowHost(p => p.SetInt("currentLevel", 2), onDisk: true))
        {
            dir = f.T.DataDir!;
            var switches = f.Obj("SettingsCard").Get<ComfortSwitches>()!;
            var reduce = switches.reduceMotionBtn!;
            var mute = switches.muteInBackgroundBtn!;
            Assert.Equal((Sprites.CheckOff, Sprites.CheckOn), (reduce.Sprite, mute.Sprite)); // the first run's defaults
            f.Click("settingsOnControl");
            f.Click("reduceMotionToggle");
            f.Click("muteInBackgroundToggle");
            Assert.Equal((Sprites.CheckOn, Sprites.CheckOff), (reduce.Sprite, mute.Sprite));
            // The progress file is read only after the shutdown. Reading throws if the file is
            // missing, so the check cannot pass merely because nothing was saved.
            f.Host.Shutdown();

            Assert.DoesNotContain("reduceMotion", File.ReadAllText(Path.Combine(dir, Prefs.FileName)));
            var next = HostFactory.Create(new HostOptions { DataDir = dir });
            Assert.True(next.DeviceSettings.ReduceMotion);
            Assert.False(next.DeviceSettings.MuteInBackground);

            // Twice toggled is back where it began.
            f.Click("reduceMotionToggle");
            f.Click("muteInBackgroundToggle");
            Assert.Equal((Sprites.CheckOff, Sprites.CheckOn), (reduce.Sprite, mute.Sprite));
            // No second shutdown comes before this host is built, so the two clicks alone must
            // have put the values on disk.
            var third = HostFactory.Create(new HostOptions { DataDir = dir });
            Assert.False(third.DeviceSettings.ReduceMotion);
            Assert.True(third.DeviceSettings.MuteInBackground);
        }
    }

    [Fact]
    public void AGameThatDoesNotOwnTheDataFolderReadsTheSettingsButNeverWritesThem()
    {
        // A random folder name keeps cases that run at the same time out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, DeviceSettings.FileName);
            File.WriteAllText(file, "{\"reduceMotion\": true}");
            var second = HostFactory.Create(new HostOptions { DataDir = dir, ReadOnlyData = true });
            Assert.True(second.DeviceSettings.ReduceMotion);
            second.DeviceSettings.ReduceMotion = false;
            second.DeviceSettings.Save();
            // The setting was changed in memory and saved, so any write would show. Comparing the
            // whole text also catches a rewrite that only changes the layout.
            Assert.Equal("{\"reduceMotion\": true}", File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The cases go from text that does not parse, through a root that is not an object, to known
    /// fields holding a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"reduceMotion\": 3}")]
    [InlineData("{\"window\": {\"x\": \"left\", \"y\": 0, \"width\": 540, \"height\": 960}}")]
    [InlineData("{\"window\": 7}")]
    public void AnUnreadableSettingsFileGivesOneWarningAndTheDefaults(string text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rockfall-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, DeviceSettings.FileName), text);
            var lines = new List<string>();
            var host = HostFactory.Create(new HostOptions { DataDir = dir }, lines.Add);
            // Exactly one line may be both a warning and name the file; other log lines are
            // allowed.
            Assert.Single(lines, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal) && l.Contains(DeviceSettings.FileName));
            Assert.False(host.DeviceSettings.ReduceMotion);
            Assert.True(host.DeviceSettings.MuteInBackground);
            // A window with one bad field is dropped whole: the text in x costs the valid y, width
            // and height too.
            Assert.Null(host.DeviceSettings.Window);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMixFadesOutInTheBackgroundAndBackInOnReturnWhenTheSwitchIsOn(bool mute)
    {
        using var t = new TestHost(scene => scene.Create("speaker").Add<AudioSource>());
        t.Host.DeviceSettings.MuteInBackground = mute;
        var rec = new MixRecording(t.Host);
        var src = t.Scene.Find("speaker")!.Get<AudioSource>()!;
        src.Clip = Clips.Level(1f, 0.5f);
        // Looping keeps the speaker sounding through all the fades, so silence can only come from
        // the mixer.
        src.Loop = true;
        src.Play();
        t.Run(0.2f);
        Assert.Equal(0.5f, rec.Left[^1], 3);

        t.Host.Focused = false;
        t.Run(Mixer.FadeSeconds / 2f);
        // The clip holds a steady 0.5, so the last sample shows the gain directly: half-way
        // through the fade 0.5 × 0.5 = 0.25.
        Assert.Equal(mute ? 0.25f : 0.5f, rec.Left[^1], 2); // half-way down: a fade, not a cut
        t.Run(Mixer.FadeSeconds);
        Assert.Equal(mute ? 0f : 0.5f, rec.Left[^1], 3);

        t.Host.Focused = true;
        t.Run(Mixer.FadeSeconds + 0.05f);
        Assert.Equal(0.5f, rec.Left[^1], 3);

        // Samples never jump: the biggest step between neighbours is a small part of the level.
        var jump = 0f;
        // Covers the whole recording, both fades included. Cutting the sound at once would show as
        // a step of 0.5, far above the limit.
        for (var i = 1; i < rec.Left.Count; i++) jump = MathF.Max(jump, MathF.Abs(rec.Left[i] - rec.Left[i - 1]));
        Assert.True(jump < 0.001f, "largest step " + jump);
    }
}
