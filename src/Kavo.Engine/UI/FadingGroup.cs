namespace Kavo.Engine;

/// <summary>
/// Fades everything below it by <see cref="Alpha"/>, and can make its elements non-interactive or let presses through.
/// Groups multiply down the hierarchy until one ignores its parents.
/// </summary>
public class FadingGroup : Component, IHasAlpha
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? MathUtil.Clamp01(value) : _alpha;
    }

    /// <summary>Buttons, toggles and sliders below respond only while every group above allows it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses through to whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the effect of groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }

    internal static float AlphaAt(Transform t)
    {
        var alpha = 1f;
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            var g = cur.GameObject.GetComponent<FadingGroup>();
            if (g is not null && g.IsActiveAndEnabled)
            {
                alpha *= g._alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    internal static bool BlocksRaycastsAt(Transform t) => AllGroups(t, static g => g.BlocksRaycasts);

    internal static bool InteractableAt(Transform t) => AllGroups(t, static g => g.Interactable);

    private static bool AllGroups(Transform t, Func<FadingGroup, bool> test)
    {
        for (var cur = t; cur is not null; cur = cur.Parent)
        {
            var g = cur.GameObject.GetComponent<FadingGroup>();
            if (g is not null && g.IsActiveAndEnabled)
            {
                if (!test(g))
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
