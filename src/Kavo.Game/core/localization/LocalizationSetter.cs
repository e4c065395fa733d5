using System.Reflection;
using Kavo.Engine;

namespace Kavo.Core.Localization;

/// <summary>
/// The labels bound to keys, in registration order. A window registers when it is created: each of its bound labels
/// is filled at once and refilled after every language switch.
/// </summary>
public sealed class LocalizationSetter
{
    private readonly List<LocalizedObject> _localizedObjects = new();
    private readonly List<LocalizedObject> _pass = new();
    private readonly Dictionary<Type, FieldInfo[]> _boundFields = new();
    private readonly LocalizationProvider _localizationProvider;

    public LocalizationSetter(LocalizationProvider localizationProvider)
    {
        _localizationProvider = localizationProvider;
    }

    /// <summary>The registered entries, in registration order.</summary>
    public IReadOnlyList<LocalizedObject> Entries => _localizedObjects;

    /// <summary>Registers and fills every bound label of <paramref name="localizable"/>; a misbound field throws, the ones before it stay registered.</summary>
    public void InitLocalizable(ILocalizable localizable)
    {
        ArgumentNullException.ThrowIfNull(localizable);
        foreach (var field in BoundFields(localizable.GetType()))
        {
            var label = BoundLabel(localizable, field);
            var entry = new LocalizedObject(label, field.GetCustomAttribute<LocalizationAttribute>()!.Value);
            ApplyLocalization(entry);
            _localizedObjects.Add(entry);
        }
    }

    /// <summary>Unregisters every bound label of <paramref name="localizable"/>, with the same checks as registering.</summary>
    public void Remove(ILocalizable localizable)
    {
        ArgumentNullException.ThrowIfNull(localizable);
        foreach (var field in BoundFields(localizable.GetType()))
        {
            Remove(BoundLabel(localizable, field));
        }
    }

    /// <summary>Unregisters the first entry of <paramref name="label"/>, if any.</summary>
    public void Remove(TextLabel label)
    {
        var index = _localizedObjects.FindIndex(e => ReferenceEquals(e.Text, label));
        if (index >= 0)
        {
            _localizedObjects.RemoveAt(index);
        }
    }

    /// <summary>Fills one entry; an entry whose label is gone is logged and dropped.</summary>
    public void ApplyLocalization(LocalizedObject entry)
    {
        if (!entry.Text.Exists())
        {
            Log.Error("LocalizationSetter ApplyLocalization error localizedObject is null " + entry.Attribute);
            _localizedObjects.Remove(entry);
            return;
        }

        entry.Text!.Text = entry.Args is null
            ? _localizationProvider.Get(entry.Attribute)
            : _localizationProvider.Get(entry.Attribute, entry.Args);
    }

    /// <summary>Refills every entry in registration order (the provider's table is already switched).</summary>
    public void ChangeLocalization(GameLanguage language)
    {
        // Entries whose label is gone leave the list during the pass: walk a copy.
        _pass.Clear();
        _pass.AddRange(_localizedObjects);
        foreach (var entry in _pass)
        {
            ApplyLocalization(entry);
        }

        _pass.Clear();
    }

    /// <summary>Attaches <paramref name="args"/> to the entry of <paramref name="text"/> (if registered) and returns the formatted text.</summary>
    public string CreateLocalizationPattern(TextLabel text, string key, params object?[] args)
    {
        var entry = _localizedObjects.Find(e => ReferenceEquals(e.Text, text));
        entry?.SetArgs(args);
        return _localizationProvider.Get(key, args);
    }

    public void Clear() => _localizedObjects.Clear();

    private FieldInfo[] BoundFields(Type type)
    {
        if (!_boundFields.TryGetValue(type, out var fields))
        {
            fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.IsDefined(typeof(LocalizationAttribute), inherit: true))
                .ToArray();
            _boundFields[type] = fields;
        }

        return fields;
    }

    private static TextLabel BoundLabel(ILocalizable localizable, FieldInfo field)
    {
        var typeName = localizable.GetType().Name;
        if (!typeof(TextLabel).IsAssignableFrom(field.FieldType))
        {
            throw new ArgumentException("Localization attribute can be applied only to UI.Text, localizable: " + typeName);
        }

        return field.GetValue(localizable) as TextLabel
            ?? throw new ArgumentException("Localization attribute can be applied only to UI.Text and not null, localizable: " + typeName);
    }
}
