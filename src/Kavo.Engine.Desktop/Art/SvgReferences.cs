using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Keeps a picture's references inside its own file before the SVG library sees it: the library would fetch an
/// <c>href</c> or <c>url(…)</c> naming an address (holding the loading screen until it answered) or open any file a
/// path names, a pipe included. Only references to an element of the same file (<c>#id</c>) and embedded bitmaps
/// (<c>data:image/png</c>, …) stay; a nested SVG document is refused too, as it would be parsed without this check.
/// Document type declarations are refused, so no entity can name a file either.
/// </summary>
internal static partial class SvgReferences
{
    private static readonly ConcurrentDictionary<string, bool> Reported = new(StringComparer.Ordinal);

    /// <summary>
    /// <paramref name="svgText"/> with every reference outside it left out; each file's first refusal is logged, once
    /// a run, with the file's name. Throws <see cref="XmlException"/> for a document type declaration or bad XML.
    /// </summary>
    public static string KeepInside(string svgText, string source)
    {
        // Nearly every file holds only references of its own; those are passed on as they are, without a second parse.
        if (!MayReachOutside().IsMatch(svgText))
        {
            return svgText;
        }

        if (svgText.Contains("<!DOCTYPE", StringComparison.OrdinalIgnoreCase) || svgText.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase))
        {
            throw new XmlException("it declares a document type (<!DOCTYPE …>), which art may not: an entity there could name another file or an address");
        }

        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        XDocument document;
        using (var reader = XmlReader.Create(new StringReader(svgText), settings))
        {
            document = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        }

        string? first = null;
        foreach (var instruction in document.DescendantNodes().OfType<XProcessingInstruction>().ToList())
        {
            first ??= instruction.Target;
            instruction.Remove();
        }

        foreach (var element in document.Descendants())
        {
            foreach (var attribute in element.Attributes().ToList())
            {
                if (attribute.Name.LocalName == "href" && !IsInside(attribute.Value))
                {
                    first ??= attribute.Value;
                    attribute.Remove();
                }
                else if (Neutralised(attribute.Value, ref first) is { } kept)
                {
                    attribute.Value = kept;
                }
            }

            if (element.Name.LocalName == "style")
            {
                foreach (var text in element.Nodes().OfType<XText>())
                {
                    if (Neutralised(text.Value, ref first) is { } kept)
                    {
                        text.Value = kept;
                    }
                }
            }
        }

        if (first is null)
        {
            return svgText;
        }

        if (Reported.TryAdd(source, true))
        {
            Log.Warning($"SVG file '{source}' refers to '{OutsideText.Escape(Shortened(first))}' outside the game's content; the art uses nothing outside its own file, so that reference was left out.");
        }

        return document.ToString(SaveOptions.DisableFormatting);
    }

    /// <summary>A reference that stays in the file: an element of it, or a bitmap carried in it.</summary>
    private static bool IsInside(string reference)
    {
        var value = reference.Trim();
        return value.StartsWith('#')
            || (value.StartsWith("data:image/", StringComparison.OrdinalIgnoreCase) && !value.StartsWith("data:image/svg", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The text with each outside <c>url(…)</c> made <c>none</c> and each <c>@import</c> dropped; null when there were none.</summary>
    private static string? Neutralised(string text, ref string? first)
    {
        // A CSS escape could spell url( or @import past the checks below; the game's art has no use for one.
        if (CssEscape().IsMatch(text))
        {
            first ??= text;
            return string.Empty;
        }

        if (!text.Contains("url(", StringComparison.OrdinalIgnoreCase) && !text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string? found = null;
        var kept = CssImport().Replace(text, m =>
        {
            found ??= m.Value;
            return string.Empty;
        });
        kept = CssUrl().Replace(kept, m =>
        {
            if (IsInside(m.Groups["ref"].Value))
            {
                return m.Value;
            }

            found ??= m.Groups["ref"].Value;
            return "none";
        });
        first ??= found;
        return found is null ? null : kept;
    }

    private static string Shortened(string reference) => reference.Length > 120 ? reference[..120] + "…" : reference;

    /// <summary>
    /// Any href that is not "#…", any url( or @import, a document type, a style sheet instruction, and the escapes
    /// (a character reference, a CSS backslash) that could spell one of them in disguise.
    /// </summary>
    [GeneratedRegex(@"href\s*=\s*[""'](?!\s*#)|url\s*\(|@import|<!DOCTYPE|<!ENTITY|<\?xml-stylesheet|&#|\\", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex MayReachOutside();

    [GeneratedRegex(@"url\s*\(\s*(?<q>[""']?)(?<ref>.*?)\k<q>\s*\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant | RegexOptions.Singleline)]
    private static partial Regex CssUrl();

    [GeneratedRegex(@"\\[0-9a-fA-F]|\\[a-zA-Z(]")]
    private static partial Regex CssEscape();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex CssImport();
}
