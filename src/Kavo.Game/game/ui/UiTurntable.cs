using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Turns a flat picture slowly as if on a turntable: its width swings between full and narrow (the picture seen
/// edge-on) while it bobs gently. The screen's layout has no rotation, so the turn is drawn with the width alone.
/// Runs on unscaled time, so it keeps turning while play is paused behind a window.
/// </summary>
public sealed class UiTurntable : Component
{
    /// <summary>Seconds for one full turn.</summary>
    public float periodSeconds = 6f;

    /// <summary>The width seen edge-on, as a share of the full width.</summary>
    public float narrowest = 0.3f;

    /// <summary>How far it rises and sinks, in layout units.</summary>
    public float bob = 10f;

    private float _phase;
    private Vector2 _rest;
    private bool _started;

    protected override void OnUpdate()
    {
        if (!_started)
        {
            _rest = Transform.LocalPosition;
            _started = true;
        }

        _phase = (_phase + Time.UnscaledDeltaTime / Math.Max(periodSeconds, 0.1f)) % 1f;
        var angle = _phase * MathF.Tau;
        var width = narrowest + (1f - narrowest) * MathF.Abs(MathF.Cos(angle));
        Transform.LocalScale = new Vector2(width, 1f);
        Transform.LocalPosition = _rest + new Vector2(0f, bob * MathF.Sin(angle * 2f));
    }
}
