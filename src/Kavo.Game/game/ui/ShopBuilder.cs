using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lays out the item shop on its own layer: the two category tabs, the model stage with its arrows, the flight
/// values, the price and the select and buy buttons, the coins and the close cross. It starts closed.
/// </summary>
public static class ShopBuilder
{
    public static readonly Vector2 PageSize = new(1000f, 1600f);
    public static readonly Vector2 TabSize = new(400f, 150f);

    /// <summary>Room between the tabs: the chosen one grows to 1.2 times its size and must not reach the other.</summary>
    public const float TAB_GAP = 90f;
    public static readonly Vector2 StageSize = new(880f, 560f);
    public static readonly Vector2 ArrowSize = new(150f);
    public static readonly Vector2 ActionSize = new(480f, 150f);
    public static readonly Vector2 BuySize = new(660f, 150f);
    public const float BUY_CAPTION_WIDTH = 300f;
    public static readonly Vector2 BarSize = new(520f, 52f);
    public const float LABEL_FONT = 58f;

    /// <summary>The stage's centre, and the models' place on it (a little below, so a pilot's head stays in view).</summary>
    public static readonly Vector2 StageCenter = new(0f, 90f);
    /// <summary>
    /// Both model roots use this one point. ShopModels.SeatOffset counts from the model's centre,
    /// so it fits a pilot to a ship only while the two roots coincide.
    /// </summary>
    public static readonly Vector2 ModelPlace = new(0f, -30f);

    public static UIShopController Build(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "Shop", out var layer);
        var pageObject = HudWidgets.Node(root.Transform, "Page", HudWidgets.Center, Vector2.Zero, PageSize);
        var p = pageObject.Transform;
        WindowLayer.Panel(p, "Panel", HudSprites.Panel, Vector2.Zero, PageSize);
        var header = WindowLayer.Panel(p, "Header", HudSprites.PanelHeader, new Vector2(0f, PageSize.Y * 0.5f), new Vector2(640f, 164f));
        KeyedText.Bind(HudWidgets.Text(header.Transform, "Caption", string.Empty, 72f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(600f, 150f)), WindowText.Shop);
        var close = HudWidgets.Button(p, "Close", HudSprites.ButtonClose, string.Empty, HudWidgets.TopRight, new Vector2(30f, 30f), DialogWindowsBuilder.CloseSize);

        var tabs = HudWidgets.Node(p, "Categories", HudWidgets.Center, new Vector2(0f, 600f), new Vector2(TabSize.X * 2f + TAB_GAP, TabSize.Y));
        var group = tabs.AddComponent<ToggleGroup>();
        var toggleStarship = Tab(tabs.Transform, "Starships", WindowText.Starships, HudSprites.StarshipTab, HudWidgets.Left, ShopCategory.Starship, group, on: true);
        var toggleAlien = Tab(tabs.Transform, "Aliens", WindowText.Aliens, HudSprites.AlienTab, HudWidgets.Right, ShopCategory.Alien, group, on: false);

        var coinsPlate = WindowLayer.Panel(p, "Coins", HudSprites.PanelDark, new Vector2(0f, 455f), new Vector2(340f, 110f));
        HudWidgets.Picture(coinsPlate.Transform, "Coin", HudSprites.Coin, HudWidgets.Left, new Vector2(22f, 0f), new Vector2(80f));
        var coins = HudWidgets.Text(coinsPlate.Transform, "Value", "0", 60f, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(120f, 2f), new Vector2(200f, 110f));

        var stage = WindowLayer.Panel(p, "Stage", HudSprites.PanelDark, StageCenter, StageSize);
        var glow = HudWidgets.Picture(stage.Transform, "Glow", HudSprites.Sparkle, HudWidgets.Center, new Vector2(0f, 20f), new Vector2(560f));
        glow.Color = new Color(0.55f, 0.85f, 1f, 0.35f);
        var starshipRoot = HudWidgets.Node(stage.Transform, "StarshipRoot", HudWidgets.Center, ModelPlace, Vector2.Zero).Transform;
        var alienRoot = HudWidgets.Node(stage.Transform, "AlienRoot", HudWidgets.Center, ModelPlace, Vector2.Zero).Transform;
        var prev = HudWidgets.Button(stage.Transform, "Prev", HudSprites.ButtonRound, "<", HudWidgets.Left, new Vector2(-40f, 0f), ArrowSize);
        var next = HudWidgets.Button(stage.Transform, "Next", HudSprites.ButtonRound, ">", HudWidgets.Right, new Vector2(40f, 0f), ArrowSize);

        var flight = HudWidgets.Node(p, "FlightValues", HudWidgets.Center, new Vector2(0f, -300f), new Vector2(860f, 180f));
        var lift = Bar(flight.Transform, "Lift", WindowText.Lift, new Vector2(0f, 45f));
        var agility = Bar(flight.Transform, "Agility", WindowText.Agility, new Vector2(0f, -45f));

        // Pilots do not change how the ship flies: in their place the shop says so.
        var pilotNote = DialogWindowsBuilder.MultiLine(KeyedText.Bind(HudWidgets.Text(p, "PilotNote", string.Empty, LABEL_FONT * 0.8f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -300f), new Vector2(820f, 180f)), WindowText.PilotNote));
        pilotNote.Tint(HudWidgets.Ink, 0f);
        pilotNote.GameObject.SetActive(false);

        // Shown for a moment over the model after a purchase.
        var purchased = KeyedText.Bind(HudWidgets.Text(stage.Transform, "Purchased", string.Empty, 72f, TextAnchor.MiddleCenter, HudWidgets.Top, new Vector2(0f, -20f), new Vector2(760f, 110f)), WindowText.Purchased);
        purchased.Tint(new Color(1f, 0.86f, 0.3f), 0f);
        purchased.GameObject.SetActive(false);

        var actions = HudWidgets.Node(p, "Actions", HudWidgets.Center, new Vector2(0f, -600f), new Vector2(860f, 160f));
        var a = actions.Transform;
        var select = KeyedText.Bind(HudWidgets.Button(a, "Select", HudSprites.ButtonContinue, string.Empty, HudWidgets.Center, Vector2.Zero, ActionSize), WindowText.Select);
        // The word on the left, the coin and the price on the right, each in a box of its own, so no language's
        // word runs under the coin.
        var buy = KeyedText.Bind(HudWidgets.Button(a, "Buy", HudSprites.ButtonSkip, string.Empty, HudWidgets.Center, Vector2.Zero, BuySize), WindowText.Buy);
        var buyCaption = DialogWindowsBuilder.Caption(buy)!;
        var captionRect = buyCaption.GetComponent<RectTransform>()!;
        captionRect.AnchorMin = captionRect.AnchorMax = captionRect.Pivot = HudWidgets.Left;
        captionRect.AnchoredPosition = new Vector2(32f, BuySize.Y * 0.04f);
        captionRect.SizeDelta = new Vector2(BUY_CAPTION_WIDTH, BuySize.Y);
        HudWidgets.Picture(buy.Transform, "Coin", HudSprites.Coin, HudWidgets.Left, new Vector2(32f + BUY_CAPTION_WIDTH + 12f, 4f), new Vector2(84f));
        var price = HudWidgets.Text(buy.Transform, "Price", "0", 64f, TextAnchor.MiddleLeft, HudWidgets.Right, new Vector2(-28f, 6f), new Vector2(BuySize.X - BUY_CAPTION_WIDTH - 32f - 12f - 84f - 12f - 28f, BuySize.Y));
        var marker = WindowLayer.Panel(a, "Selected", HudSprites.PanelDark, Vector2.Zero, ActionSize);
        HudWidgets.Picture(marker.Transform, "Star", HudSprites.StarFilled, HudWidgets.Left, new Vector2(30f, 0f), new Vector2(96f));
        var selectedText = KeyedText.Bind(HudWidgets.Text(marker.Transform, "Caption", string.Empty, LABEL_FONT, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(40f, 4f), new Vector2(340f, ActionSize.Y)), WindowText.Selected);

        var shop = root.AddComponent<UIShopController>();
        shop.canvas = layer;
        shop.page = p;
        shop.toggleStarship = toggleStarship;
        shop.toggleAlien = toggleAlien;
        shop.starshipRoot = starshipRoot;
        shop.alienRoot = alienRoot;
        shop.buttonPrev = prev;
        shop.buttonNext = next;
        shop.buttonSelect = select;
        shop.buttonBuy = buy;
        shop.buttonClose = close;
        shop.selected = marker.GameObject;
        shop.textPrice = price;
        shop.textSelect = DialogWindowsBuilder.Caption(select);
        shop.textSelected = selectedText;
        shop.textCoins = coins;
        shop.flightValues = flight;
        shop.liftBar = lift;
        shop.agilityBar = agility;
        shop.pilotNote = pilotNote.GameObject;
        shop.textPurchased = purchased;

        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = shop;
        keys.Add(toggleStarship);
        keys.Add(toggleAlien);
        keys.Add(prev);
        keys.Add(next);
        keys.Add(select);
        keys.Add(buy);
        keys.Add(close);
        keys.defaultButton = next;
        keys.escape = shop.Close;
        root.SetActive(false);
        return shop;
    }

    /// <summary>A category tab: a plate that grows and glows while chosen, its icon and its name.</summary>
    private static Toggle Tab(Transform parent, string name, string captionKey, string iconSprite, Vector2 anchor, ShopCategory category, ToggleGroup group, bool on)
    {
        var obj = HudWidgets.Node(parent, name, anchor, Vector2.Zero, TabSize);
        // Tall but hardly wider than the tab: the chosen tab grows, and its glow must not reach the other tab's name.
        var glow = HudWidgets.Picture(obj.Transform, "Glow", HudSprites.Sparkle, HudWidgets.Center, Vector2.Zero, new Vector2(TabSize.X * 1.05f, TabSize.Y * 1.25f));
        glow.PreserveAspect = false;
        glow.Color = new Color(1f, 0.9f, 0.45f, 0f);
        var plate = obj.AddComponent<Image>();
        plate.SpriteId = HudSprites.ButtonRestart;
        var icon = HudWidgets.Picture(obj.Transform, "Icon", iconSprite, HudWidgets.Left, new Vector2(24f, 4f), new Vector2(120f));
        // Two lines for a name of two words ("Uzay gemileri"), rather than one line drawn small.
        DialogWindowsBuilder.MultiLine(KeyedText.Bind(HudWidgets.Text(obj.Transform, "Caption", string.Empty, 54f, TextAnchor.MiddleCenter, HudWidgets.Right, new Vector2(-16f, 6f), new Vector2(TabSize.X - 160f, TabSize.Y)), captionKey));
        var toggle = obj.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(on);
        toggle.Group = group;
        var looks = obj.AddComponent<UIToggleCategory>();
        looks.toggle = toggle;
        looks.glow = glow;
        looks.icon = icon;
        looks.category = category;
        var click = obj.AddComponent<UIButton>();
        click.toggle = toggle;
        return toggle;
    }

    /// <summary>A named bar of the game's slider art; the returned fill shows the share.</summary>
    private static Image Bar(Transform parent, string name, string captionKey, Vector2 position)
    {
        var row = HudWidgets.Node(parent, name, HudWidgets.Center, position, new Vector2(860f, 80f));
        KeyedText.Bind(HudWidgets.Text(row.Transform, "Caption", string.Empty, LABEL_FONT, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(20f, 4f), new Vector2(300f, 80f)), captionKey).Tint(HudWidgets.Ink, 0f);
        // The track spans x -110 to 410 in a row reaching from -430 to 430, which leaves the left
        // 320 units for the caption: 20 of margin and 300 of text.
        var track = WindowLayer.Panel(row.Transform, "Track", HudSprites.ProgressTrack, new Vector2(150f, 0f), BarSize);
        // At 512 by 44 the fill leaves a 4-unit rim of track on every side. It is created without
        // a share; ShopFlightRating.Against yields values from 0 to 1 that suit it.
        var fill = WindowLayer.Panel(track.Transform, "Fill", HudSprites.ProgressFill, Vector2.Zero, BarSize - new Vector2(8f, 8f));
        return fill;
    }
}
