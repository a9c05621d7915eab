/*
 * Follows a deep link from its text to the saved PlayerID and DefDeepLink. DeepLinks.Parse accepts
 * or refuses the link and wraps its parameters as JSON, and Spin.ReadMetadata takes the two
 * members out again. The tests at the end run the real scenes: a link given at launch skips the
 * title's wait, while one offered later stays pending until the start screen is at rest. A refused
 * link leaves the saved values alone.
 */
using Rockfall.Game.Cannon;
using Rockfall.Game.Flow;
using Rockfall.Game.Links;
using Rockfall.Game.Scenes;
using Rockfall.Platform.Core;
using Rockfall.Platform.Services;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Links;

public class DeepLinkTests
{
    /// <summary>
    /// Percent-encoded as a real link would be: %24 is the dollar sign and %2F the slash, so the
    /// path reads level/3.
    /// </summary>
    private const string Link = "rockfall://open?~id=abc&%24deeplink_path=level%2F3";

    /// <summary>The game as the program opens it: the title scene first, optionally with a link on the command line.</summary>
    private static TestHost Game(string? link = null, Action<Prefs>? store = null)
    {
        var settings = new Dictionary<string, string>();
        if (link != null) settings["link"] = link;
        var t = new TestHost(settings: settings);
        // Capture starts before the first scene loads, so the line printed for the link is not
        // missed.
        t.Host.Out.Capture();
        store?.Invoke(t.Host.Prefs);
        // Scenes have to be registered before the entry scene can be loaded by name.
        GameScenes.Register(t.Host);
        t.Host.LoadScene(GameScenes.EntryScene);
        return t;
    }

    private static string Shown(TestHost t) => t.Scene.Find("deepTXT")!.Get<UiText>()!.Text;

    /// <summary>
    /// Null stands for a parameter that is absent. The second row shows decoding, where %7E is the
    /// tilde and a plus becomes a space; the third shows that the scheme's case does not matter.
    /// Control characters are refused, encoded or raw.
    /// </summary>
    [Theory]
    [InlineData(Link, true, "abc", "level/3")]
    [InlineData("rockfall://open?%7Eid=x+y&%24deeplink_path=&other=1", true, "x y", "")]
    [InlineData("ROCKFALL://open?~id=1", true, "1", null)]
    [InlineData("rockfall://open", true, null, null)]
    [InlineData("", false, null, null)]
    [InlineData("https://example.org/?~id=abc", false, null, null)]
    [InlineData("file:///etc/passwd", false, null, null)]
    [InlineData("not a link", false, null, null)]
    [InlineData("rockfall://open?~id=%00%01", false, null, null)]
    [InlineData("rockfall://open?~id=a\nb", false, null, null)]
    public void ParsingKeepsPlainParametersAndRefusesEverythingElse(string url, bool ok, string? id, string? path)
    {
        Assert.Equal(ok, DeepLinks.Parse(url, out var content, out var props, out var error));
        // The error text is empty exactly when parsing succeeds.
        Assert.Equal(ok, error.Length == 0);
        if (!ok) return;
        // The parsed content goes through the game's own reader, so writer and reader are checked
        // against each other.
        Assert.True(Spin.ReadMetadata(content.ToJson(), out var readId, out var readPath, out _));
        // An absent member and an empty one both read as an empty text.
        Assert.Equal(id ?? "", readId);
        Assert.Equal(path ?? "", readPath);
        if (id != null) Assert.Equal(id, props.ControlParams["~id"]);
    }

    /// <summary>
    /// Each row goes over one limit by one: a single value one character too long, or one parameter
    /// too many with short values.
    /// </summary>
    [Theory]
    [InlineData(DeepLinks.MaxValueLength + 1, 1)]
    [InlineData(10, DeepLinks.MaxParameters + 1)]
    public void HugeParametersAreRefused(int valueLength, int count)
    {
        var query = string.Join("&", Enumerable.Range(0, count).Select(i => "p" + i + "=" + new string('v', valueLength)));
        Assert.False(DeepLinks.Parse("rockfall://open?" + query, out _, out _, out var error));
        Assert.NotEmpty(error);
        // The text in front of the value takes the whole link past its length limit.
        Assert.False(DeepLinks.Parse("rockfall://open?x=" + new string('a', DeepLinks.MaxLinkLength), out _, out _, out _));
    }

    /// <summary>
    /// The metadata member must be a text that itself holds a JSON object, hence the doubled
    /// quoting. A number, an array inside the text and a cut-off object all fail.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"metadata\": 5}")]
    [InlineData("{\"metadata\": \"not json\"}")]
    [InlineData("{\"metadata\": \"[1]\"}")]
    [InlineData("{\"metadata\": \"{\\\"~id\\\": \"}")]
    [InlineData("garbage")]
    public void MetadataThatIsMissingNotATextOrMalformedIsRefused(string content)
    {
        Assert.False(Spin.ReadMetadata(content, out var id, out var path, out var why));
        Assert.Equal("", id + path);
        Assert.NotEmpty(why);
    }

    [Fact]
    public void AMemberThatIsNotATextReadsAsEmpty()
    {
        // The number 7 in one member does not spoil the rest: that member reads as empty, the path
        // is still read, and the call succeeds.
        Assert.True(Spin.ReadMetadata("{\"metadata\": \"{\\\"~id\\\": 7, \\\"$deeplink_path\\\": \\\"a\\\"}\"}", out var id, out var path, out _));
        Assert.Equal(("", "a"), (id, path));
    }

    [Fact]
    public void ALinkOnTheCommandLineIsStoredShownAndOpensTheGameAtOnce()
    {
        using var t = Game(Link);
        // Two steps are enough because a link skips the title's wait; without one the title stays
        // for about a second.
        t.Step(2);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        Assert.Equal("abc", t.Host.Prefs.GetString("PlayerID"));
        Assert.Equal("level/3", t.Host.Prefs.GetString("DefDeepLink"));
        Assert.Equal("abc\n...\nlevel/3", Shown(t));
        var line = Assert.Single(t.Host.Out.Lines);
        Assert.Contains("LINKPROPS: [", line);
        Assert.Contains("\"metadata\"", line);
        Assert.Contains("PlayerID : [abc]", t.Log);
        Assert.Single(t.Host.Services.Stats.Recorded, e => e.Name == UsageStats.GameStartEvent);
    }

    [Fact]
    public void ALinkWithoutTheTwoMembersStoresEmptyTextsAndStillOpensTheGame()
    {
        // An older id is seeded to show that a valid link without the members overwrites it with
        // an empty text.
        using var t = Game("rockfall://open?campaign=winter", p => p.SetString("PlayerID", "old"));
        t.Step(2);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        Assert.Equal("", t.Host.Prefs.GetString("PlayerID"));
        Assert.Equal("", t.Host.Prefs.GetString("DefDeepLink"));
    }

    [Theory]
    [InlineData("rockfall://open?~id=%00")]
    [InlineData("javascript:alert(1)")]
    [InlineData("rockfall://open?~id=../../etc&$deeplink_path=Other Scene")]
    public void ABadLinkWarnsOnceKeepsNothingAndTheGameGoesOn(string link)
    {
        using var t = Game(link, p =>
        {
            p.SetString("PlayerID", "kept");
            p.SetString("DefDeepLink", "kept/1");
        });
        // A refused link does not shorten the title, so its full second has to pass before the
        // start scene.
        t.Run(1.2f);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        // The parser itself picks which outcome to expect: the first two rows are refused, the
        // third is a valid link with odd-looking values.
        var good = DeepLinks.Parse(link, out _, out _, out _);
        if (good)
        {
            // Plain text that looks like a path or a scene name is only ever stored as text.
            Assert.Equal("../../etc", t.Host.Prefs.GetString("PlayerID"));
            Assert.Equal("Other Scene", t.Host.Prefs.GetString("DefDeepLink"));
            return;
        }
        Assert.Single(t.Log, l => l.StartsWith(Log.WarningMark, StringComparison.Ordinal));
        Assert.StartsWith("Error : ", Assert.Single(t.Host.Out.Lines));
        Assert.Equal("kept", t.Host.Prefs.GetString("PlayerID"));
        Assert.Equal("kept/1", t.Host.Prefs.GetString("DefDeepLink"));
    }

    [Fact]
    public void ALinkIsDeliveredOncePerRun()
    {
        using var t = Game(Link);
        t.Step(2);
        // Changed by hand so that a second delivery, which would write abc again, can be seen.
        t.Host.Prefs.SetString("PlayerID", "changed since");
        t.Host.LoadScene(GameScenes.EntryScene);
        t.Step(3);
        Assert.Equal(GameScenes.EntryScene, t.Scene.Name); // no link this time: the title waits its second
        t.Run(1.2f);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        Assert.Equal("changed since", t.Host.Prefs.GetString("PlayerID"));
        Assert.Single(t.Host.Out.Lines);
    }

    [Fact]
    public void ALinkHandedOverWaitsForTheStartScreenAtRestThenIsKeptAndShown()
    {
        using var t = Game();
        t.Run(1.2f);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        var ui = t.Scene.Tagged("UIController").First!.Get<UIController>()!;
        // The path of 100 characters is longer than the screen line shows, to test storing and
        // showing separately.
        t.Host.Services.Links.Offer("rockfall://open?~id=zed&$deeplink_path=" + new string('p', 100));
        t.Run(1.5f);
        Assert.True(t.Host.Services.Links.HasPending); // the run's first seconds: its start is not counted twice
        ui.settingsOnControl();
        t.Run(1f);
        Assert.True(t.Host.Services.Links.HasPending); // the settings panel is open: wait
        ui.settingsOffControl();
        t.Step(3);
        Assert.Equal(GameScenes.StartScene, t.Scene.Name);
        Assert.Equal("zed", t.Host.Prefs.GetString("PlayerID"));
        Assert.Equal(100, t.Host.Prefs.GetString("DefDeepLink").Length);
        // Storage keeps the full 100 characters, while the screen shows MaxShown of them at most,
        // the last three being dots.
        Assert.Equal("zed\n...\n" + new string('p', Spin.MaxShown - 3) + "...", Shown(t));
        Assert.False(t.Host.Services.Links.HasPending);
        Assert.Single(t.Host.Services.Stats.Recorded, e => e.Name == UsageStats.GameStartEvent);
    }

    [Fact]
    public void ALinkHandedOverDuringPlayWaitsForTheNextStartScreen()
    {
        using var t = Game();
        // Goes beyond the 2.7 s at which the previous test still finds its link pending, so the
        // run's early seconds are not what holds this one back.
        t.Run(3.2f);
        var ui = t.Scene.Tagged("UIController").First!.Get<UIController>()!;
        // Keeps the run going for the two seconds below; an early end would change what the link
        // is waiting for.
        t.Scene.Tagged("Player").First!.Get<PlayerControll>()!.imuneState = true;
        ui.StartTheGame();
        t.Host.Services.Links.Offer("rockfall://open?~id=later");
        t.Run(2f);
        Assert.True(t.Host.Services.Links.HasPending);
        // Nothing is saved when a link is offered, but when it is delivered, so the id is still
        // empty during play.
        Assert.Equal("", t.Host.Prefs.GetString("PlayerID"));
    }
}
