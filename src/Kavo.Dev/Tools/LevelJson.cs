/*
 * Turns a laid-out level into JSON text, built by hand so that each object gets a line of its own.
 * Write puts down the header fields in a fixed order, then has Line render each object; both send
 * coordinates through N. LevelLayout.Build must have run first, since it fills the height, the
 * rescue and the objects read here.
 */
using System.Globalization;
using System.Text;

namespace Kavo.App.Tools;

/// <summary>Writes a generated level in the layout of the hand-made level files: one object a line.</summary>
internal static class LevelJson
{
    public static string Write(LevelLayout layout)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("{\n");
        text.Append(c, $"  \"name\": \"{layout.Name}\",\n");
        text.Append(c, $"  \"height\": {N(layout.Height)},\n");
        text.Append("  \"spawnPoint\": [0, 0.9],\n");
        text.Append(c, $"  \"topPoint\": [0, {N(layout.Height)}],\n");
        text.Append(c, $"  \"hpDefault\": {layout.HitPoints},\n");
        if (layout.Rescue is { } rescue)
        {
            text.Append(c, $"  \"pickUp\": {{\"type\": \"{rescue.Type}\", \"qty\": {rescue.Qty}}},\n");
        }

        text.Append(c, $"  \"gates\": {{\n    \"openX\": {N(layout.GatesOpenX)}\n  }},\n");
        text.Append(c, $"  \"finish\": {{\n    \"position\": [0, {N(layout.Height - 0.1f)}]\n  }},\n");
        text.Append("  \"objects\": [\n");
        text.Append(string.Join(",\n", layout.Objects.Select(Line)));
        text.Append("\n  ]\n}\n");
        return text.ToString();
    }

    private static string Line(LevelObject o)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"    {{\"kind\": \"{o.Kind}\", \"position\": [{N(o.X)}, {N(o.Y)}]");
        // Size is written only when both width and height are set; coins, birds and aliens carry
        // neither.
        if (o.Width is { } w && o.Height is { } h)
        {
            line.Append(CultureInfo.InvariantCulture, $", \"size\": [{N(w)}, {N(h)}]");
        }

        // Params is already a run of JSON members without braces, so it is wrapped here as it
        // stands.
        if (o.Params is { } p)
        {
            line.Append(", \"params\": {").Append(p).Append('}');
        }

        return line.Append('}').ToString();
    }

    /// <summary>
    /// Keeps one to four decimals and a point in any culture: 3 gives 3.0, and 1.23456 gives
    /// 1.2346.
    /// </summary>
    private static string N(float v) => MathF.Round(v, 4).ToString("0.0###", CultureInfo.InvariantCulture);
}
