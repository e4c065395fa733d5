/*
 * Turns the "objects" entries of a level into descriptions and reports problems through the
 * reader's Error calls. ReadAll hands each entry to ReadObject, which looks up the kind, reads the
 * shared fields and lets ReadParameters walk the kind's parameter definitions, with CheckParameter
 * testing each value. An entry whose kind, position or parameters cannot be used comes back as
 * null and is left out of the list. Reading carries on after such a failure, so one pass can
 * report several mistakes in the same entry.
 */
using System.Numerics;

namespace Kavo.Game;

/// <summary>Reads a level's placed objects: kind, placement, sprite and the kind's parameters with their defaults.</summary>
internal static class PlacedObjectReader
{
    public static List<PlacedObjectDescription> ReadAll(ObjectReader r)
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

    private static PlacedObjectDescription? ReadObject(ObjectReader o)
    {
        var kindName = o.String("kind", required: true);
        var kind = kindName is null ? null : LevelObjectKind.Find(kindName);
        // A missing kind is left to the required read above; this covers a name that Find does not
        // know.
        if (kindName is not null && kind is null)
        {
            var hint = LevelObjectKind.Suggest(kindName) is { } near ? $"; did you mean '{near}'?" : string.Empty;
            o.Error("kind", $"unknown kind '{kindName}'{hint}");
        }

        var position = o.Point("position", required: true);
        var rotation = o.FloatOr("rotation", 0f);
        var sprite = o.String("sprite");
        // A size is demanded when the kind is known and has no default. With an unknown kind it
        // stays optional, so the kind error does not bring a second one with it.
        Vector2? size = o.Point("size", required: kind is { DefaultSize: null });
        if (size is { } sz)
        {
            LevelReader.CheckSize(o, "size", sz);
        }

        var parameters = kind is null ? null : ReadParameters(o, kind);
        if (kind is null)
        {
            // Parameters of an unknown kind cannot be checked; the kind error already says what is wrong.
            o.Raw("params");
        }

        // Comes after the last read of a field of this entry, so a newly supported field must be
        // read above it.
        o.ReportUnknownFields();
        if (kind is null || position is null || parameters is null)
        {
            return null;
        }

        // Vector2.One is reached when the kind has no default and no size could be read. The
        // object is still returned then, because size is not among the reasons for null.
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

    private static Dictionary<string, object>? ReadParameters(ObjectReader o, LevelObjectKind kind)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var p = o.Has("params") ? o.Object("params") : null;
        var ok = true;
        foreach (var def in kind.Parameters.Values)
        {
            // The arms box to object, and a nullable without a value boxes to null, so one null
            // test below serves the value types and strings alike.
            object? value = def.Type switch
            {
                ObjectParameterType.Float => p?.Float(def.Name, def.Required),
                ObjectParameterType.Int => p?.Int(def.Name, def.Required),
                ObjectParameterType.Bool => p?.Bool(def.Name, def.Required),
                ObjectParameterType.Text => p?.String(def.Name, def.Required),
                ObjectParameterType.Point => p?.Point(def.Name, def.Required),
                _ => null,
            };
            if (value is null && p is null && def.Required)
            {
                o.Error("params", $"missing; kind '{kind.Name}' needs the parameter '{def.Name}'");
            }

            value ??= def.Default;
            // With neither a value nor a default the whole object fails, but the loop goes on so
            // that the remaining parameters are still checked.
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
            // Unknown names are reported without clearing ok, so they alone do not drop the
            // object.
            foreach (var name in p.FieldNames.Where(n => !kind.Parameters.ContainsKey(n)))
            {
                var known = kind.Parameters.Count == 0 ? "it takes none" : "known: " + string.Join(", ", kind.Parameters.Keys);
                p.Error(name, $"unknown parameter '{name}' for kind '{kind.Name}'; {known}");
            }
        }

        return ok ? values : null;
    }

    private static bool CheckParameter(ObjectReader? p, ObjectParameter def, object value)
    {
        // Without a params object the value can only be the definition's default, which is
        // accepted untested.
        if (p is null)
        {
            return true;
        }

        if (def.Choices is { } choices && value is string s && !choices.Contains(s, StringComparer.Ordinal))
        {
            p.Error(def.Name, $"unknown value '{s}'; expected one of {string.Join(", ", choices)}");
            return false;
        }

        // Int and float are both widened to double for one comparison; other types give null and
        // skip the rule. A value of 0 fails Positive but passes NonNegative, while -1 fails both.
        var number = value switch
        {
            float f => (double?)f,
            int i => i,
            _ => null,
        };
        if (number is { } n && ((def.Rule == ValueRule.Positive && n <= 0) || (def.Rule == ValueRule.NonNegative && n < 0)))
        {
            p.Error(def.Name, def.Rule == ValueRule.Positive ? "must be above 0" : "must not be below 0");
            return false;
        }

        return true;
    }
}
