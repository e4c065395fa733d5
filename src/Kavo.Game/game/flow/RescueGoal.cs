namespace Kavo.Game;

/// <summary>
/// The rescue task of the current level: which kind of object, how many are needed and how many were delivered.
/// The level owns it; the HUD panel only shows it.
/// </summary>
public sealed class RescueGoal
{
    public RescueGoal(PickUpObjectType kind, int needed)
    {
        Kind = kind;
        Needed = needed;
    }

    public PickUpObjectType Kind { get; }

    public int Needed { get; }

    public int Delivered { get; private set; }

    /// <summary>The delivered share of the target, 0 when nothing is needed; above 1 once more than needed arrived.</summary>
    public float Share => Needed > 0 ? (float)Delivered / Needed : 0f;

    /// <summary>
    /// Counts one delivered object if it is of the goal's kind (other kinds do not count and report nothing);
    /// <paramref name="complete"/> is true for every counted delivery from the target on.
    /// </summary>
    public bool Deliver(PickUpObjectType kind, out bool complete)
    {
        complete = false;
        if (kind != Kind)
        {
            return false;
        }

        Delivered++;
        complete = Delivered >= Needed;
        return true;
    }

    /// <summary>Starts the count again, as a level restart does.</summary>
    public void Restart() => Delivered = 0;
}
