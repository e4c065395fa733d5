using System.Text.RegularExpressions;
using Kavo.Engine;

namespace Kavo.Core;

/// <summary>
/// Reads semicolon-separated tables into rows keyed by their first column. A field is a double-quoted run (a
/// doubled quote stands for one; semicolons allowed) or any run without a semicolon. One field buffer is reused
/// for every line, so one reader must not be used from two places at once.
/// </summary>
public sealed partial class CsvReader
{
    private readonly List<string> _csvBuffer = new();

    /// <summary>One field: it starts at the line's start or right after a semicolon.</summary>
    [GeneratedRegex("(?<=^|;)(\"(?:[^\"]|\"\")*\"|[^;]*)")]
    public static partial Regex CsvParseRegex { get; }

    /// <summary>The fields of the last parsed line.</summary>
    public IReadOnlyList<string> Fields => _csvBuffer;

    /// <summary>Splits one line into <see cref="Fields"/> (empty fields included).</summary>
    public void ParseCsvLine(string data)
    {
        _csvBuffer.Clear();
        foreach (Match match in CsvParseRegex.Matches(data))
        {
            var field = match.Value.Trim();
            if (field.Length >= 2 && field[0] == '"' && field[^1] == '"')
            {
                field = field[1..^1];
            }

            _csvBuffer.Add(field.Replace("\"\"", "\"", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The rows by key (the header row included). The first kept line fixes the column count; shorter lines are
    /// logged and skipped; a repeated key keeps its first row and is listed once in <paramref name="duplicatedKeys"/>.
    /// </summary>
    public Dictionary<string, string[]> CsvToDict(string data, out List<string> duplicatedKeys)
    {
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        duplicatedKeys = new List<string>();
        var columns = -1;
        foreach (var line in data.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n'))
        {
            ParseCsvLine(line);
            if (_csvBuffer.Count == 0 || _csvBuffer[0].Length == 0)
            {
                continue;
            }

            if (columns < 0)
            {
                columns = _csvBuffer.Count(f => f.Length > 0);
            }

            if (_csvBuffer.Count < columns)
            {
                Log.Error("Invalid csv line, skipping.");
                continue;
            }

            var key = _csvBuffer[0];
            if (!result.TryAdd(key, _csvBuffer.Skip(1).ToArray()) && !duplicatedKeys.Contains(key))
            {
                duplicatedKeys.Add(key);
            }
        }

        return result;
    }
}
