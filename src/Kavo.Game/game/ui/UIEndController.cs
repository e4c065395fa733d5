using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The closing screen shown once the last location is finished: a caption and a line of thanks that fade in over a
/// second. Loading a location or restarting a pack closes it.
/// </summary>
public sealed class UIEndController : UIView, IClosingScreenView
{
    public static readonly Vector2 PanelSize = new(860f, 760f);

    /// <summary>The screen's content, which fades in.</summary>
    public FadingGroup? canvasGroup;

    public ShadowText? textCaption;

    public ShadowText? textDescription;

    /// <summary>The screen of the current game: the window manager's reference (the screen waits inactive until it is first shown).</summary>
    public static UIEndController? Instance => UIManager.Instance?.endController as UIEndController;

    public bool IsOpen => IsShow();

    /// <summary>Builds the screen, closed, and makes it the window manager's closing screen.</summary>
    public static UIEndController Build(EngineHost host, Transform? parent, UIManager manager)
    {
        var layer = HudWidgets.WindowLayer(host, "EndScreen", parent, HudWidgets.WindowDim.WithAlpha(0.85f));
        var root = layer.GameObject;
        var group = root.AddComponent<FadingGroup>();
        var c = HudWidgets.Node(root.Transform, "Content", HudWidgets.Center, Vector2.Zero, PanelSize).Transform;
        HudWidgets.Picture(c, "Panel", HudSprites.Panel, HudWidgets.Center, Vector2.Zero, PanelSize).PreserveAspect = false;
        HudWidgets.Picture(c, "Trophy", HudSprites.StarFilled, HudWidgets.Center, new Vector2(0f, 170f), new Vector2(260f));
        var header = HudWidgets.Picture(c, "Header", HudSprites.PanelHeader, HudWidgets.Top, new Vector2(0f, 56f), new Vector2(700f, 164f));
        header.PreserveAspect = false;
        var caption = KeyedText.Bind(HudWidgets.Text(header.Transform, "Caption", string.Empty, 66f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(660f, 150f)), HudText.EndCaption);
        var description = KeyedText.Bind(HudWidgets.Text(c, "Description", string.Empty, 50f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -140f), new Vector2(760f, 220f)), HudText.EndDescription);
        description.Tint(new Color(0.45f, 0.26f, 0.12f), 0f);

        var screen = root.AddComponent<UIEndController>();
        screen.canvas = layer;
        screen.canvasGroup = group;
        screen.textCaption = caption;
        screen.textDescription = description;
        manager.endController = screen;
        root.SetActive(false);
        return screen;
    }

    public void Open()
    {
        if (canvasGroup is null)
        {
            Show(true, -1);
            return;
        }

        this.FadeIn(canvasGroup);
    }

    public void Close() => Hide();

    // A screen added to a live object rather than built registers itself as the closing screen.
    protected override void OnCreate() => UIManager.Require().endController = this;

    protected override void OnDestroyed()
    {
        if (UIManager.Instance is { } manager && ReferenceEquals(manager.endController, this))
        {
            manager.endController = null;
        }
    }
}
