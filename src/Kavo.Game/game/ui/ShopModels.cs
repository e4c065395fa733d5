using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Makes the turning models of the shop from the catalogue's display templates: the template's picture, in a box
/// of the in-play size times the template's scale, so a starship and its pilot keep their proportions.
/// </summary>
public static class ShopModels
{
    /// <summary>Layout units per world unit of the in-play size.</summary>
    public const float UNITS_PER_WORLD_UNIT = 180f;

    /// <summary>The in-play size used when the catalogue has no in-play template for the item.</summary>
    public static readonly Vector2 FallbackSize = new(0.9f, 0.8f);

    public static GameObject CreateStarship(StarshipShopDescription item, Transform parent)
    {
        var obj = Create(item.PrefabUI!, item.Starship?.Size ?? FallbackSize, parent);
        obj.AddComponent<UIShopStarshipController>();
        return obj;
    }

    public static GameObject CreateAlien(AlienShopDescription item, Transform parent)
    {
        var obj = Create(item.PrefabUI!, item.Alien?.Size ?? FallbackSize * 0.25f, parent);
        obj.AddComponent<UIShopAlienController>();
        return obj;
    }

    /// <summary>Where the pilot sits on the model of this starship, from the model's centre.</summary>
    public static Vector2 SeatOffset(StarshipShopDescription? item)
        => item?.Starship is { } ship ? ship.AlienSeat * (item.PrefabUI?.Scale ?? 1f) * UNITS_PER_WORLD_UNIT : Vector2.Zero;

    private static GameObject Create(ShopModelDescription model, Vector2 worldSize, Transform parent)
    {
        var image = HudWidgets.Picture(parent, model.Id, model.Sprite, HudWidgets.Center, Vector2.Zero, worldSize * model.Scale * UNITS_PER_WORLD_UNIT);
        image.GameObject.AddComponent<UiTurntable>();
        return image.GameObject;
    }
}
