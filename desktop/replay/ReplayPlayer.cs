using Rockfall.Desktop.Cli;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Replay;

/// <summary>
/// Plays a recorded run again (<c>--replay FILE</c>): feeds the recorded input at its frames, steps by the recorded
/// frame steps, and checks the state hash wherever the recording has one. The first check that fails stops the run
/// with a message naming the frame.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile file;
    private readonly Host host;
    private readonly bool sameVersion;
    private int next;
    private float step = HeadlessRunner.Step;

    public ReplayPlayer(ReplayFile file, Host host)
    {
        this.file = file;
        this.host = host;
        sameVersion = file.Version == ReplayFile.ProgramVersion;
        for (var i = file.Events.Count - 1; i >= 0; i--)
            if (file.Events[i].Kind == "end")
            {
                EndFrame = file.Events[i].Frame;
                break;
            }
    }

    /// <summary>The last frame of the recording (-1 when the recording was cut off before its end line).</summary>
    public long EndFrame { get; } = -1;

    /// <summary>True for a recording cut off by a crash or a kill: it is played to <see cref="LastFrame"/> and no further.</summary>
    public bool CutOff => !file.HasEnd;

    /// <summary>The last frame the recording holds.</summary>
    public long LastFrame => file.HasEnd ? EndFrame : file.LastFrame;

    public bool SameVersion => sameVersion;

    /// <summary>Set when a check failed: what differs and where.</summary>
    public string? Failure { get; private set; }

    /// <summary>How many hashes agreed so far.</summary>
    public int Checked { get; private set; }

    public ulong LastHash { get; private set; }

    private bool finished;

    /// <summary>True once the recording is played to its end (or as far as a cut-off one goes) or a check failed.</summary>
    public bool Finished => finished || (CutOff && host.Time.FrameCount >= file.LastFrame);

    /// <summary>Feeds the input recorded for this frame; returns the frame step to take.</summary>
    public float BeginFrame()
    {
        var frame = host.Time.FrameCount;
        var input = host.Input;
        while (next < file.Events.Count && file.Events[next].Frame <= frame)
        {
            var e = file.Events[next];
            if (e.Kind is "hash" or "end") break;
            next++;
            switch (e.Kind)
            {
                case "step": step = e.A; break;
                case "focus": host.Focused = e.On; break;
                case "screen": input.SetScreenSize((int)e.A, (int)e.B); break;
                case "pointer": input.SetPointer(e.A, e.B, e.On); break;
                case "key": input.SetKey(e.Name, e.On); break;
                case "touches": input.SetTouches(e.Touches); break;
                case "click": host.Ui.Click(e.Name, out _); break;
                case "pad-stick": input.SetPadStick(e.A); break;
                case "pads": input.SetPadsConnected((int)e.A); break;
            }
        }
        return step;
    }

    /// <summary>After the host's step: the checks recorded for this frame.</summary>
    public void Stepped()
    {
        var frame = host.Time.FrameCount;
        while (next < file.Events.Count && file.Events[next].Frame <= frame && file.Events[next].Kind is "hash" or "end")
        {
            var e = file.Events[next++];
            if (e.Frame != frame) continue;
            var now = StateHash.Of(host);
            LastHash = now;
            if (now != e.Hash)
            {
                Failure = $"the replay differs from the recording at frame {frame}: state {StateHash.Text(now)}, recorded {StateHash.Text(e.Hash)}" +
                          (sameVersion ? "" : $" (it was recorded by Rockfall {file.Version}; this is {ReplayFile.ProgramVersion})");
                finished = true;
                return;
            }
            Checked++;
            if (e.Kind == "end") finished = true;
        }
        if (EndFrame >= 0 && frame >= EndFrame) finished = true;
    }
}
