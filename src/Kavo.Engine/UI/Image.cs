namespace Kavo.Engine;

/// <summary>A picture stretched over its rectangle (or fitted inside it with <see cref="PreserveAspect"/>).</summary>
public class Image : Graphic, IHasSprite
{
    /// <summary>The art id; empty draws a plain rectangle in the colour.</summary>
    public string SpriteId { get; set; } = string.Empty;

    public bool PreserveAspect { get; set; }

    /// <summary>0..1 of the picture shown, for progress bars drawn as an image; 1 shows all of it.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? MathUtil.Clamp01(value) : _fillAmount;
    }

    private float _fillAmount = 1f;
}
