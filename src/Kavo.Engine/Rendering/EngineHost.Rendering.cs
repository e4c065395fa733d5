namespace Kavo.Engine;

public sealed partial class EngineHost
{
    private RenderingSystem? _rendering;

    /// <summary>The drawing surface's pixel size, set by the window backend.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>World drawing state: renderers in order, cameras, particle simulation.</summary>
    public RenderingSystem Rendering
    {
        get
        {
            if (_rendering is null)
            {
                _rendering = new RenderingSystem(this);
                AddSystem(_rendering);
            }

            return _rendering;
        }
    }
}
