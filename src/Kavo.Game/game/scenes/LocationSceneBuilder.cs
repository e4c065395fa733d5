using System.Numerics;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Fills a location scene: the level-pack runner with the location's levels, the camera that follows the
/// ship's height and fits the level width to the screen (keeping a phone's height in sight on wide screens, where
/// the backdrop widens at the sides), the side walls, the space controller, the background (with the space sky for the flight off the
/// last level) and the pedals (with the
/// keyboard on them).
/// </summary>
public static class LocationSceneBuilder
{
    /// <summary>World width of a level, which the camera fits across the screen.</summary>
    public const float LEVEL_WIDTH = 5.6f;

    /// <summary>The height a portrait phone shows (9:16), which stays in sight on wider screens too.</summary>
    public const float MIN_VIEW_HEIGHT = LEVEL_WIDTH * 16f / 9f;

    public const float BORDER_THICKNESS = 1f;
    public const float BORDER_HEIGHT = 40f;
    public const string STARSHIP_LAYER = "Starship";
    public const string BackgroundSortingLayer = "Background";
    public const string LeftPedalSprite = "pedal_left";
    public const string RightPedalSprite = "pedal_right";

    private static readonly string[] SortingOrder =
        [BackgroundSortingLayer, LevelTemplateBuilder.LevelSortingLayer, StarshipTemplateBuilder.ShipSortingLayer];

    /// <summary>
    /// Makes the location scenes of the game on <paramref name="host"/> from this content: the game's
    /// location-scene hook, the location order, the shop catalogue and the ship lookups.
    /// </summary>
    public static LocationContent Install(EngineHost host, ContentCatalogue catalogue)
    {
        var content = new LocationContent(catalogue);
        var context = GameContext.For(host);
        context.StarshipTemplate = content.Starship;
        context.AlienTemplate = content.Alien;
        context.LocationSceneBuilder = (h, id, _) => Build(h, content, id);
        var order = catalogue.LocationList.LocationOrder.Where(id => id != LocationId.None).Distinct().ToList();
        context.LocationOrder = order.Count > 0 ? order : null;
        context.StarshipShopList = catalogue.StarshipShopList;
        context.LocationList = catalogue.LocationList;
        HazardObjectBuilders.Register(context.LevelObjectBuilders);
        PickUpObjectBuilders.Register(context.LevelObjectBuilders);
        return content;
    }

    public static SceneJumpController? Build(EngineHost host, LocationContent content, LocationId id)
    {
        var location = content.Catalogue.GetLocation(id);
        var levels = content.LevelsOf(id);
        if (location is null || levels is null)
        {
            Log.Error($"Location '{id}' has no content, so its scene is empty. Check content/locations/{id}.json.");
            return null;
        }

        host.Rendering.SortingLayers.SetOrder(SortingOrder);
        host.Physics.CollisionMatrix.SetCollision(StarshipController.IGNORE_STARSHIP_LAYER, STARSHIP_LAYER, false);
        host.UI.WorldPicker ??= new PhysicsPointPicker(host);

        var camTarget = new GameObject(host, "CamTargetPoint");
        BuildCamera(host, location, camTarget.Transform);
        BuildBorders(host);
        var space = new GameObject(host, "SpaceController");
        space.AddComponent<SpaceController>();

        InPlayDisplay.Build(host);
        var runnerObject = new GameObject(host, "SceneJumpController");
        var runner = runnerObject.AddComponent<SceneJumpController>();
        runner.locationDescription = levels;
        runner.camTargetPoint = camTarget.Transform;

        BuildPedals(host);
        return runner;
    }

    private static void BuildCamera(EngineHost host, LocationDescription location, Transform camTarget)
    {
        var main = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        main.AddComponent<Camera>();
        if (!string.IsNullOrEmpty(location.Background))
        {
            var background = new GameObject(host, "Background", main.Transform);
            var sprite = background.AddComponent<SpriteRenderer>();
            sprite.SpriteId = location.Background;
            sprite.Size = new Vector2(LEVEL_WIDTH, LEVEL_WIDTH * 16f / 9f) * 1.1f;
            sprite.SortingLayer = BackgroundSortingLayer;
            background.AddComponent<BackdropFit>();
        }

        var space = new GameObject(host, "SpaceBackground", main.Transform);
        var sky = space.AddComponent<SpriteRenderer>();
        sky.SpriteId = SpaceBackdrop.SpaceSprite;
        sky.Size = new Vector2(LEVEL_WIDTH, LEVEL_WIDTH * 16f / 9f) * 1.1f;
        sky.SortingLayer = BackgroundSortingLayer;
        sky.OrderInLayer = 1;
        space.AddComponent<SpaceBackdrop>();
        space.AddComponent<BackdropFit>().framedByWalls = false;

        var follow = new GameObject(host, "FollowCamera");
        var virtualCamera = follow.AddComponent<FollowCamera>();
        virtualCamera.Target = camTarget;
        virtualCamera.FollowY = true;
        virtualCamera.FollowX = false;
        var fit = follow.AddComponent<CameraFit>();
        fit.UnitsForWidth = LEVEL_WIDTH;
        fit.MinUnitsForHeight = MIN_VIEW_HEIGHT;
        follow.AddComponent<TopBarClearance>();
    }

    /// <summary>Two tall walls just outside the level's width, on a body the ship drags up and down with it.</summary>
    private static void BuildBorders(EngineHost host)
    {
        var borders = new GameObject(host, "ScreenBorders");
        var body = borders.AddComponent<RigidBody>();
        body.BodyType = RigidBodyType.Kinematic;
        var controller = borders.AddComponent<JumpLevelScreenBordersController>();
        controller.leftBorderTransform = Wall(borders, "LeftBorder", -1f);
        controller.rightBorderTransform = Wall(borders, "RightBorder", 1f);
    }

    private static Transform Wall(GameObject borders, string name, float side)
    {
        var wall = new GameObject(borders.Host, name, borders.Transform);
        wall.Transform.LocalPosition = new Vector2(side * (LEVEL_WIDTH + BORDER_THICKNESS) * 0.5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(BORDER_THICKNESS, BORDER_HEIGHT);
        wall.SetActive(false);
        return wall.Transform;
    }

    private static void BuildPedals(EngineHost host)
    {
        var canvasObject = new GameObject(host, "PedalsCanvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        canvasObject.AddComponent<CanvasMatcher>();
        canvasObject.AddComponent<RectTransform>().Stretch();
        var left = Pedal(canvasObject, "LeftPedal", UIShipPedal.PedalType.Left, LeftPedalSprite, 0f);
        var right = Pedal(canvasObject, "RightPedal", UIShipPedal.PedalType.Right, RightPedalSprite, 1f);
        StartArrowsHint.Build(canvasObject);
        var keys = canvasObject.AddComponent<PedalKeyboard>();
        keys.leftPedal = left;
        keys.rightPedal = right;
        var hold = canvasObject.AddComponent<HoldToThrust>();
        hold.leftPedal = left;
        hold.rightPedal = right;
        canvasObject.AddComponent<HazardOutlines>();
        // Windows hide the pedals while they are open.
        UIManager.Require().ShipControl = canvasObject;
    }

    private static UIShipPedal Pedal(GameObject canvas, string name, UIShipPedal.PedalType type, string sprite, float anchorX)
    {
        var obj = new GameObject(canvas.Host, name, canvas.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(anchorX, 0f);
        rect.AnchorMax = new Vector2(anchorX, 0f);
        rect.Pivot = new Vector2(anchorX, 0f);
        rect.SizeDelta = new Vector2(420f, 420f);
        rect.AnchoredPosition = new Vector2(anchorX == 0f ? 40f : -40f, 40f);
        var image = obj.AddComponent<Image>();
        image.SpriteId = sprite;
        obj.AddComponent<PedalShade>().image = image;
        var pedal = obj.AddComponent<UIShipPedal>();
        pedal.pedalType = type;
        return pedal;
    }
}
