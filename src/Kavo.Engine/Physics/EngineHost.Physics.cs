namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private PhysicsWorld? _physics;

    /// <summary>The 2D physics world of this engine, made on first use and stepped in every physics step.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }

            return _physics;
        }
    }

    /// <summary>True once something has used physics; lets callers skip making the world just to ask it.</summary>
    public bool HasPhysics => _physics is not null;
}
