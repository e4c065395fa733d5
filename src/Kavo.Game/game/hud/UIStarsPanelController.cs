using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The five stars of the pack being played; each crash dims one, down to the first, which is never lost.</summary>
public sealed class UIStarsPanelController : UIView, IStarsPanelView
{
    public const int STAR_COUNT = 5;
    public const float STAR_SIZE = 78f;
    public const float STAR_STEP = 88f;

    public readonly List<UIStarController> stars = new();

    /// <summary>Stars lost in the current pack (only the first four change the panel).</summary>
    public int crashCount;

    public static UIStarsPanelController Build(Transform parent, Vector2 position)
    {
        var row = HudWidgets.Node(parent, "StarsPanel", HudWidgets.Top, position, new Vector2(STAR_STEP * STAR_COUNT, STAR_SIZE));
        var panel = row.AddComponent<UIStarsPanelController>();
        for (var i = 0; i < STAR_COUNT; i++)
        {
            var x = (i + 0.5f) * STAR_STEP;
            panel.stars.Add(UIStarController.Build(row.Transform, $"Star{i + 1}", HudWidgets.Left, new Vector2(x - STAR_SIZE * 0.5f, 0f), STAR_SIZE));
        }

        panel.ResetCrashCount();
        return panel;
    }

    /// <summary>How many stars are lit now.</summary>
    public int LitCount => stars.Count(s => s.IsActive);

    public void ResetCrashCount()
    {
        crashCount = 0;
        foreach (var star in stars)
        {
            star.SetActiveState(true);
        }
    }

    public void InitStarView(int starCounter)
    {
        crashCount = STAR_COUNT - starCounter;
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActiveState(starCounter >= i + 1);
        }
    }

    public void Crash()
    {
        var before = crashCount;
        crashCount++;
        // The fifth star goes first; the first star stays whatever happens.
        var index = STAR_COUNT - 1 - before;
        if (index >= 1 && index < stars.Count)
        {
            stars[index].PlayAnimationDeactivate();
        }
    }
}
