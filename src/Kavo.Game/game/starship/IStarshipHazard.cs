namespace Kavo.Game;

/// <summary>
/// A level object that hurts the ship on contact. Hazard components implement it; the ship looks for it
/// on the object it touched or on that object's nearest ancestor that has one.
/// </summary>
public interface IStarshipHazard
{
    /// <summary>How hard the ship is pushed back after a damaging contact.</summary>
    float damagePushBackFactor { get; }

    /// <summary>Whether a contact on the ship's shape with this tag ("StarshipGlass" or "StarshipHull") does damage.</summary>
    bool CheckDamageElement(string tag);

    void RunDamageAnimation(StarshipContact contact);
}
