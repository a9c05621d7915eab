using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Game.Flow;

/// <summary>What a restart from the pause menu carries into the reloaded level: play again at once, skipping the start screen.</summary>
public sealed class PauseMenuShared
{
    public bool startAtOnce;
}

/// <summary>
/// The pause card's menu beyond RESUME: RESTART plays the level again from its beginning, SETTINGS opens the settings
/// card over the pause, HOME goes back to the level's start screen. The two that throw away this try's score first ask,
/// in place of the menu, and backing out of the question keeps playing.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? menu;
    public SceneObject? question;
    public UiText? questionText;
    public UiText? confirmCaption;

    private bool askingRestart;

    public static PauseMenuShared Shared(Host host) => host.Shared<PauseMenuShared>();

    public void askRestart() => Ask(restart: true, "Play this level again from the start? This try's score is lost.", "RESTART");

    public void askHome() => Ask(restart: false, "Back to the start screen? This try's score is lost.", "HOME");

    private void Ask(bool restart, string text, string caption)
    {
        askingRestart = restart;
        if (questionText != null) questionText.Text = text;
        if (confirmCaption != null) confirmCaption.Text = caption;
        menu?.SetActive(false);
        question?.SetActive(true);
    }

    /// <summary>Puts the question away and shows the menu again.</summary>
    public void keepPlaying()
    {
        question?.SetActive(false);
        menu?.SetActive(true);
    }

    /// <summary>Does what was asked: the same level again, straight into play or onto its start screen.</summary>
    public void confirm()
    {
        Shared(Host).startAtOnce = askingRestart;
        keepPlaying();
        foreach (var o in Tagged(Tags.UIController)) o.Get<UIController>()?.restartControl();
    }

    public void settingsFromPause()
    {
        foreach (var o in Tagged(Tags.UIController)) o.Get<UIController>()?.settingsOnControl();
    }
}

/// <summary>After a restart from the pause menu, starts the reloaded level as soon as its start screen stands (not over a loot box).</summary>
public sealed class QuickStart : Component
{
    public string startControl = "tapToStart";

    private bool looked;

    protected override void Frame()
    {
        // Only the level's first frame looks: the restart that set the wish is still running in the level it leaves.
        if (looked) return;
        looked = true;
        var shared = PauseMenu.Shared(Host);
        if (!shared.startAtOnce) return;
        shared.startAtOnce = false;
        foreach (var o in Tagged(Tags.UIController))
            if (o.Get<UIController>() is { startScreen: true, bonusDisplayed: false })
                Host.Ui.Click(startControl, out _);
    }
}
