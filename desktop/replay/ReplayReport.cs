namespace Rockfall.Desktop.Replay;

/// <summary>What the program says at the end of a replay, and its exit code.</summary>
public static class ReplayReport
{
    public const int Differs = 3;

    /// <summary>Reports how a replay ended at <paramref name="frame"/>; the exit code is the run's, or <see cref="Differs"/>.</summary>
    public static int Finish(ReplayPlayer replay, long frame, TextWriter output, TextWriter errors, int code)
    {
        if (replay.Failure != null)
        {
            errors.WriteLine("rockfall: " + replay.Failure);
            return Differs;
        }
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
