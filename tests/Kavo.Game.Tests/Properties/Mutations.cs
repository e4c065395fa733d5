using CsCheck;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// Inputs for the reader properties: random text, and good texts damaged the ways files get damaged (cut short,
/// bytes changed, pieces lost or repeated, JSON values of the wrong type or size).
/// </summary>
internal static class Mutations
{
    /// <summary>Any text, control and non-Latin characters included.</summary>
    public static readonly Gen<string> AnyText = Gen.String[Gen.Char, 0, 400];

    /// <summary>Text made of the characters readers split on and look for, so more inputs get deep into a reader.</summary>
    public static Gen<string> TextOf(string alphabet, int maxLength = 200)
        => Gen.String[Gen.Char[alphabet], 0, maxLength];

    /// <summary><paramref name="good"/> with one to four edits of its characters.</summary>
    public static Gen<string> Edited(string good)
        => Gen.Int[1, 4].SelectMany(count => Edit.Array[count]).Select(edits => edits.Aggregate(good, (text, edit) => edit(text)));

    /// <summary><paramref name="good"/> (a JSON text) with one to three of its values replaced or removed.</summary>
    public static Gen<string> JsonEdited(string good)
    {
        var nodes = CountNodes(JToken.Parse(good));
        return Gen.Select(Gen.Int[0, nodes - 1], Gen.Int[0, Replacements.Length], Gen.Int[1, 3])
            .Array[1, 3]
            .Select(edits =>
            {
                var root = JToken.Parse(good);
                foreach (var (node, replacement, _) in edits)
                {
                    root = ChangeNode(root, node, replacement);
                }

                return root.ToString(Formatting.None);
            });
    }

    // One edit of a text: each keeps the text's length reasonable so a sample stays quick.
    private static readonly Gen<Func<string, string>> Edit = Gen.OneOf<Func<string, string>>(
        Gen.Double[0, 1].Select<double, Func<string, string>>(at => t => t[..Position(t, at)]),
        Gen.Select(Gen.Double[0, 1], Gen.Char).Select<(double, char), Func<string, string>>(e => t => t.Length == 0 ? t : Replace(t, Math.Min(Position(t, e.Item1), t.Length - 1), e.Item2)),
        Gen.Select(Gen.Double[0, 1], Gen.String[Gen.Char, 1, 8]).Select<(double, string), Func<string, string>>(e => t => t.Insert(Position(t, e.Item1), e.Item2)),
        Gen.Select(Gen.Double[0, 1], Gen.Int[1, 40]).Select<(double, int), Func<string, string>>(e => t =>
        {
            var from = Position(t, e.Item1);
            return t.Remove(from, Math.Min(e.Item2, t.Length - from));
        }),
        Gen.Select(Gen.Double[0, 1], Gen.Int[1, 40]).Select<(double, int), Func<string, string>>(e => t =>
        {
            var from = Position(t, e.Item1);
            return t.Insert(from, t.Substring(from, Math.Min(e.Item2, t.Length - from)));
        }));

    private static int Position(string text, double at) => (int)(at * text.Length);

    private static string Replace(string text, int index, char c) => string.Concat(text.AsSpan(0, index), c.ToString(), text.AsSpan(index + 1));

    // Values of every JSON type, at the edges of the number types the readers convert to.
    private static readonly string[] Replacements =
    [
        "null", "true", "false", "0", "-1", "1", "2147483647", "2147483648", "-2147483649", "9223372036854775807",
        "99999999999999999999999", "1e308", "-1e308", "0.5", "-0.0", "1e-320", "\"\"", "\"x\"", "\"2026-13-45T99:00:00Z\"",
        "\"AAAA\"", "\"====\"", "[]", "{}", "[1,2,3]", "[300]", "[-1]", "{\"a\":1}", "[null]", "[{}]", "\"NaN\"",
    ];

    private static int CountNodes(JToken root) => Nodes(root).Count;

    private static List<JToken> Nodes(JToken root)
        => root is JContainer container ? container.DescendantsAndSelf().Where(n => n is not JProperty).ToList() : [root];

    /// <summary>Replaces node number <paramref name="index"/> (the root too), or removes it when the replacement index is past the list.</summary>
    private static JToken ChangeNode(JToken root, int index, int replacement)
    {
        var nodes = Nodes(root);
        var node = nodes[index % nodes.Count];
        var remove = replacement >= Replacements.Length;
        if (ReferenceEquals(node, root))
        {
            return remove ? root : JToken.Parse(Replacements[replacement]);
        }

        if (remove)
        {
            if (node.Parent is JProperty property)
            {
                property.Remove();
            }
            else
            {
                node.Remove();
            }
        }
        else
        {
            node.Replace(JToken.Parse(Replacements[replacement]));
        }

        return root;
    }
}
