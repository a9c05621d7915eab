/*
 * Builds the mock advert's picture on a card handed in by the caller: a notice and title above, a
 * framed film panel in the middle, a tagline and small print below. Build makes the film's
 * bullets, cannon and numbered rocks as plain UI panels and hands them to a TrailerReel, which it
 * attaches to the card once its lists are filled. Nothing is returned or kept here, so each call
 * adds another full set of children to the card.
 */
using System.Numerics;
using Rockfall.Game.Flow;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;
using static Rockfall.Game.Scenes.ScreensKit;

namespace Rockfall.Game.Scenes;

/// <summary>
/// The simulated advert's film: a small, plainly fake trailer of this game on the advert card (its title, a little
/// cannon firing at bouncing numbered rocks, a tagline), labelled as a simulated advert.
/// </summary>
internal static class AdvertTrailer
{
    private static readonly Color SkyTop = new(0.35f, 0.66f, 0.98f);
    private static readonly Color Turf = new(0.42f, 0.76f, 0.33f);
    /// <summary>
    /// The length of this array also sets how many rocks Build makes, so adding a colour adds a
    /// rock.
    /// </summary>
    private static readonly Color[] RockColors =
    {
        new(0.93f, 0.45f, 0.2f), new(0.6f, 0.3f, 0.85f), new(0.25f, 0.7f, 0.5f), new(0.95f, 0.3f, 0.45f),
    };

    /// <summary>
    /// Sizes both the film panel and the reel's width and height, so the two agree.
    /// </summary>
    public const float FilmWidth = 380f, FilmHeight = 210f;

    public static void Build(SceneObject card)
    {
        var notice = Label(card, "AdvertNotice", UiRect.At(0.5f, 1f, 400, 24, 0, -22), "SIMULATED ADVERT", 19f, Pale);
        notice.Outline = 1.5f;
        var title = Label(card, "AdvertGameTitle", UiRect.At(0.5f, 1f, 400, 60, 0, -68), "ROCKFALL", 54f, Gold);
        title.Outline = 5f;
        title.Shadow = 3f;

        var film = Panel(card, "AdvertFilm", UiRect.At(0.5f, 0.5f, FilmWidth, FilmHeight, 0, 6), SkyTop, corner: 14f);
        film.Border = 3f;
        film.BorderColor = new Color(0.1f, 0.08f, 0.2f, 0.8f);
        var reel = new TrailerReel { width = FilmWidth, height = FilmHeight };
        // Anchored to the film's bottom edge and stretched across it: inset 4 at each side, from 4
        // to 30 up, which keeps the turf inside the 3-wide border.
        Panel(film.Obj, "Ground", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), OffsetMin = new(4, 4), OffsetMax = new(-4, 30) }, Turf, corner: 10f);

        for (var i = 0; i < 6; i++)
            reel.bullets.Add(Panel(film.Obj, "Bullet" + i, UiRect.At(0.5f, 0f, 9, 16), new Color(1f, 0.97f, 0.85f), corner: 4.5f).Obj);

        // The parts below are children of this node, so moving it carries the whole cannon.
        var cannon = Node(film.Obj, "Cannon", UiRect.At(0.5f, 0f, 56, 44, 0, 46));
        Panel(cannon, "Barrel", UiRect.At(0.5f, 0.5f, 12, 30, 0, 18), new Color(0.2f, 0.2f, 0.28f), corner: 4f);
        Panel(cannon, "Body", UiRect.At(0.5f, 0.5f, 52, 22, 0, 0), new Color(0.93f, 0.22f, 0.2f), corner: 8f);
        Panel(cannon, "WheelL", UiRect.At(0.5f, 0.5f, 18, 18, -15, -13), new Color(0.15f, 0.12f, 0.18f), corner: 9f);
        Panel(cannon, "WheelR", UiRect.At(0.5f, 0.5f, 18, 18, 15, -13), new Color(0.15f, 0.12f, 0.18f), corner: 9f);
        reel.cannon = cannon;

        for (var i = 0; i < RockColors.Length; i++)
        {
            // Sizes cycle through 40, 52 and 64, so the fourth rock is 40 again; a corner of half
            // the size makes each square panel round.
            var size = 40f + 12f * (i % 3);
            var rock = Panel(film.Obj, "Rock" + i, UiRect.At(0.5f, 0f, size, size), RockColors[i], corner: size * 0.5f);
            rock.Border = 2f;
            rock.BorderColor = new Color(0.1f, 0.06f, 0.12f, 0.6f);
            // A child stretched over its rock, so it travels with it; the text starts empty and
            // its size scales with the rock, about 31 on a 64-wide one.
            var number = Label(rock.Obj, "Number", UiRect.Stretch(), "", size * 0.48f);
            number.Outline = 2.5f;
            // Rock and label are added in the same pass, so one index in both lists means the same
            // rock.
            reel.rocks.Add(rock.Obj);
            reel.numbers.Add(number);
        }
        card.Add(reel);

        var tagline = Label(card, "AdvertTagline", UiRect.At(0.5f, 0f, 400, 40, 0, 76), "SMASH THE ROCKS!", 32f);
        tagline.Outline = 3f;
        var small = Label(card, "AdvertSmallPrint", UiRect.At(0.5f, 0f, 400, 28, 0, 36), "Not a real offer: nothing is bought or tracked", 17f, Pale);
        small.Outline = 1.5f;
    }
}
