/*
 * Drives toggles, toggle groups and sliders on a real canvas through taps, touches and direct
 * property writes, then checks state and the order of change events. MakeToggle places each toggle
 * in a 100-unit column and writes its changes to _events, and CentreOf gives the point that hits
 * it. xUnit builds a new instance per test, so _events starts empty each time.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.UI;

public sealed class WidgetTests : UiFixture
{
    private readonly Canvas _canvas;
    private readonly List<string> _events = new();

    public WidgetTests()
    {
        _canvas = Layer("ui");
    }

    private Toggle MakeToggle(string name, int index, ToggleGroup? group, bool on = false)
    {
        // The starting state is set silently and before the group and the handler are attached, so
        // _events holds only changes the test causes.
        var t = Element(name, _canvas, index * 100, 0, 100, 100).AddComponent<Toggle>();
        t.SetIsOnWithoutNotify(on);
        t.Group = group;
        t.ValueChanged += v => _events.Add($"{name}={v}");
        return t;
    }

    /// <summary>
    /// Matches the layout in MakeToggle: index 1 covers x 100 to 200, so its centre is (150, 50).
    /// </summary>
    private static Vector2 CentreOf(int index) => new(index * 100 + 50, 50);

    [Fact]
    public void A_toggle_group_keeps_exactly_one_on()
    {
        var group = _canvas.AddComponent<ToggleGroup>();
        var a = MakeToggle("a", 0, group, on: true);
        var b = MakeToggle("b", 1, group);
        var c = MakeToggle("c", 2, group);

        Tap(CentreOf(1));
        Assert.Equal([false, true, false], new[] { a.IsOn, b.IsOn, c.IsOn });
        Assert.Equal(["a=False", "b=True"], _events);

        Tap(CentreOf(1)); // the one that is on stays on
        // The group refuses this write: with AllowSwitchOff unset, the active toggle can only go
        // off by another one going on.
        b.IsOn = false;
        Assert.Same(b, group.ActiveToggle);

        c.IsOn = true;
        Assert.Equal([false, false, true], new[] { a.IsOn, b.IsOn, c.IsOn });
    }

    [Fact]
    public void The_new_toggle_already_reads_on_when_the_old_one_reports_off()
    {
        var group = _canvas.AddComponent<ToggleGroup>();
        var a = MakeToggle("a", 0, group, on: true);
        var b = MakeToggle("b", 1, group);
        bool? bWhenAOff = null;
        // Keeps only what b reads at a's first off report; an on report assigns null and leaves
        // the slot open.
        a.ValueChanged += v => bWhenAOff ??= v ? null : b.IsOn;

        b.IsOn = true;

        Assert.True(bWhenAOff);
    }

    [Fact]
    public void A_group_with_none_on_switches_the_first_on_unless_switching_off_is_allowed()
    {
        var group = _canvas.AddComponent<ToggleGroup>();
        var a = MakeToggle("a", 0, group);
        MakeToggle("b", 1, group);
        // Nothing was on at the start, so the group needs a frame to pick its first toggle.
        Host.Tick(1 / 60f);
        Assert.True(a.IsOn);

        group.AllowSwitchOff = true;
        a.IsOn = false;
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void A_lone_toggle_flips_on_each_click_and_setting_without_notify_is_silent()
    {
        var t = MakeToggle("t", 0, null);
        Tap(CentreOf(0));
        Tap(CentreOf(0));
        t.SetIsOnWithoutNotify(true);

        Assert.Equal(["t=True", "t=False"], _events);
        Assert.True(t.IsOn);
    }

    [Fact]
    public void Slider_clamps_and_follows_the_pointer()
    {
        var bar = Element("bar", _canvas, 100, 500, 400, 50);
        var slider = bar.AddComponent<Slider>();
        var fill = bar.GetComponent<Image>()!;
        slider.Fill = fill;
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        slider.Value = 2f;
        // NaN is dropped without an event: the slider stays at the clamped 1, and values gains no
        // entry for it.
        slider.Value = float.NaN;
        Assert.Equal(1f, slider.Value);

        // The bar spans x 100 to 500, so x 200 gives (200 - 100) / 400 = 0.25 and x 400 gives
        // 0.75.
        Press(new Vector2(200f, 520f));
        Host.Input.FeedTouch(1, TouchPhase.Moved, new Vector2(400f, 520f));
        Host.Tick(1 / 60f);

        Assert.Equal([1f, 0.25f, 0.75f], values);
        Assert.Equal(0.75f, fill.FillAmount);
    }
}
