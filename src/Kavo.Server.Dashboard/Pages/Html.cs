using System.Globalization;
using System.Text;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>
/// Builds a page as text. Everything that comes from data or a request goes through <see cref="Text"/> or
/// <see cref="Attribute"/>, which encode it; <see cref="Raw"/> is only for markup written in this code.
/// </summary>
internal sealed class Html
{
    private readonly StringBuilder _text = new();

    public Html Raw(string markup)
    {
        _text.Append(markup);
        return this;
    }

    public Html Text(string value)
    {
        Encode(value);
        return this;
    }

    /// <summary>Writes <c> name="value"</c> with the value encoded.</summary>
    public Html Attribute(string name, string value)
    {
        _text.Append(' ').Append(name).Append("=\"");
        Encode(value);
        _text.Append('"');
        return this;
    }

    // Only the five characters that can end text or an attribute; the page is UTF-8, so the rest stays as it is.
    private void Encode(string value)
    {
        foreach (var c in value)
        {
            _ = c switch
            {
                '&' => _text.Append("&amp;"),
                '<' => _text.Append("&lt;"),
                '>' => _text.Append("&gt;"),
                '"' => _text.Append("&quot;"),
                '\'' => _text.Append("&#39;"),
                _ => _text.Append(c),
            };
        }
    }

    public override string ToString() => _text.ToString();

    public static string Count(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>"1 player", "2 players", "1,000 players": the count with its noun in the right number.</summary>
    public static string Count(int value, string one, string many) => $"{Count(value)} {(value == 1 ? one : many)}";

    /// <summary>A number for SVG coordinates: invariant and short.</summary>
    public static string Number(double value) => Math.Round(value, 1).ToString("0.#", CultureInfo.InvariantCulture);

    public static string Percent(int count, int total)
        => total == 0 ? "—" : (100.0 * count / total).ToString("0", CultureInfo.InvariantCulture) + "%";
}
