namespace Kavo.App.Tools;

/// <summary>
/// What a location's generated levels are made of: its hazards that stand on ledges, those that hang under them,
/// its harmless rocks and birds, its moving hazards, its aliens and the name its levels carry.
/// </summary>
internal sealed record LevelTheme(
    string LocationId,
    string NamePrefix,
    IReadOnlyList<ThemeObject> Standing,
    IReadOnlyList<ThemeObject> Hanging,
    bool Rocks,
    IReadOnlyList<string> Birds,
    float BearsFrom,
    float GuillotinesFrom,
    IReadOnlyList<string> Aliens)
{
    /// <summary>The four locations in game order; difficulty rises along this list.</summary>
    public static readonly IReadOnlyList<LevelTheme> All =
    [
        new("GrandCanyon", "Canyon",
            [new("rockHazard", 0.6f, 0.5f)],
            [new("branch", 0.25f, 0.8f)],
            Rocks: true, ["bat"], BearsFrom: 0.35f, GuillotinesFrom: 0.45f, ["Alien1", "Alien2"]),
        new("PolarNight", "Polar",
            [new("rockHazard", 0.6f, 0.5f)],
            [new("cloud", 1.2f, 0.5f)],
            Rocks: true, ["owl"], BearsFrom: float.MaxValue, GuillotinesFrom: float.MaxValue, ["Alien2", "Alien3"]),
        new("TropicalForest", "Forest",
            [new("tree", 0.6f, 0.9f)],
            [new("branch", 0.25f, 0.8f), new("hive", 0.6f, 0.8f)],
            Rocks: false, ["toucan"], BearsFrom: float.MaxValue, GuillotinesFrom: float.MaxValue, ["Alien3", "Alien4"]),
        new("Desert", "Desert",
            [new("cactus", 0.55f, 0.8f), new("rockHazard", 0.6f, 0.5f)],
            [],
            Rocks: true, ["vulture", "bat"], BearsFrom: 0.0f, GuillotinesFrom: 0.0f, ["Alien4", "Alien5"]),
    ];

    /// <summary>The theme of a location id; null for an id that has none.</summary>
    public static LevelTheme? Of(string locationId) => All.FirstOrDefault(t => t.LocationId == locationId);
}

/// <summary>A kind of object a theme places, with its size.</summary>
internal sealed record ThemeObject(string Kind, float Width, float Height);
