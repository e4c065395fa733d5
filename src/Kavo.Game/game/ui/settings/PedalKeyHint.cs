using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The keys of one pedal under its start arrow ("A / ←"), and its pad buttons while a pad is connected, as the
/// player has bound them; it follows a change of binding or of pad at once.
/// </summary>
public sealed class PedalKeyHint : Component
{
    public ShadowText? label;

    public InputAction action;

    private string _shown = string.Empty;

    protected override void OnUpdate()
    {
        if (label is null)
        {
            return;
        }

        var bindings = InputBindings.For(Host);
        var text = BindingNames.Of(bindings.KeysOf(action));
        if (Host.Input.GamepadConnected)
        {
            text += "\n" + BindingNames.Of(bindings.ButtonsOf(action));
        }

        if (text != _shown)
        {
            _shown = text;
            label.Text = text;
        }
    }
}
