using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class StarshipController
{
    /// <summary>A contact watched for deep overlap; it stays watched for a number of calm physics steps.</summary>
    public sealed class CollisionCheckPenetrationData
    {
        public CollisionCheckPenetrationData(StarshipContact collision)
        {
            this.collision = collision;
        }

        public StarshipContact collision { get; }

        public int checkCounter = CHECK_PENETRATION_MAX;
    }

    /// <summary>A collision began: a hazard may do damage and push the ship back; every contact is watched.</summary>
    public void HandleCollisionBegin(StarshipContact collision)
    {
        var hazard = FindHazard(collision.Other);
        if (!IsUndying && hazard is not null && hazard.CheckDamageElement(collision.OwnTag))
        {
            AddDamage(1);
            hazard.RunDamageAnimation(collision);
            DamagePushBack(collision, hazard.damagePushBackFactor);
        }

        checkPenetrationColliders.Add(new CollisionCheckPenetrationData(collision));
    }

    private static IStarshipHazard? FindHazard(GameObject? other)
    {
        if (!other.Exists())
        {
            return null;
        }

        for (var t = other!.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is IStarshipHazard hazard && c.IsAlive)
                {
                    return hazard;
                }
            }
        }

        return null;
    }

    /// <summary>Ends the burst and pushes the ship off the obstacle along the first contact's normal.</summary>
    public void DamagePushBack(StarshipContact collision, float damagePushBackFactor)
    {
        if (collision.Points.Count == 0)
        {
            return;
        }

        forceIntervalTmp = 0f;
        force = new Vector2(MathF.Abs(force.X), MathF.Abs(force.Y));
        var n = collision.Points[0].Normal;
        _body?.AddForce(new Vector2(n.X * force.X * damagePushBackFactor, n.Y * force.Y * damagePushBackFactor));
    }

    /// <summary>While no burst runs, pushes the ship out of contacts it has sunk into and forgets calm ones.</summary>
    public void ComputePenetration()
    {
        if (forceIntervalTmp > 0f)
        {
            return;
        }

        for (var i = checkPenetrationColliders.Count - 1; i >= 0; i--)
        {
            var entry = checkPenetrationColliders[i];
            var distance = entry.collision.SignedDistance();
            if (distance is null)
            {
                // Its level was removed: nothing left to push out of.
                checkPenetrationColliders.RemoveAt(i);
                continue;
            }

            if (distance.Value < CHECK_PENETRATION_DISTANCE_MIN)
            {
                DamagePushBack(entry.collision, PENETRATION_PUSHBACK_FACTOR);
            }
            else
            {
                entry.checkCounter--;
            }
        }

        checkPenetrationColliders.RemoveAll(static e => e.checkCounter <= 0);
    }
}
