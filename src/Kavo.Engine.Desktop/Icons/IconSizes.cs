namespace Kavo.Engine.Desktop.Icons;

/// <summary>The pixel sizes a Linux desktop's icon theme folders (hicolor/NxN/apps) carry.</summary>
public static class IconSizes
{
    public static readonly IReadOnlyList<int> All = [16, 22, 24, 32, 48, 64, 128, 256, 512];
}
