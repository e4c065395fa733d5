/*
 * Creates the tween system on first access and registers it with the host once; later accesses
 * return that same instance.
 */
namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private TweenSystem? _tweens;

    /// <summary>The engine's tweens, made on first use.</summary>
    public TweenSystem Tweens
    {
        get
        {
            if (_tweens is null)
            {
                _tweens = new TweenSystem(this);
                AddSystem(_tweens);
            }

            return _tweens;
        }
    }
}
