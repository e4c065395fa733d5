using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Two pulsing arrows above the pedals that show a new player where to tap, each over the keys bound to its pedal;
/// they fade away at the ship's first burst.
/// </summary>
public sealed class StartArrowsHint : Component
{
    public const string ArrowSprite = "hint_arrow_down";
    public const float FadeSeconds = 0.3f;

    /// <summary>The faintest the arrows pulse to.</summary>
    public const float PULSE_ALPHA = 0.75f;

    /// <summary>How far the arrows bob toward the pedals (reference units).</summary>
    public const float BOB_DISTANCE = 28f;

    private readonly List<Tween> _pulses = new();
    private FadingGroup? _group;
    private bool _done;

    /// <summary>Builds the arrows on the pedal layer, one above each pedal.</summary>
    public static StartArrowsHint Build(GameObject pedalCanvas)
    {
        var root = HudWidgets.Fill(pedalCanvas.Transform, "StartArrows");
        root.AddComponent<StartArrowsController>();
        var hint = root.AddComponent<StartArrowsHint>();
        hint._group = root.AddComponent<FadingGroup>();
        hint._group.BlocksRaycasts = false;
        foreach (var anchorX in new[] { 0f, 1f })
        {
            var anchor = new Vector2(anchorX, 0f);
            var image = HudWidgets.Picture(root.Transform, anchorX == 0f ? "LeftArrow" : "RightArrow", ArrowSprite, anchor, new Vector2(anchorX == 0f ? 175f : -175f, 500f), new Vector2(150f, 160f));
            // A bob toward the pedal and only a slight fade: the arrows must stand out on snow and on foliage alike.
            hint._pulses.Add(image.FadeTo(PULSE_ALPHA, 0.6f).SetLoops(-1, LoopType.Yoyo));
            hint._pulses.Add(image.Transform.LocalMoveTo(image.Transform.LocalPosition - new Vector2(0f, BOB_DISTANCE), 0.6f).SetLoops(-1, LoopType.Yoyo));
            var label = HudWidgets.Text(root.Transform, anchorX == 0f ? "LeftKeys" : "RightKeys", string.Empty, 44f, TextAnchor.MiddleCenter, anchor, new Vector2(anchorX == 0f ? 150f : -150f, 390f), new Vector2(200f, 110f));
            var keys = label.GameObject.AddComponent<PedalKeyHint>();
            keys.action = anchorX == 0f ? InputAction.LeftPedal : InputAction.RightPedal;
            keys.label = label;
        }

        return hint;
    }

    protected override void OnUpdate()
    {
        if (_done || SceneJumpController.Current?.starshipController is not { forceIntervalTmp: > 0f })
        {
            return;
        }

        _done = true;
        foreach (var pulse in _pulses)
        {
            pulse.Kill();
        }

        if (_group is null)
        {
            GameObject.Destroy();
            return;
        }

        _group.FadeTo(0f, FadeSeconds).OnComplete(() => GameObject.Destroy());
    }
}
