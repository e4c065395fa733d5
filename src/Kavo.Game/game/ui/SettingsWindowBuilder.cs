using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lays out the settings page on its own layer: the header, the section tabs, the pages of the sections
/// (<see cref="SettingsSectionBuilders"/>) of which one shows at a time, the game's version below it, and a close
/// button (Escape closes it too). The shown section and the chosen language wear the header's orange. The page
/// starts closed; building it also sets play's time scale to the player's game speed.
/// </summary>
public static class SettingsWindowBuilder
{
    public const string CloseSprite = "button_close";

    public static readonly Vector2 PanelSize = new(860f, 1300f);
    public static readonly Vector2 PagesSize = new(760f, 880f);
    public const float TAB_HEIGHT = 84f;
    public const float TAB_GAP = 14f;

    /// <summary>The sections the page has, in the order of their tabs.</summary>
    public static readonly IReadOnlyList<SettingsSection> Sections = [SettingsSection.Sound, SettingsSection.Controls, SettingsSection.Display, SettingsSection.Accessibility, SettingsSection.Language];

    private static readonly Color VersionColor = new(1f, 1f, 1f, 0.75f);

    public static UISettingsController Build(EngineHost host, Transform? parent)
    {
        var layer = HudWidgets.WindowLayer(host, "Settings", parent, HudWidgets.WindowDim);
        var root = layer.GameObject;

        var contentObject = HudWidgets.Node(root.Transform, "Content", HudWidgets.Center, Vector2.Zero, PanelSize);
        var group = contentObject.AddComponent<FadingGroup>();
        var c = contentObject.Transform;
        HudWidgets.Picture(c, "Panel", HudSprites.Panel, HudWidgets.Center, Vector2.Zero, PanelSize).PreserveAspect = false;
        var header = HudWidgets.Picture(c, "Header", HudSprites.PanelHeader, HudWidgets.Top, new Vector2(0f, 56f), new Vector2(640f, 150f));
        header.PreserveAspect = false;
        KeyedText.Bind(HudWidgets.Text(header.Transform, "Caption", string.Empty, 66f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 6f), new Vector2(600f, 140f)), HudText.Settings);
        var close = HudWidgets.Button(c, "Close", CloseSprite, string.Empty, HudWidgets.TopRight, new Vector2(40f, 40f), new Vector2(130f, 130f));

        // Play starts at the player's game speed; the page keeps it as the speed play returns to after any pause.
        host.Time.TimeScale = AccessibilitySettings.For(host).PlayTimeScale;
        var window = root.AddComponent<UISettingsController>();
        window.canvas = layer;
        window.group = group;
        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = window;
        keys.escape = window.Escape;

        var sections = contentObject.AddComponent<UISettingsSections>();
        window.sections = sections;
        var pages = HudWidgets.Node(c, "Pages", HudWidgets.Center, new Vector2(0f, -180f), PagesSize).Transform;
        var builders = new Dictionary<SettingsSection, Func<GameObject>>
        {
            [SettingsSection.Sound] = () => SettingsSectionBuilders.SoundPage(pages, window, keys),
            [SettingsSection.Controls] = () => SettingsSectionBuilders.ControlsPage(pages, window, keys),
            [SettingsSection.Display] = () => SettingsSectionBuilders.DisplayPage(host, pages, window, keys),
            [SettingsSection.Accessibility] = () => SettingsSectionBuilders.AccessibilityPage(host, pages, window, keys),
            [SettingsSection.Language] = () => SettingsSectionBuilders.LanguagePage(host, pages, window, keys),
        };

        // The tabs come first in the focus order, then the controls of each section.
        var tabs = Tabs(c, Sections, keys);
        foreach (var section in Sections)
        {
            sections.Add(section, tabs[section], builders[section]());
        }

        window.textVersion = HudWidgets.Text(c, "Version", GameVersion.AboutLine, 34f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -706f), new Vector2(700f, 56f));
        window.textVersion.Tint(VersionColor, 0f);

        close.Click += window.Close;
        keys.Add(close);
        root.SetActive(false);
        return window;
    }

    /// <summary>The section tabs, in one row or, for more than three, in two.</summary>
    private static Dictionary<SettingsSection, Toggle> Tabs(Transform content, IReadOnlyList<SettingsSection> shown, WindowKeyboard keys)
    {
        var group = HudWidgets.Node(content, "Tabs", HudWidgets.Center, new Vector2(0f, 410f), new Vector2(PagesSize.X, TAB_HEIGHT * 2f + TAB_GAP)).AddComponent<ToggleGroup>();
        var firstRow = shown.Count <= 3 ? shown.Count : (shown.Count + 1) / 2;
        List<SettingsSection>[] rows = shown.Count <= 3 ? [shown.ToList()] : [shown.Take(firstRow).ToList(), shown.Skip(firstRow).ToList()];
        var tabs = new Dictionary<SettingsSection, Toggle>();
        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            var width = (PagesSize.X - TAB_GAP * (row.Count - 1)) / row.Count;
            var y = rows.Length == 1 ? 0f : (r == 0 ? 0.5f : -0.5f) * (TAB_HEIGHT + TAB_GAP);
            for (var i = 0; i < row.Count; i++)
            {
                var x = -PagesSize.X * 0.5f + width * (i + 0.5f) + TAB_GAP * i;
                var tab = SettingsWidgets.Tab(group.Transform, row[i], group, new Vector2(x, y), new Vector2(width, TAB_HEIGHT));
                tabs[row[i]] = tab;
                keys.Add(tab);
            }
        }

        return tabs;
    }

    /// <summary>A section's page, filling the area below the tabs.</summary>
    internal static GameObject Page(Transform pages, SettingsSection section)
        => HudWidgets.Node(pages, section.ToString(), HudWidgets.Center, Vector2.Zero, PagesSize);
}
