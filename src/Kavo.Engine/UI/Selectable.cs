namespace Kavo.Engine;

/// <summary>An interactive widget: responds only while it and every enclosing fading group are interactable.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    public bool IsInteractable => Interactable && IsActiveAndEnabled && FadingGroup.InteractableAt(Transform);
}
