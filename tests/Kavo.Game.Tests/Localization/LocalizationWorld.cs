/*
 * Composes an engine host over in-memory preferences and text resources, so a test decides what
 * the localization provider reads. Index and Table write JSON into those resources and return the
 * same world for chaining. Initialising the provider is left to the caller, once the index and
 * tables are in place.
 */
using Kavo.Game.Tests.Support;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game.Tests.Localization;

/// <summary>An engine whose language resources and preferences are held in memory, with a log capture.</summary>
public sealed class LocalizationWorld : IDisposable
{
    private readonly LogCapture _log = new();

    public LocalizationWorld(GameLanguage device = GameLanguage.English)
    {
        Host = TestWiring.Composed(new EngineHost(new EngineOptions { Preferences = Prefs, Resources = Resources }));
        Provider = LocalizationProvider.Instance;
        Provider.DeviceLanguage = new FixedDeviceLanguage(device);
    }

    public EngineHost Host { get; }

    public MemoryPreferenceStore Prefs { get; } = new();

    public MemoryTextResources Resources { get; } = new();

    public LocalizationProvider Provider { get; }

    public IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>Lists <paramref name="languages"/> in the index.</summary>
    public LocalizationWorld Index(params GameLanguage[] languages)
    {
        // English and Russian give {"English":"English","Russian":"Russian"}.
        Resources.Texts[LocalizationProvider.InfoResource] = "{" + string.Join(",", languages.Select(l => $"\"{l}\":\"{l}\"")) + "}";
        return this;
    }

    /// <summary>Puts a table for <paramref name="language"/> in place, as key/text pairs.</summary>
    public LocalizationWorld Table(GameLanguage language, params (string Key, string Text)[] texts)
    {
        // A key given twice makes ToDictionary throw; calling Table again for a language replaces
        // its earlier table.
        Resources.Texts[LocalizationProvider.ResourceFolder + language] = Newtonsoft.Json.JsonConvert.SerializeObject(texts.ToDictionary(t => t.Key, t => t.Text));
        return this;
    }

    public TextLabel NewLabel(string name = "label") => new GameObject(Host, name).AddComponent<TextLabel>();

    public void Dispose()
    {
        // The host goes first, so the log capture is still in place while it shuts down.
        Host.Dispose();
        _log.Dispose();
    }
}
