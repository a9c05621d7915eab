using Rockfall.Game.Content.Music;

namespace Rockfall.Desktop.Cli;

/// <summary>Steps frames of 1/60 s as fast as it can, with no window and no sound device.</summary>
public static class HeadlessRunner
{
    public const float Step = 1f / 60f;

    public static int Run(Session session)
    {
        using var recorder = session.Options.AudioOut != null ? new WavRecorder(session.Options.AudioOut, session.Host) : null;
        // Headless frames outrun the music's background render; a recording should hold the music a player hears.
        if (recorder != null) GameMusic.WaitUntilReady(TimeSpan.FromSeconds(10));
        while (!session.Done)
        {
            session.Frame(Step);
            recorder?.Capture(session.Host);
        }
        return 0;
    }
}
