using System.Globalization;
using Rockfall.Game.Audio;
using Rockfall.Game.Cannon;
using Rockfall.Platform.Audio;
using Rockfall.Platform.Core;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Services;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>The class-wide values of the game controller: they survive scene reloads.</summary>
public sealed class UIControllerShared
{
    /// <summary>
    /// A float because timed levels add fractions of a second to it each frame; Create sets it back
    /// to 0 for each level.
    /// </summary>
    public float score;
    public int coins;
    public int gems;
}

/// <summary>
/// The game controller: level setup, screens, score and HUD, extra lives and adverts, loot boxes, settings
/// and usage events. One sits on the object tagged "UIController" of every level; the level ends by loading
/// "Game Scene" again, so each level starts from the saved progress. Each chapter of it is a file of its own,
/// UIController.LevelSetup.cs, .PlayFlow.cs, .Score.cs and so on, with the fields it works on; this one holds what
/// they all share.
/// </summary>
public sealed partial class UIController : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // Class-wide values (shared by every controller of this host).
    public float score { get => Host.Shared<UIControllerShared>().score; set => Host.Shared<UIControllerShared>().score = value; }
    public int coins { get => Host.Shared<UIControllerShared>().coins; set => Host.Shared<UIControllerShared>().coins = value; }
    public int gems { get => Host.Shared<UIControllerShared>().gems; set => Host.Shared<UIControllerShared>().gems = value; }

    /// <summary>The controller object's own audio source, through which all of its sounds play.</summary>
    public AudioSource? myAudio;

    /// <summary>The music box: the last object tagged "musicBox", looked up when needed.</summary>
    public musicBox? musicBox
    {
        get
        {
            musicBox? found = null;
            foreach (var o in Tagged(Tags.MusicBox))
                if (o.Get<musicBox>() is { } m) found = m;
            return found;
        }
    }

    private AdService Ads => Host.Services.Ads;

    private static List<int> NewList(int count, int value)
    {
        var list = new List<int>(count);
        for (var i = 0; i < count; i++) list.Add(value);
        return list;
    }

    private static int IndexIn(int counter, int count)
    {
        if (count <= 0) return 0;
        // The remainder takes the sign of the counter, hence the correction below: with 3 entries,
        // 7 gives 1, and -1 gives -1 + 3 = 2.
        var i = counter % count;
        return i < 0 ? i + count : i;
    }

    /// <summary>
    /// DateTime.MinValue means "no time known" and yields the largest double, so that any wait
    /// counts as over. A computer clock set back gives a negative value, and the wait goes on.
    /// </summary>
    private double SecondsSince(DateTime then) =>
        then == DateTime.MinValue ? double.MaxValue : (Host.Clock.Now - then).TotalSeconds;

    private static void SetGroup(List<SceneObject> group, bool active)
    {
        // The groups were collected earlier, and an object in them may have been destroyed since.
        foreach (var o in group)
            if (!o.IsDestroyed) o.SetActive(active);
    }

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null) widget.Text = text;
    }

    private static void SetSprite(UiImage? image, string sprite)
    {
        if (image != null) image.Sprite = sprite;
    }

    private static void SetFill(UiImage? image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }

    private static void SetActive(Component? c, bool active) => c?.Obj.SetActive(active);

    private void Play(AudioClip? clip)
    {
        if (clip != null) myAudio?.PlayOneShot(clip);
    }

    /// <summary>The cannon stops following the pointer (a menu or box covers the field).</summary>
    private void TakeSteering()
    {
        foreach (var o in Tagged(Tags.Player))
            if (o.Get<PlayerControll>() is { } cannon) cannon.slideArea = ScreenRect.Empty;
    }

    /// <summary>The cannon follows the pointer again in the lower half of the screen.</summary>
    private void GiveSteering()
    {
        foreach (var o in Tagged(Tags.Player))
            if (o.Get<PlayerControll>() is { } cannon)
                cannon.slideArea = new ScreenRect(0, 0, Input.ScreenWidth, Input.ScreenHeight / 2);
    }
}
