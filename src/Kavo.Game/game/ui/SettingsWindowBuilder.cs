using System.Numerics;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lays out the settings page on its own layer: music, sounds and vibration switches, the language toggles, the
/// game's version below it, and a close button (Escape closes it too). The chosen language wears the header's orange. It starts closed.
/// </summary>
public static class SettingsWindowBuilder
{
    public const string ToggleOnSprite = "toggle_on";
    public const string ToggleOffSprite = "toggle_off";
    public const string CloseSprite = "button_close";
    public const string LanguageSprite = "panel_slot";

    public static readonly Vector2 PanelSize = new(860f, 1300f);
    public static readonly Vector2 SwitchSize = new(200f, 112f);
    public static readonly Vector2 LanguageSize = new(350f, 96f);
    public const float ROW_STEP = 150f;
    public const float LANGUAGE_STEP = 108f;

    private static readonly Color LabelColor = new(0.45f, 0.26f, 0.12f);
    private static readonly Color LanguageOnColor = new(1f, 0.84f, 0.42f);
    private static readonly Color VersionColor = new(1f, 1f, 1f, 0.75f);
    private static readonly Color LanguageOffColor = new(1f, 1f, 1f, 0.85f);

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

        var window = root.AddComponent<UISettingsController>();
        window.canvas = layer;
        window.group = group;
        (window.toggleMusic, window.textMusic) = SwitchRow(c, "Music", HudText.Music, 440f);
        (window.toggleSound, window.textSound) = SwitchRow(c, "Sound", HudText.Sound, 440f - ROW_STEP);
        (window.toggleVibration, window.textVibration) = SwitchRow(c, "Vibration", HudText.Vibration, 440f - ROW_STEP * 2f);

        KeyedText.Bind(HudWidgets.Text(c, "LanguageCaption", string.Empty, 56f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 20f), new Vector2(700f, 80f)), HudText.Language)
            .Tint(LabelColor, 0f);
        // Only the languages the content has tables for, as its index names them.
        var offered = OfferedLanguages.Read(host);
        var rows = (offered.Count + 1) / 2;
        var languages = HudWidgets.Node(c, "Languages", HudWidgets.Center, new Vector2(0f, -290f), new Vector2(LanguageSize.X * 2f + 30f, rows * LANGUAGE_STEP));
        var toggleGroup = languages.AddComponent<ToggleGroup>();
        toggleGroup.AllowSwitchOff = true;
        for (var i = 0; i < offered.Count; i++)
        {
            var (language, name) = offered[i];
            var at = new Vector2((i % 2 == 0 ? -1f : 1f) * (LanguageSize.X + 30f) * 0.5f, ((rows - 1) * 0.5f - i / 2) * LANGUAGE_STEP);
            window.toggleGroupLanguages.Add(LanguageToggle(languages.Transform, toggleGroup, language, name, at));
        }

        window.textVersion = HudWidgets.Text(c, "Version", GameVersion.AboutLine, 34f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -706f), new Vector2(700f, 56f));
        window.textVersion.Tint(VersionColor, 0f);

        close.Click += window.Close;
        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = window;
        keys.escape = window.Close;
        root.SetActive(false);
        return window;
    }

    private static (Toggle Toggle, ShadowText Label) SwitchRow(Transform content, string name, string textKey, float y)
    {
        var row = HudWidgets.Node(content, name, HudWidgets.Center, new Vector2(0f, y), new Vector2(700f, SwitchSize.Y));
        var label = KeyedText.Bind(HudWidgets.Text(row.Transform, "Text", string.Empty, 60f, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(0f, 2f), new Vector2(460f, SwitchSize.Y)), textKey);
        label.Tint(LabelColor, 0f);
        var switchObject = HudWidgets.Node(row.Transform, "Switch", HudWidgets.Right, Vector2.Zero, SwitchSize);
        var image = switchObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var toggle = switchObject.AddComponent<Toggle>();
        var look = switchObject.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.image = image;
        look.onSprite = ToggleOnSprite;
        look.offSprite = ToggleOffSprite;
        var click = switchObject.AddComponent<UIButton>();
        click.toggle = toggle;
        click.singleToggle = true;
        return (toggle, label);
    }

    private static UIToggleLanguage LanguageToggle(Transform parent, ToggleGroup group, SystemLanguage language, string name, Vector2 at)
    {
        var obj = HudWidgets.Node(parent, language.ToString(), HudWidgets.Center, at, LanguageSize);
        var image = obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.Group = group;
        var look = obj.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.image = image;
        look.onSprite = HudSprites.PanelHeader;
        look.offSprite = LanguageSprite;
        look.onColor = LanguageOnColor;
        look.offColor = LanguageOffColor;
        HudWidgets.Text(obj.Transform, "Name", name, 44f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 2f), LanguageSize)
            .Tint(HudWidgets.Ink, 0f);
        obj.AddComponent<UIButton>().toggle = toggle;
        var item = obj.AddComponent<UIToggleLanguage>();
        item.toggle = toggle;
        item.language = language;
        return item;
    }
}
