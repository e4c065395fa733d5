namespace Kavo.Engine.Desktop.Art;

/// <summary>One sprite at one raster size, in pixels (already rounded to a <see cref="SizeBuckets"/> size).</summary>
public readonly record struct RasterKey(string Name, int Width, int Height);
