/*
 * Builds, through an engine host, a still scene with a fixed layout whose backdrop art depends on
 * the location. Build fills the world first (camera, sprites, a particle effect), then a canvas
 * with a panel, labels, a button and pedals. The three private helpers create one object each and
 * attach it to a given parent, so children follow their parent. Everything is placed once, before
 * the host is run, and the camera and canvas fit are worked out from the width and height passed
 * in. These must therefore be the size of the window that later draws the scene.
 */
using System.Numerics;
using Kavo.Engine;
using EngineColor = Kavo.Engine.Color;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>A small in-game picture built from the shipped art: backdrop, ship with thrust, pick-ups, a panel and pedals.</summary>
internal static class ShowcaseScene
{
    /// <summary>World units across the screen width, as the game's camera fit keeps them.</summary>
    public const float UnitsForWidth = 5.4f;

    /// <summary>How the art files of each location end ("bg_canyon").</summary>
    private static readonly Dictionary<string, string> ArtSuffix = new()
    {
        ["GrandCanyon"] = "canyon",
        ["PolarNight"] = "polar",
        ["TropicalForest"] = "forest",
        ["Desert"] = "desert",
    };

    public static void Build(EngineHost host, string location, int width, int height)
    {
        // The cast matters: as integers 540 / 960 would be 0, and the camera size below would
        // become infinite.
        var aspect = (float)width / height;
        var camera = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The size is half the visible height, chosen so that the width stays at UnitsForWidth.
        // For 540x960 the aspect is 0.5625, giving 4.8 (9.6 units high, 5.4 wide); for 800x600 it
        // is 2.025, so a wide window sees less height, not more width.
        camera.OrthographicSize = 1f / aspect * UnitsForWidth * 0.5f;
        // A colour no art uses, so any uncovered pixel is found and nothing drawn is taken for one.
        camera.BackgroundColor = new EngineColor(0f, 1f, 0f);

        // A location that is not a key of ArtSuffix throws here, before any sprite is made.
        var art = ArtSuffix[location];
        Sprite(host, "bg_" + art, Vector2.Zero, "Back", 0);
        // In a 9:16 window the view is 9.6 units high, so this piece is placed one full view
        // height above the backdrop.
        Sprite(host, "bg_tile_" + art, new Vector2(0f, 9.6f), "Back", 0);
        var ship = Sprite(host, "starship1", new Vector2(0.2f, -0.6f), "Ship", 1);
        ship.Transform.LocalRotation = 12f;
        // Parented to the ship, so the position is relative to it and the flame turns with its 12
        // degree tilt. It shares the ship's layer but has order 0 against the ship's 1.
        var flameLeft = Sprite(host, "thrust_flame", new Vector2(-0.32f, -0.45f), "Ship", 0, ship.Transform);
        // The pivot is the middle of the top edge, so the flame hangs down from the point where it
        // is attached.
        flameLeft.Pivot = new Vector2(0.5f, 1f);
        Sprite(host, "coin", new Vector2(-1.4f, 1.2f), "Items", 0).Transform.LocalScale = new Vector2(0.5f);
        Sprite(host, "coin", new Vector2(-0.8f, 1.5f), "Items", 0).Transform.LocalScale = new Vector2(0.5f);
        Sprite(host, "heart", new Vector2(1.3f, 1.6f), "Items", 0).Transform.LocalScale = new Vector2(0.5f);

        var sparks = new GameObject(host, "Sparks").At(new Vector2(0.2f, -1.2f)).AddComponent<ParticleEffect>();
        // A fixed seed keeps the random sizes, speeds and directions the same from run to run.
        sparks.Seed = 7;
        sparks.StartSize = new FloatRange(0.08f, 0.2f);
        sparks.StartSpeed = new FloatRange(0.5f, 1.5f);
        sparks.StartLifetime = 1f;
        // With a lifetime of 1 s, this rate levels off at about 60 live sparks.
        sparks.EmissionRate = 60f;
        sparks.SpreadAngle = 160f;
        sparks.StartColor = new EngineColor(1f, 0.85f, 0.4f);
        sparks.EndColor = new EngineColor(1f, 0.4f, 0.1f, 0f);
        sparks.SortingLayer = "Ship";

        // The names must match the layer strings given to the sprites and sparks above.
        host.Rendering.SortingLayers.SetOrder("Back", "Items", "Ship");

        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // A window wider than 0.6 scales the canvas by height, a narrower one by width. 540x960
        // (0.5625, the same shape as the reference) gives 0; 180x240 (0.75) and 800x600 (1.33)
        // give 1, so the tall layout still fits in height.
        scaler.MatchWidthOrHeight = aspect > 0.6f ? 1f : 0f;

        var panel = Element(host, canvas.Transform, "panel", "panel_dark", new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 150f));
        // Element turns aspect keeping on; the panel must instead stretch to its full 900x150 box.
        panel.GetComponent<Image>()!.PreserveAspect = false;
        Element(host, panel.Transform, "CoinIcon", "coin", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(100f, 100f));
        Label(host, panel.Transform, "Coins", "1 250", new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(260f, 100f), 64f, TextAnchor.MiddleLeft);
        for (var i = 0; i < 3; i++)
        {
            // Offsets run from the panel's right edge: -300, -190 and -80. The 110 step leaves a
            // gap of 10 between the 100 wide boxes, and only the third star is empty.
            Element(host, panel.Transform, "Star" + i, i < 2 ? "star_filled" : "star_empty", new Vector2(1f, 0.5f), new Vector2(-300f + i * 110f, 0f), new Vector2(100f, 100f));
        }

        // Cyrillic and Latin letters share one label, so both scripts have to be drawn in the same
        // line.
        Label(host, canvas.Transform, "Title", "Уровень 3 — Grand Canyon", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(1000f, 100f), 56f, TextAnchor.MiddleCenter);
        var button = Element(host, canvas.Transform, "Play", "button_wide_green", new Vector2(0.5f, 0f), new Vector2(0f, 520f), new Vector2(560f, 196f));
        Label(host, button.Transform, "PlayText", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(560f, 150f), 80f, TextAnchor.MiddleCenter);
        Element(host, canvas.Transform, "pedal_left", "pedal_left", new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(300f, 310f));
        Element(host, canvas.Transform, "pedal_right", "pedal_right", new Vector2(1f, 0f), new Vector2(-200f, 200f), new Vector2(300f, 310f));
    }

    /// <summary>
    /// The art name doubles as the object's name. Without a parent the position is in world units;
    /// with one it is relative to the parent. The renderer is returned so that the caller can still
    /// turn, scale or re-pivot it.
    /// </summary>
    private static SpriteRenderer Sprite(EngineHost host, string art, Vector2 at, string layer, int order, Transform? parent = null)
    {
        var obj = new GameObject(host, art, parent);
        obj.Transform.LocalPosition = at;
        var r = obj.AddComponent<SpriteRenderer>();
        r.SpriteId = art;
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the element's real size in canvas units and
    /// the position is an offset from that point of the parent. With an anchor at the top, such as
    /// (0.5, 1), a negative y moves down into the parent.
    /// </summary>
    private static GameObject Element(EngineHost host, Transform parent, string name, string art, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(host, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var image = obj.AddComponent<Image>();
        image.SpriteId = art;
        image.PreserveAspect = true;
        return obj;
    }

    /// <summary>
    /// Places its box by the same single-point anchor rule as Element, but draws text and keeps it
    /// on one line.
    /// </summary>
    private static void Label(EngineHost host, Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var obj = new GameObject(host, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Wrap = false;
    }
}
