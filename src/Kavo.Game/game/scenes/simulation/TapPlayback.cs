using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>A recorded tap and the frame of play, counted from 0 at the start of play, in which it was pressed.</summary>
public readonly record struct PressedTap(SimulatedTap Tap, int PlayFrame);

/// <summary>
/// Presses recorded taps the way a finger does (a touch that begins on the pedal and ends in the next frame) and
/// leads on from every stage-results window. Both scripted players, headless and in the window, call
/// <see cref="BeforeFrame"/> before each engine frame of play, so one tap list lands on the same frames in both:
/// a tap at <c>t</c> seconds goes into the first frame at whose end <c>t</c> seconds of play have passed.
/// </summary>
internal sealed class TapPlayback : IPlayControls
{
    public const int TouchFinger = 7;

    private readonly EngineHost _host;
    private readonly double _startTime;
    private readonly List<SimulatedTap> _schedule = new();
    private readonly List<PressedTap> _pressed = new();
    private int _next;
    private int _frame;
    private bool _releaseNextFrame;

    /// <summary>Play starts with the next frame of <paramref name="host"/>.</summary>
    public TapPlayback(EngineHost host)
    {
        _host = host;
        _startTime = host.Time.TimeAsDouble;
    }

    /// <summary>Seconds of game time since play began.</summary>
    public float Elapsed => (float)(_host.Time.TimeAsDouble - _startTime);

    /// <summary>The taps pressed so far, in order.</summary>
    public IReadOnlyList<PressedTap> Pressed => _pressed;

    /// <summary>Adds taps, with times counted from the start of play.</summary>
    public void Schedule(IEnumerable<SimulatedTap> taps)
    {
        _schedule.AddRange(taps);
        _schedule.Sort(_next, _schedule.Count - _next, Comparer<SimulatedTap>.Create((a, b) => a.Time.CompareTo(b.Time)));
    }

    /// <summary>A tap in the next frame.</summary>
    public void TapNow(UIShipPedal.PedalType pedal) => Schedule([new SimulatedTap(pedal, Elapsed)]);

    /// <summary>Feeds this frame's touches; call it before every engine frame of play.</summary>
    public void BeforeFrame(float frameSeconds)
    {
        ContinueFromStageResults();
        CloseFinishedAdvert();
        if (_releaseNextFrame)
        {
            // A finger lifts in the frame after it touched, so taps are at least two frames apart.
            var at = _host.Input.TryGetTouch(TouchFinger, out var t) ? t.Position : Vector2.Zero;
            _host.Input.FeedTouch(TouchFinger, TouchPhase.Ended, at);
            _releaseNextFrame = false;
        }
        else if (UINetworkController.Instance is { IsAlive: true, IsLocking: true } notice)
        {
            // A standing notice covers the pedals: taps due under it are not pressed, and the notice's own button is
            // pressed once it is offered, as a player would.
            while (_next < _schedule.Count && _schedule[_next].Time <= Elapsed + frameSeconds + 1e-5f)
            {
                _next++;
            }

            if (notice is { OffersPlayOn: true, IsLookOnly: false })
            {
                notice.ButtonPlayOnClick();
            }
        }
        else if (_next < _schedule.Count && _schedule[_next].Time <= Elapsed + frameSeconds + 1e-5f)
        {
            var tap = _schedule[_next++];
            _releaseNextFrame = Press(tap.Pedal);
            _pressed.Add(new PressedTap(tap, _frame));
        }

        _frame++;
    }

    /// <summary>
    /// A scripted player leads on from the stage results as soon as the window offers its buttons; a window opened
    /// for a look (<c>--open results</c>) stays, so its picture can be taken. The rate question that may follow is declined, unless it too is open for a look.
    /// </summary>
    private static void ContinueFromStageResults()
    {
        // The registered view, not a search of the scene: this runs every frame of a scripted run.
        if (UIManager.Instance?.newStageController is UINewStageController { IsAlive: true, IsOpen: true, ButtonsShown: true, IsLookOnly: false } results)
        {
            results.ButtonContinueClick();
        }

        // The rate question is declined: a script gives no review, and play goes on under it.
        if (UIManager.Instance?.rateAppController is UIRateAppController { IsAlive: true, IsAsking: true, IsLookOnly: false } rate)
        {
            rate.ButtonDislikeClick();
        }
    }

    /// <summary>A scripted player watches an advert to its end and then closes it (play goes on behind it, as behind every window).</summary>
    private static void CloseFinishedAdvert()
    {
        if (Kavo.Core.Ads.AdvertOverlay.Instance is { IsAlive: true, HasEnded: true } advert)
        {
            advert.ButtonCloseClick();
        }
    }

    /// <summary>A touch that begins on the pedal's screen rectangle; without the pedal on screen, the pedal is pressed directly.</summary>
    private bool Press(UIShipPedal.PedalType side)
    {
        var pedal = _host.FindObjectsOfType<UIShipPedal>().FirstOrDefault(p => p.pedalType == side);
        if (pedal is null)
        {
            SceneJumpController.Current?.starshipController?.Move((int)side);
            return false;
        }

        var rect = pedal.GetComponent<RectTransform>();
        if (rect is null || rect.ScreenRect.Width <= 0f)
        {
            pedal.Press();
            return false;
        }

        _host.Input.FeedTouch(TouchFinger, TouchPhase.Began, rect.ScreenRect.Center);
        return true;
    }
}
