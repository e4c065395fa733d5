/*
 * Turns starship and alien template files into descriptions, with ReadStarship passing each nested
 * section to its own helper. A field that cannot be read gets a fallback and a value out of range
 * is kept, so a description comes back either way and only the reported errors show that it is
 * unusable. Errors go to the reader that holds the field. The methods that read a whole object
 * call ReportUnknownFields last, so a new field must be read above that call.
 */
using System.Numerics;

namespace Kavo.Game;

/// <summary>Reads the starship and alien template files.</summary>
internal static class TemplateReaders
{
    /// <summary>
    /// ShopReader passes this method and ReadAlien as delegates returning TemplateDescription, so
    /// the parameters of both must keep matching that delegate type.
    /// </summary>
    public static StarshipDescription ReadStarship(ObjectReader r, string id)
    {
        // The fallback has positive sides, so a missing size does not also draw the message below.
        var size = r.Point("size", required: true) ?? new Vector2(0.9f, 0.8f);
        if (size.X <= 0 || size.Y <= 0)
        {
            r.Error("size", "both sides must be above 0");
        }

        // Read ahead of the initializer because one object supplies two properties.
        var (leftFlame, rightFlame) = ReadFlames(r.Object("flames", required: true));
        var ship = new StarshipDescription(id)
        {
            Source = r.File.DisplayName,
            Sprite = r.String("sprite", required: true) ?? string.Empty,
            Size = size,
            Flight = ReadFlight(r.Object("flight", required: true)),
            Body = ReadBody(r.Object("body", required: true)),
            Colliders = ReadColliders(r),
            CrackSprites = ReadCracks(r),
            LeftFlame = leftFlame,
            RightFlame = rightFlame,
            AlienSeat = r.Point("alienSeat", required: true) ?? Vector2.Zero,
            Ray = ReadRay(r.Object("ray", required: true)),
        };
        r.ReportUnknownFields();
        return ship;
    }

    public static AlienDescription ReadAlien(ObjectReader r, string id)
    {
        var size = r.Point("size", required: true) ?? new Vector2(0.3f, 0.4f);
        if (size.X <= 0 || size.Y <= 0)
        {
            r.Error("size", "both sides must be above 0");
        }

        var alien = new AlienDescription(id)
        {
            Source = r.File.DisplayName,
            BodySprite = r.String("bodySprite", required: true) ?? string.Empty,
            HeadSprite = r.String("headSprite", required: true) ?? string.Empty,
            ParachuteSprite = r.String("parachuteSprite", required: true) ?? string.Empty,
            Size = size,
        };
        r.ReportUnknownFields();
        return alien;
    }

    private static StarshipFlightDescription ReadFlight(ObjectReader? f)
    {
        // These values only fill the required Flight property and skip the checks below, which a
        // force of zero would not pass.
        if (f is null)
        {
            return new StarshipFlightDescription(Vector2.Zero, Vector2.Zero, 0, Vector2.One, 0);
        }

        var force = f.Point("force", required: true) ?? Vector2.Zero;
        // The fallback force has Y = 0, so Has keeps an absent field from drawing this message as
        // well. X is not limited: (0, 5) passes and (5, 0) is reported.
        if (force.Y <= 0 && f.Has("force"))
        {
            f.Error("force", "the second number (upward thrust) must be above 0");
        }

        var forcePosition = f.Point("forcePosition", required: true) ?? Vector2.Zero;
        var maxRotation = f.Positive("maxRotation", 30f);
        if (maxRotation > 180)
        {
            f.Error("maxRotation", "must not be above 180 degrees");
        }

        var damp = f.Point("velocityLimitFactor", required: true) ?? Vector2.One;
        // Both ends of the range are allowed and each axis is tested alone: (0, 1.5) passes, (1,
        // 1.6) is reported. The fallback of (1, 1) passes too.
        if (damp.X < 0 || damp.Y < 0 || damp.X > 1.5f || damp.Y > 1.5f)
        {
            f.Error("velocityLimitFactor", "factors must lie between 0 and 1.5 (near or below 1 damps the speed carried into a burst)");
        }

        var interval = f.Float("forceInterval", required: true) ?? 0.25f;
        // The limit itself is refused: 0.01 is reported and 0.02 passes, as does the fallback of
        // 0.25.
        if (interval <= 0.01f)
        {
            f.Error("forceInterval", "must be longer than 0.01 s, the shortest burst the flight keeps");
        }

        f.ReportUnknownFields();
        return new StarshipFlightDescription(force, forcePosition, maxRotation, damp, interval);
    }

    private static StarshipBodyDescription ReadBody(ObjectReader? b)
    {
        if (b is null)
        {
            return new StarshipBodyDescription(1, 1, 0, 0);
        }

        // Four floats are passed by position, so swapping two of these lines would still compile
        // but mix up the body's values.
        var body = new StarshipBodyDescription(
            b.Positive("mass"),
            b.NonNegative("gravityScale", 1f, required: true),
            b.NonNegative("linearDamping"),
            b.NonNegative("angularDamping"));
        b.ReportUnknownFields();
        return body;
    }

    private static List<ColliderDescription> ReadColliders(ObjectReader r)
    {
        var list = new List<ColliderDescription>();
        foreach (var c in r.Objects("colliders", required: true))
        {
            var collider = ColliderReader.Read(c, [StarshipDescription.STARSHIP_GLASS_TAG, StarshipDescription.STARSHIP_HULL_TAG]);
            // Shapes that could not be read are left out, so the tag check below counts only those
            // that were.
            if (collider is not null)
            {
                list.Add(collider);
            }
        }

        // Runs once the list is complete, with one error for each absent tag: a ship with hull
        // shapes alone gets the glass message. When the field itself is absent Has skips both
        // messages.
        foreach (var tag in new[] { StarshipDescription.STARSHIP_GLASS_TAG, StarshipDescription.STARSHIP_HULL_TAG })
        {
            if (r.Has("colliders") && !list.Any(c => c.Tag == tag))
            {
                r.Error("colliders", $"needs at least one shape tagged \"{tag}\"");
            }
        }

        return list;
    }

    private static List<string> ReadCracks(ObjectReader r)
    {
        var cracks = r.Strings("crackSprites", required: true).Select(s => s.Value).ToList();
        // A wrong count is reported but the list is returned as it is, so code using CrackSprites
        // cannot assume three entries from this method alone.
        if (r.Has("crackSprites") && cracks.Count != 3)
        {
            r.Error("crackSprites", $"expected the 3 crack overlays, lightest first; found {cracks.Count}");
        }

        return cracks;
    }

    private static (Vector2 Left, Vector2 Right) ReadFlames(ObjectReader? flames)
    {
        if (flames is null)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        var left = flames.Point("left", required: true) ?? Vector2.Zero;
        var right = flames.Point("right", required: true) ?? Vector2.Zero;
        flames.ReportUnknownFields();
        return (left, right);
    }

    private static RayDescription ReadRay(ObjectReader? r)
    {
        if (r is null)
        {
            return new RayDescription(1, Vector2.One, Vector2.Zero, Vector2.Zero, 1, 0, 1, 0, string.Empty, string.Empty);
        }

        var ray = new RayDescription(
            r.Positive("detectorRadius"),
            r.Point("beamSize", required: true) ?? Vector2.One,
            r.Point("beamCenter", required: true) ?? Vector2.Zero,
            r.Point("catchPoint", required: true) ?? Vector2.Zero,
            r.Positive("magnetSpeed"),
            r.NonNegative("floorPushFactor", required: true),
            r.Positive("arrowRadius"),
            r.NonNegative("hideDistance", required: true),
            r.String("beamSprite", required: true) ?? string.Empty,
            r.String("arrowSprite", required: true) ?? string.Empty);
        if (ray.BeamSize.X <= 0 || ray.BeamSize.Y <= 0)
        {
            r.Error("beamSize", "both sides must be above 0");
        }

        // The ray switches on when something enters the detector, so the beam must lie inside it.
        var far = Math.Abs(ray.BeamCenter.X) + (ray.BeamSize.X / 2);
        // Abs makes the side of the origin irrelevant, so far and low describe the beam corner
        // farthest from it. With centre (0, -1) and size (1, 2), far is 0.5 and low is 2, a
        // distance of about 2.06: a radius of 2 is reported and 2.1 passes.
        var low = Math.Abs(ray.BeamCenter.Y) + (ray.BeamSize.Y / 2);
        if (MathF.Sqrt((far * far) + (low * low)) > ray.DetectorRadius)
        {
            r.Error("detectorRadius", "the detector circle must enclose the whole beam");
        }

        r.ReportUnknownFields();
        return ray;
    }
}
