/*
 * Turns an engine collision report into a contact that HandleCollisionBegin acts on at once and
 * ComputePenetration measures again later.
 */
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class StarshipController
{
    private readonly List<StarshipContactPoint> _pointBuffer = new();

    protected override void OnCollisionBegin(Collision collision)
    {
        var own = collision.OwnCollider;
        var other = collision.OtherCollider;
        _pointBuffer.Clear();
        foreach (var c in collision.Contacts)
        {
            _pointBuffer.Add(new StarshipContactPoint(c.Point, c.Normal));
        }

        // The points are copied because the watched contact outlives this call, while the shared
        // buffer is cleared at the next collision.
        var contact = new StarshipContact(other.GameObject, own.Tag, _pointBuffer.ToArray(), () => own.Exists() && other.Exists() ? own.Distance(other) : null)
        {
            Source = collision,
        };
        HandleCollisionBegin(contact);
    }
}
