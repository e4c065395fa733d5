namespace Kavo.Core.Server;

/// <summary>An error report; every field travels as text, in declaration order.</summary>
public sealed class ErrorRequestData
{
    public string Platform = string.Empty;
    public string DeviceId = string.Empty;
    public string AppVersion = string.Empty;
    public string ClassName = string.Empty;
    public string MethodName = string.Empty;
    public string ErrorCode = string.Empty;
    public string Message = string.Empty;

    // The log text, so a record printed anywhere never shows the device id or the message in full.
    public override string ToString() => ServerForms.LogText(this);
}

/// <summary>A level event of the game's own analytics.</summary>
public sealed class KavoAnalyticsLevelsEventData
{
    public string Platform = string.Empty;
    public string DeviceId = string.Empty;
    public string AppVersion = string.Empty;
    public string Day = string.Empty;
    public string Level = string.Empty;
    public string EventType = string.Empty;
    public string CrashCount = string.Empty;

    public override string ToString() => ServerForms.LogText(this);
}

/// <summary>A play-time event of the game's own analytics: whole minutes of counted play.</summary>
public sealed class KavoAnalyticsPlayTimeEventData
{
    public string Platform = string.Empty;
    public string DeviceId = string.Empty;
    public string AppVersion = string.Empty;
    public string Day = string.Empty;
    public string Time = string.Empty;

    public override string ToString() => ServerForms.LogText(this);
}
