namespace Kavo.Core.Server;

/// <summary>
/// The form fields of each request, in the order the server reads them, and the log text of each record: the
/// device id only as a short prefix and a free message only as its length, so a log never holds either in full.
/// </summary>
public static class ServerForms
{
    public static List<KeyValuePair<string, string>> Error(ErrorRequestData d) =>
    [
        new("Platform", d.Platform), new("DeviceId", d.DeviceId), new("AppVersion", d.AppVersion),
        new("ClassName", d.ClassName), new("MethodName", d.MethodName), new("ErrorCode", d.ErrorCode), new("Message", d.Message),
    ];

    /// <summary>"CrashCount" travels only with a crash, and then last.</summary>
    public static List<KeyValuePair<string, string>> Level(KavoAnalyticsLevelsEventData d)
    {
        List<KeyValuePair<string, string>> form =
        [
            new("Event", "Levels"), new("Platform", d.Platform), new("DeviceId", d.DeviceId), new("AppVersion", d.AppVersion),
            new("Day", d.Day), new("Level", d.Level), new("EventType", d.EventType),
        ];
        if (d.EventType == "2")
        {
            form.Add(new("CrashCount", d.CrashCount));
        }

        return form;
    }

    public static List<KeyValuePair<string, string>> PlayTime(KavoAnalyticsPlayTimeEventData d) =>
    [
        new("Event", "PlayTime"), new("Platform", d.Platform), new("DeviceId", d.DeviceId), new("AppVersion", d.AppVersion),
        new("Day", d.Day), new("Time", d.Time),
    ];

    public static string LogText(ErrorRequestData d)
        => $"Platform: {d.Platform}, DeviceId: {ShortId(d.DeviceId)}, AppVersion: {d.AppVersion}, ClassName: {d.ClassName}, MethodName: {d.MethodName}, ErrorCode: {d.ErrorCode}, Message: ({d.Message.Length} chars)";

    public static string LogText(KavoAnalyticsLevelsEventData d)
        => $"Platform: {d.Platform}, DeviceId: {ShortId(d.DeviceId)}, AppVersion: {d.AppVersion}, Day: {d.Day}, Level: {d.Level}, EventType: {d.EventType}, CrashCount: {d.CrashCount}";

    public static string LogText(KavoAnalyticsPlayTimeEventData d)
        => $"Platform: {d.Platform}, DeviceId: {ShortId(d.DeviceId)}, AppVersion: {d.AppVersion}, Day: {d.Day}, Time: {d.Time}";

    /// <summary>Enough of an id to tell two apart in a log, never the whole of it.</summary>
    public static string ShortId(string id) => id.Length <= 4 ? new string('*', id.Length) : id[..4] + "…";
}
