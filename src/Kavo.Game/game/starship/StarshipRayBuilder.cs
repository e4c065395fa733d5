using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Fits the pick-up ray to a ship's template: the catch point inside the ship, the beam hanging below it (hidden
/// until something rescuable comes near), the detector circle around the beam, and the target arrow with its circle.
/// </summary>
public static class StarshipRayBuilder
{
    public const string CatchPointName = "RayCatchPoint";
    public const string DetectorName = "RayDetector";
    public const string BeamName = "Ray";
    public const string ArrowName = "TargetArrow";

    /// <summary>Drawn size of the arrow and how far from the ship's centre it circles.</summary>
    public static readonly Vector2 ArrowSize = new(0.3f, 0.32f);
    public const float ArrowOrbit = 0.75f;

    /// <summary>The ray's parts as children of <paramref name="root"/>; returns the target arrow.</summary>
    public static TargetArrow Build(GameObject root, RigidBody body, RayDescription d)
    {
        var catchPoint = Child(root, CatchPointName, d.CatchPoint);

        // The beam's origin is its top edge, so ground distances are measured from the ship's underside.
        var beamTop = new Vector2(d.BeamCenter.X, d.BeamCenter.Y + d.BeamSize.Y * 0.5f);
        var beam = Child(root, BeamName, beamTop);
        var beamArea = beam.AddComponent<BoxCollider>();
        beamArea.IsTrigger = true;
        beamArea.Size = d.BeamSize;
        beamArea.Offset = new Vector2(0f, -d.BeamSize.Y * 0.5f);
        var beamSprite = Sprite(Child(beam, StarshipTemplateBuilder.SpriteChild, beamArea.Offset), d.BeamSprite, d.BeamSize, -2);
        var magnet = beam.AddComponent<MagnetRay>();
        magnet.targetPoint = catchPoint.Transform;
        magnet.magnetSpeed = d.magnetSpeed;
        magnet.parentRigidbody2d = body;
        var antigravity = beam.AddComponent<RayAntigravity>();
        antigravity.floorPushFactor = d.floorPushFactor;
        antigravity.antigravityRigidbody2D = body;
        beam.SetActive(false);

        var detectorObject = Child(root, DetectorName, Vector2.Zero);
        var detectorArea = detectorObject.AddComponent<CircleCollider>();
        detectorArea.IsTrigger = true;
        detectorArea.Radius = d.DetectorRadius;
        var detector = detectorObject.AddComponent<RayPickUpDetector>();
        detector.rayGO = beam;
        detector.raySprite = beamSprite;

        var arrowObject = Child(root, ArrowName, Vector2.Zero);
        var arrowArea = arrowObject.AddComponent<CircleCollider>();
        arrowArea.IsTrigger = true;
        arrowArea.Radius = d.ArrowRadius;
        var pointer = Child(arrowObject, "Arrow", Vector2.Zero);

        // The picture points up; turned a quarter so that the pointer's rotation is the direction it shows.
        var picture = Child(pointer, StarshipTemplateBuilder.SpriteChild, new Vector2(ArrowOrbit, 0f));
        picture.Transform.LocalRotation = -90f;
        Sprite(picture, d.ArrowSprite, ArrowSize, 6);
        pointer.SetActive(false);
        var arrow = arrowObject.AddComponent<TargetArrow>();
        arrow.arrowGameObject = pointer;
        arrow.targetColliderDetector = arrowArea;
        arrow.hideDistance = d.hideDistance;
        return arrow;
    }

    private static SpriteRenderer Sprite(GameObject obj, string spriteId, Vector2 size, int order)
    {
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.SpriteId = spriteId;
        sprite.Size = size;
        sprite.SortingLayer = StarshipTemplateBuilder.ShipSortingLayer;
        sprite.OrderInLayer = order;
        return sprite;
    }

    private static GameObject Child(GameObject parent, string name, Vector2 localPosition)
    {
        var child = new GameObject(parent.Host, name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        child.Layer = Layers.Define(LocationSceneBuilder.STARSHIP_LAYER);
        return child;
    }
}
