/*
 * Builds the pages of the settings window, one method per section, and wires their controls to the
 * window and the stored settings. A page method gets its page from SettingsWindowBuilder.Page,
 * fills it with rows from SettingsWidgets and HudWidgets, keeps the controls in fields of the
 * window or of the controls section, and returns the page object. Choice rows are tied to a
 * setting by a read and a write delegate that work with the option's index. Focus follows the
 * order of the keys.Add calls, and ChoiceRow makes its own, so moving a line that creates a choice
 * row also moves its place in that order.
 */
using System.Numerics;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The settings page's five sections, each laid out on its page: Sound (switches and levels), Controls (a row of
/// bindings per action, reset, the swap question), Display (mode and frame cap), Accessibility (three switches, text
/// size and game speed) and Language (one toggle per offered language). Each adds its controls to the window's
/// focus order in the order shown.
/// </summary>
internal static class SettingsSectionBuilders
{
    public static readonly Vector2 LanguageSize = new(350f, 96f);
    public const float LANGUAGE_STEP = 108f;
    /// <summary>
    /// Centres of the two button columns, measured from the middle of a 760 wide row. With buttons
    /// 230 wide the keyboard column spans -95 to 135 and the pad column 147 to 377, just inside the
    /// row's edge at 380.
    /// </summary>
    public const float BINDING_KEYS_X = 20f;
    public const float BINDING_PAD_X = 262f;
    public static readonly Vector2 BindingSize = new(230f, 96f);

    /// <summary>
    /// The switch rows hand back their caption, but the slider rows hand back the percentage text,
    /// so textMusicLevel and textEffectsLevel are values and not labels.
    /// </summary>
    internal static GameObject SoundPage(Transform pages, UISettingsController window, WindowKeyboard keys)
    {
        var page = SettingsWindowBuilder.Page(pages, SettingsSection.Sound);
        var p = page.Transform;
        (window.toggleMusic, window.textMusic) = SettingsWidgets.SwitchRow(p, "Music", HudText.Music, 340f);
        (window.sliderMusic, window.textMusicLevel) = SettingsWidgets.SliderRow(p, "MusicVolume", SettingsText.MusicVolume, 220f);
        (window.toggleSound, window.textSound) = SettingsWidgets.SwitchRow(p, "Sound", HudText.Sound, 60f);
        (window.sliderEffects, window.textEffectsLevel) = SettingsWidgets.SliderRow(p, "EffectsVolume", SettingsText.EffectsVolume, -60f);
        (window.toggleVibration, window.textVibration) = SettingsWidgets.SwitchRow(p, "Vibration", HudText.Vibration, -220f);
        // SwitchRow and SliderRow do not register their controls, so it is done here, from the top
        // row to the bottom one.
        keys.Add(window.toggleMusic);
        keys.Add(window.sliderMusic);
        keys.Add(window.toggleSound);
        keys.Add(window.sliderEffects);
        keys.Add(window.toggleVibration);
        return page;
    }

    /// <summary>
    /// The UIControlsSection added to the page holds the binding buttons, the reset button and the
    /// swap question; the window only gets a reference to that section.
    /// </summary>
    internal static GameObject ControlsPage(Transform pages, UISettingsController window, WindowKeyboard keys)
    {
        var page = SettingsWindowBuilder.Page(pages, SettingsSection.Controls);
        var p = page.Transform;
        var controls = page.AddComponent<UIControlsSection>();
        window.controls = controls;
        controls.keys = keys;
        var header = HudWidgets.Node(p, "Columns", HudWidgets.Center, new Vector2(0f, 380f), new Vector2(SettingsWidgets.ROW_WIDTH + 60f, 70f)).Transform;
        ColumnCaption(header, "Keyboard", SettingsText.ControlsKeyboard, BINDING_KEYS_X);
        ColumnCaption(header, "Gamepad", SettingsText.ControlsGamepad, BINDING_PAD_X);
        // Rows go down by 112 from here: 280, 168, 56, -56. A fifth would stand at -168 and
        // overlap the reset button at -190, so a new action needs the layout changed too.
        var y = 280f;
        // Enum.GetValues sorts by numeric value, so the values of InputAction, not their place in
        // the source, set the order of the rows.
        foreach (var action in Enum.GetValues<InputAction>())
        {
            var row = HudWidgets.Node(p, action.ToString(), HudWidgets.Center, new Vector2(0f, y), new Vector2(SettingsWidgets.ROW_WIDTH + 60f, BindingSize.Y)).Transform;
            SettingsWidgets.Label(row, SettingsText.ActionCaption(action), 250f, BindingSize.Y, 42f);
            var keysButton = BindingButton(row, "Keys", BINDING_KEYS_X);
            var padButton = BindingButton(row, "Pad", BINDING_PAD_X);
            // Keyed by action, so the section can find both buttons of a row without knowing its
            // position.
            controls.rows[action] = (keysButton, padButton);
            keys.Add(keysButton);
            // The keyboard button goes in before the pad button, so focus order runs across a row
            // before it goes down to the next.
            keys.Add(padButton);
            y -= 112f;
        }

        controls.resetButton = KeyedText.Bind(HudWidgets.Button(p, "Reset", HudSprites.ButtonRestart, string.Empty, HudWidgets.Center, new Vector2(0f, -190f), new Vector2(460f, 110f)), SettingsText.ControlsReset);
        keys.Add(controls.resetButton);

        var question = HudWidgets.Node(p, "SwapQuestion", HudWidgets.Center, new Vector2(0f, -350f), new Vector2(SettingsWidgets.ROW_WIDTH + 60f, 180f));
        controls.question = question;
        // Starts empty and, unlike the two buttons below it, is not bound to a text key, so its
        // words have to be set by code.
        controls.questionText = HudWidgets.Text(question.Transform, "Text", string.Empty, 38f, TextAnchor.MiddleCenter, HudWidgets.Top, Vector2.Zero, new Vector2(SettingsWidgets.ROW_WIDTH + 60f, 70f));
        controls.questionText.Tint(SettingsWidgets.LabelColor, 0f);
        controls.swapButton = KeyedText.Bind(HudWidgets.Button(question.Transform, "Swap", HudSprites.ButtonContinue, string.Empty, new Vector2(0.5f, 0f), new Vector2(-190f, 0f), new Vector2(340f, 100f)), SettingsText.Swap);
        controls.cancelButton = KeyedText.Bind(HudWidgets.Button(question.Transform, "Cancel", HudSprites.ButtonSkip, string.Empty, new Vector2(0.5f, 0f), new Vector2(190f, 0f), new Vector2(340f, 100f)), SettingsText.Cancel);
        keys.Add(controls.swapButton);
        keys.Add(controls.cancelButton);

        // The window's keys rest while a key is being captured.
        keys.resting = () => controls.Capturing is not null;
        return page;
    }

    internal static GameObject DisplayPage(EngineHost host, Transform pages, UISettingsController window, WindowKeyboard keys)
    {
        var page = SettingsWindowBuilder.Page(pages, SettingsSection.Display);
        var display = DisplaySettings.For(host);
        // The options must stand in the numeric order of DisplayMode, starting at 0, because the
        // delegates below cast between index and enum without a lookup.
        window.displayMode = SettingsWidgets.ChoiceRow(page.Transform, "Mode", SettingsText.DisplayMode, 300f, [SettingsText.DisplayWindowed, SettingsText.DisplayBorderless, SettingsText.DisplayFullscreen], keys);
        window.displayMode.read = () => (int)display.Mode;
        window.displayMode.write = i => display.Mode = (DisplayMode)i;
        // The same rule holds for FrameCap: option 1, "60", is written as the enum value 1. The
        // two numbers start with a digit, so ChoiceRow shows them as they stand.
        window.frameCap = SettingsWidgets.ChoiceRow(page.Transform, "FrameCap", SettingsText.FrameCap, 100f, [SettingsText.FrameCapVsync, "60", "120", SettingsText.FrameCapUnlimited], keys);
        window.frameCap.read = () => (int)display.FrameCap;
        window.frameCap.write = i => display.FrameCap = (FrameCap)i;

        KeyedText.Bind(HudWidgets.Text(page.Transform, "F11", string.Empty, 38f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, -60f), new Vector2(SettingsWidgets.ROW_WIDTH + 60f, 70f)), SettingsText.DisplayF11Hint)
            .Tint(SettingsWidgets.LabelColor, 0f);
        return page;
    }

    /// <summary>
    /// The switches' labels are discarded because the window has no use for them here; the toggles
    /// are kept in its fields.
    /// </summary>
    internal static GameObject AccessibilityPage(EngineHost host, Transform pages, UISettingsController window, WindowKeyboard keys)
    {
        var page = SettingsWindowBuilder.Page(pages, SettingsSection.Accessibility);
        var p = page.Transform;
        var access = AccessibilitySettings.For(host);
        (window.toggleReducedMotion, _) = SettingsWidgets.SwitchRow(p, "ReducedMotion", SettingsText.ReducedMotion, 360f);
        (window.toggleHighContrast, _) = SettingsWidgets.SwitchRow(p, "HighContrast", SettingsText.HighContrastHazards, 240f);
        (window.toggleHoldToThrust, _) = SettingsWidgets.SwitchRow(p, "HoldToThrust", SettingsText.HoldToThrust, 120f);
        // These have to come before the two Percentages calls, which register their own toggles,
        // or the switches would follow the choices in the focus order.
        keys.Add(window.toggleReducedMotion);
        keys.Add(window.toggleHighContrast);
        keys.Add(window.toggleHoldToThrust);
        window.textSize = Percentages(p, "TextSize", SettingsText.TextSize, -40f, AccessibilitySettings.TextSizes, () => access.TextSize, v => access.TextSize = v, keys);
        // Text size is written straight to the settings, but a chosen speed goes to the window's
        // GameSpeedChosen, which gets the percentage, not the index.
        window.gameSpeed = Percentages(p, "GameSpeed", SettingsText.GameSpeed, -230f, AccessibilitySettings.GameSpeeds, () => access.GameSpeed, window.GameSpeedChosen, keys);
        return page;
    }

    /// <summary>
    /// Makes a choice row over a list of percentages and translates between the option's index and
    /// its value. For the text sizes 100, 125 and 150, a stored 150 reads as index 2, and choosing
    /// index 1 writes 125.
    /// </summary>
    private static UIChoiceRow Percentages(Transform page, string name, string textKey, float y, IReadOnlyList<int> values, Func<int> read, Action<int> write, WindowKeyboard keys)
    {
        var row = SettingsWidgets.ChoiceRow(page, name, textKey, y, values.Select(SettingsWidgets.Percent).ToList(), keys);
        // Copied to an array because IReadOnlyList has no IndexOf.
        var choices = values.ToArray();
        // Gives -1 when the current value is not in the list; AccessibilitySettings keeps its
        // sizes and speeds to the offered ones.
        row.read = () => Array.IndexOf(choices, read());
        row.write = i => write(values[i]);
        return row;
    }

    /// <summary>
    /// Uses the same x and width as the binding buttons, so a caption stays centred over its
    /// column.
    /// </summary>
    private static void ColumnCaption(Transform header, string name, string textKey, float x)
        => KeyedText.Bind(HudWidgets.Text(header, name, string.Empty, 38f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(x, 0f), new Vector2(BindingSize.X, 70f)), textKey)
            .Tint(SettingsWidgets.LabelColor, 0f);

    private static Button BindingButton(Transform row, string name, float x)
    {
        var button = HudWidgets.Button(row, name, HudSprites.Slot, string.Empty, HudWidgets.Center, new Vector2(x, 0f), BindingSize);
        // Relies on HudWidgets.Button putting a ShadowText on the button or below it; without one
        // this line throws.
        button.GetComponentInChildren<ShadowText>(includeInactive: true)!.Tint(HudWidgets.Ink, 0f);
        return button;
    }

    internal static GameObject LanguagePage(EngineHost host, Transform pages, UISettingsController window, WindowKeyboard keys)
    {
        var page = SettingsWindowBuilder.Page(pages, SettingsSection.Language);

        // Only the languages the content has tables for, as its index names them.
        var offered = OfferedLanguages.Read(host);
        // Rounds up for two columns: five languages need three rows, and none gives zero rows and
        // an empty node.
        var rows = (offered.Count + 1) / 2;
        var languages = HudWidgets.Node(page.Transform, "Languages", HudWidgets.Center, Vector2.Zero, new Vector2(LanguageSize.X * 2f + 30f, rows * LANGUAGE_STEP));
        var toggleGroup = languages.AddComponent<ToggleGroup>();
        // Lets the group stand with no language chosen.
        toggleGroup.AllowSwitchOff = true;
        for (var i = 0; i < offered.Count; i++)
        {
            var (language, name) = offered[i];
            // Even indexes go left and odd ones right, 190 from the middle, and the rows are
            // centred on zero. The integer division i / 2 is the row: with five languages, index 3
            // is at (190, 0) and index 4 at (-190, -108), alone in the left column.
            var at = new Vector2((i % 2 == 0 ? -1f : 1f) * (LanguageSize.X + 30f) * 0.5f, ((rows - 1) * 0.5f - i / 2) * LANGUAGE_STEP);
            var item = LanguageToggle(languages.Transform, toggleGroup, language, name, at);
            // Adds to the window's list without clearing it, so the page is to be built once per
            // window.
            window.toggleGroupLanguages.Add(item);
            keys.Add(item.toggle!);
        }

        return page;
    }

    /// <summary>
    /// The name is shown as the content's index gives it, with no text key. LanguagePage counts on
    /// the toggle being set here when it registers item.toggle.
    /// </summary>
    private static UIToggleLanguage LanguageToggle(Transform parent, ToggleGroup group, SystemLanguage language, string name, Vector2 at)
    {
        var toggle = SettingsWidgets.GroupToggle(parent, language.ToString(), group, at, LanguageSize);
        HudWidgets.Text(toggle.Transform, "Name", name, 44f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 2f), LanguageSize)
            .Tint(HudWidgets.Ink, 0f);
        var item = toggle.GameObject.AddComponent<UIToggleLanguage>();
        item.toggle = toggle;
        item.language = language;
        return item;
    }
}
