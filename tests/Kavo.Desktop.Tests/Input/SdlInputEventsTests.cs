/*
 * Feeds hand-built SDL events to SdlInputEvents and checks what it holds until the next poll. Send
 * fills one unmanaged 56-byte buffer and passes it to OnEvent; Key and Mouse choose the type and
 * fields, while the pad test calls Send directly. Each test then collects the result with a Take
 * method, and the key and pad tests take a second time to see that nothing is left.
 */
using System.Runtime.InteropServices;
using Kavo.Engine;
using Kavo.Engine.Desktop.Input;

namespace Kavo.Desktop.Tests.Input;

/// <summary>SDL's input events as the window's event watch reads them, laid out as SDL lays out an SDL_Event.</summary>
public sealed class SdlInputEventsTests : IDisposable
{
    private const uint TouchMouse = uint.MaxValue;
    private readonly IntPtr _event = Marshal.AllocHGlobal(56);
    private readonly SdlInputEvents _events = new();

    public void Dispose() => Marshal.FreeHGlobal(_event);

    private void Send(uint type, params (int Offset, int Value, int Size)[] fields)
    {
        // The buffer is reused, so it is cleared first; otherwise a repeat flag or button from the
        // previous event would remain.
        for (var i = 0; i < 56; i++)
        {
            Marshal.WriteByte(_event, i, 0);
        }

        Marshal.WriteInt32(_event, 0, (int)type);
        foreach (var (offset, value, size) in fields)
        {
            switch (size)
            {
                case 1:
                    Marshal.WriteByte(_event, offset, (byte)value);
                    break;
                case 2:
                    Marshal.WriteInt16(_event, offset, (short)value);
                    break;
                default:
                    Marshal.WriteInt32(_event, offset, value);
                    break;
            }
        }

        Assert.Equal(1, _events.OnEvent(IntPtr.Zero, _event));
    }

    private void Key(bool down, int keycode, bool repeat = false) => Send(down ? 0x300u : 0x301u, (13, repeat ? 1 : 0, 1), (20, keycode, 4));

    private void Mouse(bool down, byte button, uint which = 0, int x = 5, int y = 7) => Send(down ? 0x401u : 0x402u, (12, (int)which, 4), (16, button, 1), (20, x, 4), (24, y, 4));

    [Fact]
    public void A_key_pressed_and_released_between_polls_is_kept_in_order_and_repeats_are_not_presses()
    {
        Key(true, '\r');
        Key(true, '\r', repeat: true);
        Key(false, '\r');
        // SDL's keycode for a key without a character is its scancode with bit 30 set; 69 is the
        // scancode of F12.
        Key(true, (1 << 30) | 69);
        Key(false, (1 << 30) | 69);
        // This press is absent from the expected changes, so it must be dropped.
        Key(true, 'q');
        var keys = new List<(Key, bool)>();

        _events.TakeKeys(keys);
        Assert.Equal([(Engine.Key.Enter, true), (Engine.Key.Enter, false), (Engine.Key.F12, true), (Engine.Key.F12, false)], keys);
        // The list still holds four entries here, so this call must both find nothing waiting and
        // clear what the caller passed in.
        _events.TakeKeys(keys);
        Assert.Empty(keys);
    }

    [Fact]
    public void Mouse_clicks_between_polls_are_kept_where_they_were_made_and_the_mouse_copies_of_touches_are_not()
    {
        Mouse(true, 1, x: 130, y: 480);
        Mouse(false, 1, x: 131, y: 480);
        Mouse(true, 3, x: 400, y: 20);
        Mouse(false, 3, x: 400, y: 20);
        // Carries the id SDL gives to mouse events it makes from touches, so it must leave no
        // entry; the middle press after it shows that real clicks still get through.
        Mouse(true, 1, TouchMouse);
        Mouse(true, 2);
        var buttons = new List<MouseButtonChange>();

        _events.TakeButtons(buttons);
        Assert.Equal(
            [new(MouseButton.Left, true, 130, 480), new(MouseButton.Left, false, 131, 480), new(MouseButton.Right, true, 400, 20), new(MouseButton.Right, false, 400, 20), new(MouseButton.Middle, true, 5, 7)],
            buttons);
    }

    /// <summary>
    /// An axis counts as a press only far enough from rest: 20000 on axis 4 gives LeftTrigger, 9000
    /// gives none, and the sign picks the stick's direction. The 0x652 row is a button release,
    /// which leaves no press.
    /// </summary>
    [Theory]
    [InlineData(0x651u, 0, 0, GamepadButton.A)]
    [InlineData(0x651u, 6, 0, GamepadButton.Start)]
    [InlineData(0x651u, 9, 0, GamepadButton.LeftShoulder)]
    [InlineData(0x650u, 4, 20000, GamepadButton.LeftTrigger)]
    [InlineData(0x650u, 5, 32767, GamepadButton.RightTrigger)]
    [InlineData(0x650u, 0, -30000, GamepadButton.LeftStickLeft)]
    [InlineData(0x650u, 0, 30000, GamepadButton.LeftStickRight)]
    [InlineData(0x650u, 4, 9000, GamepadButton.None)]
    [InlineData(0x652u, 0, 0, GamepadButton.None)]
    public void A_pad_press_between_polls_is_remembered_until_read(uint type, int control, int value, GamepadButton pressed)
    {
        Send(type, (12, control, 1), (16, value, 2));
        var presses = new bool[Enum.GetValues<GamepadButton>().Length];

        _events.TakePadPresses(presses);
        Assert.Equal(pressed == GamepadButton.None ? [] : [pressed], Enum.GetValues<GamepadButton>().Where(b => presses[(int)b]));
        _events.TakePadPresses(presses);
        Assert.DoesNotContain(true, presses);
    }
}
