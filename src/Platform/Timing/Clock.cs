namespace Mergefall.Platform.Timing;

/// <summary>
/// The world's time. Game time is the real delta, capped at <see cref="MaximumDeltaTime"/>, times the time scale;
/// unscaled time ignores the scale. Inside a physics step <see cref="DeltaTime"/> is the fixed delta.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _frameDelta;
    private float _frameTime;
    private bool _inFixedStep;

    public const float DefaultFixedDeltaTime = 0.02f;

    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Game time since the world started, in seconds (the fixed time inside a physics step).</summary>
    public float Time => _inFixedStep ? FixedTime : _frameTime;

    public float UnscaledDeltaTime { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the world started, read from the host's clock (the frame's start in headless runs).</summary>
    public double RealtimeSinceStartup => RealtimeSource?.Invoke() ?? UnscaledTime;

    /// <summary>When set, the host's wall clock for <see cref="RealtimeSinceStartup"/>.</summary>
    public Func<double>? RealtimeSource { get; set; }

    public int FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float FixedTime { get; private set; }

    /// <summary>Real deltas are capped at this before scaling, so a stall never floods the physics loop.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public bool InFixedStep => _inFixedStep;

    /// <summary>The frame rate the game asks the host for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Multiplies game time. Negative values are ignored; a change applies from the next frame.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value >= 0f && !float.IsNaN(value))
            {
                _timeScale = value;
            }
        }
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        _frameDelta = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _frameTime += _frameDelta;
    }

    internal void EnterFixedStep() => _inFixedStep = true;

    internal void ExitFixedStep()
    {
        FixedTime += FixedDeltaTime;
        _inFixedStep = false;
    }
}
