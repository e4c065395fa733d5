/*
 * Holds a node's local pose and its links to parent and children, and derives world values by
 * recursing up the parent chain, so a read costs more the deeper the node sits. World setters
 * convert through the parent and store the result as local values. SetParent keeps Parent and the
 * parent's child list in step and reports the move to the game object, while destruction uses a
 * quieter detach.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// Position, rotation (degrees, counter-clockwise, y up) and scale of a game object, local to its parent.
/// World values are computed from the parent chain on every read, so there is no cache to invalidate.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// This is the live list, so loops that run callbacks must copy it first.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>Raised on every change of this transform's own local values (not of its parents).</summary>
    public int Version { get; private set; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Version++; }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        // Angles add without wrapping: 350 under a parent at 20 reads 370.
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation, so a turned child of an unevenly scaled parent
    /// is not sheared.
    /// </summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's up direction in world space.</summary>
    public Vector2 Up => MathUtil.Rotate(Vector2.UnitY, Rotation);

    public Vector2 Right => MathUtil.Rotate(Vector2.UnitX, Rotation);

    /// <summary>
    /// Scales, then rotates, then moves. At position (10, 0), rotation 90 and scale (2, 2), local
    /// (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
    /// </summary>
    public Vector2 TransformPoint(Vector2 local) => Position + MathUtil.Rotate(local * LossyScale, Rotation);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var scale = LossyScale;
        var v = MathUtil.Rotate(world - Position, -Rotation);
        // Undoes TransformPoint in reverse order. An axis with zero scale cannot be inverted and
        // gives 0 instead of a division by zero.
        return new Vector2(scale.X == 0 ? 0 : v.X / scale.X, scale.Y == 0 ? 0 : v.Y / scale.Y);
    }

    public Vector2 TransformDirection(Vector2 local) => MathUtil.Rotate(local, Rotation);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Takes the first living match at each level and does not backtrack: for "a/b", a
            // second "a" is not tried when the first has no "b".
            current = current._children.FirstOrDefault(c => c.GameObject.Name == part && c.GameObject.IsAlive);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so a transform counts as its own child and SetParent
        // also refuses to parent it to itself.
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        }

        // Read before relinking, because these getters follow Parent and would give different
        // values afterwards.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector2.One;
            // Divides out the new parent's scale: world scale 2 under a parent of 4 gives local
            // 0.5.
            LocalScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
        }

        Version++;
        GameObject.OnParentChanged(wasActive);
    }

    internal void DetachFromParentForDestroy()
    {
        // Skips Version and OnParentChanged; FlushDestroyed calls this after the object's last
        // callbacks have been delivered.
        Parent?._children.Remove(this);
        Parent = null;
    }
}
