using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Builds the display's widgets: placed rectangles, pictures, shadowed texts and buttons.</summary>
public static class HudWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The pictures' outline colour, for text that sits on them.</summary>
    public static readonly Color Ink = new(0.16f, 0.09f, 0.22f);

    /// <summary>A rectangle pinned to one point of its parent (anchor and pivot alike), at an offset.</summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(parent.GameObject.Host, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>The dimming behind a window.</summary>
    public static readonly Color WindowDim = new(0.05f, 0.03f, 0.1f, 0.78f);

    /// <summary>
    /// A window's own layer over the whole screen, scaled as the in-play display is, with a dimming that also takes
    /// every press, so nothing under the window reacts while it is open. Returns the layer.
    /// </summary>
    public static Canvas WindowLayer(EngineHost host, string name, Transform? parent, Color dim)
    {
        var root = new GameObject(host, name, parent);
        var layer = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = InPlayDisplay.ReferenceResolution;
        root.AddComponent<CanvasMatcher>();
        root.AddComponent<RectTransform>().Stretch();
        var image = Fill(root.Transform, "Dim").AddComponent<Image>();
        image.SpriteId = HudSprites.Plain;
        image.Color = dim;
        return layer;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static GameObject Fill(Transform parent, string name)
    {
        var obj = new GameObject(parent.GameObject.Host, name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    public static Image Picture(Transform parent, string name, string spriteId, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Node(parent, name, anchor, position, size).AddComponent<Image>();
        image.SpriteId = spriteId;
        image.PreserveAspect = true;
        // Decoration only: presses go to whatever interactive element lies below or around it.
        image.RaycastTarget = false;
        return image;
    }

    public static ShadowText Text(Transform parent, string name, string text, float fontSize, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Node(parent, name, anchor, position, size);
        var shadow = Fill(obj.Transform, "Shadow");
        shadow.Transform.LocalPosition = new Vector2(0f, -fontSize * 0.07f);
        var front = Fill(obj.Transform, "Face");
        var label = obj.AddComponent<ShadowText>();
        label.Init(Label(shadow, fontSize, alignment, Ink.WithAlpha(0.55f)), Label(front, fontSize, alignment, Color.White));
        label.Text = text;
        return label;
    }

    /// <summary>A picture that clicks, with a caption; clicks (<see cref="UIButton"/>) and bounces when pressed.</summary>
    public static Button Button(Transform parent, string name, string spriteId, string caption, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Node(parent, name, anchor, position, size);
        var image = obj.AddComponent<Image>();
        image.SpriteId = spriteId;
        var button = obj.AddComponent<Button>();
        Text(obj.Transform, "Caption", caption, size.Y * 0.42f, TextAnchor.MiddleCenter, Center, new Vector2(0f, size.Y * 0.04f), size);
        obj.AddComponent<UIButton>().button = button;
        button.Click += () => obj.Transform.Pulsating(1, null);
        return button;
    }

    private static TextLabel Label(GameObject obj, float fontSize, TextAnchor alignment, Color color)
    {
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        label.Wrap = false;

        // Another language's word may be longer than the box was drawn for: smaller, never cut.
        label.ShrinkToFit = true;
        return label;
    }
}
