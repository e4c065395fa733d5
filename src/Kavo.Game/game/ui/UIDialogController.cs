using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The message dialog: a text, OK, an optional Cancel and the close cross. OK runs the OK action, Cancel and the
/// cross run the cancel action; either then closes. Opening it while it is open refills it, and the earlier
/// actions are dropped unrun. A message opened by its key follows a language switch while it shows.
/// </summary>
public sealed class UIDialogController : UIView
{
    public ShadowText? textMessage;

    public Button? buttonClose;

    public Button? buttonCancel;

    public Button? buttonOk;

    public ShadowText? textCancel;

    public ShadowText? textOk;

    public Action? tempActionOk;

    public Action? tempActionCancel;

    /// <summary>Where OK stands alone, and beside Cancel.</summary>
    public System.Numerics.Vector2 okAlone;

    public System.Numerics.Vector2 okBesideCancel;

    public static UIDialogController? Instance => UIManager.Instance?.dialogController;

    protected override void OnStart()
    {
        if (buttonClose is not null)
        {
            buttonClose.Click += ButtonCloseClick;
        }

        if (buttonCancel is not null)
        {
            buttonCancel.Click += ButtonCancelClick;
        }

        if (buttonOk is not null)
        {
            buttonOk.Click += ButtonOkClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttonClose is not null)
        {
            buttonClose.Click -= ButtonCloseClick;
        }

        if (buttonCancel is not null)
        {
            buttonCancel.Click -= ButtonCancelClick;
        }

        if (buttonOk is not null)
        {
            buttonOk.Click -= ButtonOkClick;
        }
    }

    /// <summary>Opens with <paramref name="message"/> as given; it stays as it is through a language switch.</summary>
    public void Open(string message, bool cancelButton, Action? actionOk, Action? actionCancel)
    {
        if (textMessage is not null)
        {
            KeyedText.Unbind(textMessage);
            textMessage.Text = message;
        }

        Fill(cancelButton, actionOk, actionCancel);
    }

    /// <summary>Opens with the text of <paramref name="messageKey"/> formatted with <paramref name="messageArgs"/>, in the selected language.</summary>
    public void OpenKeyed(string messageKey, bool cancelButton, Action? actionOk, Action? actionCancel, params object[] messageArgs)
    {
        if (textMessage is not null)
        {
            KeyedText.BindFormatted(textMessage, messageKey, messageArgs);
        }

        Fill(cancelButton, actionOk, actionCancel);
    }

    private void Fill(bool cancelButton, Action? actionOk, Action? actionCancel)
    {
        buttonOk?.GameObject.SetActive(true);
        if (buttonOk?.GetComponent<RectTransform>() is { } okRect)
        {
            okRect.AnchoredPosition = cancelButton ? okBesideCancel : okAlone;
        }

        buttonCancel?.GameObject.SetActive(cancelButton);
        buttonClose?.GameObject.SetActive(true);
        if (textOk is not null)
        {
            textOk.Text = WindowText.Get(WindowText.Ok);
        }

        if (textCancel is not null)
        {
            textCancel.Text = WindowText.Get(WindowText.Cancel);
        }

        tempActionOk = actionOk;
        tempActionCancel = actionCancel;
        Show(true, -1);
    }

    public void ButtonOkClick()
    {
        Run(tempActionOk);
        Close();
    }

    public void ButtonCancelClick()
    {
        Run(tempActionCancel);
        Close();
    }

    public void ButtonCloseClick() => ButtonCancelClick();

    public void Close()
    {
        tempActionOk = null;
        tempActionCancel = null;
        Hide();
    }

    // An action that throws must not leave the dialog stuck open over the game.
    private static void Run(Action? action)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("UIDialogController action error: " + e.Message);
        }
    }
}
