using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The first rescue's lesson, under the task panel: hover over the alien and the ray pulls it in; rescues open the
/// gate above. It shows on the first level with a rescue task until its task is done (the gate opens), then fades
/// and is never shown again (remembered in the preferences).
/// </summary>
public sealed class UIRescueHint : Component
{
    public const string SeenKey = "RescueHintSeen";
    public const float WIDTH = 860f;
    public const float HEIGHT = 150f;
    public const float FadeSeconds = 0.4f;

    private FadingGroup? _group;
    private int _rescuedAtStart = -1;
    private int _taskQty;
    private bool _leaving;

    /// <summary>Whether the lesson is on screen now.</summary>
    public bool Showing => _group is { Alpha: > 0f } && !_leaving;

    public static UIRescueHint Build(Transform parent, Vector2 position)
    {
        var plate = HudWidgets.Picture(parent, "RescueHint", HudSprites.PanelHeader, HudWidgets.Top, position, new Vector2(WIDTH, HEIGHT));
        plate.PreserveAspect = false;
        var text = HudWidgets.Text(plate.Transform, "Text", string.Empty, 36f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 2f), new Vector2(WIDTH - 40f, HEIGHT - 16f));
        KeyedText.Bind(text, HudText.RescueHint);
        var hint = plate.GameObject.AddComponent<UIRescueHint>();
        hint._group = plate.GameObject.AddComponent<FadingGroup>();
        hint._group.BlocksRaycasts = false;
        hint._group.Alpha = 0f;
        return hint;
    }

    protected override void OnUpdate()
    {
        if (_leaving || _group is null)
        {
            return;
        }

        if (Host.Prefs.GetInt(SeenKey) != 0)
        {
            _group.Alpha = 0f;
            return;
        }

        var rescued = PickUpTally.Instance.Rescued;
        var level = SceneJumpController.Current?.curLevelController;
        if (_rescuedAtStart >= 0 && rescued - _rescuedAtStart >= Math.Max(_taskQty, 1))
        {
            // The task is done and the gate opens: the lesson is learnt.
            _leaving = true;
            Host.Prefs.SetInt(SeenKey, 1);
            _group.FadeTo(0f, FadeSeconds);
            return;
        }

        var task = level is { pickUpObjectQty: > 0 };
        if (task && _rescuedAtStart < 0)
        {
            _rescuedAtStart = rescued;
            _taskQty = level!.pickUpObjectQty;
        }

        _group.Alpha = task ? 1f : 0f;
    }
}
