/*
 * Builds the labelled rows and grouped toggles of the settings page out of HudWidgets nodes.
 * SwitchRow and SliderRow return their controls for the caller to store, link to a setting and add
 * to the focus order; ChoiceRow registers its own toggles but leaves the read and write delegates
 * to the caller. Tab and ChoiceRow both rest on GroupToggle, so the look of a chosen option is set
 * in one place. Captions are created empty and filled through KeyedText.Bind, apart from options
 * that start with a digit.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The rows the settings page's sections are made of: a labelled switch, a labelled level slider, a tab.</summary>
public static class SettingsWidgets
{
    public const string ToggleOnSprite = "toggle_on";
    public const string ToggleOffSprite = "toggle_off";
    public const string KnobSprite = "button_round_orange";
    /// <summary>
    /// Width of switch and slider rows. Choice rows and the controls page use 60 more, so a change
    /// here shifts both.
    /// </summary>
    public const float ROW_WIDTH = 700f;

    public static readonly Vector2 SwitchSize = new(200f, 112f);
    public static readonly Vector2 TrackSize = new(300f, 44f);
    public static readonly Color LabelColor = new(0.45f, 0.26f, 0.12f);
    public static readonly Color TabOnColor = new(1f, 0.84f, 0.42f);
    public static readonly Color TabOffColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>
    /// The label takes 460 on the left and the switch 200 on the right, which leaves 40 of the
    /// row's 700 between them.
    /// </summary>
    public static (Toggle Toggle, ShadowText Label) SwitchRow(Transform content, string name, string textKey, float y)
    {
        var row = HudWidgets.Node(content, name, HudWidgets.Center, new Vector2(0f, y), new Vector2(ROW_WIDTH, SwitchSize.Y));
        var label = Label(row.Transform, textKey, 460f, SwitchSize.Y, 60f);
        var switchObject = HudWidgets.Node(row.Transform, "Switch", HudWidgets.Right, Vector2.Zero, SwitchSize);
        var image = switchObject.AddComponent<Image>();
        image.PreserveAspect = true;
        var toggle = switchObject.AddComponent<Toggle>();
        // ToggleLook swaps the image between the on and off sprites, so both the toggle and the
        // image must exist before it is linked.
        var look = switchObject.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.image = image;
        look.onSprite = ToggleOnSprite;
        look.offSprite = ToggleOffSprite;
        var click = switchObject.AddComponent<UIButton>();
        click.toggle = toggle;
        // Marks a switch that stands alone; GroupToggle leaves this at its default because its
        // toggles belong to a group.
        click.singleToggle = true;
        return (toggle, label);
    }

    /// <summary>A level from 0 to 100: the label, a track that a press or drag sets, and the level as a percentage.</summary>
    public static (Slider Slider, ShadowText Value) SliderRow(Transform content, string name, string textKey, float y)
    {
        const float height = 96f;
        var row = HudWidgets.Node(content, name, HudWidgets.Center, new Vector2(0f, y), new Vector2(ROW_WIDTH, height));
        Label(row.Transform, textKey, 250f, height, 44f);
        // Placed 145 in from the right edge, which keeps the track clear of the value text: that
        // takes the last 110, leaving a gap of 35.
        var track = HudWidgets.Picture(row.Transform, "Track", HudSprites.ProgressTrack, HudWidgets.Right, new Vector2(-145f, 0f), TrackSize);
        track.PreserveAspect = false;

        // The track takes the presses; the fill and the value only show.
        track.RaycastTarget = true;
        // Smaller than the track by 8 and 10, and moved in by 4, so a full bar of 292 by 34 leaves
        // a rim of 4 at the sides and 5 above and below.
        var fill = HudWidgets.Picture(track.Transform, "Fill", HudSprites.ProgressFill, HudWidgets.Left, new Vector2(4f, 0f), TrackSize - new Vector2(8f, 10f));
        fill.PreserveAspect = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        // The upper end comes from SoundLevels, so the slider's value is a level and not a
        // fraction from 0 to 1.
        slider.MaxValue = SoundLevels.MaxLevel;
        slider.Fill = fill;
        var knob = HudWidgets.Picture(track.Transform, "Knob", KnobSprite, HudWidgets.Center, Vector2.Zero, new Vector2(64f, 64f));
        // Sits beside the slider on the track and gets the knob's RectTransform, the part it has
        // to move.
        var follow = track.GameObject.AddComponent<SliderKnob>();
        follow.slider = slider;
        follow.knob = knob.GetComponent<RectTransform>();
        // Nothing here ties this text to the slider; "100%" stands until the caller writes the
        // real level into the returned ShadowText.
        var value = HudWidgets.Text(row.Transform, "Value", "100%", 44f, TextAnchor.MiddleRight, HudWidgets.Right, new Vector2(0f, 2f), new Vector2(110f, height));
        value.Tint(LabelColor, 0f);
        return (slider, value);
    }

    /// <summary>
    /// A labelled row of choices; each option is a text key of the tables, or a text shown as it stands (a number)
    /// when the tables have no such key. The options share the row's width.
    /// </summary>
    public static UIChoiceRow ChoiceRow(Transform content, string name, string textKey, float y, IReadOnlyList<string> options, WindowKeyboard keys)
    {
        const float optionHeight = 84f;
        const float gap = 12f;
        // The height of 164 holds the caption's 70 at the top and the options' 84 at the bottom,
        // with 10 between them.
        var row = HudWidgets.Node(content, name, HudWidgets.Center, new Vector2(0f, y), new Vector2(ROW_WIDTH + 60f, 80f + optionHeight));
        var label = KeyedText.Bind(HudWidgets.Text(row.Transform, "Text", string.Empty, 44f, TextAnchor.MiddleLeft, HudWidgets.TopLeft, Vector2.Zero, new Vector2(ROW_WIDTH + 60f, 70f)), textKey);
        label.Tint(LabelColor, 0f);
        var group = HudWidgets.Node(row.Transform, "Options", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ROW_WIDTH + 60f, optionHeight)).AddComponent<ToggleGroup>();
        var choice = row.AddComponent<UIChoiceRow>();
        // What the gaps leave is shared equally: four options get (760 - 36) / 4 = 181 each.
        var width = (ROW_WIDTH + 60f - gap * (options.Count - 1)) / options.Count;
        for (var i = 0; i < options.Count; i++)
        {
            // Centre of option i, counted from the row's left edge at -380. With four options the
            // centres are -289.5, -96.5, 96.5 and 289.5.
            var x = -(ROW_WIDTH + 60f) * 0.5f + width * (i + 0.5f) + gap * i;
            var toggle = GroupToggle(group.Transform, "Option" + i, group, new Vector2(x, 0f), new Vector2(width, optionHeight));
            var caption = HudWidgets.Text(toggle.Transform, "Caption", options[i], 38f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 2f), new Vector2(width - 20f, optionHeight - 8f));
            caption.Tint(HudWidgets.Ink, 0f);
            // The first character decides, with no lookup in the tables: "60" and "125%" stay as
            // they are, while "FrameCapVsync" is bound as a key. An option must not be empty, or
            // reading that character throws.
            if (!char.IsDigit(options[i][0]))
            {
                KeyedText.Bind(caption, options[i]);
            }

            // The position in this list is the index that the row's read and write delegates use,
            // so toggles must be added in the order of the options.
            choice.toggles.Add(toggle);
            keys.Add(toggle);
        }

        return choice;
    }

    /// <summary>A section's tab: the header's orange while its section shows.</summary>
    public static Toggle Tab(Transform parent, SettingsSection section, ToggleGroup group, Vector2 at, Vector2 size)
    {
        // The tab is not added to the focus order here; that is left to the caller.
        var toggle = GroupToggle(parent, "Tab" + section, group, at, size);
        KeyedText.Bind(HudWidgets.Text(toggle.Transform, "Caption", string.Empty, 40f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 2f), size - new Vector2(24f, 8f)), SettingsText.Caption(section))
            .Tint(HudWidgets.Ink, 0f);
        return toggle;
    }

    /// <summary>One choice of a group (a tab, a language): a slot, the header's orange while chosen.</summary>
    public static Toggle GroupToggle(Transform parent, string name, ToggleGroup group, Vector2 at, Vector2 size)
    {
        var obj = HudWidgets.Node(parent, name, HudWidgets.Center, at, size);
        var image = obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        // Joining the group is what makes the options exclude one another, so a toggle made here
        // must be given the group of its own row or page.
        toggle.Group = group;
        var look = obj.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.image = image;
        look.onSprite = HudSprites.PanelHeader;
        look.offSprite = HudSprites.Slot;
        // The tint changes along with the sprite: warm yellow when on, slightly see-through white
        // when off.
        look.onColor = TabOnColor;
        look.offColor = TabOffColor;
        obj.AddComponent<UIButton>().toggle = toggle;
        return toggle;
    }

    /// <summary>
    /// Left-aligned caption in the row's colour, used by switch rows, slider rows and the binding
    /// rows. The width is the caller's to choose, so that the text ends before the control beside
    /// it.
    /// </summary>
    public static ShadowText Label(Transform row, string textKey, float width, float height, float fontSize)
    {
        var label = KeyedText.Bind(HudWidgets.Text(row, "Text", string.Empty, fontSize, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(0f, 2f), new Vector2(width, height)), textKey);
        label.Tint(LabelColor, 0f);
        return label;
    }

    /// <summary>A level as the page shows it.</summary>
    public static string Percent(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
