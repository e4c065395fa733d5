using System.Globalization;
using Kavo.Engine;
using Kavo.Game;
using Newtonsoft.Json.Linq;

namespace Kavo.Core.Server;

/// <summary>
/// The client of the game's own server. Error reports and level events are also kept in the data folder
/// (error-reports.jsonl, analytics.jsonl), so they can be seen on a desktop with no server configured.
/// </summary>
public sealed class ServerApi
{
    public const string ERROR_NAME_PHP = "error.php";
    public const string ANALYTICS_NAME_PHP = "analytics.php";

    public static ServerApi Instance => GameContext.Current.Service(static () => new ServerApi());

    /// <summary>Main server base address from the settings; empty when there is no server.</summary>
    public static string URL_SERVER => GameSettings.Current.ServerUrl;

    public static string URL_SERVER_RESERVE => GameSettings.Current.ServerUrlReserve;

    public static ErrorRequestData CreateErrorRequestData(string className, string methodName, ApplicationErrorCodes errorCode, string message)
    {
        var device = EngineHost.HasCurrent ? EngineHost.Current.Device : null;
        return new ErrorRequestData
        {
            Platform = device?.Platform.ToString() ?? string.Empty,
            DeviceId = device?.DeviceUniqueIdentifier ?? string.Empty,
            AppVersion = device?.AppVersion ?? string.Empty,
            ClassName = className,
            MethodName = methodName,
            ErrorCode = ((int)errorCode).ToString(CultureInfo.InvariantCulture),
            Message = message,
        };
    }

    public string BuildRequestUrlMain(string script) => URL_SERVER + script;

    /// <summary>Records an error report; the callback hears (true, 0) only when a server took it.</summary>
    public void SendError(ErrorRequestData requestData, Action<bool, int>? response)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "IapLog uri = {0}; data = {1}", BuildRequestUrlMain(ERROR_NAME_PHP), requestData));
        var line = JsonLinesJournal.Stamped("error");
        line["fields"] = JObject.FromObject(requestData);
        JsonLinesJournal.Append(JsonLinesJournal.ErrorReportsFile, line);
        Deliver(response);
    }

    public void KavoAnalyticsLevel(KavoAnalyticsLevelsEventData data, Action<bool, int>? response)
    {
        Log.Info("[ServerApi] analyticsLevelsEventData");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "KavoAnalyticsLevel uri = {0}; data = {1}", BuildRequestUrlMain(ANALYTICS_NAME_PHP), data));
        var fields = JObject.FromObject(data);
        if (data.EventType != "2")
        {
            fields.Remove(nameof(data.CrashCount));
        }

        var line = JsonLinesJournal.Stamped("server");
        line["Event"] = "Levels";
        line["fields"] = fields;
        JsonLinesJournal.Append(JsonLinesJournal.AnalyticsFile, line);
        Deliver(response);
    }

    private static void Deliver(Action<bool, int>? response)
    {
        if (response is null || !EngineHost.HasCurrent)
        {
            return;
        }

        // Nothing reached a server from here, so the outcome is a failure, delivered later on the main thread.
        EngineHost.Current.Dispatcher.Post(() => response(false, -1));
    }
}
