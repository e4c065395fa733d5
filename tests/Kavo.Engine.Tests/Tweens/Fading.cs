using Kavo.Engine;

namespace Kavo.Engine.Tests.Tweens;

/// <summary>Stands in for a sprite: something with an alpha and a colour.</summary>
public sealed class Fading : Component, IHasAlpha, IHasColor
{
    public float Alpha { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;
}
