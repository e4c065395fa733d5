namespace Kavo.Server.Ingestion;

/// <summary>One request to store, read and checked; <see cref="IdempotencyKey"/> is null when the client sent none.</summary>
public abstract record IngestRecord(string DeviceId, string Platform, string AppVersion, string? IdempotencyKey, DateTime ReceivedUtc);

public sealed record ErrorReport(
    string DeviceId, string Platform, string AppVersion, string? IdempotencyKey, DateTime ReceivedUtc,
    string ClassName, string MethodName, int ErrorCode, string Message)
    : IngestRecord(DeviceId, Platform, AppVersion, IdempotencyKey, ReceivedUtc);

/// <summary>A level event; <see cref="Location"/>, <see cref="Pack"/> and <see cref="LevelNumber"/> are null when the name is not Location_pack_level.</summary>
public sealed record LevelEvent(
    string DeviceId, string Platform, string AppVersion, string? IdempotencyKey, DateTime ReceivedUtc,
    int Day, string Level, string? Location, int? Pack, int? LevelNumber, int EventType, int? CrashCount)
    : IngestRecord(DeviceId, Platform, AppVersion, IdempotencyKey, ReceivedUtc);

public sealed record PlayTimeEvent(
    string DeviceId, string Platform, string AppVersion, string? IdempotencyKey, DateTime ReceivedUtc,
    int Day, int Minutes)
    : IngestRecord(DeviceId, Platform, AppVersion, IdempotencyKey, ReceivedUtc);

/// <summary>What a commit did with a record: stored now, or already stored under its idempotency key.</summary>
public enum StoreOutcome
{
    Stored,
    Duplicate,
}
