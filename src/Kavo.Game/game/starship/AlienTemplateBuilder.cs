using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Turns an alien pilot's catalogue entry into its in-level template: body and head in the seat behind the
/// ship's glass, a folded parachute above.</summary>
public static class AlienTemplateBuilder
{
    /// <summary>The pilot's lowest drawing order in the ship's layer, below the ship's picture (0) and its flames (-1).</summary>
    public const int PARACHUTE_ORDER = -5;

    public static Template Build(AlienDescription d) => new(d.Id, root => BuildInto(root, d));

    private static void BuildInto(GameObject root, AlienDescription d)
    {
        var alien = root.AddComponent<AlienController>();
        var swing = new GameObject(root.Host, "Root", root.Transform);
        alien.root = swing.Transform;
        // Behind the ship's picture: the pilot shows through the tinted glass and the hull hides its legs.
        alien.parachute = Part(swing, "Parachute", d.ParachuteSprite, new Vector2(0f, d.Size.Y * 1.2f), d.Size * 1.6f, PARACHUTE_ORDER);
        alien.alienBody = Part(swing, "Body", d.BodySprite, Vector2.Zero, d.Size, PARACHUTE_ORDER + 1);
        alien.alienHead = Part(swing, "Head", d.HeadSprite, new Vector2(0f, d.Size.Y * 0.45f), d.Size * 0.7f, PARACHUTE_ORDER + 2);
    }

    private static GameObject Part(GameObject parent, string name, string sprite, Vector2 at, Vector2 size, int order)
    {
        var part = new GameObject(parent.Host, name, parent.Transform);
        part.Transform.LocalPosition = at;
        var renderer = part.AddComponent<SpriteRenderer>();
        renderer.SpriteId = sprite;
        renderer.Size = size;
        renderer.SortingLayer = StarshipTemplateBuilder.ShipSortingLayer;
        renderer.OrderInLayer = order;
        return part;
    }
}
