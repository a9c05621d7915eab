/*
 * Builds the rating popup on a canvas of its own, the dimming backdrop before the card so that the
 * card lies over it, and wires each button straight to a method of the prompt, which acts on the
 * choice.
 */
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>The rate-this-game popup as one of the game's own cards: stars, a line, RATE first, LATER and NO THANKS.</summary>
internal static class RatingContent
{
    public static SceneObject Build(Scene scene, RatingPrompt prompt)
    {
        var root = Canvas(scene, "RatingPopup", RatingPrompt.PopupOrder);
        Backdrop(root);
        var card = CardWithTitle(root, "RatingCard", 460, 500, 0, "ENJOYING IT?", Gold, out _);
        // Offsets run -136, -68, 0, 68, 136: the row is centred, with 10 units between the 58-wide
        // stars.
        for (var i = 0; i < 5; i++) Icon(card, "Star" + i, UiRect.At(0.5f, 1f, 58, 58, (i - 2) * 68, -150), Sprites.Star, Gold);
        var line = Label(card, "RatingText", UiRect.At(0.5f, 1f, 420, 44, 0, -214), "A rating helps a lot!", 30f, Pale);
        // Replaces the 2.5 that Label gives text smaller than 40.
        line.Outline = 2f;
        Button(card, "RatingRate", UiRect.At(0.5f, 0f, 320, 86, 0, 196), "RATE", Green, prompt.Rate, Sprites.Star, 38f);
        // Centres at -102 and 102 leave 14 units between the two 190-wide buttons.
        var later = Button(card, "RatingLater", UiRect.At(0.5f, 0f, 190, 66, -102, 74), "LATER", Blue, prompt.Later, fontSize: 28f);
        later.BacksOut = true;
        Button(card, "RatingNoThanks", UiRect.At(0.5f, 0f, 190, 66, 102, 74), "NO THANKS", Grey, prompt.Decline, fontSize: 26f);
        return root;
    }
}
