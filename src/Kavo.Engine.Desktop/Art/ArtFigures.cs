namespace Kavo.Engine.Desktop.Art;

/// <summary>Running counts of the window's art work, brought up to date after every drawn frame (benchmarks read them).</summary>
public sealed class ArtFigures
{
    /// <summary>Textures made in the frame that first drew their sprite: the work a frame had to wait for.</summary>
    public int TexturesMadeOnTheSpot { get; internal set; }

    /// <summary>Textures made in all, on the spot or from images prepared ahead.</summary>
    public int TexturesMade { get; internal set; }

    public int FilesParsed { get; internal set; }

    public int ImagesFromDiskCache { get; internal set; }

    /// <summary>Textures held now, and their pixels' bytes.</summary>
    public int TexturesHeld { get; internal set; }

    public long TextureBytes { get; internal set; }

    internal void Update(SpriteTextureCache textures)
    {
        TexturesMadeOnTheSpot = textures.MadeOnTheSpot;
        TexturesMade = textures.TotalRasterizations;
        FilesParsed = textures.Library.FilesParsed;
        ImagesFromDiskCache = textures.Queue.Rasterizer.FromDisk;
        TexturesHeld = textures.TextureCount;
        TextureBytes = textures.Bytes;
    }
}
