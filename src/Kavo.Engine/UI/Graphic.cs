namespace Kavo.Engine;

/// <summary>
/// A visible interface element: drawn within its object's rectangle on the enclosing canvas, tinted by its colour
/// and faded by every enclosing <see cref="FadingGroup"/>. With <see cref="RaycastTarget"/> it takes pointer presses
/// (unless a group above it lets them through) and counts for the pointer-over test.
/// </summary>
public abstract class Graphic : Component, IHasColor, IHasAlpha
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The nearest enclosing drawing layer.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    public ScreenRect ScreenRect => UiLayout.ScreenRectOf(Transform);

    /// <summary>The colour to draw with: own colour, alpha multiplied by the enclosing groups' alpha.</summary>
    public Color EffectiveColor => Color.WithAlpha(Color.A * FadingGroup.AlphaAt(Transform));

    /// <summary>True when a press at this element reaches it: target, not let through by a group.</summary>
    internal bool TakesPointer => RaycastTarget && FadingGroup.BlocksRaycastsAt(Transform);

    protected override void OnEnable() => Host.UI.MarkDirty();

    protected override void OnDisable() => Host.UI.MarkDirty();
}
