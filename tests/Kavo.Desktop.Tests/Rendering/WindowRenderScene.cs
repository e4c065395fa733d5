/*
 * Builds a minimal scene whose parts land at known places, so that pixel checks can look for the
 * sky, the sprite and the text separately.
 */
using System.Numerics;
using Kavo.Engine;
using EngineColor = Kavo.Engine.Color;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>A sky, one sprite in the middle and an optional label near the bottom: a picture whose parts are easy to find.</summary>
internal static class WindowRenderScene
{
    /// <summary>
    /// In bytes this is about (26, 51, 128), the sky colour the render tests count; change both
    /// together.
    /// </summary>
    public static readonly EngineColor Sky = new(0.1f, 0.2f, 0.5f);

    public static void Build(EngineHost host, string text, string sprite)
    {
        var cameraObject = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // Half the visible height: 8 units in all, so 80 pixels per unit in a 640 pixel high
        // window.
        camera.OrthographicSize = 4f;
        camera.BackgroundColor = Sky;

        var ship = new GameObject(host, "Ship");
        var renderer = ship.AddComponent<SpriteRenderer>();
        renderer.SpriteId = sprite;
        ship.Transform.LocalScale = new Vector2(1.5f, 1.5f);

        var canvasObject = new GameObject(host, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var labelObject = new GameObject(host, "Label", canvasObject.Transform);
        var rect = labelObject.AddComponent<RectTransform>();
        // The anchors span the parent's bottom edge, so a width delta of 0 means full width. With
        // the pivot at the bottom, the box covers 60 to 140 above the edge: rows 500 to 580 of a
        // 640 high picture, the band the tests compare with and without text.
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, 80f);
        rect.AnchoredPosition = new Vector2(0f, 60f);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 48f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new EngineColor(1f, 0.9f, 0.3f);
    }
}
