namespace Kavo.Desktop.Tests.Input;

/// <summary>What a pad control feeds each frame from its state and from the presses its events showed.</summary>
public sealed class PadFeedTests
{
    [Theory]
    [InlineData(false, false, true, true, false, true, true)] // pressed and let go between frames: still a press
    [InlineData(false, false, true, false, false, false, false)] // ... but not in a window without focus
    [InlineData(false, true, true, true, true, true, false)] // pressed and still down
    [InlineData(false, true, false, true, true, true, false)]
    [InlineData(true, false, false, true, false, false, true)] // let go
    [InlineData(true, false, false, false, false, false, true)] // a release counts without focus too
    [InlineData(true, true, false, true, true, false, false)] // held on
    [InlineData(false, true, false, false, false, false, false)] // a press without focus does not count
    [InlineData(false, false, false, true, false, false, false)]
    public void A_control_feeds_its_changes_and_a_press_seen_only_in_its_events(bool held, bool down, bool pressedBetween, bool active, bool heldAfter, bool press, bool release)
    {
        Assert.Equal((heldAfter, press, release), Kavo.Engine.Desktop.Input.DesktopGamepad.Changes(held, down, pressedBetween, active));
    }
}
