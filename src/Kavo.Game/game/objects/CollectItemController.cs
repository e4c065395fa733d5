using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A coin or aid kit that the ship collects by flying through it: taken once, it plays its collect animation,
/// which ends by hiding it, and it comes back when its level restarts.
/// </summary>
public class CollectItemController : Component
{
    public const string COLLECT_TRIGGER = "Collect";
    public const string DEFAULT_ANIMATION_TRIGGER_NAME = "DefaultAnimation";

    public Animator? animator;

    public bool isCollected;

    /// <summary>The ship that touched the item last.</summary>
    protected StarshipController? starshipController;

    protected override void OnTriggerBegin(Collider other)
    {
        // Only the ship's body collects: its ray and arrow areas are triggers reaching far beyond the hull.
        if (isCollected || other.IsTrigger)
        {
            return;
        }

        var top = other.Transform;
        while (top.Parent is not null)
        {
            top = top.Parent;
        }

        starshipController = top.GameObject.GetComponent<StarshipController>();
        if (starshipController is not null)
        {
            Collect();
        }
    }

    public virtual void Collect()
    {
        isCollected = true;
        animator?.SetTrigger(COLLECT_TRIGGER);
    }

    public virtual void ResetToStartPositoin(bool active)
    {
        GameObject.SetActive(active);
        isCollected = !active;
        animator?.SetTrigger(DEFAULT_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>Called at the end of the collect animation.</summary>
    public void DestroyItem() => GameObject.SetActive(false);
}
