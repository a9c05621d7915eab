using System.Globalization;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Window;

public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row of a theory, so a screenshot or settings file left
    /// by one row can't satisfy or disturb another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "rockfall-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A file that is still in use must not fail a test that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    internal static bool HaveXvfb => ProgramRun.HaveXvfb;

    private static string Program => ProgramRun.Program;

    [XvfbTheory]
    [InlineData("physics-demo")]
    [InlineData("ui-demo")]
    [InlineData("Game Scene")]
    public void TheRealProgramDrawsASceneIntoAScreenshot(string scene)
    {
        Assert.True(HaveXvfb, "xvfb-run is missing; CI must install it (Debian package xvfb)");
        var shot = Path.Combine(dir, "shot.png");
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
        [
            Program,
            "--scene", scene, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"),
        ]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < image.Height; y += 2)
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                var key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        var samples = counts.Values.Sum();
        Assert.True(counts.Count >= 12, $"only {counts.Count} colours: the frame is blank or flat");
        Assert.True(counts.Values.Max() < samples * 0.9, "one colour covers nearly the whole frame");
    }

    /// <summary>
    /// The showcase demo at 540 x 960 draws each cannon inside its own card: the red base cannon in the first card
    /// (top left), the violet plasma cannon in the third (middle left), each absent from the other's card.
    /// </summary>
    [XvfbTheory]
    [InlineData(600)]
    public void TheShowcaseDrawsEachCannonInsideItsOwnCard(int frames)
    {
        Assert.True(HaveXvfb, "xvfb-run is missing; CI must install it (Debian package xvfb)");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "int": { "Cannon-base": 1 }, "float": {}, "string": {} }""");
        var shot = Path.Combine(dir, "showcase.png");
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
        [
            Program,
            "--scene", "showcase-demo", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", data,
        ]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var image = PngImage.Read(shot);

        // Card boxes in window pixels (y down): the demo's page spans x 20..520 and y 312..890 below its totals.
        int Count((int x0, int y0, int x1, int y1) box, Func<byte, byte, byte, bool> test)
        {
            var n = 0;
            for (var y = box.y0; y < box.y1; y++)
                for (var x = box.x0; x < box.x1; x++)
                {
                    var (r, g, b, _) = image[x, y];
                    if (test(r, g, b)) n++;
                }
            return n;
        }
        static bool Red(byte r, byte g, byte b) => r > 170 && g < 110 && b < 110;
        static bool Violet(byte r, byte g, byte b) => b > 190 && g < 90 && r is > 110 and < 220;
        var first = (42, 381, 248, 531);
        var third = (42, 569, 248, 719);
        var counts = (Count(first, Red), Count(first, Violet), Count(third, Red), Count(third, Violet));
        Assert.True(counts.Item1 > 300 && counts.Item4 > 300 && counts.Item2 < 20 && counts.Item3 < 20,
            $"red and violet pixels in the first and third cards: {counts}");
    }

    /// <summary>
    /// With --verbose the window reports its draw calls beside its drawing time, and the start screen's steady
    /// outlined texts have been turned into pictures by then, without a warning on the way.
    /// </summary>
    [XvfbTheory]
    [InlineData(90)]
    public void VerboseReportsDrawCallsAndTheStartScreensTextsBecomePictures(int frames)
    {
        Assert.True(HaveXvfb, "xvfb-run is missing; CI must install it (Debian package xvfb)");
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
        [
            Program,
            "--scene", "Game Scene", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--verbose", "--data-dir", Path.Combine(dir, "data"),
        ]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var window = System.Text.RegularExpressions.Regex.Match(stderr,
            @"window: \d+ frames, [\d.]+ fps; .*drawing mean [\d.]+ ms, p99 [\d.]+ ms; draw calls per frame mean (\d+), p99 (\d+) \((\d+) meshes\)");
        Assert.True(window.Success, stderr);
        int Group(int i) => int.Parse(window.Groups[i].Value, CultureInfo.InvariantCulture);
        var (mean, p99, meshes) = (Group(1), Group(2), Group(3));
        Assert.True(mean > 0 && p99 >= mean && meshes > 0 && meshes <= mean, window.Value);
        var pictures = System.Text.RegularExpressions.Regex.Match(stderr, @"text pictures: (\d+) made");
        Assert.True(pictures.Success && int.Parse(pictures.Groups[1].Value, CultureInfo.InvariantCulture) > 0, stderr);
        Assert.DoesNotContain("WARNING: FBO", stderr);
    }

    /// <summary>
    /// At the fire-speed cap hundreds of bullets, each a core and a halo, fly at once: their copies are drawn a few
    /// calls per mesh and material, not one call per bullet (over a thousand mesh draws a frame when they were).
    /// </summary>
    [XvfbTheory]
    [InlineData(300)]
    public void AtTheFireSpeedCapTheBulletsAreDrawnInAFewCalls(int frames)
    {
        Assert.True(HaveXvfb, "xvfb-run is missing; CI must install it (Debian package xvfb)");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """
            { "int": { "currentLevel": 7, "extraLives": 99, "Cannon-base": 1 }, "float": { "shootAdd": 3600, "powerAdd": 60, "sfxVolume": 0, "bgmVolume": 0 } }
            """);
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
        [
            Program, "--scene", "Game Scene", "--autoplay",
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--verbose", "--data-dir", data,
        ]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var window = System.Text.RegularExpressions.Regex.Match(stderr, @"draw calls per frame mean (\d+), p99 (\d+) \((\d+) meshes\)");
        Assert.True(window.Success, stderr);
        Assert.True(int.Parse(window.Groups[3].Value, CultureInfo.InvariantCulture) < 100, window.Value);
    }

    /// <summary>
    /// Left alone on the title and start screens, the window plays its demo under the banner: a dark band across the
    /// ground with the words in yellow; the player's own data folder never sees the demo's level.
    /// </summary>
    [XvfbTheory]
    [InlineData(1, 300)]
    public void LeftAloneTheWindowPlaysItsDemoUnderTheBanner(int attractSeconds, int frames)
    {
        Assert.True(HaveXvfb, "xvfb-run is missing; CI must install it (Debian package xvfb)");
        var shot = Path.Combine(dir, "demo.png");
        var data = Path.Combine(dir, "data");
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
        [
            Program, "--attract", attractSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data,
        ]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        Assert.Contains("Demo started after 1 s without input", log);
        Assert.DoesNotContain("Demo ended by input", log);
        Assert.DoesNotContain("LevelLaunch", File.ReadAllText(Path.Combine(data, "events.jsonl")));

        var image = PngImage.Read(shot);
        int band = 0, words = 0;
        // The band spans 0.915 of the height less and more the words' size (43 px at 960).
        for (var y = 838; y < 916; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (x < 16 && r < 60 && g < 60 && b < 80) band++;
                if (r > 200 && g > 150 && b < 130) words++;
            }
        Assert.True(band > 16 * 78 * 9 / 10, $"{band} band pixels at the left edge");
        Assert.True(words > 800, $"{words} yellow pixels of the banner's words");
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4711", "cannot open the display \":4711\"")]
    public void WithoutADisplayTheWindowSaysWhyAndExits1(string? display, string cause)
    {
        var (code, stdout, stderr) = ProgramRun.Run(["--frames", "5", "--scene", "empty", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["DISPLAY"] = display });
        Assert.True(code == 1, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains(cause, stderr);
        Assert.Contains("--headless", stderr);
        Assert.DoesNotContain("   at ", stderr + stdout);
    }

    // The window remembers itself in settings.json: a run opens where the last one left off and writes the same place
    // back; full screen comes back full screen (keeping the ordinary place for later); a place off every monitor of
    // this 1280x1024 screen is dropped with one warning.
    [XvfbTheory]
    [InlineData(200, 30, 600, 900, false, 600, 900, "")]
    [InlineData(100, 40, 500, 800, true, 1280, 1024, "")]
    [InlineData(5000, 40, 600, 900, false, 540, 960, "off every monitor")]
    public void TheWindowOpensWhereTheLastRunLeftIt(int x, int y, int w, int h, bool full, int shotW, int shotH, string warning)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        var placed = $"{{\"window\": {{\"x\": {x}, \"y\": {y}, \"width\": {w}, \"height\": {h}, \"fullScreen\": {(full ? "true" : "false")}}}}}";
        File.WriteAllText(settings, placed);
        var shot = Path.Combine(dir, "shot.png");
        var (code, stdout, stderr) = ProgramRun.RunInXvfb("dotnet",
            [Program, "--frames", "20", "--screenshot", shot, "--data-dir", data]);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var image = PngImage.Read(shot);
        Assert.Equal((shotW, shotH), (image.Width, image.Height));
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settings))!["window"]!;
        if (warning.Length == 0)
        {
            Assert.Equal((x, y, w, h, full), ((int)saved["x"]!, (int)saved["y"]!, (int)saved["width"]!, (int)saved["height"]!, (bool)saved["fullScreen"]!));
            Assert.DoesNotContain("saved window", stderr);
        }
        else
        {
            Assert.Single(stderr.Split('\n'), l => l.Contains(warning));
            Assert.Equal((540, 960), ((int)saved["width"]!, (int)saved["height"]!));
        }
    }
}
