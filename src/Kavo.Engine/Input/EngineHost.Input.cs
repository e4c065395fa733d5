namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private InputSystem? _input;

    /// <summary>Touches, mouse and keys for this frame; the window backend feeds it between frames.</summary>
    public InputSystem Input
    {
        get
        {
            if (_input is null)
            {
                _input = new InputSystem();
                AddSystem(_input);
            }

            return _input;
        }
    }
}
