using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Plays the windowed game from a tap list, for screenshots and demonstrations: taps the loading screen's start
/// as soon as it may, then presses the pedals at the listed times, counted in game seconds from that start, and
/// leads on from every stage-results window.
/// </summary>
public sealed class ScriptedPlayer : Component
{
    private readonly Queue<SimulatedTap> _taps = new();
    private double? _startedAt;
    private bool _releaseNextFrame;
    private LoadingScreen? _loadingScreen;

    public static ScriptedPlayer Start(EngineHost host, IEnumerable<SimulatedTap> taps)
    {
        var player = new GameObject(host, "ScriptedPlayer").AddComponent<ScriptedPlayer>();
        foreach (var tap in taps.OrderBy(t => t.Time))
        {
            player._taps.Enqueue(tap);
        }

        player.GameObject.MarkPersistent();
        return player;
    }

    protected override void OnUpdate()
    {
        if (_startedAt is null)
        {
            // The loading screen lives for the whole run: find it once, not every frame.
            _loadingScreen ??= Host.FindFirstObjectOfType<LoadingScreen>(includeInactive: false);
            if (_loadingScreen is { CanStart: true })
            {
                UIPreloaderController.Instance?.ButtonStartClick();
                _startedAt = Host.Time.TimeAsDouble;
            }

            return;
        }

        SimulationRun.ContinueFromStageResults();
        if (_releaseNextFrame)
        {
            var at = Host.Input.TryGetTouch(SimulationRun.TouchFinger, out var t) ? t.Position : Vector2.Zero;
            Host.Input.FeedTouch(SimulationRun.TouchFinger, TouchPhase.Ended, at);
            _releaseNextFrame = false;
            return;
        }

        var elapsed = Host.Time.TimeAsDouble - _startedAt.Value;
        if (_taps.Count > 0 && _taps.Peek().Time <= elapsed)
        {
            _releaseNextFrame = SimulationRun.Press(Host, _taps.Dequeue().Pedal);
        }
    }
}
