/*
 * Builds three windows as object trees and keeps no state of its own. Each build method gets a
 * root and its layer from WindowLayer.Create, hangs panels, texts and buttons beneath it, then
 * adds the window's controller to the root and hands it the parts it works with. The dialog and
 * the connection notice also get a WindowKeyboard tied to that controller. The root is switched
 * off last, so the caller receives a wired but inactive window.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lays out the small windows that interrupt the player: the message dialog, the advert wait notice and the
/// no-connection notice, each on its own layer over everything. They start closed.
/// </summary>
public static class DialogWindowsBuilder
{
    public static readonly Vector2 DialogSize = new(900f, 720f);
    public static readonly Vector2 NoticeSize = new(900f, 560f);
    /// <summary>
    /// Two of these centred at plus and minus BUTTON_SPREAD leave 2 * 200 - 360 = 40 between them;
    /// a width above 400 would make OK and Cancel overlap.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(360f, 140f);
    public static readonly Vector2 CloseSize = new(130f);
    public const float MESSAGE_FONT = 60f;
    public const float CAPTION_FONT = 68f;

    /// <summary>Where OK and Cancel stand side by side; OK alone stands in the middle.</summary>
    public const float BUTTON_SPREAD = 200f;
    public const float BUTTON_ROW_Y = -220f;

    public static UIDialogController BuildDialog(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "Dialog", out var layer);
        var panel = WindowLayer.Panel(root.Transform, "Panel", HudSprites.Panel, Vector2.Zero, DialogSize);
        var p = panel.Transform;
        // Unlike the button captions, the message is bound to no key; the controller gets it
        // through textMessage. Its box is 380 high and centred at 70, so it ends at -120, just
        // above the button row's top at -220 + 70 = -150.
        var message = MultiLine(HudWidgets.Text(p, "Message", string.Empty, MESSAGE_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 70f), new Vector2(DialogSize.X - 140f, 380f)));
        message.Tint(HudWidgets.Ink, 0f);
        var ok = KeyedText.Bind(HudWidgets.Button(p, "Ok", HudSprites.ButtonContinue, string.Empty, HudWidgets.Center, new Vector2(BUTTON_SPREAD, BUTTON_ROW_Y), ButtonSize), WindowText.Ok);
        var cancel = KeyedText.Bind(HudWidgets.Button(p, "Cancel", HudSprites.ButtonRestart, string.Empty, HudWidgets.Center, new Vector2(-BUTTON_SPREAD, BUTTON_ROW_Y), ButtonSize), WindowText.Cancel);
        var close = HudWidgets.Button(p, "Close", HudSprites.ButtonClose, string.Empty, HudWidgets.TopRight, new Vector2(30f, 30f), CloseSize);

        var dialog = root.AddComponent<UIDialogController>();
        dialog.canvas = layer;
        dialog.textMessage = message;
        dialog.buttonOk = ok;
        dialog.buttonCancel = cancel;
        dialog.buttonClose = close;
        dialog.textOk = Caption(ok);
        dialog.textCancel = Caption(cancel);
        // Both places come from the constants that also position the built buttons, so a layout
        // change stays consistent. OK is built in the beside-Cancel place.
        dialog.okAlone = new Vector2(0f, BUTTON_ROW_Y);
        dialog.okBesideCancel = new Vector2(BUTTON_SPREAD, BUTTON_ROW_Y);

        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = dialog;
        keys.Add(cancel);
        keys.Add(ok);
        keys.Add(close);
        keys.defaultButton = ok;
        // Escape runs the close button's handler, not Cancel's.
        keys.escape = dialog.ButtonCloseClick;
        root.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// This window gets neither a button nor a WindowKeyboard, so closing it is left to code
    /// holding the returned controller.
    /// </summary>
    public static UIAdPreloaderController BuildAdPreloader(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "AdPreloader", out var layer);
        var panel = WindowLayer.Panel(root.Transform, "Panel", HudSprites.Panel, Vector2.Zero, NoticeSize);
        var caption = MultiLine(KeyedText.Bind(HudWidgets.Text(panel.Transform, "Caption", string.Empty, CAPTION_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 120f), new Vector2(NoticeSize.X - 120f, 200f)), WindowText.AdPreloaderCaption));
        caption.Tint(HudWidgets.Ink, 0f);

        // A coin turning in the middle says that something is under way.
        var coin = HudWidgets.Picture(panel.Transform, "Spinner", HudSprites.Coin, HudWidgets.Center, new Vector2(0f, -110f), new Vector2(170f));
        coin.GameObject.AddComponent<UiTurntable>().periodSeconds = 1.6f;

        var notice = root.AddComponent<UIAdPreloaderController>();
        notice.canvas = layer;
        notice.textCaption = caption;
        root.SetActive(false);
        return notice;
    }

    public static UINetworkController BuildNetworkNotice(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "NoConnection", out var layer);
        var panel = WindowLayer.Panel(root.Transform, "Panel", HudSprites.Panel, Vector2.Zero, NoticeSize);
        // Centred on the panel's top edge at 560 / 2 = 280, so half of its 164 height stands out
        // above the panel.
        var header = WindowLayer.Panel(panel.Transform, "Header", HudSprites.PanelHeader, new Vector2(0f, NoticeSize.Y * 0.5f), new Vector2(720f, 164f));
        var caption = KeyedText.Bind(HudWidgets.Text(header.Transform, "Caption", string.Empty, CAPTION_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(680f, 150f)), WindowText.NetworkCaption);
        var description = MultiLine(KeyedText.Bind(HudWidgets.Text(panel.Transform, "Description", string.Empty, MESSAGE_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -40f), new Vector2(NoticeSize.X - 120f, 320f)), WindowText.NetworkDescription));
        description.Tint(HudWidgets.Ink, 0f);

        // Offered after a while, on the panel's lower edge: play on without the advert.
        var playOn = KeyedText.Bind(HudWidgets.Button(panel.Transform, "PlayOn", HudSprites.ButtonContinue, string.Empty, HudWidgets.Center, new Vector2(0f, -NoticeSize.Y * 0.5f), new Vector2(460f, ButtonSize.Y)), WindowText.NetworkPlayOn);
        // Hidden by its own flag, apart from the root's, so activating the window does not reveal
        // the button.
        playOn.GameObject.SetActive(false);

        var notice = root.AddComponent<UINetworkController>();
        notice.canvas = layer;
        notice.textCaption = caption;
        notice.textDescription = description;
        notice.buttonPlayOn = playOn;

        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = notice;
        keys.Add(playOn);
        keys.defaultButton = playOn;
        // The offer is checked at each key press, not when the window is built; until play-on is
        // offered, Escape does nothing.
        keys.escape = () =>
        {
            if (notice.OffersPlayOn)
            {
                notice.ButtonPlayOnClick();
            }
        };
        root.SetActive(false);
        return notice;
    }

    /// <summary>The caption a <see cref="HudWidgets.Button"/> carries.</summary>
    public static ShadowText? Caption(Button button) => button.GetComponentInChildren<ShadowText>(includeInactive: true);

    /// <summary>Lets a text break onto further lines within its box (a language's text may be longer than English).</summary>
    public static ShadowText MultiLine(ShadowText text)
    {
        // Inactive labels are included, and each one found must wrap, or one would run on in a
        // single line while the others break.
        foreach (var label in text.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            label.Wrap = true;
        }

        // The same instance is returned, so the call can wrap the expression that creates the
        // text.
        return text;
    }
}
