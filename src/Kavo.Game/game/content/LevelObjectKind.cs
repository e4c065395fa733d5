using System.Numerics;

namespace Kavo.Game;

/// <summary>What a placed object is for; builders pick their behaviour by it.</summary>
public enum LevelObjectCategory
{
    /// <summary>A static body the ship bounces off without damage (ledges, walls, rocks).</summary>
    Solid,

    /// <summary>Hurts the ship's canopy or hull on contact.</summary>
    Hazard,

    /// <summary>Takes off when the ship comes near; does no damage.</summary>
    Bird,

    /// <summary>Collected by flying through it (coins, aid kits).</summary>
    Collectible,

    /// <summary>Pulled in by the ship's ray to complete a pick-up task.</summary>
    Rescuable,
}

public enum ObjectParameterType
{
    Float,
    Int,
    Bool,
    Text,
    Point,
}

/// <summary>Which numbers a parameter accepts.</summary>
public enum ValueRule
{
    Any,
    Positive,
    NonNegative,
}

/// <summary>One parameter a kind accepts, with its default, the numbers it allows and, for texts, the allowed values.</summary>
public sealed record ObjectParameter(string Name, ObjectParameterType Type, object? Default, ValueRule Rule = ValueRule.Any, IReadOnlyList<string>? Choices = null)
{
    public bool Required => Default is null;
}

/// <summary>
/// A kind of object that level files may place: its category, whether a size must be given
/// (or the size used otherwise), its parameters, and, for kinds drawn in several variants,
/// the parameter that picks the variant's sprite.
/// </summary>
public sealed class LevelObjectKind
{
    private readonly Dictionary<string, ObjectParameter> _parameters;

    private LevelObjectKind(string name, LevelObjectCategory category, Vector2? defaultSize, string? variantParameter, params ObjectParameter[] parameters)
    {
        Name = name;
        Category = category;
        DefaultSize = defaultSize;
        VariantParameter = variantParameter;
        _parameters = parameters.ToDictionary(p => p.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public LevelObjectCategory Category { get; }

    /// <summary>Size used when the object gives none; null means the size is required.</summary>
    public Vector2? DefaultSize { get; }

    public string? VariantParameter { get; }

    public IReadOnlyDictionary<string, ObjectParameter> Parameters => _parameters;

    /// <summary>Hurting objects push the ship back by this factor unless the object says otherwise.</summary>
    public const float DefaultPushBack = 5f;

    public static readonly IReadOnlyList<string> GrowlSounds = ["Bear", "Gorilla", "Lion"];

    private static ObjectParameter PushBack() => new("pushBack", ObjectParameterType.Float, DefaultPushBack, ValueRule.NonNegative);

    private static readonly LevelObjectKind[] All =
    [
        new("ledge", LevelObjectCategory.Solid, null, null),
        new("wall", LevelObjectCategory.Solid, null, null),
        new("rock", LevelObjectCategory.Solid, null, null),

        new("branch", LevelObjectCategory.Hazard, null, null, PushBack()),
        new("cactus", LevelObjectCategory.Hazard, null, null, PushBack()),
        new("tree", LevelObjectCategory.Hazard, null, null, PushBack()),
        new("rockHazard", LevelObjectCategory.Hazard, null, null, PushBack()),
        new("cloud", LevelObjectCategory.Hazard, null, null, PushBack()),
        new("hive", LevelObjectCategory.Hazard, new Vector2(0.6f, 0.8f), null, PushBack()),
        new(
            "bear",
            LevelObjectCategory.Hazard,
            new Vector2(1.1f, 1.3f),
            null,
            PushBack(),
            new ObjectParameter("leftPosition", ObjectParameterType.Bool, false),
            new ObjectParameter("throwX", ObjectParameterType.Float, -8f),
            new ObjectParameter("interval", ObjectParameterType.Float, 1.4f, ValueRule.Positive),
            new ObjectParameter("stoneSpeed1", ObjectParameterType.Float, 0.5f, ValueRule.Positive),
            new ObjectParameter("stoneSpeed2", ObjectParameterType.Float, 0.65f, ValueRule.Positive),
            new ObjectParameter("stoneSpeed3", ObjectParameterType.Float, 0.8f, ValueRule.Positive),
            new ObjectParameter("stonesOffset", ObjectParameterType.Point, new Vector2(0.3f, 0.5f)),
            new ObjectParameter("throwHeight", ObjectParameterType.Float, 3f, ValueRule.Positive),
            new ObjectParameter("growl", ObjectParameterType.Text, "Bear", Choices: GrowlSounds)),
        new(
            "guillotine",
            LevelObjectCategory.Hazard,
            null,
            null,
            PushBack(),
            new ObjectParameter("interval", ObjectParameterType.Float, 3f, ValueRule.Positive),
            new ObjectParameter("speed", ObjectParameterType.Float, 1f, ValueRule.Positive),
            new ObjectParameter("openX", ObjectParameterType.Float, 1.4f, ValueRule.Positive)),

        new("bat", LevelObjectCategory.Bird, new Vector2(0.6f, 0.4f), null),
        new("owl", LevelObjectCategory.Bird, new Vector2(0.5f, 0.6f), null),
        new("toucan", LevelObjectCategory.Bird, new Vector2(0.6f, 0.5f), null),
        new("vulture", LevelObjectCategory.Bird, new Vector2(0.7f, 0.6f), null),

        new("coin", LevelObjectCategory.Collectible, new Vector2(0.45f, 0.45f), null),
        new("aidKit", LevelObjectCategory.Collectible, new Vector2(0.5f, 0.5f), null, new ObjectParameter("hp", ObjectParameterType.Int, 1, ValueRule.Positive)),

        new(
            "alien",
            LevelObjectCategory.Rescuable,
            new Vector2(0.45f, 0.6f),
            "alienType",
            new ObjectParameter("alienType", ObjectParameterType.Text, null, Choices: Enum.GetNames<PickUpObjectType>().Where(n => n != "None").ToArray())),
    ];

    private static readonly Dictionary<string, LevelObjectKind> ByName = All.ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static IReadOnlyCollection<LevelObjectKind> Kinds => All;

    public static LevelObjectKind? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The closest known kind name, offered when a level names an unknown one.</summary>
    public static string? Suggest(string name)
    {
        string? best = null;
        var bestDistance = 3;
        foreach (var k in All)
        {
            var d = EditDistance(name.ToLowerInvariant(), k.Name.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k.Name;
            }
        }

        return best;
    }

    private static int EditDistance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            prev[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }

            (prev, cur) = (cur, prev);
        }

        return prev[b.Length];
    }
}
