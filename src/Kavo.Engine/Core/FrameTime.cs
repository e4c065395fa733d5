namespace Kavo.Engine;

/// <summary>Time as the frame loop sees it. Game code reads time here, never from the system clock.</summary>
public sealed class FrameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>A frame longer than this is treated as this long, so a stall does not explode the physics.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep * _timeScale : FrameDelta;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public float FixedDeltaTime => PhysicsStep;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Number of frames begun so far (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int StepsThisFrame { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        var d = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? MathF.Min(unscaledDelta, MaxFrameDelta) : 0f;
        FrameCount++;
        UnscaledDeltaTime = d;
        FrameDelta = d * _timeScale;
        UnscaledTimeAsDouble += d;
        TimeAsDouble += FrameDelta;
    }
}
