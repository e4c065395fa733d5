using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The menu button of the top bar: a press, or Escape while play shows no window, opens the main menu. (A gamepad's
/// Start arrives as Escape.)
/// </summary>
public sealed class UIButtonMenuController : Component
{
    private Button? _button;

    protected override void OnStart()
    {
        _button = GetComponent<Button>();
        if (_button is not null)
        {
            _button.Click += ButtonMenuClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (_button is not null)
        {
            _button.Click -= ButtonMenuClick;
        }
    }

    protected override void OnUpdate()
    {
        // A press that just closed another window is not also a press that opens the menu.
        if (InputBindings.For(Host).WasPressed(InputAction.Menu) && PlayViews.WindowsOpen == 0 && UIManager.Instance?.EscapeTakenFrame != Host.Time.FrameCount && !LoadingScreenShown())
        {
            ButtonMenuClick();
        }
    }

    public void ButtonMenuClick() => (UIManager.Instance?.mainMenuController as UIMainMenuController)?.Open();

    // The loading screen draws over play without counting as a window; the menu waits until it has gone.
    private bool LoadingScreenShown() => Host.FindFirstObjectOfType<LoadingScreen>(includeInactive: false) is { IsShown: true };
}
