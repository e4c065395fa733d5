using System.Globalization;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Keeps a display text in the selected language: it takes its key's text whenever it is shown and whenever the
/// language changes while it is shown, so a switch reaches labels built long before it.
/// </summary>
public sealed class KeyedText : Component
{
    private LocalizationProvider? _provider;
    private object?[]? _args;

    public string Key { get; private set; } = string.Empty;

    /// <summary>Where the key's text goes in the shown text ("{0}:"); the text alone by default.</summary>
    public string Format { get; private set; } = "{0}";

    /// <summary>
    /// Binds <paramref name="label"/> to <paramref name="key"/> and fills it at once with the text as the table holds
    /// it: no formatting, and a backslash-n stays the two characters (a line break is written as one in the table).
    /// </summary>
    public static ShadowText Bind(ShadowText label, string key, string format = "{0}") => Attach(label, key, format, null);

    /// <summary>Binds <paramref name="label"/> to the text of <paramref name="key"/> formatted with <paramref name="args"/> ("{0}" in the text).</summary>
    public static ShadowText BindFormatted(ShadowText label, string key, params object?[] args) => Attach(label, key, "{0}", args);

    /// <summary>Lets <paramref name="label"/> keep whatever text it is given next, through any switch.</summary>
    public static void Unbind(ShadowText label)
    {
        if (label.GameObject.GetComponent<KeyedText>() is { } keyed)
        {
            keyed.Key = string.Empty;
            keyed._args = null;
        }
    }

    /// <summary>Binds a button's caption.</summary>
    public static Button Bind(Button button, string key, string format = "{0}")
    {
        if (button.GetComponentInChildren<ShadowText>(includeInactive: true) is { } caption)
        {
            Bind(caption, key, format);
        }

        return button;
    }

    private static ShadowText Attach(ShadowText label, string key, string format, object?[]? args)
    {
        var keyed = label.GameObject.GetComponent<KeyedText>() ?? label.GameObject.AddComponent<KeyedText>();
        keyed.Key = key;
        keyed.Format = format;
        keyed._args = args;
        keyed.Refresh();
        return label;
    }

    protected override void OnEnable()
    {
        Refresh();
        _provider = LocalizationProvider.For(Host);
        _provider.OnChangeLanguage += Refresh;
    }

    protected override void OnDisable()
    {
        if (_provider is not null)
        {
            _provider.OnChangeLanguage -= Refresh;
            _provider = null;
        }
    }

    // Before the language is read the text stays as built; reading it raises the change that fills it.
    private void Refresh()
    {
        if (Key.Length > 0 && GameContext.For(Host).LocalizationInitialized && GetComponent<ShadowText>() is { } label)
        {
            var provider = LocalizationProvider.For(Host);
            label.Text = string.Format(CultureInfo.InvariantCulture, Format, _args is null ? provider.Get(Key) : provider.Get(Key, _args));
        }
    }
}
