using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// What the ship's contacts do: a hazard's contact on a shape it hurts costs a hit point and pushes the ship back,
/// and every contact is watched for a while so the ship is pushed out of obstacles it has sunk into.
/// </summary>
internal sealed class StarshipContacts
{
    private readonly StarshipController _ship;

    // Reused for every reported collision, so reading the contact points allocates no list.
    private readonly List<StarshipContactPoint> _pointBuffer = new();

    public StarshipContacts(StarshipController ship) => _ship = ship;

    /// <summary>Turns the physics report into the ship's own contact, which keeps a way to measure the overlap.</summary>
    public void OnCollisionBegin(Collision collision)
    {
        var own = collision.OwnCollider;
        var other = collision.OtherCollider;
        _pointBuffer.Clear();
        foreach (var c in collision.Contacts)
        {
            _pointBuffer.Add(new StarshipContactPoint(c.Point, c.Normal));
        }

        var contact = new StarshipContact(other.GameObject, own.Tag, _pointBuffer.ToArray(), () => own.Exists() && other.Exists() ? own.Distance(other) : null)
        {
            Source = collision,
        };
        _ship.HandleCollisionBegin(contact);
    }

    /// <summary>A collision began: a hazard may do damage and push the ship back; every contact is watched.</summary>
    public void HandleCollisionBegin(StarshipContact collision)
    {
        var hazard = FindHazard(collision.Other);
        if (!_ship.IsKeptFromHarm && hazard is not null && hazard.CheckDamageElement(collision.OwnTag))
        {
            _ship.AddDamage(1);
            HazardHits.Instance.Record(hazard);
            hazard.RunDamageAnimation(collision);
            _ship.DamagePushBack(collision, hazard.damagePushBackFactor);
        }

        _ship.checkPenetrationColliders.Add(new StarshipController.CollisionCheckPenetrationData(collision));
    }

    private static Enemy? FindHazard(GameObject? other)
    {
        if (!other.Exists())
        {
            return null;
        }

        for (var t = other!.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is Enemy hazard && c.IsAlive)
                {
                    return hazard;
                }
            }
        }

        return null;
    }

    /// <summary>While no burst runs, pushes the ship out of contacts it has sunk into and forgets calm ones.</summary>
    public void ComputePenetration()
    {
        if (_ship.forceIntervalTmp > 0f)
        {
            return;
        }

        var watched = _ship.checkPenetrationColliders;
        for (var i = watched.Count - 1; i >= 0; i--)
        {
            var entry = watched[i];
            var distance = entry.collision.SignedDistance();
            if (distance is null)
            {
                // Its level was removed: nothing left to push out of, so it is forgotten with the calm ones.
                entry.checkCounter = 0;
                continue;
            }

            if (distance.Value < StarshipController.CHECK_PENETRATION_DISTANCE_MIN)
            {
                _ship.DamagePushBack(entry.collision, StarshipController.PENETRATION_PUSHBACK_FACTOR);
            }
            else
            {
                entry.checkCounter--;
            }
        }

        watched.RemoveAll(static e => e.checkCounter <= 0);
    }
}
