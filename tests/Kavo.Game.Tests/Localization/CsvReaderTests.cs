/*
 * Exercises CsvReader at two levels: ParseCsvLine, which leaves the fields of one line in the
 * reader's Fields, and CsvToDict, which turns a whole text into rows keyed by their first field.
 * xUnit builds a new instance for each case, so neither Fields nor the captured log carries over
 * from one to the next.
 */
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game.Tests.Localization;

public sealed class CsvReaderTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly CsvReader _reader = new();

    public void Dispose() => _log.Dispose();

    [Theory]
    [InlineData("key;en;ru", new[] { "key", "en", "ru" })]
    [InlineData("a;;b", new[] { "a", "", "b" })]
    [InlineData("a;b;", new[] { "a", "b", "" })]
    [InlineData("\"x;y\";z", new[] { "x;y", "z" })]
    [InlineData("\"say \"\"hi\"\"\";2", new[] { "say \"hi\"", "2" })]
    [InlineData("  padded  ; \"quoted\" ", new[] { "padded", "quoted" })]
    [InlineData("\"", new[] { "\"" })]
    [InlineData("", new[] { "" })]
    public void A_line_splits_at_semicolons_outside_quotes(string line, string[] fields)
    {
        _reader.ParseCsvLine(line);

        Assert.Equal(fields, _reader.Fields);
    }

    [Fact]
    public void A_table_keeps_the_first_row_of_a_repeated_key_and_skips_short_lines()
    {
        // Line b has two fields against the header's three, so it is dropped with a logged error,
        // while the second a row only adds its key to the duplicates.
        var rows = _reader.CsvToDict("key;en;ru\na;1;2\nb;3\na;5;6", out var duplicated);

        Assert.Equal(["key", "a"], rows.Keys);
        Assert.Equal(["en", "ru"], rows["key"]);
        Assert.Equal(["1", "2"], rows["a"]);
        Assert.Equal(["a"], duplicated);
        Assert.Equal(["Invalid csv line, skipping."], _log.Errors);
    }

    [Fact]
    public void Any_line_ending_works_blank_lines_are_skipped_and_a_key_repeats_in_the_list_once()
    {
        // The line with an empty key yields neither a row nor an error, and a row longer than the
        // header keeps its extra field.
        var rows = _reader.CsvToDict("\r\nkey;en\r\n;orphan\ra;1;extra\n\na;2\ra;3\r\nb;", out var duplicated);

        Assert.Equal(["key", "a", "b"], rows.Keys);
        Assert.Equal(["1", "extra"], rows["a"]);
        Assert.Equal([""], rows["b"]);
        Assert.Equal(["a"], duplicated);
        Assert.Empty(_log.Errors);
    }
}
