using System.Security.Cryptography;
using Kavo.Engine;
using Kavo.Game.Tests.Content;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// A level file damaged any way never stops the content load: the loader reports what it cannot use and reads
/// everything else, and it writes nothing into the content folder.
/// </summary>
public sealed class LevelContentProperties : IDisposable
{
    // A full catalogue load per input: these counts keep each theory row around a second.
    private const int Iterations = 120;
    private const string Level = "levels/GrandCanyon/pack1/level2.json";

    private readonly ContentCopy _content = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
    }

    public static TheoryData<string> Sources => new() { "any text", "edited text", "edited values" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_damaged_level_file_is_reported_and_the_rest_of_the_content_loads(string source)
    {
        var good = File.ReadAllText(_content.PathOf(Level));
        var inputs = source switch
        {
            "any text" => Mutations.AnyText,
            "edited text" => Mutations.Edited(good),
            _ => Mutations.JsonEdited(good),
        };
        var before = Fingerprint();

        Bounded.Sample(inputs, text =>
        {
            _content.Write(Level, text);

            var catalogue = ContentCatalogue.Load(_content.Folder);

            Assert.Equal(text, File.ReadAllText(_content.PathOf(Level)));
            Assert.Equal(4, catalogue.Locations.Count);
            Assert.All(catalogue.Errors, e => Assert.Contains("GrandCanyon", e.ToString()));
        }, Iterations);

        _content.Write(Level, good);
        Assert.Equal(before, Fingerprint());
    }

    /// <summary>Every file of the content copy by name and hash, to see that loading wrote nothing.</summary>
    private string Fingerprint() => string.Join("\n", Directory
        .GetFiles(_content.Folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => f + " " + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));
}
