using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Engine;

/// <summary>The key-value preference store.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    /// <summary>The stored value as JSON (a text quoted, a number as it stands), whatever its type; null when the key is absent.</summary>
    string? GetJson(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to disk.</summary>
    void Flush();
}

/// <summary>Preferences held in memory only (tests, and a fallback when the folder is not writable).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, JToken> Values { get; } = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    // A hand-edited file may hold numbers outside the type's range (or past 64 bits): such a value reads as absent.
    public int GetInt(string key, int defaultValue = 0)
        => Values.TryGetValue(key, out var v) && v is JValue { Type: JTokenType.Integer, Value: long whole } && whole is >= int.MinValue and <= int.MaxValue
            ? (int)whole
            : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => Values.TryGetValue(key, out var v) && v is JValue { Value: double or float or long } number && float.IsFinite(number.Value<float>())
            ? number.Value<float>()
            : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => Values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? v.Value<string>() ?? defaultValue : defaultValue;

    public string? GetJson(string key) => Values.TryGetValue(key, out var v) ? v.ToString(Formatting.None) : null;

    public void SetInt(string key, int value) => Values[key] = new JValue(value);

    public void SetFloat(string key, float value) => Values[key] = new JValue((double)value);

    public void SetString(string key, string value) => Values[key] = new JValue(value);

    public void DeleteKey(string key) => Values.Remove(key);

    public virtual void Flush() => FlushCount++;
}

/// <summary>
/// Preferences in <c>prefs.json</c>: a JSON object of keys to values, written atomically on flush.
/// A malformed file is logged, kept aside and treated as empty.
/// </summary>
public sealed class JsonFilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// The most the file may hold: the two save copies it may carry (4 MB each at most) and the rest. A real file is
    /// a few kilobytes; the cap keeps a damaged or hostile one from filling memory.
    /// </summary>
    public const int MaxFileBytes = 4 * BoundedFile.SmallFileBytes;

    /// <param name="path">The preferences file.</param>
    /// <param name="readOnly">Look without touching the disk: a malformed file is not moved aside and flushing writes nothing.</param>
    public JsonFilePreferenceStore(string path, bool readOnly = false)
    {
        FilePath = path;
        ReadOnly = readOnly;
        Load();
    }

    public string FilePath { get; }

    public bool ReadOnly { get; }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var root = JToken.Parse(BoundedFile.ReadAllText(FilePath, MaxFileBytes));
            if (root is not JObject obj)
            {
                throw new JsonException("the top level is not a JSON object");
            }

            foreach (var (key, value) in obj)
            {
                if (value is not null)
                {
                    Values[key] = value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file '{FilePath}' is unreadable ({e.Message}); starting with empty preferences.");
            Values.Clear();
            if (ReadOnly)
            {
                return;
            }

            var aside = AtomicFile.MoveAside(FilePath);
            if (aside is not null)
            {
                Log.Warning($"The unreadable preferences were kept as '{aside}'.");
            }
        }
    }

    public override void Flush()
    {
        base.Flush();
        if (ReadOnly)
        {
            return;
        }

        var obj = new JObject();
        foreach (var (key, value) in Values)
        {
            obj[key] = value;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, obj.ToString(Formatting.Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write preferences to '{FilePath}': {e.Message}");
        }
    }
}
