/*
 * Builds the rate window as a tree of widgets under one window layer, then adds the controller
 * that runs it and the keyboard handling. The widgets come first because the controller only works
 * on the references stored in its fields: it subscribes to the two buttons when it starts, and
 * swaps them for the thanks once the heart is pressed. The window is returned inactive, and the
 * controller's opening methods show it.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Lays out the rate window: the question on the panel's ribbon, five stars, a heart to like and a cross to decline.</summary>
public static class UIRateAppBuilder
{
    public static readonly Vector2 PanelSize = new(900f, 700f);
    public static readonly Vector2 AnswerSize = new(220f);
    public const float ANSWER_SPREAD = 190f;
    /// <summary>
    /// Measured from the panel's centre: 220 high at -150, the answers span -260 to -40, clear of
    /// the stars, which reach down to 30.
    /// </summary>
    public const float ANSWER_ROW_Y = -150f;
    public const float STAR_SIZE = 120f;
    public const float STAR_STEP = 135f;
    public const float STARS_Y = 90f;

    public static UIRateAppController Build(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "RateApp", out var layer);
        var contentObject = HudWidgets.Node(root.Transform, "Content", HudWidgets.Center, Vector2.Zero, PanelSize);
        // The group goes on the content node, not the root; the controller pops this group in and
        // out.
        var group = contentObject.AddComponent<FadingGroup>();
        var c = contentObject.Transform;
        HudWidgets.Picture(c, "Panel", HudSprites.Panel, HudWidgets.Center, Vector2.Zero, PanelSize).PreserveAspect = false;
        var header = HudWidgets.Picture(c, "Header", HudSprites.PanelHeader, HudWidgets.Top, new Vector2(0f, 40f), new Vector2(760f, 164f));
        header.PreserveAspect = false;
        var caption = DialogWindowsBuilder.MultiLine(KeyedText.Bind(
            HudWidgets.Text(header.Transform, "Caption", string.Empty, DialogWindowsBuilder.CAPTION_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(700f, 150f)),
            WindowText.RateAppCaption));

        for (var i = 0; i < 5; i++)
        {
            // Centres the row on the middle star: i = 0 gives x = -270, i = 2 gives 0 and i = 4
            // gives 270, with 15 units between neighbours.
            HudWidgets.Picture(c, $"Star{i}", HudSprites.StarFilled, HudWidgets.Center, new Vector2((i - 2) * STAR_STEP, STARS_Y), new Vector2(STAR_SIZE));
        }

        var like = HudWidgets.Button(c, "Like", HudSprites.ButtonRoundGreen, string.Empty, HudWidgets.Center, new Vector2(ANSWER_SPREAD, ANSWER_ROW_Y), AnswerSize);
        HudWidgets.Picture(like.Transform, "Heart", HudSprites.Heart, HudWidgets.Center, new Vector2(0f, 6f), AnswerSize * 0.55f);
        var dislike = HudWidgets.Button(c, "Dislike", HudSprites.ButtonClose, string.Empty, HudWidgets.Center, new Vector2(-ANSWER_SPREAD, ANSWER_ROW_Y), AnswerSize);
        // The heart's answer: in the buttons' place for a moment before the window closes.
        var thanks = DialogWindowsBuilder.MultiLine(KeyedText.Bind(
            HudWidgets.Text(c, "Thanks", string.Empty, DialogWindowsBuilder.CAPTION_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, ANSWER_ROW_Y), new Vector2(760f, AnswerSize.Y)),
            WindowText.RateAppThanks));
        thanks.Tint(HudWidgets.Ink, 0f);
        thanks.GameObject.SetActive(false);

        var window = root.AddComponent<UIRateAppController>();
        window.canvas = layer;
        window.canvasGroup = group;
        window.textCaption = caption;
        window.buttonLike = like;
        window.buttonDislike = dislike;
        // Without this reference the heart would close the window at once, with no thanks.
        window.textThanks = thanks;

        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = window;
        // Added in screen order, left to right: the cross stands at x = -190, the heart at 190.
        keys.Add(dislike);
        keys.Add(like);
        keys.defaultButton = like;
        // Escape shares the cross's handler, so it also ends the thanks early while both buttons
        // are hidden.
        keys.escape = window.ButtonDislikeClick;
        root.SetActive(false);
        return window;
    }
}
