/*
 * Checks the window base class and the small UI helpers around it. For windows, the tests show and
 * hide views made by Window, then read the manager's canvasSorting, the pedals' active state and
 * the recorded sound and music requests, which have to change together. The remaining tests cover
 * pulsing, click sounds, canvas matching, item collections and the root canvas lookup. xUnit
 * builds the class anew for each test, so a test starts with its own world, recorder and pedals.
 * HiddenViewTests needs a real ship and therefore starts a runner fixture.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Ui;

/// <summary>A music player that records what the windows ask of it.</summary>
public sealed class RecordingMusic : ISoundFxPlayer, IMusicMute
{
    public List<string> Played { get; } = new();

    /// <summary>
    /// Showing a window adds (true, false), a mute without fade; closing the last one adds (false,
    /// true), which brings the music back with a fade.
    /// </summary>
    public List<(bool Mute, bool Fade)> Music { get; } = new();

    public void PlaySoundFx(string soundFxType, bool sound3d) => Played.Add(soundFxType);

    public void SetMusicMute(bool mute, bool fade) => Music.Add((mute, fade));
}

public sealed class WindowFrameworkTests : IDisposable
{
    private readonly FlightWorld _world = new();
    private readonly RecordingMusic _sound = new();
    private readonly UIManager _manager;
    private readonly GameObject _pedals;

    /// <summary>
    /// The field initialisers have already created the world, so the manager and the pedals have a
    /// host to live in. The pedals are given to the manager so that their active state tells
    /// whether play controls are visible.
    /// </summary>
    public WindowFrameworkTests()
    {
        PlayViews.Sound = _sound;
        _manager = UIManager.Require();
        _pedals = new GameObject(_world.Host, "Pedals");
        _manager.ShipControl = _pedals;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a view that starts hidden, so its first Show is a real change. Only a view with its
    /// own Canvas takes part in the sorting count; otherwise canvas stays unset.
    /// </summary>
    private UIView Window(string name, bool ownLayer)
    {
        var obj = new GameObject(_world.Host, name);
        obj.AddComponent<RectTransform>();
        var view = obj.AddComponent<UIView>();
        if (ownLayer)
        {
            view.canvas = obj.AddComponent<Canvas>();
        }

        obj.SetActive(false);
        return view;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_windows_stack_at_3_and_6_and_either_closing_order_leaves_3_then_0(bool firstClosesFirst)
    {
        var first = Window("First", ownLayer: true);
        var second = Window("Second", ownLayer: true);

        // Passing -1 lets the view take the next step above the current count: 0 + 3 = 3 for the
        // first window, 3 + 3 = 6 for the second.
        first.Show(true, -1);
        second.Show(true, -1);

        Assert.Equal((3, 6, 6), (first.canvas!.SortOrder, second.canvas!.SortOrder, _manager.canvasSorting));
        Assert.False(_pedals.ActiveSelf);
        Assert.Equal([HudSounds.OpenWindow, HudSounds.OpenWindow], _sound.Played);

        (firstClosesFirst ? first : second).Hide();
        // One step is taken off whichever window closes, so the count is 3 even when the window
        // left open is the one that was placed at 6.
        Assert.Equal(3, _manager.canvasSorting);
        Assert.False(_pedals.ActiveSelf);
        // The pedals and the music must wait for the last window, so no unmute may have been
        // recorded yet.
        Assert.DoesNotContain((false, true), _sound.Music);

        (firstClosesFirst ? second : first).Hide();
        Assert.Equal(0, _manager.canvasSorting);
        Assert.True(_pedals.ActiveSelf);
        Assert.Equal((false, true), _sound.Music[^1]);
        // Hiding also resets a window's own sort order to 0, which keeps an old position from
        // lingering until the next Show.
        Assert.Equal((0, 0), (first.canvas.SortOrder, second.canvas.SortOrder));
    }

    [Fact]
    public void The_main_menus_3_replaces_the_count_and_closing_both_floors_it_at_0()
    {
        var dialog = Window("Dialog", ownLayer: true);
        var menu = Window("MainMenu", ownLayer: true);
        dialog.Show(true, -1);
        // The repeated Show is ignored, so the count stays at 3 and does not climb to 6.
        dialog.Show(true, -1);
        Assert.Equal(3, _manager.canvasSorting);

        // An explicit order sets the count instead of adding to it: it stays 3 with two windows
        // open. Hiding the menu then brings it to 0, and hiding the dialog would give -3, hence
        // the floor at 0.
        menu.Show(true, 3);
        Assert.Equal((3, 3), (menu.canvas!.SortOrder, _manager.canvasSorting));

        menu.Hide();
        dialog.Hide();
        Assert.Equal(0, _manager.canvasSorting);
        Assert.True(_pedals.ActiveSelf);
    }

    [Fact]
    public void A_panel_without_its_own_layer_leaves_the_count_but_hiding_it_at_0_brings_back_pedals_and_music()
    {
        var panel = Window("Panel", ownLayer: false);
        // The first argument is false here, and no opening sound is recorded. The pedals and the
        // music react all the same, though the count does not move.
        panel.Show(false, -1);
        Assert.Equal(0, _manager.canvasSorting);
        Assert.False(_pedals.ActiveSelf);
        Assert.Empty(_sound.Played);
        Assert.Equal((true, false), _sound.Music[^1]);

        panel.Hide();
        Assert.Equal(0, _manager.canvasSorting);
        Assert.True(_pedals.ActiveSelf);
        Assert.Equal((false, true), _sound.Music[^1]);
    }

    [Fact]
    public void Showing_a_shown_view_or_hiding_a_hidden_one_changes_no_count_and_plays_no_sound()
    {
        var window = Window("Window", ownLayer: true);
        window.Show(true, -1);
        window.Show(true, -1);
        Assert.Equal((3, 1), (_manager.canvasSorting, _sound.Played.Count));
        window.Hide();
        window.Hide();
        Assert.Equal(0, _manager.canvasSorting);
    }

    /// <summary>
    /// A pulse lasts 0.4 seconds, so three take 1.2. A count of 0 is raised to 1 and behaves like
    /// the second row.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1.2f)]
    [InlineData(1, 1, 0.4f)]
    [InlineData(0, 1, 0.4f)]
    public void Pulsating_pulses_count_times_at_least_once_then_completes_once(int count, int pulses, float seconds)
    {
        var target = new GameObject(_world.Host, "Heart").Transform;
        var completed = 0;
        var peaks = 0;
        var growing = false;
        var previous = 1f;
        target.Pulsating(count, () => completed++);

        // At 60 frames a second, 1.2 seconds make 72 frames and 0.4 make 24. Rounding absorbs the
        // float error that a plain cast could turn into one frame too few.
        var frames = (int)Math.Round(seconds * 60f);
        // The 30 extra frames would expose a further pulse or a second completion call.
        for (var i = 0; i < frames + 30; i++)
        {
            // One frame before the end the callback must not have run yet, which catches a pulse
            // that finishes early.
            if (i == frames - 1)
            {
                Assert.Equal(0, completed);
            }

            _world.Tick();
            var scale = target.LocalScale.X;
            // A peak is counted when the scale shrinks right after a frame of growth. Two equal
            // frames at the top would clear growing and lose that peak.
            if (growing && scale < previous)
            {
                peaks++;
            }

            growing = scale > previous;
            previous = scale;
        }

        Assert.Equal((pulses, 1), (peaks, completed));
        Assert.Equal(Vector2.One, target.LocalScale);
    }

    /// <summary>
    /// An ordinary toggle clicks only when it turns on, so turning it off gives 0. With
    /// singleToggle set, both directions click.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 0)]
    [InlineData(false, false, true, 1)]
    [InlineData(true, false, true, 1)]
    [InlineData(true, true, false, 1)]
    public void A_toggle_clicks_as_it_turns_on_or_on_every_change_when_single(bool singleToggle, bool startOn, bool turnsOn, int clicks)
    {
        var obj = new GameObject(_world.Host, "Toggle");
        var toggle = obj.AddComponent<Toggle>();
        // Sets the starting state silently, so that only the later change can produce a click.
        toggle.SetIsOnWithoutNotify(startOn);
        var sound = obj.AddComponent<UIButton>();
        sound.toggle = toggle;
        sound.singleToggle = singleToggle;
        // Gives UIButton a frame to start before the toggle changes; the button test below does
        // the same before its press.
        _world.Tick();

        toggle.IsOn = turnsOn;

        Assert.Equal(clicks, _sound.Played.Count(s => s == HudSounds.TapButton));
    }

    [Fact]
    public void A_button_clicks_once_per_press()
    {
        var obj = new GameObject(_world.Host, "Button");
        var button = obj.AddComponent<Button>();
        obj.AddComponent<UIButton>().button = button;
        _world.Tick();

        button.Press();

        Assert.Equal([HudSounds.TapButton], _sound.Played);
    }

    /// <summary>
    /// Width over height decides: 1080/1920 is 0.5625 and 600/1000 is 0.6, and both keep 0.25;
    /// 1536/2048 is 0.75 and 1920/1080 about 1.78, and both switch to 1. The rows place the limit
    /// between 0.6 and 0.75 without fixing it further.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.25f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(600, 1000, 0.25f)]
    [InlineData(1920, 1080, 1f)]
    public void Portrait_phones_keep_the_editors_match_and_wider_screens_match_the_height(int width, int height, float match)
    {
        _world.Host.Screen.SetSize(width, height);
        var obj = new GameObject(_world.Host, "Canvas");
        obj.AddComponent<Canvas>();
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.25f;
        obj.AddComponent<CanvasMatcher>();
        _world.Tick();

        Assert.Equal(match, obj.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void A_matcher_without_a_scaler_says_so_and_does_nothing_else()
    {
        new GameObject(_world.Host, "Lonely").AddComponent<CanvasMatcher>();
        _world.Tick();

        Assert.Contains(_world.LogLines.Lines, l => l.Message.Contains("CanvasMatcher component CanvasScaler not found Lonely", StringComparison.Ordinal));
    }

    [Fact]
    public void A_collection_makes_active_items_under_its_root_and_clearing_destroys_them()
    {
        var root = new GameObject(_world.Host, "Root").Transform;
        // The template hands out inactive objects on purpose, so the active state checked below
        // must come from AddItem.
        var template = new Template("StarItem", o =>
        {
            o.AddComponent<UIStarController>();
            o.SetActive(false);
        });
        var stars = new CollectionStarsItem(root, template);
        // Clearing an empty collection has to be harmless.
        stars.Clear();
        Assert.Equal(0, stars.Count());

        var first = stars.AddItem();
        var second = stars.AddItem();
        Assert.Equal([first, second], stars.GetItems());
        Assert.True(first.GameObject.ActiveInHierarchy);
        Assert.Same(root, first.Transform.Parent);

        // One item leaves through RemoveItem and the other through Clear, so both ways out are
        // shown to destroy the object. The tick comes before the Exists checks to let the
        // destruction take effect.
        stars.RemoveItem(first);
        stars.Clear();
        _world.Tick();

        Assert.Equal(0, stars.Count());
        Assert.False(first.Exists());
        Assert.False(second.Exists());
    }

    [Fact]
    public void The_root_canvas_of_an_object_is_its_top_level_layer()
    {
        var top = new GameObject(_world.Host, "Top");
        var topLayer = top.AddComponent<Canvas>();
        var nested = new GameObject(_world.Host, "Nested", top.Transform);
        nested.AddComponent<Canvas>();
        // The nearest canvas above the leaf is the nested one, so returning the top layer proves
        // that the search goes on past the first match.
        var leaf = new GameObject(_world.Host, "Leaf", nested.Transform);

        Assert.Same(topLayer, leaf.GetRootCanvas());
        Assert.Same(topLayer, top.GetRootCanvas());
        Assert.Null(new GameObject(_world.Host, "Loose").GetRootCanvas());
    }
}

public sealed class HiddenViewTests : IDisposable
{
    private readonly RunnerFixture _f = new(packs: 1, levelsPerPack: 2, coinReward: 30);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Hiding_a_view_that_is_already_hidden_still_ends_the_ships_invulnerability()
    {
        var ship = _f.Start().starshipController!;
        ship.SetIsUndying(true);
        // The view is hidden by deactivating its object, without Show, so Hide finds nothing to
        // close or to count down.
        var hidden = new GameObject(_f.World.Host, "Hidden").AddComponent<UIView>();
        hidden.GameObject.SetActive(false);

        hidden.Hide();

        Assert.False(ship.IsUndying);
        // No manager may exist in this fixture, and that counts as 0 as well.
        Assert.Equal(0, UIManager.Instance?.canvasSorting ?? 0);
    }
}
