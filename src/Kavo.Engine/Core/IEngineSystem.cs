namespace Kavo.Engine;

/// <summary>
/// An engine service that takes part in the frame loop (physics world, tweens, input, audio...).
/// Every stage runs the systems in the order the engine's constructor lists them (its composition root);
/// see <see cref="EngineHost.Tick"/> for the stages.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Start of the frame, before any component runs (input snapshots).</summary>
    void BeginFrame(FrameTime time)
    {
    }

    /// <summary>One physics step, after the components' physics-step callbacks.</summary>
    void PhysicsStep(float step)
    {
    }

    /// <summary>After the components' frame updates and the routines.</summary>
    void Update(FrameTime time)
    {
    }

    /// <summary>After the components' late updates.</summary>
    void LateUpdate(FrameTime time)
    {
    }

    /// <summary>After deferred destruction, last thing in the frame.</summary>
    void EndFrame(FrameTime time)
    {
    }
}
