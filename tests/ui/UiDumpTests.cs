/*
 * Builds a small menu that mixes images, texts, buttons, a fill bar and an inactive object, dumps
 * it to a JSON file and checks the entries. A step runs before the dump so that layout has worked
 * out the rectangles. The dump is a flat array, turned into a dictionary by name so that each
 * element can be looked up. The temporary file is deleted even when an assertion fails.
 */
using System.Text.Json;
using Rockfall.Platform.Ui;
using Rockfall.Tests.Support;
using Xunit;

namespace Rockfall.Tests.Ui;

public class UiDumpTests
{
    [Fact]
    public void TheDumpListsEveryElementWithItsFields()
    {
        using var t = new TestHost(scene =>
        {
            var menu = scene.Create("Menu");
            menu.Add(new Canvas { SortingOrder = 2 });
            var card = scene.Create("Card", menu);
            card.Tag = "ShowOnStart";
            card.Add(UiRect.At(0.5f, 0.5f, 400, 300));
            card.Add(new UiImage { Color = new(1f, 0.5f, 0.25f, 1f) });
            var play = scene.Create("tapToStart", card);
            play.Add(UiRect.At(0.5f, 0.5f, 200, 80));
            play.Add(new UiImage());
            // The flag must reach the dump twice, as interactable false and as the state
            // "disabled".
            play.Add(new UiButton { Interactable = false });
            scene.Create("caption", play).Add(new UiText { Text = "PLAY" });
            // A text switched off keeps its words but is not drawn, alone or beside an image that is.
            scene.Create("ids", card).Add(new UiText { Text = "id abc", Enabled = false });
            var badge = scene.Create("badge", card);
            badge.Add(new UiImage());
            badge.Add(new UiText { Text = "3", Enabled = false });
            var bar = scene.Create("bar", card);
            bar.Add(new UiImage { Fill = FillMethod.Horizontal, FillAmount = 0.6f });
            var hidden = scene.Create("pauseControl", menu);
            hidden.Add(new UiButton());
            hidden.SetActive(false);
            scene.Create("notUi", menu); // no widget: left out
        });
        t.Step();
        var path = Path.Combine(Path.GetTempPath(), "rockfall-dump-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            t.Host.Ui.Dump(path);
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // ToDictionary throws on a repeated key, so the names of the widgets in this scene
            // must stay unique.
            var all = doc.RootElement.EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);

            // Parents come before their children, siblings in the order they were created, and the
            // inactive pauseControl is still listed. The check on order rests on the dictionary
            // giving its keys back as they were added, with none removed.
            Assert.Equal(new[] { "Menu", "Card", "tapToStart", "caption", "ids", "badge", "bar", "pauseControl" }, all.Keys);

            Assert.True(all["caption"].GetProperty("shown").GetBoolean());
            Assert.True(all["caption"].GetProperty("textShown").GetBoolean());
            Assert.Equal("id abc", all["ids"].GetProperty("text").GetString());
            Assert.False(all["ids"].GetProperty("shown").GetBoolean());
            Assert.False(all["ids"].GetProperty("textShown").GetBoolean());
            // shown is about the element as a whole, textShown about its words: the badge's image
            // is drawn while its switched-off text is not.
            Assert.True(all["badge"].GetProperty("shown").GetBoolean());
            Assert.False(all["badge"].GetProperty("textShown").GetBoolean());

            var menu = all["Menu"];
            Assert.Equal(2, menu.GetProperty("sortingOrder").GetInt32());

            var card = all["Card"];
            Assert.Equal("Menu/Card", card.GetProperty("path").GetString());
            Assert.Equal("ShowOnStart", card.GetProperty("tag").GetString());
            Assert.True(card.GetProperty("active").GetBoolean());
            var colour = card.GetProperty("colour");
            Assert.Equal((1f, 0.5f, 0.25f, 1f), (colour.GetProperty("r").GetSingle(), colour.GetProperty("g").GetSingle(),
                colour.GetProperty("b").GetSingle(), colour.GetProperty("a").GetSingle()));
            var rect = card.GetProperty("rect");
            // Centred in 540 by 960: (540 - 400) / 2 = 70 and (960 - 300) / 2 = 330.
            Assert.Equal((70f, 330f, 400f, 300f), (rect.GetProperty("x").GetSingle(), rect.GetProperty("y").GetSingle(),
                rect.GetProperty("width").GetSingle(), rect.GetProperty("height").GetSingle()));

            var play = all["tapToStart"];
            Assert.False(play.GetProperty("interactable").GetBoolean());
            Assert.Equal("disabled", play.GetProperty("state").GetString());
            // A field that does not apply is present with a null value; GetProperty would throw if
            // it were missing.
            Assert.Equal(JsonValueKind.Null, play.GetProperty("text").ValueKind);
            Assert.Equal("PLAY", all["caption"].GetProperty("text").GetString());
            Assert.Equal(JsonValueKind.Null, all["caption"].GetProperty("interactable").ValueKind);

            Assert.Equal(0.6f, all["bar"].GetProperty("fill").GetSingle());
            Assert.Equal("Horizontal", all["bar"].GetProperty("fillMethod").GetString());

            var pause = all["pauseControl"];
            Assert.False(pause.GetProperty("active").GetBoolean());
            Assert.False(pause.GetProperty("shown").GetBoolean());
            // Reports the button's own flag, which stays true although the object is inactive.
            Assert.True(pause.GetProperty("interactable").GetBoolean());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
