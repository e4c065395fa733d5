using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The layer every full-screen window draws on: its own drawing layer scaled from the portrait reference screen,
/// and a dimming over everything below that also takes every press, so nothing under the window reacts.
/// </summary>
public static class WindowLayer
{
    public static readonly Color DimColor = new(0.05f, 0.03f, 0.1f, 0.78f);

    /// <summary>
    /// A stretched root named <paramref name="name"/> on its own drawing layer, scaled like the in-play display, with
    /// a dimming over what lies below that also takes every press; the window's parts go under it.
    /// </summary>
    public static GameObject Create(EngineHost host, Transform? parent, string name, out Canvas layer)
        => Create(host, parent, name, DimColor, out layer);

    /// <summary>As <see cref="Create(EngineHost, Transform?, string, out Canvas)"/> with a dimming of its own.</summary>
    public static GameObject Create(EngineHost host, Transform? parent, string name, Color dimming, out Canvas layer)
    {
        var root = new GameObject(host, name, parent);
        layer = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = InPlayDisplay.ReferenceResolution;
        root.AddComponent<CanvasMatcher>();
        root.AddComponent<RectTransform>().Stretch();
        var dim = HudWidgets.Fill(root.Transform, "Dim").AddComponent<Image>();
        dim.SpriteId = HudSprites.Plain;
        dim.Color = dimming;
        return root;
    }

    /// <summary>A panel of the game's art at the centre of <paramref name="parent"/>, stretched to its size.</summary>
    public static Image Panel(Transform parent, string name, string spriteId, Vector2 position, Vector2 size)
    {
        var panel = HudWidgets.Picture(parent, name, spriteId, HudWidgets.Center, position, size);
        panel.PreserveAspect = false;
        return panel;
    }
}
