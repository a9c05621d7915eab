using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Store;
using Rockfall.Platform.Ui;

namespace Rockfall.Platform.Services;

/// <summary>
/// The rate-this-app prompt. Asked to show, it decides by its own rules: not before the third request, at most
/// once in <see cref="DaysBetween"/> days, and never again once the player chose to rate or declined. Its popup
/// offers "Rate" (opens the store page), "Later" and "No thanks". It keeps its keys in the preference store
/// under <see cref="KeyPrefix"/>.
/// </summary>
public sealed class RatingPrompt
{
    public const string KeyPrefix = "rating.";
    public const string RequestsKey = KeyPrefix + "requests";
    public const string LastShownKey = KeyPrefix + "lastShown";
    /// <summary>1 once the player went to rate, 2 once they declined; the prompt never shows again.</summary>
    public const string AnsweredKey = KeyPrefix + "answered";

    /// <summary>The first request that may show the popup.</summary>
    public const int FirstShownRequest = 3;
    public const double DaysBetween = 30;
    public const int PopupOrder = 900;

    private readonly Host host;
    private SceneObject? popup;

    internal RatingPrompt(Host host) => this.host = host;

    /// <summary>The store page the "Rate" choice opens: the game's page, shared with the settings' rating control.</summary>
    public string StoreUrl => host.Services.Store.Url;

    public bool IsShowing => popup is { IsDestroyed: false };

    /// <summary>Asks for the popup; true when it is shown now.</summary>
    public bool Request()
    {
        var prefs = host.Prefs;
        if (prefs.GetInt(AnsweredKey) != 0 || IsShowing) return false;
        var requests = prefs.GetInt(RequestsKey) + 1;
        prefs.SetInt(RequestsKey, requests);
        if (requests < FirstShownRequest) return false;
        var last = prefs.GetString(LastShownKey);
        if (last.Length > 0 && StoredTime.SecondsSince(last, host.Clock.Now) < DaysBetween * 86400) return false;
        prefs.SetString(LastShownKey, StoredTime.Write(host.Clock.Now));
        Build();
        return popup != null;
    }

    /// <summary>"Rate": opens the store page; the prompt is done for good.</summary>
    public void Rate()
    {
        host.Prefs.SetInt(AnsweredKey, 1);
        Close();
        host.Services.Urls.Open(StoreUrl);
    }

    /// <summary>"Later": closes the popup; the rules decide when it may come back.</summary>
    public void Later() => Close();

    /// <summary>"No thanks": the prompt is done for good.</summary>
    public void Decline()
    {
        host.Prefs.SetInt(AnsweredKey, 2);
        Close();
    }

    private void Close()
    {
        if (popup is { IsDestroyed: false }) popup.Scene.Destroy(popup);
        popup = null;
    }

    /// <summary>
    /// Builds the popup in the game's own look: a canvas named "RatingPopup" whose controls "RatingRate",
    /// "RatingLater" and "RatingNoThanks" call <see cref="Rate"/>, <see cref="Later"/> and <see cref="Decline"/>.
    /// Without it the prompt draws a plain card of its own.
    /// </summary>
    public Func<Scene, RatingPrompt, SceneObject>? Look { get; set; }

    private void Build()
    {
        var scene = host.Scene;
        if (scene == null) return;
        if (Look != null)
        {
            popup = Look(scene, this);
            return;
        }
        var root = ServiceUi.Canvas(scene, "RatingPopup", PopupOrder);
        ServiceUi.Panel(root, "Dim", UiRect.Stretch(), new Color(0f, 0f, 0f, 0.55f), blocking: true);
        var card = ServiceUi.Panel(root, "RatingCard", UiRect.At(0.5f, 0.5f, 460, 470), new Color(0.98f, 0.97f, 0.94f), corner: 30f);
        card.Get<UiImage>()!.Border = 4f;
        var ink = new Color(0.2f, 0.16f, 0.3f);
        var title = ServiceUi.Text(card, "RatingTitle", UiRect.At(0.5f, 1f, 420, 60, 0, -60), "Enjoying the game?", 38f, ink);
        title.Outline = 0f;
        var line = ServiceUi.Text(card, "RatingText", UiRect.At(0.5f, 1f, 420, 50, 0, -116), "A rating helps a lot!", 26f, ink);
        line.Outline = 0f;
        for (var i = 0; i < 5; i++)
        {
            var star = card.CreateChild("Star" + i);
            star.Add(UiRect.At(0.5f, 1f, 56, 56, (i - 2) * 64, -178));
            star.Add(new UiImage { Sprite = Sprites.Star, Color = new Color(1f, 0.78f, 0.1f) });
        }
        ServiceUi.Button(card, "RatingRate", UiRect.At(0.5f, 0f, 300, 76, 0, 200), "RATE", new Color(0.15f, 0.7f, 0.3f), Rate);
        ServiceUi.Button(card, "RatingLater", UiRect.At(0.5f, 0f, 184, 64, -100, 70), "LATER", new Color(0.35f, 0.55f, 0.85f), Later);
        ServiceUi.Button(card, "RatingNoThanks", UiRect.At(0.5f, 0f, 184, 64, 100, 70), "NO THANKS", new Color(0.6f, 0.6f, 0.65f), Decline);
        popup = root;
    }
}
