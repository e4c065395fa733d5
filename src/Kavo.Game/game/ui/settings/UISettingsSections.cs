using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The settings page's tabs and the section each shows: exactly one section is active at a time, so only its
/// controls take presses and keyboard focus. The page opens on the section last shown.
/// </summary>
public sealed class UISettingsSections : Component
{
    private readonly Dictionary<SettingsSection, (Toggle Tab, GameObject Page)> _sections = new();

    public SettingsSection Current { get; private set; }

    public IEnumerable<SettingsSection> Sections => _sections.Keys;

    /// <summary>Fired after another section is shown.</summary>
    public event Action<SettingsSection>? Shown;

    public Toggle TabOf(SettingsSection section) => _sections[section].Tab;

    public GameObject PageOf(SettingsSection section) => _sections[section].Page;

    /// <summary>Registers a section's tab and page; the first one registered is shown.</summary>
    public void Add(SettingsSection section, Toggle tab, GameObject page)
    {
        var first = _sections.Count == 0;
        _sections[section] = (tab, page);
        tab.ValueChanged += isOn =>
        {
            if (isOn)
            {
                Show(section);
            }
        };
        tab.SetIsOnWithoutNotify(first);
        page.SetActive(first);
        if (first)
        {
            Current = section;
        }
    }

    public void Show(SettingsSection section)
    {
        if (!_sections.TryGetValue(section, out var shown))
        {
            return;
        }

        foreach (var (_, (tab, page)) in _sections)
        {
            page.SetActive(false);
            if (!ReferenceEquals(tab, shown.Tab))
            {
                tab.SetIsOnWithoutNotify(false);
            }
        }

        shown.Tab.SetIsOnWithoutNotify(true);
        shown.Page.SetActive(true);
        var changed = Current != section;
        Current = section;
        if (changed)
        {
            Shown?.Invoke(section);
        }
    }
}
