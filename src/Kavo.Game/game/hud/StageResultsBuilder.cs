using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Lays out the stage results window on its own layer above the in-play display; it starts closed.</summary>
public static class StageResultsBuilder
{
    public const int SORT_ORDER = 20;
    public static readonly Vector2 PanelSize = new(860f, 1100f);
    public static readonly Vector2 ButtonSize = new(370f, 130f);
    public const float STAR_SIZE = 138f;
    public const float STAR_STEP = 150f;

    public static UINewStageController Build(EngineHost host, Transform? parent)
    {
        var root = new GameObject(host, "StageResults", parent);
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        root.AddComponent<CanvasScaler>().ReferenceResolution = InPlayDisplay.ReferenceResolution;
        root.AddComponent<CanvasMatcher>();
        root.AddComponent<RectTransform>().Stretch();

        // The dimming also takes every press, so nothing under the window reacts while it is open.
        var dim = HudWidgets.Fill(root.Transform, "Dim").AddComponent<Image>();
        dim.SpriteId = HudSprites.Plain;
        dim.Color = new Color(0.05f, 0.03f, 0.1f, 0.66f);

        var contentObject = HudWidgets.Node(root.Transform, "Content", HudWidgets.Center, Vector2.Zero, PanelSize);
        var content = contentObject.AddComponent<FadingGroup>();
        var c = contentObject.Transform;
        var panel = HudWidgets.Picture(c, "Panel", HudSprites.Panel, HudWidgets.Center, Vector2.Zero, PanelSize);
        panel.PreserveAspect = false;

        var header = HudWidgets.Picture(c, "Header", HudSprites.PanelHeader, HudWidgets.Top, new Vector2(0f, 56f), new Vector2(700f, 164f));
        header.PreserveAspect = false;
        var caption = HudWidgets.Text(header.Transform, "Caption", string.Empty, 64f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(660f, 150f));
        var banner = HudWidgets.Text(header.Transform, "NewLevelBanner", HudText.Get(HudText.NewLevel), 64f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(660f, 150f));

        var starsObject = HudWidgets.Node(c, "Stars", HudWidgets.Center, new Vector2(0f, 250f), new Vector2(STAR_STEP * UINewStageController.STAR_COUNT, STAR_SIZE * 1.2f));
        var stars = new List<UIStarController>();
        for (var i = 0; i < UINewStageController.STAR_COUNT; i++)
        {
            // A gentle arc: the middle star sits highest.
            var offset = i - (UINewStageController.STAR_COUNT - 1) * 0.5f;
            var at = new Vector2(offset * STAR_STEP, -MathF.Abs(offset) * 18f + 10f);
            stars.Add(UIStarController.Build(starsObject.Transform, $"Star{i + 1}", HudWidgets.Center, at, STAR_SIZE));
        }

        var newLevel = HudWidgets.Node(c, "NewLevel", HudWidgets.Center, new Vector2(0f, 170f), new Vector2(760f, 130f));
        var slot = HudWidgets.Picture(newLevel.Transform, "Plate", HudSprites.PanelDark, HudWidgets.Center, Vector2.Zero, new Vector2(720f, 130f));
        slot.PreserveAspect = false;
        var newLevelName = HudWidgets.Text(newLevel.Transform, "Name", string.Empty, 70f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), new Vector2(700f, 130f));

        HudWidgets.Text(c, "RewardCaption", HudText.Get(HudText.Reward), 56f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 10f), new Vector2(600f, 80f))
            .Tint(new Color(0.45f, 0.26f, 0.12f), 0f);
        var rewardRow = HudWidgets.Picture(c, "RewardPlate", HudSprites.PanelDark, HudWidgets.Center, new Vector2(0f, -115f), new Vector2(440f, 150f));
        rewardRow.PreserveAspect = false;
        HudWidgets.Picture(rewardRow.Transform, "Coin", HudSprites.Coin, HudWidgets.Left, new Vector2(30f, 0f), new Vector2(110f));
        var rewardValue = HudWidgets.Text(rewardRow.Transform, "Value", "0", 88f, TextAnchor.MiddleCenter, HudWidgets.Right, new Vector2(-24f, 4f), new Vector2(270f, 150f));

        var buttons = HudWidgets.Node(c, "Buttons", HudWidgets.Center, new Vector2(0f, -375f), new Vector2(ButtonSize.X * 2f + 40f, ButtonSize.Y));
        buttons.AddComponent<FadingGroup>();
        var restart = HudWidgets.Button(buttons.Transform, "Restart", HudSprites.ButtonRestart, HudText.Get(HudText.Restart), HudWidgets.Left, Vector2.Zero, ButtonSize);
        var next = HudWidgets.Button(buttons.Transform, "Continue", HudSprites.ButtonContinue, HudText.Get(HudText.Continue), HudWidgets.Right, Vector2.Zero, ButtonSize);

        var window = root.AddComponent<UINewStageController>();
        window.parts = new StageResultsParts
        {
            Content = content,
            Caption = caption,
            StarsGroup = starsObject.Transform,
            Stars = stars,
            StarsTarget = new Vector2(0f, 330f),
            RewardValue = rewardValue,
            NewLevel = newLevel,
            NewLevelName = newLevelName,
            NewLevelBanner = banner,
            Buttons = buttons,
            Restart = restart,
            Continue = next,
        };
        restart.Click += window.ButtonRestartClick;
        next.Click += window.ButtonContinueClick;
        root.SetActive(false);
        return window;
    }
}
