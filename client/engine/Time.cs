namespace Morvale.Client.Engine;

/// <summary>Frame time. Game code takes all of its time from here, never from a clock.</summary>
public static class Time
{
    /// <summary>Seconds of this frame, multiplied by <see cref="TimeScale"/>.</summary>
    public static float DeltaTime => GameEngine.Current.deltaTime;

    /// <summary>Seconds of this frame regardless of <see cref="TimeScale"/>.</summary>
    public static float UnscaledDeltaTime => GameEngine.Current.unscaledDeltaTime;

    /// <summary>Sum of the scaled deltas since the engine started.</summary>
    public static float TimeSinceStart => GameEngine.Current.time;

    /// <summary>Number of frames begun since the engine started (1 during the first frame).</summary>
    public static int FrameCount => GameEngine.Current.frameCount;

    /// <summary>Factor applied to <see cref="DeltaTime"/>; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => GameEngine.Current.timeScale;
        set => GameEngine.Current.timeScale = value < 0f ? 0f : value;
    }
}
