/*
 * Keeps the list of reminders as indented JSON between runs. Write turns each notification into an
 * Entry, whose times are plain text, and replaces the whole list; Read parses the entries and
 * turns them back into notifications. No list is held in memory here, so a caller that changes one
 * reminder must write the full set again.
 */
using System.Globalization;
using Kavo.Engine;
using Kavo.Utils;
using Newtonsoft.Json;

namespace Kavo.Core;

/// <summary>
/// The scheduled reminders in the data folder (reminders.json), so they outlive the run that scheduled them.
/// Written whole through a temporary file; a damaged file is reported and counts as empty.
/// </summary>
public sealed class ReminderFile(string path)
{
    public const string FileName = "reminders.json";

    /// <summary>Delivery times are local wall-clock times without a zone, as the game's clock gives them.</summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";

    public string Path { get; } = path;

    public List<DesktopGameNotification> Read()
    {
        if (!File.Exists(Path))
        {
            return [];
        }

        try
        {
            // A file holding only the JSON word null deserializes to null, which becomes an empty
            // list.
            var entries = JsonConvert.DeserializeObject<List<Entry>>(BoundedFile.ReadAllText(Path, BoundedFile.SmallFileBytes)) ?? [];
            // ToList runs the conversions inside the try; left lazy, a malformed time would throw
            // in the caller, past the catch. One such time drops the whole list.
            return entries.Select(static e => e.ToNotification()).ToList();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Reminders file '{Path}' cannot be read ({e.Message}); its reminders are dropped. Delete it if this repeats.");
            return [];
        }
    }

    public void Write(IEnumerable<DesktopGameNotification> reminders)
    {
        var entries = reminders.Select(Entry.From).ToList();
        FileHandling.CreateDirectoryIfDoesntExistAndWriteAllText(Path, JsonConvert.SerializeObject(entries, Formatting.Indented));
    }

    private sealed class Entry
    {
        public int Id { get; set; }

        public string Title { get; set; } = string.Empty;

        public string Body { get; set; } = string.Empty;

        public int? BadgeNumber { get; set; }

        public string DeliveryTime { get; set; } = string.Empty;

        public string? SmallIcon { get; set; }

        /// <summary>
        /// Missing values get fixed substitutes: a null Id is stored as 0 and a null time as
        /// 0001-01-01T00:00:00, so neither reads back as null. Fractions of a second are cut:
        /// 10:15:30.9 returns as 10:15:30.
        /// </summary>
        public static Entry From(DesktopGameNotification n) => new()
        {
            Id = n.Id ?? 0,
            Title = n.Title ?? string.Empty,
            Body = n.Body ?? string.Empty,
            BadgeNumber = n.BadgeNumber,
            DeliveryTime = (n.DeliveryTime ?? DateTime.MinValue).ToString(TimeFormat, CultureInfo.InvariantCulture),
            SmallIcon = n.SmallIcon,
        };

        /// <summary>
        /// Scheduled is not stored; whatever comes from the file is marked as scheduled.
        /// </summary>
        public DesktopGameNotification ToNotification() => new()
        {
            Id = Id,
            Title = Title,
            Body = Body,
            BadgeNumber = BadgeNumber,
            DeliveryTime = DateTime.ParseExact(DeliveryTime, TimeFormat, CultureInfo.InvariantCulture),
            SmallIcon = SmallIcon,
            Scheduled = true,
        };
    }
}
