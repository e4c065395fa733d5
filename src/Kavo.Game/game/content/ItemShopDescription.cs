namespace Kavo.Game;

/// <summary>An item for sale: the model shown in the shop, the template used in play, and its price in coins.</summary>
public abstract class ItemShopDescription
{
    public ShopModelDescription? PrefabUI { get; init; }

    public TemplateDescription? PrefabScene { get; init; }

    public int Price { get; init; }
}

public sealed class StarshipShopDescription : ItemShopDescription
{
    public StarshipType StarshipType { get; init; }

    /// <summary>The in-play template as a starship description (null when the catalogue gave none).</summary>
    public StarshipDescription? Starship => PrefabScene as StarshipDescription;
}

public sealed class AlienShopDescription : ItemShopDescription
{
    public AlienType AlienType { get; init; }

    public AlienDescription? Alien => PrefabScene as AlienDescription;
}

/// <summary>The model of an item on the shop screen: a sprite drawn at a scale.</summary>
public sealed class ShopModelDescription(string id) : TemplateDescription(id)
{
    public required string Sprite { get; init; }

    public float Scale { get; init; } = 1f;
}
