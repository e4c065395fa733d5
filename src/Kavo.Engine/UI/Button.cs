namespace Kavo.Engine;

/// <summary>A push button: raises <see cref="Click"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? Click;

    /// <summary>Clicks the button as a press would (keyboard shortcuts, tests); nothing happens when not interactable.</summary>
    public void Press()
    {
        if (IsInteractable)
        {
            Click?.Invoke();
        }
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Press();
}
