using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.UI;

/// <summary>Builds small interface trees on a fresh engine with a 1000 × 2000 pixel screen.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture()
    {
        Host.Screen.SetSize(1000, 2000);
    }

    protected EngineHost Host { get; } = new();

    public virtual void Dispose() => Host.Dispose();

    /// <summary>A root layer at scale 1, so canvas units are pixels.</summary>
    protected Canvas Layer(string name, int sortOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element with an image, placed by its pixel rectangle (top-left, size) on a scale-1 layer.</summary>
    protected GameObject Element(string name, Component parent, float x, float y, float width, float height)
    {
        var obj = new GameObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        obj.AddComponent<Image>();
        return obj;
    }

    protected void Press(Vector2 at, int finger = 1)
    {
        Host.Input.FeedTouch(finger, TouchPhase.Began, at);
        Host.Tick(1 / 60f);
    }

    protected void Release(Vector2 at, int finger = 1)
    {
        Host.Input.FeedTouch(finger, TouchPhase.Ended, at);
        Host.Tick(1 / 60f);
    }

    protected void Tap(Vector2 at, int finger = 1)
    {
        Press(at, finger);
        Release(at, finger);
    }
}
