using Rockfall.Platform;

namespace Rockfall.Game;

/// <summary>
/// Escape or P pauses and resumes from the keyboard: it taps whichever of the pause and resume controls is on
/// screen, so the key does exactly what the button would and nothing on screens without either.
/// </summary>
public sealed class PauseKey : Component
{
    public string pauseControlName = "pauseControl";
    public string resumeControlName = "resumeControl";

    protected override void Frame()
    {
        var input = Host.Input;
        if (!input.WasKeyPressed("Escape") && !input.WasKeyPressed("P")) return;
        if (!Host.Ui.Click(pauseControlName, out _)) Host.Ui.Click(resumeControlName, out _);
    }
}
