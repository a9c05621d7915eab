namespace Rockfall.Platform.Audio;

/// <summary>The shapes <see cref="Synth.Tone"/> can make. Noise draws a new random level at the tone's frequency.</summary>
public enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
