using Kavo.Engine;

namespace Kavo.Game;

/// <summary>An alien waiting for rescue: it struggles while the ray pulls it and calms down when put back.</summary>
public sealed class RayPickUpObjectAlien : RayPickUpObject
{
    public const string DRAGGING_ANIMATION_TRIGGER_NAME = "Dragging";
    public const string DEFAULT_ANIMATION_TRIGGER_NAME = "DefaultAnimation";

    public Animator? animator;

    public override void Dragging() => animator?.SetTrigger(DRAGGING_ANIMATION_TRIGGER_NAME);

    public override void ResetToStartPositoin(bool active)
    {
        base.ResetToStartPositoin(active);
        animator?.SetTrigger(DEFAULT_ANIMATION_TRIGGER_NAME);
    }
}
