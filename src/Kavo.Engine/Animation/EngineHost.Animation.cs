/*
 * Lets animators register themselves through the host with one shared animation system.
 */
namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private AnimationSystem? _animations;

    /// <summary>The engine's animators, made on first use.</summary>
    public AnimationSystem Animations
    {
        get
        {
            if (_animations is null)
            {
                _animations = new AnimationSystem();
                // Runs only in the creating branch, so later reads never add the system twice.
                AddSystem(_animations);
            }

            return _animations;
        }
    }
}
