/*
 * Steps each registered animator that is active and enabled, on scaled or unscaled time as the
 * animator chooses. An exception stops only the animator that threw it.
 */
namespace Kavo.Engine;

/// <summary>Advances the animators once a frame, after the tweens.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _buffer = new();

    internal AnimationSystem()
    {
    }

    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
        {
            _animators.Add(animator);
        }
    }

    void IEngineSystem.Update(FrameTime time)
    {
        _buffer.Clear();
        // The loop runs over a copy, so an animator registered during an update cannot break the
        // enumeration; it is first advanced on the next one.
        _buffer.AddRange(_animators);
        foreach (var a in _buffer)
        {
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                a.Advance(a.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDelta);
            }
            catch (Exception e)
            {
                Log.Error($"{a}: animation stopped: {e.GetType().Name}: {e.Message}");
                a.Stop();
            }
        }

        _buffer.Clear();
        // Dead animators leave the list only here, after the loop.
        _animators.RemoveAll(static a => !a.IsAlive);
    }
}
