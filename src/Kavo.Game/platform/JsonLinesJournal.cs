using Kavo.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Core;

/// <summary>Appends one compact JSON object per line to a file in the data folder (the desktop's record of sent events), rotated at a few megabytes.</summary>
public static class JsonLinesJournal
{
    public const string AnalyticsFile = "analytics.jsonl";
    public const string ErrorReportsFile = "error-reports.jsonl";

    public static void Append(string fileName, JObject line)
    {
        if (!EngineHost.HasCurrent)
        {
            return;
        }

        var path = EngineHost.Current.Paths.DataFile(fileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RotatingFile.AppendAllText(path, line.ToString(Formatting.None) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not append to '{path}': {e.Message}");
        }
    }

    /// <summary>A line stamped with the engine's UTC time.</summary>
    public static JObject Stamped(string kind)
    {
        var time = EngineHost.HasCurrent ? EngineHost.Current.Clock.UtcNow : default;
        return new JObject { ["time"] = time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture), ["kind"] = kind };
    }
}
