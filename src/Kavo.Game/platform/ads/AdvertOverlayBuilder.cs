/*
 * Builds the advert overlay's whole object tree in one call and hands it back switched off. Build
 * makes the dimmed root layer first, then the card, then the header, picture, coin, countdown,
 * hint, track and close button under it, and last the AdvertOverlay component that receives
 * references to them. DesktopAdNetwork later finds the overlay through AdvertOverlay.Instance and
 * plays adverts on it.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>Lays out the advert overlay in the game's art, on its own layer over everything, closed.</summary>
public static class AdvertOverlayBuilder
{
    public static readonly Vector2 CardSize = new(960f, 1500f);
    /// <summary>
    /// With its offset of 110 the picture spans y from 610 down to -390 on the card, which leaves
    /// room below for the coin row at -530 and the bar at -650.
    /// </summary>
    public static readonly Vector2 PictureSize = new(860f, 1000f);
    public static readonly Color OverlayDim = new(0.02f, 0.01f, 0.05f, 0.96f);
    public const float NAME_FONT = 64f;
    public const float COUNTDOWN_FONT = 72f;

    public static AdvertOverlay Build(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "AdvertOverlay", OverlayDim, out var layer);
        var card = WindowLayer.Panel(root.Transform, "Card", HudSprites.PanelDark, Vector2.Zero, CardSize);
        var c = card.Transform;
        var header = WindowLayer.Panel(c, "Header", HudSprites.PanelHeader, new Vector2(0f, CardSize.Y * 0.5f), new Vector2(760f, 164f));
        var name = HudWidgets.Text(header.Transform, "Network", string.Empty, NAME_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(700f, 150f));

        var picture = WindowLayer.Panel(c, "Picture", HudSprites.Plain, new Vector2(0f, 110f), PictureSize);
        var ship = HudWidgets.Picture(picture.Transform, "Ship", HudSprites.StarshipTab, HudWidgets.Center, new Vector2(0f, -40f), new Vector2(420f));
        ship.GameObject.AddComponent<UiTurntable>().periodSeconds = 3f;

        // Coin, hint and countdown share y = -530. The hint, 420 wide, spans x -210 to 210,
        // between the coin's edge at -225 and the badge's at 215, so widening one means moving
        // another.
        var coin = HudWidgets.Picture(c, "RewardCoin", HudSprites.Coin, HudWidgets.Center, new Vector2(-300f, -530f), new Vector2(150f));
        var badge = HudWidgets.Picture(c, "Countdown", HudSprites.ButtonRound, HudWidgets.Center, new Vector2(300f, -530f), new Vector2(170f));
        var countdown = HudWidgets.Text(badge.Transform, "Seconds", string.Empty, COUNTDOWN_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), new Vector2(150f, 150f));
        // Between the coin and the countdown, once the countdown is at 0: what to do now.
        var hint = DialogWindowsBuilder.MultiLine(HudWidgets.Text(c, "Hint", string.Empty, 40f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -530f), new Vector2(420f, 170f)));
        hint.GameObject.SetActive(false);
        var track = WindowLayer.Panel(c, "Track", HudSprites.ProgressTrack, new Vector2(0f, -650f), new Vector2(820f, 56f));
        // 8 units smaller than the track both ways, so a rim of 4 shows all round.
        var fill = WindowLayer.Panel(track.Transform, "Fill", HudSprites.ProgressFill, Vector2.Zero, new Vector2(812f, 48f));
        var close = HudWidgets.Button(c, "Close", HudSprites.ButtonClose, string.Empty, HudWidgets.TopRight, new Vector2(30f, 30f), DialogWindowsBuilder.CloseSize);

        // Added once the children exist; a new widget the component must drive needs a field
        // assigned here too.
        var overlay = root.AddComponent<AdvertOverlay>();
        overlay.canvas = layer;
        overlay.textNetwork = name;
        overlay.textCountdown = countdown;
        overlay.picture = picture;
        overlay.header = header;
        overlay.countdownFill = fill;
        overlay.rewardCoin = coin;
        overlay.buttonClose = close;
        overlay.textHint = hint;
        root.SetActive(false);
        return overlay;
    }
}
