namespace Kavo.Desktop.Tests;

/// <summary>The SVG parser is not safe to use from two threads at once, so the art tests take turns.</summary>
[CollectionDefinition(Name)]
public sealed class SvgParserCollection
{
    public const string Name = "SVG parser";
}
