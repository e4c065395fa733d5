using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The root of one level instance: where the ship spawns, where the level ends, its gates, finish marker,
/// pick-up task and hit points, and the objects that return to their start when the level restarts.
/// </summary>
public sealed class LevelJumpController : Component
{
    public const float DEFAULT_LEVEL_COMPLETE_POS_OFFSET_Y = 1.5f;

    public Transform? levelStarshipPoint;

    public LevelGatesController? levelGatesController;

    public Transform? levelTopPoint;

    public GameObject? finish;

    public PickUpObjectType pickUpObjectType;

    public int pickUpObjectQty;

    /// <summary>The rescue count of this level while it is current (<see cref="StartRescue"/>); null before.</summary>
    public RescueGoal? Rescue { get; private set; }

    public int hpDefault;

    /// <summary>The pack and index (from 0) this level was placed from in its location; null for a finish piece.</summary>
    public (int Pack, int Index)? placeInLocation;

    public readonly List<RayPickUpObject> rayPickUpObjects = new();

    public readonly List<CollectItemController> collectItemControllers = new();

    public readonly List<Bird> birds = new();

    public float LevelCompletePosOffsetY = DEFAULT_LEVEL_COMPLETE_POS_OFFSET_Y;

    /// <summary>Starts this level's rescue count from nothing, as making the level current does.</summary>
    public RescueGoal StartRescue() => Rescue = new RescueGoal(pickUpObjectType, pickUpObjectQty);

    protected override void OnCreate()
    {
        rayPickUpObjects.AddRange(GetComponentsInChildren<RayPickUpObject>());
        collectItemControllers.AddRange(GetComponentsInChildren<CollectItemController>());
        birds.AddRange(GetComponentsInChildren<Bird>());
    }

    public void SetActiveFinish(bool active)
    {
        if (finish.Exists())
        {
            finish!.SetActive(active);
        }
    }

    /// <summary>Everything movable goes back to its start, the pick-up panel resets and the finish marker shows.</summary>
    public void RestartLevel()
    {
        foreach (var o in rayPickUpObjects.ToArray())
        {
            o.ResetToStartPositoin(true);
        }

        foreach (var c in collectItemControllers.ToArray())
        {
            c.ResetToStartPositoin(true);
        }

        foreach (var b in birds.ToArray())
        {
            b.ResetToStartPositoin(true);
        }

        if (pickUpObjectQty > 0)
        {
            Rescue?.Restart();
            UIManager.Instance?.pickUpPanelController?.ResetView();
        }

        SetActiveFinish(true);
    }
}
