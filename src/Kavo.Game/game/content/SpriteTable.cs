namespace Kavo.Game;

/// <summary>
/// Sprite ids by kind ("ledge") or by kind and variant ("alien:Alien2"), with a fallback table:
/// a location's own table falls back to the game's default table.
/// </summary>
public sealed class SpriteTable
{
    /// <summary>Parts of levels that take their sprite from the tables but are not placed objects.</summary>
    public static readonly IReadOnlyList<string> Parts = ["gate", "gateFloor", "finishMarker", "bearStone", .. HazardEffects.Parts];

    private readonly Dictionary<string, string> _sprites;

    public SpriteTable(IReadOnlyDictionary<string, string> sprites, SpriteTable? fallback = null)
    {
        _sprites = new Dictionary<string, string>(sprites, StringComparer.Ordinal);
        Fallback = fallback;
    }

    public static SpriteTable Empty { get; } = new(new Dictionary<string, string>());

    public SpriteTable? Fallback { get; }

    public IReadOnlyDictionary<string, string> Entries => _sprites;

    public static string Key(string kind, string? variant) => variant is null ? kind : $"{kind}:{variant}";

    public string? Find(string kind, string? variant)
    {
        if (variant is not null && _sprites.TryGetValue(Key(kind, variant), out var v))
        {
            return v;
        }

        return _sprites.TryGetValue(kind, out var k) ? k : Fallback?.Find(kind, variant);
    }

    /// <summary>Whether a table key names something the tables can serve: a kind, a kind with a variant, or a part.</summary>
    public static bool IsValidKey(string key)
    {
        var colon = key.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return Parts.Contains(key) || LevelObjectKind.Find(key) is not null;
        }

        var kind = LevelObjectKind.Find(key[..colon]);
        var variant = key[(colon + 1)..];
        return kind?.VariantParameter is { } p && kind.Parameters[p].Choices?.Contains(variant) == true;
    }
}
