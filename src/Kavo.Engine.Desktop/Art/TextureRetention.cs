namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Which cached sprite textures to release: every one not drawn for <see cref="IdleFrames"/> (the sprites of levels
/// played through, which otherwise stayed for the whole run and made memory climb pack after pack), and, while the
/// textures still take more than their budget, the least recently drawn ones until they are down to three quarters
/// of it. A texture drawn in this frame or the last is never released. A sprite drawn again later is rasterised
/// again from the disk cache, ahead of its first draw where it can be.
/// </summary>
public static class TextureRetention
{
    /// <summary>About half a minute at 60 frames a second.</summary>
    public const long IdleFrames = 1800;

    /// <summary>Frames between looks for idle textures; the look walks every texture, so not every frame.</summary>
    public const long CheckEveryFrames = 120;

    /// <summary>The keys to release, oldest use first.</summary>
    public static List<RasterKey> Pick(IEnumerable<(RasterKey Key, long LastUsedFrame, long Bytes)> textures, long frame, long totalBytes, long maxBytes)
    {
        var picked = new List<RasterKey>();
        var bytes = totalBytes;
        foreach (var (key, lastUsed, size) in textures.Where(t => t.LastUsedFrame < frame - 1).OrderBy(t => t.LastUsedFrame))
        {
            if (lastUsed >= frame - IdleFrames && bytes <= maxBytes * 3 / 4)
            {
                break;
            }

            picked.Add(key);
            bytes -= size;
        }

        return picked;
    }
}
