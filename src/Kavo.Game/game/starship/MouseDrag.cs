using System.Numerics;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>Lets the object that carries it (and has a collision shape) be dragged with the mouse.</summary>
public sealed class MouseDrag : Component, IMouseDragHandler
{
    /// <summary>Depth from the main camera at which the object is placed.</summary>
    public float distance = 10f;

    public void OnMouseDrag()
    {
        var camera = Host.Rendering.MainCamera;
        if (camera is null)
        {
            return;
        }

        var mouse = Host.Input.MousePosition;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, distance));
    }
}
