using Kavo.Engine.Desktop.Art;
using Kavo.Engine.Desktop.Fonts;
using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Engine.Desktop.Rendering;

/// <summary>Draws one frame of an engine: the world through its main camera, then the interface layers.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly SpriteTextureCache _textures;
    private readonly FontLibrary? _fonts;
    private SpriteBatch _batch;
    private Texture2D _white;
    private WorldRenderer _world;
    private CanvasRenderer _canvases;
    private RenderTarget2D? _frame;

    public FrameRenderer(GraphicsDevice device, SpriteTextureCache textures, FontLibrary? fonts)
    {
        _device = device;
        _textures = textures;
        _fonts = fonts;
        _batch = new SpriteBatch(device);
        _white = MakeWhite(device);
        _world = new WorldRenderer(textures, _white);
        _canvases = new CanvasRenderer(textures, fonts, _white);
    }

    public int SpritesDrawn => _world.SpritesDrawn;

    public int ParticlesDrawn => _world.ParticlesDrawn;

    public int ElementsDrawn => _canvases.ElementsDrawn;

    /// <summary>Gives the engine this window's font metrics, so text is laid out as it will be drawn.</summary>
    public void Attach(EngineHost host)
    {
        if (_fonts is not null)
        {
            host.UI.TextMeasurer = new FontTextMeasurer(_fonts);
        }
    }

    /// <summary>The last frame drawn, at the engine's screen size (what screenshots save).</summary>
    public RenderTarget2D? Frame => _frame;

    /// <summary>
    /// Draws the frame into an off-screen picture of the engine's screen size, then copies it to the window.
    /// The picture is exactly what the engine laid out, whatever the window system did to the window surface,
    /// and screenshots read it back.
    /// </summary>
    public void Draw(EngineHost host)
    {
        var width = host.Screen.Width;
        var height = host.Screen.Height;
        if (_frame is null || _frame.IsDisposed || _frame.Width != width || _frame.Height != height)
        {
            _frame?.Dispose();
            _frame = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        _device.SetRenderTarget(_frame);
        DrawScene(host);
        _device.SetRenderTarget(null);
        _device.Clear(Microsoft.Xna.Framework.Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_frame, Microsoft.Xna.Framework.Vector2.Zero, Microsoft.Xna.Framework.Color.White);
        _batch.End();
    }

    private void DrawScene(EngineHost host)
    {
        var camera = host.Rendering.MainCamera;
        _device.Clear(camera is null ? Microsoft.Xna.Framework.Color.Black : DrawColors.Opaque(camera.BackgroundColor));
        var sampler = SamplerState.LinearClamp;
        if (camera is not null)
        {
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, RasterizerState.CullNone);
            _world.Draw(_batch, camera, host.Rendering.Renderers);
            _batch.End();
        }

        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, RasterizerState.CullNone);
        _canvases.Draw(_batch, host.UI.Canvases);
        _batch.End();
    }

    /// <summary>Rebuilds what lived on the lost device.</summary>
    public void DeviceReset()
    {
        _frame?.Dispose();
        _frame = null;
        _white.Dispose();
        _white = MakeWhite(_device);
        _batch.Dispose();
        _batch = new SpriteBatch(_device);
        _world = new WorldRenderer(_textures, _white);
        _canvases = new CanvasRenderer(_textures, _fonts, _white);
    }

    private static Texture2D MakeWhite(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        t.SetData([Microsoft.Xna.Framework.Color.White]);
        return t;
    }

    public void Dispose()
    {
        _frame?.Dispose();
        _batch.Dispose();
        _white.Dispose();
    }
}
