namespace Rockfall.Platform.Scenes;

/// <summary>The clocks of one host, read once per frame and handed to everyone.</summary>
public sealed class Time
{
    /// <summary>The longest real step a frame may take; a stalled or dragged window runs a bounded amount of physics.</summary>
    public const float MaxRealStep = 1f / 3f;

    private float scale = 1f;

    /// <summary>Game time per real time; 0 freezes game time, physics, delayed calls and game-time effects.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>This frame's game-time step (real step, capped, times the scale).</summary>
    public float Delta { get; private set; }

    /// <summary>This frame's real step, capped at <see cref="MaxRealStep"/>.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>The fixed physics step.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Game time since the current scene was loaded.</summary>
    public float SinceLoad { get; private set; }

    /// <summary>Total game time of this host (the clock of delayed calls and delayed destruction).</summary>
    public double GameTime { get; private set; }

    /// <summary>Real time since the host started, in seconds.</summary>
    public double RealSinceStart { get; private set; }

    /// <summary>Unscaled time since start, as a float.</summary>
    public float Unscaled => (float)RealSinceStart;

    /// <summary>The frame rate the game asks for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    internal float Accumulator;

    internal void Advance(float realStep)
    {
        if (float.IsNaN(realStep) || realStep < 0f) realStep = 0f;
        UnscaledDelta = Math.Min(realStep, MaxRealStep);
        Delta = UnscaledDelta * scale;
        RealSinceStart += UnscaledDelta;
        GameTime += Delta;
        SinceLoad += Delta;
        Accumulator += Delta;
        FrameCount++;
    }

    internal void SceneLoaded()
    {
        SinceLoad = 0f;
        Accumulator = 0f;
    }
}
