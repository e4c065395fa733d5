namespace Kavo.Engine;

public abstract partial class Component
{
    /// <summary>
    /// A solid contact began between a collider of this object (or of a body this object carries) and another one.
    /// Delivered after the physics step, so the world may be changed freely here.
    /// </summary>
    protected virtual void OnCollisionBegin(Collision collision)
    {
    }

    /// <summary>Another collider began to overlap a trigger of this object, or this object entered another's trigger.</summary>
    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>A trigger overlap ended (also when one side was disabled, deactivated or destroyed).</summary>
    protected virtual void OnTriggerEnd(Collider other)
    {
    }

    internal void CallOnCollisionBegin(Collision collision) => OnCollisionBegin(collision);

    internal void CallOnTriggerBegin(Collider other) => OnTriggerBegin(other);

    internal void CallOnTriggerEnd(Collider other) => OnTriggerEnd(other);
}
