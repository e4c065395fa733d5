using System.Text;
using Kavo.Core;
using Kavo.Utils;
using Newtonsoft.Json;

namespace Kavo.Game;

internal enum SaveCopyState
{
    /// <summary>No copy, or one whose JSON is null.</summary>
    Missing,
    Loaded,

    /// <summary>A copy that cannot be decoded: bad Base64, DEFLATE, UTF-8 or JSON, or values of the wrong type.</summary>
    Damaged,
}

internal readonly record struct SaveCopy(SaveCopyState State, GameData? Data, string? Error)
{
    public static readonly SaveCopy Missing = new(SaveCopyState.Missing, null, null);
}

/// <summary>The save text to and from a record, and the choice between the file and the preference copy.</summary>
internal static class SaveCodec
{
    private static readonly JsonSerializerSettings WriteSettings = new() { ContractResolver = new JsonCustomResolver() };

    // Plain default settings: the global defaults of the library must not change how saves are read.
    private static readonly JsonSerializerSettings ReadSettings = new();

    public static string Serialize(GameData data)
    {
        var serializer = JsonSerializer.Create(WriteSettings);
        var text = new StringBuilder(512);
        using (var writer = new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture))
        {
            serializer.Serialize(writer, data, typeof(GameData));
        }

        return text.ToString();
    }

    /// <summary>The record a JSON text holds, or null for the JSON null; throws <see cref="JsonException"/> otherwise.</summary>
    public static GameData? Deserialize(string json)
    {
        var serializer = JsonSerializer.Create(ReadSettings);
        using var reader = new JsonTextReader(new StringReader(json));
        var data = serializer.Deserialize<GameData>(reader);
        if (data is not null && reader.Read() && reader.TokenType != JsonToken.Comment)
        {
            throw new JsonReaderException("there is more text after the record");
        }

        data?.NormalizeAfterRead();
        return data;
    }

    public static SaveCopy Decode(string encoded)
    {
        try
        {
            var data = Deserialize(DataCompressor.UnzipStr2Str(encoded));
            return data is null ? SaveCopy.Missing : new SaveCopy(SaveCopyState.Loaded, data, null);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or DecoderFallbackException or JsonException or ArgumentException)
        {
            return new SaveCopy(SaveCopyState.Damaged, null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Reads the file copy; a file that exists but cannot be read is treated as absent, not as damaged.</summary>
    public static SaveCopy ReadFile(string path, out string? readError)
    {
        readError = null;
        if (!File.Exists(path))
        {
            return SaveCopy.Missing;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readError = e.Message;
            return SaveCopy.Missing;
        }

        return Decode(text);
    }

    /// <summary>The newer copy by its save time; equal times choose the preference copy.</summary>
    public static GameData? Choose(SaveCopy file, SaveCopy prefs)
    {
        return (file.Data, prefs.Data) switch
        {
            ({ } f, { } p) => f.UtcTime > p.UtcTime ? f : p,
            ({ } f, null) => f,
            (null, { } p) => p,
            _ => null,
        };
    }
}
