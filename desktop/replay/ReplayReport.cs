using Rockfall.Desktop.Cli;

namespace Rockfall.Desktop.Replay;

/// <summary>What the program says at the end of a replay, and its exit code.</summary>
public static class ReplayReport
{
    public const int Differs = 3;

    public static int Finish(Session session, TextWriter output, TextWriter errors, int code)
    {
        var replay = session.Replay!;
        if (replay.Failure != null)
        {
            errors.WriteLine("rockfall: " + replay.Failure);
            return Differs;
        }
        var frame = session.Host.Time.FrameCount;
        if (replay.CutOff && frame >= replay.LastFrame)
        {
            // The usual end of a bug report: the game crashed or was killed, and the replay shows it up to there.
            output.WriteLine($"replay: the recording ends at frame {replay.LastFrame} without its end mark: the game stopped there; " +
                             $"{replay.Checked} state checks agreed");
            return code;
        }
        if (frame < replay.LastFrame)
        {
            output.WriteLine($"replay: stopped at frame {frame} of {replay.LastFrame}; {replay.Checked} state checks agreed");
            return code;
        }
        output.WriteLine($"replay: {frame} frames played, {replay.Checked} state checks agreed; final state {StateHash.Text(replay.LastHash)}");
        return code;
    }
}
