namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private UiSystem? _ui;

    /// <summary>Interface layers in drawing order, pointer dispatch and the pointer-over test.</summary>
    public UiSystem UI
    {
        get
        {
            if (_ui is null)
            {
                _ui = new UiSystem(this);
                AddSystem(_ui);
                // Pointer dispatch reads this frame's touches, so input must run first.
                _ = Input;
            }

            return _ui;
        }
    }
}
