/*
 * Builds the object tree of the stage results window in one pass, then connects it to the code
 * that runs it. Pictures, texts, stars and buttons are created under a single content node, and
 * the ones that change at run time are handed to UINewStageController through StageResultsParts.
 * The controller's animator, click handlers and keyboard control are attached last, since they
 * need the finished pieces. Build returns the controller with its root inactive, and a later call
 * to its Open fills in the texts and starts the animation.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Lays out the stage results window on its own layer above the in-play display; it starts closed.</summary>
public static class StageResultsBuilder
{
    public static readonly Vector2 PanelSize = new(860f, 1100f);
    public static readonly Vector2 ButtonSize = new(330f, 124f);
    public const float STAR_SIZE = 128f;
    /// <summary>
    /// Centre-to-centre distance: neighbouring stars are 136 - 128 = 8 apart, and five of them span
    /// 4 × 136 + 128 = 672, inside the border.
    /// </summary>
    public const float STAR_STEP = 136f;

    // The stars, their glow and the buttons keep inside the panel's dashed border (about 800 of its 860 wide).

    /// <summary>The content's path under the window, for its open animation.</summary>
    public const string ContentPath = "Content";

    public static UINewStageController Build(EngineHost host, Transform? parent)
    {
        var root = WindowLayer.Create(host, parent, "StageResults", out var layer);

        // The open animation finds this node by ContentPath, so it must keep that name and stay
        // directly under the root that holds the animator.
        var contentObject = HudWidgets.Node(root.Transform, ContentPath, HudWidgets.Center, Vector2.Zero, PanelSize);
        var content = contentObject.AddComponent<FadingGroup>();
        var c = contentObject.Transform;
        var panel = HudWidgets.Picture(c, "Panel", HudSprites.Panel, HudWidgets.Center, Vector2.Zero, PanelSize);
        panel.PreserveAspect = false;

        var header = HudWidgets.Picture(c, "Header", HudSprites.PanelHeader, HudWidgets.Top, new Vector2(0f, 56f), new Vector2(700f, 164f));
        header.PreserveAspect = false;
        var caption = HudWidgets.Text(header.Transform, "Caption", string.Empty, 64f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(660f, 150f));
        // Shares the caption's place and size because it replaces it: when a new location is
        // presented, the controller fades the caption to 0 and activates this banner.
        var banner = KeyedText.Bind(HudWidgets.Text(header.Transform, "NewLevelBanner", string.Empty, 64f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(660f, 150f)), HudText.NewLevel);
        var stageName = HudWidgets.Text(c, "StageName", string.Empty, 50f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 395f), new Vector2(760f, 70f));
        // A shadow alpha of 0 is remembered by the text, so later changes to its Alpha multiply 0
        // and the shadow stays hidden.
        stageName.Tint(new Color(0.45f, 0.26f, 0.12f), 0f);

        var fxStars = HudWidgets.Picture(c, "FxStars", HudSprites.Sparkle, HudWidgets.Center, new Vector2(0f, 235f), new Vector2(720f, 280f));
        fxStars.PreserveAspect = false;
        fxStars.Color = new Color(1f, 0.86f, 0.4f, 0.45f);

        // The stars hang from one node so the controller can shrink and move them together when
        // the new location's card needs the space.
        var starsObject = HudWidgets.Node(c, "Stars", HudWidgets.Center, new Vector2(0f, 235f), new Vector2(STAR_STEP * UINewStageController.STAR_COUNT, STAR_SIZE * 1.2f));
        var stars = new List<UIStarController>();
        for (var i = 0; i < UINewStageController.STAR_COUNT; i++)
        {
            // A gentle arc: the middle star sits highest.
            var offset = i - (UINewStageController.STAR_COUNT - 1) * 0.5f;
            // With five stars the offset runs from -2 to 2, giving x from -272 to 272 and y of
            // -26, -8, 10, -8, -26.
            var at = new Vector2(offset * STAR_STEP, -MathF.Abs(offset) * 18f + 10f);
            var star = UIStarController.Build(starsObject.Transform, $"Star{i + 1}", HudWidgets.Center, at, STAR_SIZE);
            star.id = i;
            stars.Add(star);
        }

        // The location card, inside the panel's border: icon on the left, name beside it.
        var newLevel = HudWidgets.Node(c, "NewLevel", HudWidgets.Center, new Vector2(0f, 205f), new Vector2(720f, 150f));
        // The card overlaps the stars' resting place, so the controller keeps it inactive until
        // they have moved up to StarsTarget at half size.
        var slot = HudWidgets.Picture(newLevel.Transform, "Plate", HudSprites.PanelDark, HudWidgets.Center, Vector2.Zero, new Vector2(720f, 150f));
        slot.PreserveAspect = false;
        // No sprite yet: the controller sets the icon and the name beside it once it knows which
        // location was opened.
        var newLevelIcon = HudWidgets.Picture(newLevel.Transform, "Icon", string.Empty, HudWidgets.Left, new Vector2(20f, 0f), new Vector2(120f));
        var newLevelName = HudWidgets.Text(newLevel.Transform, "Name", string.Empty, 64f, TextAnchor.MiddleCenter, HudWidgets.Right, new Vector2(-20f, 4f), new Vector2(540f, 150f));

        KeyedText.Bind(HudWidgets.Text(c, "RewardCaption", string.Empty, 56f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 50f), new Vector2(600f, 80f)), HudText.Reward)
            .Tint(new Color(0.45f, 0.26f, 0.12f), 0f);
        var rewardRow = HudWidgets.Picture(c, "RewardPlate", HudSprites.PanelDark, HudWidgets.Center, new Vector2(0f, -70f), new Vector2(440f, 150f));
        rewardRow.PreserveAspect = false;
        HudWidgets.Picture(rewardRow.Transform, "Coin", HudSprites.Coin, HudWidgets.Left, new Vector2(30f, 0f), new Vector2(110f));
        var rewardValue = HudWidgets.Text(rewardRow.Transform, "Value", "0", 88f, TextAnchor.MiddleCenter, HudWidgets.Right, new Vector2(-24f, 4f), new Vector2(270f, 150f));

        // The key's text alone: every language already says "double" in it, and "Double ×2" said it twice.
        var doubleReward = KeyedText.Bind(HudWidgets.Button(c, "DoubleReward", HudSprites.ButtonDouble, string.Empty, HudWidgets.Center, new Vector2(0f, -240f), ButtonSize), HudText.Double);

        // The row is 2 × 330 + 40 = 700 wide, so buttons anchored to its two ends leave a gap of
        // 40.
        var buttons = HudWidgets.Node(c, "Buttons", HudWidgets.Center, new Vector2(0f, -400f), new Vector2(ButtonSize.X * 2f + 40f, ButtonSize.Y));
        // The controller fetches this group without a null check to switch the buttons'
        // interactivity, so the row can't do without it.
        buttons.AddComponent<FadingGroup>();
        var restart = KeyedText.Bind(HudWidgets.Button(buttons.Transform, "Restart", HudSprites.ButtonRestart, string.Empty, HudWidgets.Left, Vector2.Zero, ButtonSize), HudText.Restart);
        var next = KeyedText.Bind(HudWidgets.Button(buttons.Transform, "Continue", HudSprites.ButtonContinue, string.Empty, HudWidgets.Right, Vector2.Zero, ButtonSize), HudText.Continue);

        var window = root.AddComponent<UINewStageController>();
        window.canvas = layer;
        window.animator = root.AddComponent<Animator>();
        // The clip calls PlayStarsAnimation by name at 0.4 s, which is what sets off the star
        // sequence and, after it, the buttons.
        window.animator.Controller = UINewStageController.OpenAnimation();
        // The controller's parts start out null and Open uses them at once, so they must be set
        // before the window is returned.
        window.parts = new StageResultsParts
        {
            Content = content,
            Caption = caption,
            StageName = stageName,
            FxStars = fxStars.GameObject,
            StarsGroup = starsObject.Transform,
            Stars = stars,
            StarsTarget = new Vector2(0f, 345f),
            RewardValue = rewardValue,
            NewLevel = newLevel,
            NewLevelName = newLevelName,
            NewLevelIcon = newLevelIcon,
            NewLevelBanner = banner,
            DoubleReward = doubleReward,
            Buttons = buttons,
            Restart = restart,
            Continue = next,
        };
        restart.Click += window.ButtonRestartClick;
        next.Click += window.ButtonContinueClick;
        doubleReward.Click += window.ButtonDoubleRewardClick;

        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = window;
        keys.Add(doubleReward);
        keys.Add(restart);
        keys.Add(next);
        keys.defaultButton = next;
        keys.escape = () =>
        {
            // ButtonContinueClick checks only that the window is open and not closing, so without
            // this test Escape could leave while the stars are still being awarded.
            if (window.ButtonsShown)
            {
                window.ButtonContinueClick();
            }
        };
        root.SetActive(false);
        return window;
    }
}
