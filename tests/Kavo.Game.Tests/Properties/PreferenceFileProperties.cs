using CsCheck;
using Kavo.Engine;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// A preferences file holding any text opens without an exception, answers every read, and is never lost: a
/// read-only look leaves it as it was, and an unreadable file is kept aside whole.
/// </summary>
public sealed class PreferenceFileProperties : IDisposable
{
    private const int Iterations = 400;

    private static readonly string GoodText = new JObject
    {
        [GameData.GAME_DATA_PREFS_KEY] = SaveTexts.Good,
        ["volume"] = 0.75,
        ["launches"] = 12,
        ["language"] = "en",
    }.ToString();

    private readonly ScratchFolder _scratch = new("prefs-properties");
    private readonly LogCapture _log = new();

    private string PrefsPath => _scratch.File(JsonFilePreferenceStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _scratch.Dispose();
    }

    public static TheoryData<string> Sources => new() { "any text", "edited file", "file with edited values" };

    private static Gen<string> Inputs(string source) => source switch
    {
        "any text" => Mutations.AnyText,
        "edited file" => Mutations.Edited(GoodText),
        _ => Mutations.JsonEdited(GoodText),
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Any_preferences_file_opens_and_a_read_only_look_leaves_it_as_it_was(string source)
    {
        Bounded.Sample(Inputs(source), text =>
        {
            File.WriteAllText(PrefsPath, text);

            var prefs = new JsonFilePreferenceStore(PrefsPath, readOnly: true);
            ReadEverything(prefs, text);
            prefs.Flush();

            Assert.Equal(text, File.ReadAllText(PrefsPath));
            Assert.Single(Directory.GetFiles(_scratch.Path));
        }, Iterations);
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Any_preferences_file_opens_for_writing_and_an_unreadable_one_is_kept_aside_whole(string source)
    {
        Bounded.Sample(Inputs(source), text =>
        {
            _scratch.Clear();

            File.WriteAllText(PrefsPath, text);

            var prefs = new JsonFilePreferenceStore(PrefsPath);
            ReadEverything(prefs, text);
            prefs.SetString("written", "yes");
            prefs.Flush();

            var aside = PrefsPath + ".bad";
            if (File.Exists(aside))
            {
                Assert.Equal(text, File.ReadAllText(aside));
            }

            Assert.Equal("yes", new JsonFilePreferenceStore(PrefsPath, readOnly: true).GetString("written"));
        }, Iterations);
    }

    // The number getters once threw for a stored whole number too big for them ("launches": 2147483648 in a
    // hand-edited file, or a number past 64 bits) instead of giving the default.
    [Fact]
    public void Every_read_of_a_preferences_file_with_edited_values_answers()
    {
        Bounded.Sample(Inputs("file with edited values"), text =>
        {
            File.WriteAllText(PrefsPath, text);
            ReadEverything(new JsonFilePreferenceStore(PrefsPath, readOnly: true), text);
        }, Iterations);
    }

    /// <summary>Every getter on every key the text may hold, and on one it cannot.</summary>
    private static void ReadEverything(IPreferenceStore prefs, string text)
    {
        var keys = new List<string> { GameData.GAME_DATA_PREFS_KEY, "volume", "launches", "language", "never-written" };
        try
        {
            if (JToken.Parse(text) is JObject obj)
            {
                keys.AddRange(obj.Properties().Select(p => p.Name));
            }
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // Not JSON: the store holds nothing, and the fixed keys are enough.
        }

        foreach (var key in keys)
        {
            _ = prefs.HasKey(key);
            _ = prefs.GetInt(key, -7);
            _ = prefs.GetFloat(key, -7f);
            _ = prefs.GetString(key, "default");
        }
    }
}
