using Kavo.Core;
using Kavo.Engine;
using Kavo.Utils;

namespace Kavo.Game;

public sealed partial class GameData
{
    public const string SAVE_FILE_NAME = "sgd.dat";

    /// <summary>The most a save text, and the JSON inside it, may hold (a real one is under a kilobyte).</summary>
    public const int MaxSaveBytes = SaveCodec.MaxSaveBytes;

    /// <summary>Where a damaged preference copy is kept, so it is not read again but not lost either; further ones go to <c>.bad1</c>, <c>.bad2</c>, ...</summary>
    public const string DAMAGED_PREFS_KEY = GAME_DATA_PREFS_KEY + ".bad";

    public static string GetPath() => GetPath(EngineHost.Current.Paths.DataFolder);

    internal static string GetPath(string dataFolder) => Path.Combine(dataFolder, SAVE_FILE_NAME);

    public static bool HasFile(string path) => File.Exists(path);

    /// <summary>The record as the compact JSON the save holds inside its encoding.</summary>
    public string ToJson() => SaveCodec.Serialize(this);

    /// <summary>The save text of the record: its JSON, raw DEFLATE, Base64; what the file and the preferences hold.</summary>
    public string Encode() => DataCompressor.ZipStr2Str(ToJson());

    /// <summary>The record a JSON text holds, or null for the JSON null; throws a <c>JsonException</c> for anything else.</summary>
    public static GameData? FromJson(string json) => SaveCodec.Deserialize(json);

    /// <summary>The record a save text holds, or null when it holds none or cannot be decoded.</summary>
    public static GameData? Decode(string saveText) => SaveCodec.Decode(saveText).Data;

    /// <summary>
    /// The record a start-up would load from <paramref name="dataFolder"/> and <paramref name="prefs"/>
    /// (newer copy, repairs applied). With no usable copy, the record of a first start and
    /// <paramref name="usedDefault"/> true. Unlike <see cref="Load"/> it writes no file, preference or report,
    /// and sets no copy aside, so a save can be looked at without changing it.
    /// </summary>
    public static GameData ReadStored(string dataFolder, IPreferenceStore prefs, out bool usedDefault)
        => ReadStored(dataFolder, prefs, out usedDefault, problems: null);

    /// <summary>As <see cref="ReadStored(string, IPreferenceStore, out bool)"/>; adds to <paramref name="problems"/> one line per copy that is unreadable or damaged.</summary>
    public static GameData ReadStored(string dataFolder, IPreferenceStore prefs, out bool usedDefault, ICollection<string>? problems)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(prefs);
        var path = GetPath(dataFolder);
        var file = SaveCodec.ReadFile(path, out var readError);
        var prefsCopy = PrefsCopy(prefs, out _);
        if (readError is not null)
        {
            problems?.Add($"the save file '{path}' could not be read ({readError})");
        }
        else if (file.Error is not null)
        {
            problems?.Add($"the save file '{path}' is damaged ({file.Error})");
        }

        if (prefsCopy.Error is not null)
        {
            problems?.Add($"the saved progress in the preferences is damaged ({prefsCopy.Error})");
        }

        var chosen = SaveCodec.Choose(file, prefsCopy);
        usedDefault = chosen is null;
        if (chosen is null)
        {
            chosen = new GameData();
            chosen.InitDefault(openThroughRules: false);
        }
        else
        {
            chosen.Repair(openThroughRules: false);
        }

        return chosen;
    }

    /// <summary>
    /// Writes the record to the file and the preferences of the current game; returns the encoded text, or ""
    /// when nothing was written. What it needs from the running game comes from the game's owner.
    /// </summary>
    public string Save() => Save(GameContext.Current.SaveTarget());

    /// <summary>Writes the record where <paramref name="target"/> says, stamped with its time and star count.</summary>
    public string Save(SaveTarget target)
    {
        if (target.Locked)
        {
            return string.Empty;
        }

        if (!ValidateSave())
        {
            return string.Empty;
        }

        if (!target.ProgressLoaded)
        {
            Log.Warning("GameData.Save skipped: the progress was not loaded yet, and saving now would overwrite the player's save.");
            return string.Empty;
        }

        // The reader refuses such a record, so writing it would lose both good copies at the next start.
        if (InvalidValue() is { } invalid)
        {
            Log.Error($"GameData.Save refused to write a record the game could not load again ({invalid}); the copies on disk are kept as they were.");
            return string.Empty;
        }

        if (target.StarsOfLastPack is { } stars)
        {
            starLastLevel = stars;
        }

        UtcTime = target.UtcNow;
        var text = Encode();
        FileHandling.CreateDirectoryIfDoesntExistAndWriteAllText(target.FilePath, text);
        target.Prefs.SetString(GAME_DATA_PREFS_KEY, text);
        target.Prefs.Flush();
        return text;
    }

    /// <summary>
    /// Builds the live record at start-up from the newer of the file and preference copies, or the defaults.
    /// A copy that cannot be decoded is logged, set aside and treated as absent; start-up always goes on.
    /// </summary>
    public static void Load()
    {
        var context = GameContext.Current;
        context.Progress = null;
        context.ProgressLoaded = true;
        var host = context.Host;
        var path = GetPath();
        var file = SaveCodec.ReadFile(path, out var readError);
        if (readError is not null)
        {
            Log.Error($"The save file '{path}' could not be read ({readError}); check its permissions. The other copy or the defaults are used.");
        }
        else if (file.State is SaveCopyState.Damaged or SaveCopyState.Rebuilt)
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Error($"The save file '{path}' is damaged ({file.Error}); it was kept as '{aside ?? path}' and {Fallback(file)}.");
        }

        var prefsCopy = PrefsCopy(host.Prefs, out var storedText);
        if (prefsCopy.State is SaveCopyState.Damaged or SaveCopyState.Rebuilt)
        {
            var key = FreeDamagedPrefsKey(host.Prefs);
            host.Prefs.SetString(key, storedText);
            host.Prefs.DeleteKey(GAME_DATA_PREFS_KEY);
            host.Prefs.Flush();
            Log.Error($"The saved progress in the preferences is damaged ({prefsCopy.Error}); it was kept under '{key}' and {Fallback(prefsCopy)}.");
        }

        var chosen = SaveCodec.Choose(file, prefsCopy);
        if (chosen is not null)
        {
            context.Progress = chosen;
            chosen.ValidateLoadedAndFix();
        }
        else
        {
            context.Progress = new GameData();
            context.Progress.InitDefault();
        }
    }

    /// <summary>
    /// The preference copy, decoded; <paramref name="storedText"/> is what to keep aside if it is damaged: the save
    /// text, or the JSON of a value that is not a text at all (a number, an object), which would otherwise read as "".
    /// </summary>
    private static SaveCopy PrefsCopy(IPreferenceStore prefs, out string storedText)
    {
        storedText = string.Empty;
        if (prefs.GetJson(GAME_DATA_PREFS_KEY) is not { } json)
        {
            return SaveCopy.Missing;
        }

        if (!json.StartsWith('"'))
        {
            storedText = json;
            return new SaveCopy(SaveCopyState.Damaged, null, $"it is {(json.Length > 40 ? json[..40] + "..." : json)}, not a save text");
        }

        storedText = prefs.GetString(GAME_DATA_PREFS_KEY);
        return SaveCodec.Decode(storedText);
    }

    private static string Fallback(SaveCopy aside) => aside.State == SaveCopyState.Rebuilt
        ? "a sound other copy is used, else this one with a first location"
        : "the other copy or the defaults are used";

    /// <summary>The first of <c>.bad</c>, <c>.bad1</c>, <c>.bad2</c>, ... not yet holding a damaged copy, so none is overwritten.</summary>
    private static string FreeDamagedPrefsKey(IPreferenceStore prefs)
    {
        var key = DAMAGED_PREFS_KEY;
        for (var i = 1; prefs.HasKey(key); i++)
        {
            key = DAMAGED_PREFS_KEY + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return key;
    }

    /// <summary>Debug builds: replaces the live record with a downloaded save, writes it and locks further saves.</summary>
    public static void LoadDebug(string savedData)
    {
        if (!CoreUtils.IsDebugBuild)
        {
            return;
        }

        var copy = SaveCodec.Decode(savedData ?? string.Empty);
        if (copy.Data is null)
        {
            Log.Error($"GameData.LoadDebug: the downloaded save cannot be used ({copy.Error ?? "it holds no record"}); the current progress is kept.");
            return;
        }

        var context = GameContext.Current;
        context.Progress = copy.Data;
        context.ProgressLoaded = true;
        copy.Data.Save();
        context.LockSaveDebug = true;
    }
}
