using System.Numerics;

namespace Kavo.Game;

/// <summary>The coins at the menu's left edge, on the location page: at the height of the back button, whose place it shares.</summary>
public sealed class UIMoneyPanelLeftController : UIView
{
    /// <summary>The coin panel it places.</summary>
    public UIMoneyPanelController? moneyPanelController;

    /// <summary>The menu whose back button gives the height.</summary>
    public UIMainMenuController? menu;

    protected override void OnStart() => SetPosition();

    /// <summary>Moves the coin panel up or down to the back button's height; across and depth stay.</summary>
    public void SetPosition()
    {
        var back = (menu ?? UIManager.Instance?.mainMenuController as UIMainMenuController)?.buttonBack;
        if (moneyPanelController is null || back is null)
        {
            return;
        }

        var t = moneyPanelController.Transform;
        t.Position = new Vector2(t.Position.X, back.Transform.Position.Y);
    }
}
