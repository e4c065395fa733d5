/*
 * Wraps level data in templates, each holding a callback that fills a root object. Both kinds of
 * template go through BuildInto, which adds the level controller and its points, then the placed
 * objects, then the optional gates and finish marker. Solid pieces are built here, while other
 * categories are handed to the builders registered for the game. Child and Sprite are the shared
 * helpers for adding nodes and pictures, and the hazard builders use them too.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Turns a level's data into a template of the live level: fixtures, solid pieces, gates and the finish marker.</summary>
public static class LevelTemplateBuilder
{
    public const string LevelSortingLayer = "Level";
    /// <summary>
    /// Floor thickness as a share of the gate's thickness; 1 makes them equal.
    /// </summary>
    public const float GateFloorThicknessShare = 1f;

    public static Template Build(LevelDescription level, LocationDescription location)
        => new(level.Id, root => BuildInto(root, level, location));

    /// <summary>The location's finish piece, carrying the points of the space flight.</summary>
    public static Template BuildFinish(LevelDescription finish, LocationDescription location)
        => new(finish.Id, root =>
        {
            BuildInto(root, finish, location);
            if (location.SpaceFlight is { } flight)
            {
                // Added only when the location has flight data; the points are children of the
                // root, so they move with the finish piece.
                var anchor = root.AddComponent<SpaceFlightAnchor>();
                anchor.startPointStarship = Child(root, "SpaceStartPoint", flight.startPointStarship).Transform;
                anchor.finishPointStarship = Child(root, "SpaceFinishPointStarship", flight.finishPointStarship).Transform;
                anchor.finishPointCamera = Child(root, "SpaceFinishPointCamera", flight.finishPointCamera).Transform;
            }
        });

    private static void BuildInto(GameObject root, LevelDescription d, LocationDescription location)
    {
        root.Name = string.IsNullOrEmpty(d.Name) ? d.Id : d.Name;
        var level = root.AddComponent<LevelJumpController>();
        level.levelStarshipPoint = Child(root, "StarshipPoint", d.levelStarshipPoint).Transform;
        level.levelTopPoint = Child(root, "TopPoint", d.levelTopPoint).Transform;
        level.LevelCompletePosOffsetY = d.LevelCompletePosOffsetY;
        level.hpDefault = d.hpDefault;
        level.pickUpObjectType = d.pickUpObjectType;
        level.pickUpObjectQty = d.pickUpObjectQty;

        // Placed objects hang under one node at the root's origin, so their positions read as
        // offsets from the root.
        var objects = Child(root, "Objects", Vector2.Zero);
        foreach (var placed in d.Objects)
        {
            var obj = Child(objects, placed.Kind.Name, placed.Position);
            // Position and rotation are set before the kind is built, so a builder only adds
            // contents in the object's own frame.
            obj.Transform.LocalRotation = placed.Rotation;
            if (placed.Kind.Category == LevelObjectCategory.Solid)
            {
                BuildSolid(obj, placed, location);
            }
            else if (!GameContext.For(obj.Host).LevelObjectBuilders.TryBuild(obj, placed, location))
            {
                // The object was created before its kind was looked up, so a kind without a
                // builder must have its empty object removed.
                obj.Destroy();
            }
        }

        if (d.Gates is { } gates)
        {
            level.levelGatesController = BuildGates(root, gates, location);
        }

        if (d.Finish is { } finish)
        {
            var marker = Child(root, "Finish", finish.Position);
            // Only a null sprite falls back to the location's marker; order 1 draws it above the
            // solid pieces at order 0.
            Sprite(marker, finish.Sprite ?? location.SpriteFor("finishMarker"), finish.Size, 1);
            level.finish = marker;
        }
    }

    private static void BuildSolid(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        obj.AddComponent<BoxCollider>().Size = placed.Size;
        Sprite(obj, location.SpriteFor(placed), placed.Size, 0);
    }

    /// <summary>Open, each half's inner edge stands at ±openX; the floor piece fills the opening and starts switched off.</summary>
    private static LevelGatesController BuildGates(GameObject root, GatesDescription d, LocationDescription location)
    {
        var assembly = Child(root, "Gates", new Vector2(0f, d.Y));
        var gates = assembly.AddComponent<LevelGatesController>();
        gates.leftGate = Half(assembly, "LeftGate", -d.OpenX, -1f, d, location);
        gates.rightGate = Half(assembly, "RightGate", d.OpenX, 1f, d, location);
        // These repeat the x positions the halves were just placed at, so change both together.
        gates.leftGateOpenPosition = -d.OpenX;
        gates.rightGateOpenPosition = d.OpenX;

        var floor = Child(assembly, "GateFloor", Vector2.Zero);
        var size = new Vector2(d.OpeningWidth, d.Thickness * GateFloorThicknessShare);
        floor.AddComponent<BoxCollider>().Size = size;
        Sprite(floor, location.SpriteFor("gateFloor"), size, 0);
        floor.SetActive(false);
        // Despite its name, this field takes the whole floor object, not its collider.
        gates.boxCollider = floor;
        return gates;
    }

    /// <summary>
    /// The half's origin is its inner edge, and its box and picture are shifted outward by half a
    /// width. With OpenX 2 and HalfWidth 3, the right half spans x 2 to 5 and the left -5 to -2, so
    /// moving both origins to 0 closes the gap exactly.
    /// </summary>
    private static GameObject Half(GameObject assembly, string name, float innerEdgeX, float outward, GatesDescription d, LocationDescription location)
    {
        var half = Child(assembly, name, new Vector2(innerEdgeX, 0f));
        var size = new Vector2(d.HalfWidth, d.Thickness);
        var collider = half.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Offset = new Vector2(outward * d.HalfWidth * 0.5f, 0f);
        var piece = Child(half, "Sprite", new Vector2(outward * d.HalfWidth * 0.5f, 0f));
        Sprite(piece, location.SpriteFor("gate"), size, 1);
        return half;
    }

    internal static GameObject Child(GameObject parent, string name, Vector2 localPosition)
    {
        var child = new GameObject(parent.Host, name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// With a null or empty id no renderer is added, so the object stays invisible but keeps any
    /// collider it has.
    /// </summary>
    internal static void Sprite(GameObject obj, string? spriteId, Vector2 size, int order)
    {
        if (string.IsNullOrEmpty(spriteId))
        {
            return;
        }

        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SpriteId = spriteId;
        sprite.Size = size;
        sprite.SortingLayer = LevelSortingLayer;
        sprite.OrderInLayer = order;
    }
}
