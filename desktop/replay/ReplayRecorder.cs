using System.Globalization;
using Rockfall.Platform.Core;
using Rockfall.Platform.Input;
using Rockfall.Platform.Scenes;
using Rockfall.Platform.Ui;

namespace Rockfall.Desktop.Replay;

/// <summary>
/// Writes a run as it is played (<c>--record FILE</c>): the header, then every change the player, the script or the
/// bot makes to the input, the frame step when it changes and window focus, with the state hash every 600 frames.
/// Changes made by the game itself while a frame steps (a key that clicks the pause control) are not input and are
/// left out, since the replay's own frames make them again. Lines are gathered in memory and written whole, after
/// a frame's step, at least once a second and at every state check, each time with a mark of the frame reached:
/// a game that crashes or is killed leaves a recording that plays up to that moment.
/// </summary>
public sealed class ReplayRecorder : IInputObserver, IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly FileStream file;
    private readonly StringWriter writer = new(CultureInfo.InvariantCulture) { NewLine = "\n" };
    private readonly Host host;
    private long lastWritten = System.Diagnostics.Stopwatch.GetTimestamp();
    private long markedFrame = -1;
    private bool broken;
    private float lastStep = float.NaN;
    private bool? lastFocus;
    private bool live = true;
    private bool closed;

    public ReplayRecorder(string path, Host host, ReplayFile header)
    {
        this.host = host;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Never waits: a pipe nobody reads is refused here rather than holding up the start.
            file = PlainFile.OpenWrite(full, PlainFile.Write.Create, pipes: true, bufferSize: 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot write the replay {path}: {e.Message}");
        }
        FilePath = path;
        header.WriteHeader(writer);
        WriteOut(mark: false);
        host.Input.Observer = this;
        host.Ui.ClickObserver = Click;
    }

    public string FilePath { get; }

    private long Frame => host.Time.FrameCount;

    /// <summary>Start of a frame: the step the frame will take and the window's focus.</summary>
    public void BeginFrame(float realStep)
    {
        live = true;
        if (BitConverter.SingleToUInt32Bits(realStep) != BitConverter.SingleToUInt32Bits(lastStep))
        {
            lastStep = realStep;
            writer.WriteLine($"{Frame} step {ReplayFile.F(realStep)}");
        }
        if (lastFocus != host.Focused)
        {
            lastFocus = host.Focused;
            writer.WriteLine($"{Frame} focus {(host.Focused ? 1 : 0)}");
        }
    }

    /// <summary>The host is about to step: what happens from here until the next frame begins is the game's own.</summary>
    public void Stepping() => live = false;

    /// <summary>After the host's step: the state hash on every 600th frame.</summary>
    public void Stepped()
    {
        live = true;
        var check = Frame % ReplayFile.HashEvery == 0;
        if (check) writer.WriteLine($"{Frame} hash {StateHash.Text(StateHash.Of(host))}");
        if (check || System.Diagnostics.Stopwatch.GetElapsedTime(lastWritten) >= FlushEvery) WriteOut(mark: true);
    }

    /// <summary>The longest a recorded line waits in memory before it reaches the file.</summary>
    public static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Writes what was gathered, whole lines only, with a mark saying every frame before this one is in the file. A
    /// file that can no longer be written (a full disk) ends the recording with one warning; the game plays on.
    /// </summary>
    private void WriteOut(bool mark)
    {
        lastWritten = System.Diagnostics.Stopwatch.GetTimestamp();
        if (mark && markedFrame != Frame)
        {
            markedFrame = Frame;
            writer.WriteLine($"{Frame} mark");
        }
        var text = writer.GetStringBuilder();
        if (text.Length == 0) return;
        if (!broken)
        {
            try
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                broken = true;
                host.Log.Warn("the replay " + FilePath + " cannot be written any further (" + e.Message + "); it ends at frame " +
                              Frame + " and the game plays on");
            }
        }
        text.Clear();
    }

    public void ScreenSize(int width, int height)
    {
        if (live) writer.WriteLine($"{Frame} screen {width} {height}");
    }

    public void Pointer(float x, float y, bool held)
    {
        if (live) writer.WriteLine($"{Frame} pointer {ReplayFile.F(x)} {ReplayFile.F(y)} {(held ? 1 : 0)}");
    }

    public void Key(string name, bool down)
    {
        if (live) writer.WriteLine($"{Frame} key {(down ? "down" : "up")} {name}");
    }

    public void Touches(ReadOnlySpan<Touch> touches)
    {
        if (!live) return;
        var line = new System.Text.StringBuilder();
        line.Append(Frame.ToString(Inv)).Append(" touches ").Append(touches.Length.ToString(Inv));
        foreach (var t in touches)
            line.Append(' ').Append(t.id.ToString(Inv)).Append(' ').Append(t.phase)
                .Append(' ').Append(ReplayFile.F(t.position.X)).Append(' ').Append(ReplayFile.F(t.position.Y));
        writer.WriteLine(line.ToString());
    }

    public void PadStick(float value)
    {
        if (live) writer.WriteLine($"{Frame} pad-stick {ReplayFile.F(value)}");
    }

    public void PadsConnected(int count)
    {
        if (live) writer.WriteLine($"{Frame} pads {count}");
    }

    private void Click(string name)
    {
        if (live) writer.WriteLine($"{Frame} click {name}");
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        host.Input.Observer = null;
        host.Ui.ClickObserver = null;
        writer.WriteLine($"{Frame} end {StateHash.Text(StateHash.Of(host))}");
        markedFrame = Frame;
        WriteOut(mark: false);
        Streams.CloseQuietly(file);
    }
}
