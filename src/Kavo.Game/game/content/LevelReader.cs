/*
 * Turns one level's JSON into a LevelDescription through an ObjectReader. Read takes the scalar
 * fields and points first, then the placed objects, then the pick-up task, which is counted
 * against those objects; gates and finish marker are read while the result is built. A fault goes
 * to the reader's error list and reading continues with a fallback, so Read returns a level even
 * for a faulty file and the caller must consult the errors. In each JSON object that gets an
 * unknown-field check, the check comes after its last read, because reading a field is what marks
 * it as known.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Kavo.Game;

/// <summary>Reads a level file (or a level held in a bundle) into a <see cref="LevelDescription"/>, reporting every fault.</summary>
internal static class LevelReader
{
    public static LevelDescription Read(ObjectReader r, string id)
    {
        var height = r.Float("height", required: true) ?? 0f;
        // An absent height also arrives here as 0; the Has test keeps it from being reported a
        // second time after "missing".
        if (height <= 0 && r.Has("height"))
        {
            r.Error("height", "must be above 0");
        }

        var top = r.Point("topPoint", required: true);
        if (top is { } t)
        {
            if (t.Y <= 0)
            {
                r.Error("topPoint", "must lie above the level's floor (y above 0)");
            }

            if (t.X != 0)
            {
                r.Error("topPoint", "must be at x = 0: levels are stacked on the vertical line x = 0");
            }
        }

        var spawn = r.Point("spawnPoint", required: true);
        // Runs only when both points were read, since a missing one has its own error. Both bounds
        // are exclusive: with the top at y = 10, a spawn at 0 or at 10 is rejected.
        if (spawn is { } s && top is { } tp && (s.Y <= 0 || s.Y >= tp.Y))
        {
            r.Error("spawnPoint", "must lie between the floor (y = 0) and the top point");
        }

        var offset = r.FloatOr("levelCompletePosOffsetY", LevelDescription.DEFAULT_COMPLETE_OFFSET_Y);
        if (offset < 0)
        {
            r.Error("levelCompletePosOffsetY", "must not be below 0");
        }

        // Objects must be read before the pick-up task, which counts the rescuable ones among
        // them.
        var objects = ReadObjects(r);
        var (pickUpType, pickUpQty) = ReadPickUp(r, objects);
        var level = new LevelDescription(id)
        {
            Source = r.File.DisplayName,
            Name = r.String("name") ?? id,
            Height = height,
            levelTopPoint = top ?? Vector2.Zero,
            levelStarshipPoint = spawn ?? Vector2.Zero,
            LevelCompletePosOffsetY = offset,
            hpDefault = r.IntOr("hpDefault", 0),
            pickUpObjectType = pickUpType,
            pickUpObjectQty = pickUpQty,
            Gates = ReadGates(r),
            Finish = ReadFinish(r),
            Objects = objects,
        };
        // Must stay below the initializer, which still reads name, hpDefault, gates and finish;
        // any field not read by now is reported as unknown.
        r.ReportUnknownFields();
        return level;
    }

    private static (PickUpObjectType Type, int Qty) ReadPickUp(ObjectReader r, IReadOnlyList<PlacedObjectDescription> objects)
    {
        var p = r.Object("pickUp");
        if (p is null)
        {
            return (PickUpObjectType.None, 0);
        }

        var type = p.Enum<PickUpObjectType>("type", required: true);
        var qty = p.Int("qty", required: true);
        p.ReportUnknownFields();
        // A missing or mistyped qty is null, which fails this pattern, so only the reader's own
        // error appears.
        if (qty is < 1)
        {
            p.Error("qty", "must be at least 1 (leave out \"pickUp\" for a level without a task)");
        }

        if (type is { } ty && qty is >= 1)
        {
            var name = ty.ToString();
            // Counts only objects that survived ReadObject, matching the variant to the enum name
            // exactly. Two matching aliens with qty 3 give an error, yet the task is still
            // returned with 3.
            var available = objects.Count(o => o.Kind.Category == LevelObjectCategory.Rescuable && o.Variant == name);
            if (available < qty)
            {
                p.Error("qty", $"the level holds {available} '{name}' to rescue but asks for {qty}; place more or lower the number");
            }
        }

        // A task needs both a valid type and a quantity of at least 1; otherwise the level is
        // treated as having none.
        return type is { } tv && qty is >= 1 ? (tv, qty.Value) : (PickUpObjectType.None, 0);
    }

    /// <summary>
    /// Null means the level has no gates, which LocationChecks relies on when the level below has a
    /// pick-up task.
    /// </summary>
    private static GatesDescription? ReadGates(ObjectReader r)
    {
        var g = r.Object("gates");
        if (g is null)
        {
            return null;
        }

        // The fallback of 1 passes the check below, so a missing openX yields one error, not two.
        var openX = g.Float("openX", required: true) ?? 1f;
        var halfWidth = g.FloatOr("halfWidth", GatesDescription.DEFAULT_HALF_WIDTH);
        var thickness = g.FloatOr("thickness", GatesDescription.DEFAULT_THICKNESS);
        var y = g.FloatOr("y", 0f);
        foreach (var (name, value) in new[] { ("openX", openX), ("halfWidth", halfWidth), ("thickness", thickness) })
        {
            if (value <= 0)
            {
                g.Error(name, "must be above 0");
            }
        }

        g.ReportUnknownFields();
        return new GatesDescription(y, openX, halfWidth, thickness);
    }

    private static FinishMarkerDescription? ReadFinish(ObjectReader r)
    {
        var f = r.Object("finish");
        if (f is null)
        {
            return null;
        }

        var position = f.Point("position", required: true) ?? Vector2.Zero;
        var size = f.PointOr("size", new Vector2(5.6f, 0.2f));
        CheckSize(f, "size", size);
        // The sprite may stay null; the location must then supply one for "finishMarker".
        var marker = new FinishMarkerDescription(position, size, f.String("sprite"));
        f.ReportUnknownFields();
        return marker;
    }

    private static List<PlacedObjectDescription> ReadObjects(ObjectReader r)
    {
        var list = new List<PlacedObjectDescription>();
        foreach (var o in r.Objects("objects"))
        {
            var placed = ReadObject(o);
            if (placed is not null)
            {
                list.Add(placed);
            }
        }

        return list;
    }

    /// <summary>
    /// Returns null, dropping the object from the level, when its kind, position or parameters are
    /// unusable. The remaining fields are still read first, so their faults are reported in the
    /// same pass.
    /// </summary>
    private static PlacedObjectDescription? ReadObject(ObjectReader o)
    {
        var kindName = o.String("kind", required: true);
        var kind = kindName is null ? null : LevelObjectKind.Find(kindName);
        if (kindName is not null && kind is null)
        {
            var hint = LevelObjectKind.Suggest(kindName) is { } near ? $"; did you mean '{near}'?" : string.Empty;
            o.Error("kind", $"unknown kind '{kindName}'{hint}");
        }

        var position = o.Point("position", required: true);
        var rotation = o.FloatOr("rotation", 0f);
        var sprite = o.String("sprite");
        // Size is demanded only of a known kind without a default, such as "ledge". An unknown
        // kind does not add a size error to its kind error.
        Vector2? size = o.Point("size", required: kind is { DefaultSize: null });
        if (size is { } sz)
        {
            CheckSize(o, "size", sz);
        }

        var parameters = kind is null ? null : ReadParameters(o, kind);
        if (kind is null)
        {
            // Parameters of an unknown kind cannot be checked; the kind error already says what is wrong.
            o.Raw("params");
        }

        o.ReportUnknownFields();
        if (kind is null || position is null || parameters is null)
        {
            return null;
        }

        // A bad size does not drop the object: a "coin" without one gets 0.45 by 0.45, and a
        // "ledge" without one is reported and becomes 1 by 1.
        return new PlacedObjectDescription
        {
            Kind = kind,
            Position = position.Value,
            Rotation = rotation,
            Size = size ?? kind.DefaultSize ?? Vector2.One,
            Sprite = sprite,
            Parameters = parameters,
        };
    }

    /// <summary>
    /// Walks the kind's definitions rather than the file's fields, so the result has an entry for
    /// each parameter of the kind. Returns null if a required value is absent or a value breaks its
    /// rule.
    /// </summary>
    private static Dictionary<string, object>? ReadParameters(ObjectReader o, LevelObjectKind kind)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var p = o.Has("params") ? o.Object("params") : null;
        var ok = true;
        foreach (var def in kind.Parameters.Values)
        {
            // Absent and mistyped values both come out as null, as does everything when there is
            // no "params" object.
            object? value = def.Type switch
            {
                ObjectParameterType.Float => p?.Float(def.Name, def.Required),
                ObjectParameterType.Int => p?.Int(def.Name, def.Required),
                ObjectParameterType.Bool => p?.Bool(def.Name, def.Required),
                ObjectParameterType.Text => p?.String(def.Name, def.Required),
                ObjectParameterType.Point => p?.Point(def.Name, def.Required),
                _ => null,
            };
            // With no "params" object there is no reader to report the gap, so it is reported on
            // the placed object: an "alien" without "params" gets this error for "alienType".
            if (value is null && p is null && def.Required)
            {
                o.Error("params", $"missing; kind '{kind.Name}' needs the parameter '{def.Name}'");
            }

            // A mistyped optional value has been reported and now takes its default, so the object
            // is kept.
            value ??= def.Default;
            if (value is null)
            {
                ok = false;
                continue;
            }

            if (!CheckParameter(p, def, value))
            {
                ok = false;
            }

            values[def.Name] = value;
        }

        if (p is not null)
        {
            // A name the kind does not define is reported but leaves ok untouched, so a misspelt
            // optional parameter does not drop the object.
            foreach (var name in p.FieldNames.Where(n => !kind.Parameters.ContainsKey(n)).ToList())
            {
                var known = kind.Parameters.Count == 0 ? "it takes none" : "known: " + string.Join(", ", kind.Parameters.Keys);
                p.Error(name, $"unknown parameter '{name}' for kind '{kind.Name}'; {known}");
                p.Raw(name);
            }
        }

        return ok ? values : null;
    }

    private static bool CheckParameter(ObjectReader? p, ObjectParameter def, object value)
    {
        // Without a "params" object the value can only be the kind's default, which is accepted
        // unchecked.
        if (p is null)
        {
            return true;
        }

        if (def.Choices is { } choices && value is string s && !choices.Contains(s, StringComparer.Ordinal))
        {
            p.Error(def.Name, $"unknown value '{s}'; expected one of {string.Join(", ", choices)}");
            return false;
        }

        // Floats and ints are widened to double so one test serves both; bools, texts and points
        // become null and skip the rule.
        var number = value switch
        {
            float f => (double?)f,
            int i => i,
            _ => null,
        };
        // Zero separates the two rules: "pushBack" 0 passes NonNegative, while "interval" 0 fails
        // Positive.
        if (number is { } n && ((def.Rule == ValueRule.Positive && n <= 0) || (def.Rule == ValueRule.NonNegative && n < 0)))
        {
            p.Error(def.Name, def.Rule == ValueRule.Positive ? "must be above 0" : "must not be below 0");
            return false;
        }

        return true;
    }

    private static void CheckSize(ObjectReader r, string name, Vector2 size)
    {
        // Only reports; the caller keeps the size it passed in.
        if (size.X <= 0 || size.Y <= 0)
        {
            r.Error(name, string.Create(CultureInfo.InvariantCulture, $"both sides must be above 0, found [{size.X}, {size.Y}]"));
        }
    }
}
