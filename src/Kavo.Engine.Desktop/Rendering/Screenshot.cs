/*
 * Reads a render target back into memory, makes it opaque and encodes it as PNG. The bytes go to a
 * temporary file beside the destination, which replaces it only after encoding has finished, so a
 * failed write leaves an earlier screenshot intact. The listed exceptions are logged and become
 * false; others reach the caller.
 */
using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Engine.Desktop.Rendering;

/// <summary>Writes a drawn frame to a PNG file.</summary>
public static class Screenshot
{
    /// <summary>Saves a drawn frame; returns false (and logs why) when the file cannot be written.</summary>
    public static bool Save(GraphicsDevice device, RenderTarget2D? frame, string path)
    {
        if (frame is null || frame.IsDisposed)
        {
            Log.Error($"Screenshot '{path}' could not be written: no frame has been drawn yet.");
            return false;
        }

        var width = frame.Width;
        var height = frame.Height;
        try
        {
            var pixels = new Microsoft.Xna.Framework.Color[width * height];
            Platform.SdlNative.FinishDrawing();
            frame.GetData(pixels);
            // The frame keeps whatever alpha the drawing left; a screenshot is always opaque.
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255;
            }

            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // SaveAsPng encodes what a texture holds, so the edited pixels need a texture of their
            // own; the frame itself is not changed.
            using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            var temp = full + ".tmp";
            // This block must close the file before the move below, since Windows refuses to move
            // a file that is still open.
            using (var stream = File.Create(temp))
            {
                texture.SaveAsPng(stream, width, height);
            }

            File.Move(temp, full, overwrite: true);
            Log.Info($"Screenshot written: {full} ({width}x{height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Screenshot '{path}' could not be written: {e.Message} Check that the folder exists and is writable.");
            return false;
        }
    }
}
