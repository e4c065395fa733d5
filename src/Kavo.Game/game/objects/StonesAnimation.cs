using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Sits on a hit effect; the effect's animation calls <see cref="DestroyObject"/> when it ends.</summary>
public sealed class StonesAnimation : Component
{
    /// <summary>Removes the effect instance for good.</summary>
    public void DestroyObject() => GameObject.Destroy();
}
