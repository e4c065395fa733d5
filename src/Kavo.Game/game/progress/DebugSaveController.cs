using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Debug builds only: one button uploads the current save as an error report, the other replaces the save
/// with the one delivered through remote configuration. In a release build the buttons and this are removed.
/// </summary>
public sealed class DebugSaveController : Component
{
    public const int SEND_SAVE_ERROR_CODE = 9999;

    public GameObject? sendSaveButton;

    public GameObject? getSaveButton;

    protected override void OnCreate()
    {
        if (!CoreUtils.IsDebugBuild)
        {
            Destroy(sendSaveButton);
            Destroy(getSaveButton);
            Destroy(this);
            return;
        }

        Bind(sendSaveButton, SendSave);
        Bind(getSaveButton, GetSave);
    }

    public void SendSave()
    {
        if (!CoreUtils.IsDebugBuild)
        {
            return;
        }

        var text = GameData.Instance.Save();
        ServerApi.Instance.SendError(
            ServerApi.CreateErrorRequestData(nameof(DebugSaveController), nameof(SendSave), (ApplicationErrorCodes)SEND_SAVE_ERROR_CODE, text),
            null);
    }

    public void GetSave()
    {
        if (!CoreUtils.IsDebugBuild)
        {
            return;
        }

        var saved = RemoteConfigController.Instance.GetSaveDebug;
        if (!string.IsNullOrEmpty(saved))
        {
            GameData.LoadDebug(saved);
        }
    }

    private static void Bind(GameObject? button, Action action)
    {
        if (!button.Exists())
        {
            return;
        }

        button!.SetActive(true);
        var clicks = button.GetComponent<Button>();
        if (clicks is not null)
        {
            clicks.Click += action;
        }
    }
}
