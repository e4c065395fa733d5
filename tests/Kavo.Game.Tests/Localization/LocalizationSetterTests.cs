/*
 * Checks how the localization setter fills labels held in fields with a Localization attribute,
 * and how a language switch refills them. Each test starts from its own in-memory world with an
 * English and a Russian table, initialised in the constructor and disposed afterwards. The usual
 * path is to register one of the nested window classes with InitLocalizable, switch language or
 * remove entries, then compare label texts and the setter's Entries. The declaration order of the
 * fields in those nested classes is part of what some assertions rely on.
 */
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game.Tests.Localization;

public sealed class LocalizationSetterTests : IDisposable
{
    /// <summary>
    /// Both tables hold the same four keys, so a switch finds a text for each. The Line text
    /// contains a backslash and an n as two characters, which lets a test tell raw filling from
    /// formatted filling.
    /// </summary>
    private readonly LocalizationWorld _world = new LocalizationWorld()
        .Index(GameLanguage.English, GameLanguage.Russian)
        .Table(GameLanguage.English, ("Ok", "OK"), ("Cancel", "Cancel"), ("Coins", "{0} coins"), ("Line", "a\\nb"))
        .Table(GameLanguage.Russian, ("Ok", "ОК"), ("Cancel", "Отмена"), ("Coins", "{0} монет"), ("Line", "а\\nб"));

    /// <summary>
    /// The field initialiser has already stored the index and tables when this runs. The world's
    /// device language defaults to English, so labels are first filled in English.
    /// </summary>
    public LocalizationSetterTests() => _world.Provider.Initialize();

    public void Dispose() => _world.Dispose();

    private LocalizationSetter Setter => _world.Provider.LocalizationSetter;

    [Fact]
    public void Registering_fills_the_bound_labels_in_field_order_and_a_switch_refills_them_at_once()
    {
        var dialog = new Dialog { textOk = _world.NewLabel("ok"), textCancel = _world.NewLabel("cancel"), unbound = _world.NewLabel("free") };
        // This field has no attribute; the hand-set text would be lost if a registration or a
        // switch touched it.
        dialog.unbound.Text = "as set";

        Setter.InitLocalizable(dialog);
        // Dialog declares textCancel before textOk, so Cancel comes first even though the
        // initialiser above assigns textOk first.
        Assert.Equal(["Cancel", "Ok"], Setter.Entries.Select(e => e.Attribute));
        Assert.Equal(("OK", "Cancel"), (dialog.textOk.Text, dialog.textCancel.Text));

        _world.Provider.ChangeLanguage(GameLanguage.Russian);

        Assert.Equal(("ОК", "Отмена"), (dialog.textOk.Text, dialog.textCancel.Text));
        Assert.Equal("as set", dialog.unbound.Text);
    }

    [Fact]
    public void Inherited_bound_fields_register_too()
    {
        var window = new DerivedDialog { textOk = _world.NewLabel(), textCancel = _world.NewLabel(), textLine = _world.NewLabel() };

        Setter.InitLocalizable(window);

        // Two entries come from the fields inherited from Dialog and one from textLine.
        Assert.Equal(3, Setter.Entries.Count);
        Assert.Equal("a\\nb", window.textLine.Text); // the registry fills unformatted: backslash-n stays two characters
    }

    /// <summary>Before, a label the window builders bind to a key was filled formatted, so a backslash-n broke the line.</summary>
    [Theory]
    [InlineData(false, GameLanguage.English, "a\\nb")]
    [InlineData(false, GameLanguage.Russian, "а\\nб")]
    [InlineData(true, GameLanguage.English, "a\nb")]
    [InlineData(true, GameLanguage.Russian, "а\nб")]
    public void A_label_bound_to_a_key_shows_backslash_n_as_two_characters_and_one_bound_with_arguments_breaks_the_line(bool withArguments, GameLanguage language, string shown)
    {
        var label = HudWidgets.Text(new GameObject(_world.Host, "Canvas").Transform, "Line", string.Empty, 40f, TextAnchor.MiddleCenter, HudWidgets.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400f, 100f));
        // Binding happens while English is current, so in the Russian rows the expected text can
        // only come from the refill that the switch causes.
        _ = withArguments ? KeyedText.BindFormatted(label, "Line") : KeyedText.Bind(label, "Line");

        _world.Provider.ChangeLanguage(language);

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_bound_field_that_is_not_a_label_or_holds_none_is_a_configuration_error_and_earlier_fields_stay()
    {
        // textOk is a proper label and registers first; the string field after it then throws. The
        // single entry left shows that a failure does not roll back earlier fields.
        var wrongType = Assert.Throws<ArgumentException>(() => Setter.InitLocalizable(new WrongType { textOk = _world.NewLabel() }));
        Assert.Equal("Localization attribute can be applied only to UI.Text, localizable: WrongType", wrongType.Message);
        Assert.Single(Setter.Entries);

        // Drops the entry left by the failed registration, so the check below sees only what the
        // second attempt adds.
        Setter.Clear();
        // Here textCancel registers and the null textOk throws, with a message that differs from
        // the wrong-type one.
        var empty = Assert.Throws<ArgumentException>(() => Setter.InitLocalizable(new Dialog { textCancel = _world.NewLabel() }));
        Assert.Equal("Localization attribute can be applied only to UI.Text and not null, localizable: Dialog", empty.Message);
        Assert.Equal(["Cancel"], Setter.Entries.Select(e => e.Attribute));

        Assert.Throws<ArgumentException>(() => Setter.Remove(new Dialog { textCancel = _world.NewLabel() }));
    }

    [Fact]
    public void Labels_destroyed_before_a_switch_are_logged_and_dropped_and_every_other_is_filled()
    {
        var first = new Dialog { textOk = _world.NewLabel(), textCancel = _world.NewLabel() };
        var second = new Dialog { textOk = _world.NewLabel(), textCancel = _world.NewLabel() };
        Setter.InitLocalizable(first);
        Setter.InitLocalizable(second);
        // With entries in registration order, the destroyed labels are the first and third of
        // four, each followed by a live one. A pass that skipped the neighbour of a dropped entry
        // would leave an Ok label in English.
        first.textCancel!.GameObject.Destroy();
        second.textCancel!.GameObject.Destroy();

        _world.Provider.ChangeLanguage(GameLanguage.Russian);

        Assert.Equal(2, _world.Errors.Count(e => e == "LocalizationSetter ApplyLocalization error localizedObject is null Cancel"));
        Assert.Equal(2, Setter.Entries.Count);
        Assert.Equal(("ОК", "ОК"), (first.textOk!.Text, second.textOk!.Text));
    }

    [Fact]
    public void Removing_a_window_or_a_label_stops_its_refills()
    {
        var dialog = new Dialog { textOk = _world.NewLabel(), textCancel = _world.NewLabel() };
        var kept = new Dialog { textOk = _world.NewLabel(), textCancel = _world.NewLabel() };
        Setter.InitLocalizable(dialog);
        Setter.InitLocalizable(kept);

        Setter.Remove(dialog);
        // Removing a single label leaves the rest of its window registered, so kept.textOk must
        // still follow the switch.
        Setter.Remove(kept.textCancel!);
        Setter.Remove(_world.NewLabel()); // never registered: nothing happens
        _world.Provider.ChangeLanguage(GameLanguage.Russian);

        // Removed labels are not blanked; they keep the English text from registration.
        Assert.Equal(("OK", "Cancel"), (dialog.textOk!.Text, kept.textCancel.Text));
        Assert.Equal("ОК", kept.textOk!.Text);
    }

    [Fact]
    public void A_pattern_keeps_its_arguments_across_switches()
    {
        var panel = new CoinPanel { textCoins = _world.NewLabel() };
        Setter.InitLocalizable(panel);
        // Registering alone shows the raw pattern, placeholder included, because no arguments are
        // known yet.
        Assert.Equal("{0} coins", panel.textCoins.Text);

        // The call returns the formatted text, which is assigned here, and the 7 stays attached to
        // the label's entry. That is how the later switch can produce the Russian text with the
        // same number.
        panel.textCoins.Text = Setter.CreateLocalizationPattern(panel.textCoins, "Coins", 7);
        Assert.Equal("7 coins", panel.textCoins.Text);

        _world.Provider.ChangeLanguage(GameLanguage.Russian);
        Assert.Equal("7 монет", panel.textCoins.Text);

        // A label with no entry gets its text but nothing is attached.
        var loose = _world.NewLabel();
        Assert.Equal("8 монет", Setter.CreateLocalizationPattern(loose, "Coins", 8));
        Assert.Single(Setter.Entries);
    }

    /// <summary>
    /// Moving textOk above textCancel would break the expected entry order and the test in which a
    /// null textOk fails after textCancel has registered.
    /// </summary>
    public class Dialog : ILocalizable
    {
        [Localization("Cancel")]
        public TextLabel? textCancel;

        [Localization("Ok")]
        public TextLabel? textOk;

        public TextLabel? unbound;
    }

    public sealed class DerivedDialog : Dialog
    {
        [Localization("Line")]
        public TextLabel? textLine;
    }

    /// <summary>
    /// The valid label stands before the wrongly typed field, so one entry exists by the time the
    /// exception is thrown.
    /// </summary>
    public sealed class WrongType : ILocalizable
    {
        [Localization("Ok")]
        public TextLabel? textOk;

        [Localization("Cancel")]
        public string? textCancel;
    }

    public sealed class CoinPanel : ILocalizable
    {
        [Localization("Coins")]
        public TextLabel? textCoins;
    }
}
