/*
 * Turns one JSON object into a ColliderDescription. Read takes the tag, centre and rotation that
 * the shapes share, then the fields of the shape named, with ReadPolygon and IsConvex handling
 * point lists. Faults are recorded through the ObjectReader and reading carries on, so one pass
 * can report several.
 */
using System.Numerics;

namespace Kavo.Game;

/// <summary>Reads one collision shape: box, circle or convex polygon of 3 to 8 points.</summary>
internal static class ColliderReader
{
    public const int MaxPolygonPoints = 8;

    public static ColliderDescription? Read(ObjectReader c, IReadOnlyList<string> allowedTags)
    {
        var tag = c.String("tag", required: true);
        if (tag is not null && !allowedTags.Contains(tag, StringComparer.Ordinal))
        {
            c.Error("tag", $"unknown tag '{tag}'; expected one of {string.Join(", ", allowedTags)}");
        }

        var shape = c.Enum<ColliderShape>("shape", required: true, allowNone: true, lowerCase: true);
        var center = c.PointOr("center", Vector2.Zero);
        var rotation = c.FloatOr("rotation", 0f);
        var size = Vector2.Zero;
        var radius = 0f;
        var points = new List<Vector2>();
        switch (shape)
        {
            case ColliderShape.Box:
                size = c.Point("size", required: true) ?? Vector2.One;
                if (size.X <= 0 || size.Y <= 0)
                {
                    c.Error("size", "both sides must be above 0");
                }

                break;
            case ColliderShape.Circle:
                radius = c.Positive("radius", 0.5f);
                break;
            case ColliderShape.Polygon:
                points = ReadPolygon(c);
                break;
        }

        // Runs after the switch, once the chosen shape's own fields have been asked for.
        c.ReportUnknownFields();
        // Only a missing tag or shape gives null. After other faults, such as an unlisted tag or a
        // size of 0, the description is still built and the recorded error is the sole sign.
        return tag is null || shape is null ? null : new ColliderDescription(tag, shape.Value, center, size, radius, rotation, points);
    }

    private static List<Vector2> ReadPolygon(ObjectReader c)
    {
        var list = new List<Vector2>();
        var array = c.Array("points", required: true);
        if (array is null)
        {
            return list;
        }

        foreach (var e in array)
        {
            if (c.ToPoint(e, e.Path) is { } p)
            {
                list.Add(p);
            }
        }

        // Counts the points that could be read, not the entries: three entries with one unreadable
        // leave 2 and are reported here.
        if (list.Count is < 3 or > MaxPolygonPoints)
        {
            c.Error("points", $"a polygon needs 3 to {MaxPolygonPoints} points; found {list.Count}");
        }
        else if (!IsConvex(list))
        {
            c.Error("points", "the polygon must be convex, its points in order around it");
        }

        return list;
    }

    /// <summary>
    /// Walks each corner, wrapping round at the end, and requires every turn to go the same way.
    /// Either winding passes.
    /// </summary>
    private static bool IsConvex(List<Vector2> points)
    {
        var sign = 0;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var d = points[(i + 2) % points.Count];
            // The sign gives the turn at b: (0,0), (1,0), (1,1) gives 1*1 - 0*0 = 1,
            // counter-clockwise with y up.
            var cross = ((b.X - a.X) * (d.Y - b.Y)) - ((b.Y - a.Y) * (d.X - b.X));
            var s = Math.Sign(cross);
            // A point on a straight edge turns neither way and is allowed.
            if (s == 0)
            {
                continue;
            }

            if (sign != 0 && s != sign)
            {
                return false;
            }

            sign = s;
        }

        // Still 0 when all points lie on one line, which encloses no area and is refused.
        return sign != 0;
    }
}
