namespace Rockfall.Platform.Audio;

/// <summary>
/// A peak limiter for interleaved stereo: the level never passes the ceiling, and the gain moves smoothly.
/// </summary>
/// <remarks>
/// The sound is held back two blocks of 32 frames (1.5 ms). The gain at each block's start is the lowest that block and
/// the next one need, and it moves in a straight line across a block, so it is already down when a peak arrives and
/// never steps. It recovers with a time constant of <see cref="Release"/>.
/// </remarks>
internal sealed class Limiter
{
    public const int Block = 32;
    public const int Delay = 2 * Block;

    private readonly float[] held = new float[3 * Block * 2];
    private readonly float[] need = [1f, 1f, 1f];
    private int slotOut;
    private int at;
    private float peak;
    private float gainFrom = 1f, gainTo = 1f;

    /// <summary>The most any sample may reach, as a linear level.</summary>
    public float Ceiling = 1f;

    /// <summary>Seconds the gain takes to come most of the way back up.</summary>
    public float Release = 0.1f;

    /// <summary>The gain applied to the last frame, for meters and tests: 1 is untouched.</summary>
    public float Gain => gainFrom + (gainTo - gainFrom) * at / Block;

    public void Process(Span<float> stereo)
    {
        var ceiling = Math.Max(1e-4f, Ceiling);
        var rise = 1f - MathF.Exp(-Block / (Math.Max(1e-3f, Release) * Mixer.Rate));
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var slotIn = (slotOut + 2) % 3;
            var l = stereo[i];
            var r = stereo[i + 1];
            peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
            var o = (slotOut * Block + at) * 2;
            var g = gainFrom + (gainTo - gainFrom) * at / Block;
            stereo[i] = held[o] * g;
            stereo[i + 1] = held[o + 1] * g;
            var w = (slotIn * Block + at) * 2;
            held[w] = l;
            held[w + 1] = r;
            if (++at < Block) continue;

            // A whole block has come in: its need is known, and the block after the one now leaving can be planned.
            need[slotIn] = peak > ceiling ? ceiling / peak : 1f;
            peak = 0f;
            at = 0;
            slotOut = (slotOut + 1) % 3;
            gainFrom = gainTo;
            var recovered = gainFrom + (1f - gainFrom) * rise;
            gainTo = Math.Min(recovered, Math.Min(need[slotOut], need[(slotOut + 1) % 3]));
        }
    }
}
