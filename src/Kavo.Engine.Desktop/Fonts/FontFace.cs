namespace Kavo.Engine.Desktop.Fonts;

/// <summary>One face of a font file: the file and, for a collection (.ttc), which face in it.</summary>
public readonly record struct FontFace(string Path, int Index);
