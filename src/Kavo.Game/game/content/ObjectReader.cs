using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Kavo.Game;

/// <summary>
/// Reads the fields of one JSON object of a content file. Every problem (a missing field, a wrong type,
/// a field that no reader asked for) is reported with the file and the field's path, and reading goes on
/// with a fallback value, so one pass finds all faults of a file.
/// </summary>
internal sealed class ObjectReader
{
    private readonly JObject _obj;
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);

    public ObjectReader(JObject obj, ContentFile file)
    {
        _obj = obj;
        File = file;
    }

    public ContentFile File { get; }

    /// <summary>Path of this object inside its file ("" for the root, "objects[3]" for an element).</summary>
    public string Path => _obj.Path;

    public string FieldPath(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    public void Error(string name, string message) => File.Error(FieldPath(name), message);

    /// <summary>Reports the error at this object itself.</summary>
    public void ErrorHere(string message) => File.Error(Path, message);

    public bool Has(string name)
    {
        _known.Add(name);
        return _obj.TryGetValue(name, StringComparison.Ordinal, out var t) && t.Type != JTokenType.Null;
    }

    private JToken? Get(string name, bool required)
    {
        _known.Add(name);
        if (_obj.TryGetValue(name, StringComparison.Ordinal, out var t) && t.Type != JTokenType.Null)
        {
            return t;
        }

        if (required)
        {
            Error(name, "missing");
        }

        return null;
    }

    public float? Float(string name, bool required = false)
    {
        var t = Get(name, required);
        if (t is null)
        {
            return null;
        }

        if (t.Type is JTokenType.Float or JTokenType.Integer)
        {
            var v = t.Value<double>();
            if (double.IsFinite(v) && Math.Abs(v) <= float.MaxValue)
            {
                return (float)v;
            }
        }

        Error(name, $"expected a number, found {Describe(t)}");
        return null;
    }

    public float FloatOr(string name, float fallback) => Float(name) ?? fallback;

    /// <summary>A required number above 0; a fault is reported and <paramref name="fallback"/> used.</summary>
    public float Positive(string name, float fallback = 1f)
    {
        var v = Float(name, required: true);
        if (v is <= 0)
        {
            Error(name, "must be above 0");
        }

        return v is > 0 ? v.Value : fallback;
    }

    /// <summary>A number of 0 or more, optional unless <paramref name="required"/>.</summary>
    public float NonNegative(string name, float fallback = 0f, bool required = false)
    {
        var v = Float(name, required);
        if (v is < 0)
        {
            Error(name, "must not be below 0");
        }

        return v is >= 0 ? v.Value : fallback;
    }

    public int? Int(string name, bool required = false)
    {
        var t = Get(name, required);
        if (t is null)
        {
            return null;
        }

        if (t.Type == JTokenType.Integer)
        {
            var v = t.Value<long>();
            if (v is >= int.MinValue and <= int.MaxValue)
            {
                return (int)v;
            }
        }

        Error(name, $"expected a whole number, found {Describe(t)}");
        return null;
    }

    public int IntOr(string name, int fallback) => Int(name) ?? fallback;

    public bool? Bool(string name, bool required = false)
    {
        var t = Get(name, required);
        if (t is null)
        {
            return null;
        }

        if (t.Type == JTokenType.Boolean)
        {
            return t.Value<bool>();
        }

        Error(name, $"expected true or false, found {Describe(t)}");
        return null;
    }

    public string? String(string name, bool required = false)
    {
        var t = Get(name, required);
        if (t is null)
        {
            return null;
        }

        if (t.Type == JTokenType.String)
        {
            var s = t.Value<string>()!;
            if (s.Trim().Length > 0)
            {
                return s;
            }

            Error(name, "must not be empty");
            return null;
        }

        Error(name, $"expected a text in quotes, found {Describe(t)}");
        return null;
    }

    /// <summary>
    /// A name from a fixed set, compared exactly: an enumeration name as the game writes it ("GrandCanyon"),
    /// or with <paramref name="lowerCase"/> its lower-case form ("polygon") for the schema's own words.
    /// </summary>
    public T? Enum<T>(string name, bool required = false, bool allowNone = false, bool lowerCase = false)
        where T : struct, System.Enum
    {
        var s = String(name, required);
        if (s is null)
        {
            return null;
        }

        var choices = System.Enum.GetValues<T>()
            .Where(v => allowNone || Convert.ToInt32(v, CultureInfo.InvariantCulture) != 0)
            .ToDictionary(v => lowerCase ? v.ToString().ToLowerInvariant() : v.ToString(), StringComparer.Ordinal);
        if (choices.TryGetValue(s, out var value))
        {
            return value;
        }

        Error(name, $"unknown value '{s}'; expected one of {string.Join(", ", choices.Keys)}");
        return null;
    }

    /// <summary>A point or size written as [x, y].</summary>
    public Vector2? Point(string name, bool required = false)
    {
        var t = Get(name, required);
        return t is null ? null : ToPoint(t, FieldPath(name));
    }

    public Vector2 PointOr(string name, Vector2 fallback) => Point(name) ?? fallback;

    public Vector2? ToPoint(JToken t, string fieldPath)
    {
        if (t is JArray { Count: 2 } a && a.All(e => e.Type is JTokenType.Float or JTokenType.Integer))
        {
            var x = a[0].Value<double>();
            var y = a[1].Value<double>();
            if (double.IsFinite(x) && double.IsFinite(y))
            {
                return new Vector2((float)x, (float)y);
            }
        }

        File.Error(fieldPath, $"expected a pair of numbers [x, y], found {Describe(t)}");
        return null;
    }

    public ObjectReader? Object(string name, bool required = false)
    {
        var t = Get(name, required);
        if (t is null)
        {
            return null;
        }

        if (t is JObject o)
        {
            return new ObjectReader(o, File);
        }

        Error(name, $"expected an object {{ … }}, found {Describe(t)}");
        return null;
    }

    /// <summary>The elements of an array field; null (reported when required) when absent or not an array.</summary>
    public JArray? Array(string name, bool required = false)
    {
        var t = Get(name, required);
        if (t is null)
        {
            return null;
        }

        if (t is JArray a)
        {
            return a;
        }

        Error(name, $"expected a list [ … ], found {Describe(t)}");
        return null;
    }

    /// <summary>The objects of an array field, each as a reader; elements that are not objects are reported.</summary>
    public List<ObjectReader> Objects(string name, bool required = false)
    {
        var list = new List<ObjectReader>();
        var a = Array(name, required);
        if (a is null)
        {
            return list;
        }

        foreach (var e in a)
        {
            if (e is JObject o)
            {
                list.Add(new ObjectReader(o, File));
            }
            else
            {
                File.Error(e.Path, $"expected an object {{ … }}, found {Describe(e)}");
            }
        }

        return list;
    }

    /// <summary>The texts of an array field; other elements are reported and skipped.</summary>
    public List<(string Value, string FieldPath)> Strings(string name, bool required = false)
    {
        var list = new List<(string, string)>();
        var a = Array(name, required);
        if (a is null)
        {
            return list;
        }

        foreach (var e in a)
        {
            if (e.Type == JTokenType.String && e.Value<string>()!.Trim().Length > 0)
            {
                list.Add((e.Value<string>()!, e.Path));
            }
            else
            {
                File.Error(e.Path, $"expected a non-empty text in quotes, found {Describe(e)}");
            }
        }

        return list;
    }

    /// <summary>The names and values of an object field used as a map (for example a sprite table).</summary>
    public List<(string Key, string Value, string FieldPath)> StringMap(string name)
    {
        var list = new List<(string, string, string)>();
        var map = Object(name);
        if (map is null)
        {
            return list;
        }

        foreach (var p in map._obj.Properties())
        {
            map._known.Add(p.Name);
            var s = map.String(p.Name, required: true);
            if (s is not null)
            {
                list.Add((p.Name, s, map.FieldPath(p.Name)));
            }
        }

        return list;
    }

    /// <summary>Fields present in the object that no reader asked for: usually a misspelt name.</summary>
    public void ReportUnknownFields()
    {
        foreach (var p in _obj.Properties())
        {
            if (!_known.Contains(p.Name))
            {
                Error(p.Name, $"unknown field '{p.Name}'");
            }
        }
    }

    /// <summary>Property names present in the object, for readers whose field set depends on other fields.</summary>
    public IEnumerable<string> FieldNames => _obj.Properties().Select(p => p.Name);

    public JToken? Raw(string name)
    {
        _known.Add(name);
        return _obj.TryGetValue(name, StringComparison.Ordinal, out var t) ? t : null;
    }

    private static string Describe(JToken t) => t.Type switch
    {
        JTokenType.String => $"\"{t.Value<string>()}\"",
        JTokenType.Integer or JTokenType.Float => t.ToString(Newtonsoft.Json.Formatting.None),
        JTokenType.Boolean => t.Value<bool>() ? "true" : "false",
        JTokenType.Array => "a list",
        JTokenType.Object => "an object",
        _ => t.Type.ToString().ToLowerInvariant(),
    };
}
