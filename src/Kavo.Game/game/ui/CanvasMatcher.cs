using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Portrait phones (width / height of 0.6 or less) keep the scaler's configured match; anything wider scales the
/// interface by its height, so the layout keeps its proportions on tablets and desktop windows. A desktop window can
/// be resized, so the rule is applied again whenever the screen size changes.
/// </summary>
public sealed class CanvasMatcher : Component
{
    public const float MIN_SCREEN_FACTOR_MATCH = 0.6f;

    private CanvasScaler? _scaler;
    private float _editorMatch;
    private int _screenVersion = -1;

    protected override void OnStart()
    {
        _scaler = GetComponent<CanvasScaler>();
        if (_scaler is null)
        {
            Log.Error("CanvasMatcher component CanvasScaler not found " + Name);
            return;
        }

        _editorMatch = _scaler.MatchWidthOrHeight;
        Match();
    }

    protected override void OnUpdate() => Match();

    private void Match()
    {
        var screen = Host.Screen;
        if (_scaler is null || screen.Version == _screenVersion)
        {
            return;
        }

        _screenVersion = screen.Version;
        _scaler.MatchWidthOrHeight = (float)screen.Width / screen.Height > MIN_SCREEN_FACTOR_MATCH ? 1f : _editorMatch;
    }
}
