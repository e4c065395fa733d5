using Kavo.Game.Tests.Support;
using CsCheck;
using Kavo.Core;
using Kavo.Engine;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Properties;

/// <summary>
/// One copy of the save good, the other damaged any way: looking at the save changes nothing on disk and finds the
/// good record, and a start-up keeps the good copy as it was and the damaged text aside.
/// </summary>
public sealed class StoredSaveProperties : IDisposable
{
    private const int Iterations = 150;

    private readonly ScratchFolder _scratch = new("save-properties");
    private readonly LogCapture _log = new();

    private string SavePath => _scratch.File(GameData.SAVE_FILE_NAME);

    private string PrefsPath => _scratch.File(JsonFilePreferenceStore.FileName);

    public void Dispose()
    {
        _log.Dispose();
        _scratch.Dispose();
    }

    public static TheoryData<bool> DamagedCopies => new() { true, false };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void Looking_at_a_save_with_one_damaged_copy_finds_the_good_record_and_writes_nothing(bool fileDamaged)
    {
        Bounded.Sample(SaveTexts.AnyDamaged, damaged =>
        {
            if (SaveTexts.StateOrKnownFault(damaged) is not { } state)
            {
                return;
            }

            PutCopies(fileDamaged ? damaged : SaveTexts.Good, fileDamaged ? SaveTexts.Good : damaged);
            var before = Snapshot();

            var record = GameData.ReadStored(_scratch.Path, new JsonFilePreferenceStore(PrefsPath, readOnly: true), out var usedDefault);

            Assert.Equal(before, Snapshot());
            Assert.False(usedDefault);
            if (state != SaveCopyState.Loaded)
            {
                Assert.Equal(SaveTexts.GoodJson, record.ToJson());
            }
        }, Iterations);
    }

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_start_up_with_one_damaged_copy_keeps_the_good_copy_and_the_damaged_text(bool fileDamaged)
    {
        Bounded.Sample(SaveTexts.AnyDamaged, damaged =>
        {
            if (SaveTexts.StateOrKnownFault(damaged) is not { } state)
            {
                return;
            }

            PutCopies(fileDamaged ? damaged : SaveTexts.Good, fileDamaged ? SaveTexts.Good : damaged);
            var goodBefore = GoodCopy(fileDamaged);

            using (var host = TestWiring.Composed(new EngineHost(new EngineOptions
            {
                Clock = new ManualClock(new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc)),
                Preferences = new JsonFilePreferenceStore(PrefsPath),
                Paths = new AppPaths(_scratch.Path, _scratch.Path),
            })))
            {
                GameData.Load();
                Assert.True(GameData.Instance.ValidateSave());
                if (state == SaveCopyState.Loaded)
                {
                    // The damage left a readable record, which may be the newer one and be repaired and saved.
                    return;
                }

                Assert.Equal(SaveTexts.GoodJson, GameData.Instance.ToJson());
            }

            Assert.Equal(goodBefore, GoodCopy(fileDamaged));
            if (state == SaveCopyState.Damaged)
            {
                var kept = fileDamaged
                    ? File.ReadAllText(SavePath + ".bad")
                    : (string?)JObject.Parse(File.ReadAllText(PrefsPath))[GameData.DAMAGED_PREFS_KEY];
                Assert.Equal(damaged, kept);
            }
        }, Iterations);
    }

    private void PutCopies(string fileText, string prefsText)
    {
        _scratch.Clear();

        File.WriteAllText(SavePath, fileText);
        var prefs = new JsonFilePreferenceStore(PrefsPath);
        prefs.SetString(GameData.GAME_DATA_PREFS_KEY, prefsText);
        prefs.Flush();
    }

    // The good copy as stored: the file, or the save's entry in the preferences (which hold other keys as well).
    private string? GoodCopy(bool fileDamaged)
        => fileDamaged ? (string?)JObject.Parse(File.ReadAllText(PrefsPath))[GameData.GAME_DATA_PREFS_KEY] : File.ReadAllText(SavePath);

    private string Snapshot()
        => string.Join("\n", Directory.GetFiles(_scratch.Path).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + "=" + File.ReadAllText(f)));
}
