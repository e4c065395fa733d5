using System.Numerics;

namespace Kavo.Game;

/// <summary>The in-play template of an alien pilot: body, head and parachute pictures at a size.</summary>
public sealed class AlienDescription(string id) : TemplateDescription(id)
{
    public required string BodySprite { get; init; }

    public required string HeadSprite { get; init; }

    public required string ParachuteSprite { get; init; }

    public Vector2 Size { get; init; }
}
