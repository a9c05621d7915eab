using Rockfall.Platform;

namespace Rockfall.Desktop;

/// <summary>Records the mix of every frame into a 16-bit stereo WAV file.</summary>
public sealed partial class WavRecorder : IDisposable
{
    private readonly string path;

    public WavRecorder(string path) => this.path = path;

    public void Capture(Host host) { }

    public void Dispose() { }
}
