using Kavo.Core;
using Kavo.Engine;
using Kavo.Utils;

namespace Kavo.Game;

public sealed partial class GameData
{
    public const string SAVE_FILE_NAME = "sgd.dat";

    /// <summary>Where a damaged preference copy is kept, so it is not read again but not lost either.</summary>
    public const string DAMAGED_PREFS_KEY = GAME_DATA_PREFS_KEY + ".bad";

    public static string GetPath() => GetPath(EngineHost.Current.Paths.DataFolder);

    internal static string GetPath(string dataFolder) => Path.Combine(dataFolder, SAVE_FILE_NAME);

    public static bool HasFile(string path) => File.Exists(path);

    /// <summary>Writes the record to the file and the preferences; returns the encoded text, or "" when nothing was written.</summary>
    public string Save()
    {
        if (GameManager.LockSaveDebug && CoreUtils.IsDebugBuild)
        {
            return string.Empty;
        }

        if (!ValidateSave())
        {
            return string.Empty;
        }

        var manager = GameManager.Instance;
        if (manager?.SceneJumpController is { IsAlive: true } runner && manager.IsCurrentLevelPackLast())
        {
            starLastLevel = runner.LevelPackStarCounter;
        }

        UtcTime = TimeProvider.Instance.GetUtcTime();
        var text = DataCompressor.ZipStr2Str(SaveCodec.Serialize(this));
        FileHandling.CreateDirectoryIfDoesntExistAndWriteAllText(GetPath(), text);
        var prefs = EngineHost.Current.Prefs;
        prefs.SetString(GAME_DATA_PREFS_KEY, text);
        prefs.Flush();
        return text;
    }

    /// <summary>
    /// Builds the live record at start-up from the newer of the file and preference copies, or the defaults.
    /// A copy that cannot be decoded is logged, set aside and treated as absent; start-up always goes on.
    /// </summary>
    public static void Load()
    {
        _instance = null;
        var host = EngineHost.Current;
        var path = GetPath();
        var file = SaveCodec.ReadFile(path, out var readError);
        if (readError is not null)
        {
            Log.Error($"The save file '{path}' could not be read ({readError}); check its permissions. The other copy or the defaults are used.");
        }
        else if (file.State == SaveCopyState.Damaged)
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Error($"The save file '{path}' is damaged ({file.Error}); it was kept as '{aside ?? path}' and the other copy or the defaults are used.");
        }

        var prefsCopy = host.Prefs.HasKey(GAME_DATA_PREFS_KEY) ? SaveCodec.Decode(host.Prefs.GetString(GAME_DATA_PREFS_KEY)) : SaveCopy.Missing;
        if (prefsCopy.State == SaveCopyState.Damaged)
        {
            host.Prefs.SetString(DAMAGED_PREFS_KEY, host.Prefs.GetString(GAME_DATA_PREFS_KEY));
            host.Prefs.DeleteKey(GAME_DATA_PREFS_KEY);
            host.Prefs.Flush();
            Log.Error($"The saved progress in the preferences is damaged ({prefsCopy.Error}); it was kept under '{DAMAGED_PREFS_KEY}' and the other copy or the defaults are used.");
        }

        var chosen = SaveCodec.Choose(file, prefsCopy);
        if (chosen is not null)
        {
            _instance = chosen;
            chosen.ValidateLoadedAndFix();
        }
        else
        {
            _instance = new GameData();
            _instance.InitDefault();
        }

        var notice = UINetworkController.Instance;
        if (notice is not null)
        {
            notice.CanLock = true;
        }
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

        _instance = copy.Data;
        _instance.Save();
        GameManager.LockSaveDebug = true;
    }
}
