using System.Text;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Utils;
using Newtonsoft.Json;

namespace Kavo.Game;

internal enum SaveCopyState
{
    /// <summary>No copy, or one whose JSON is null.</summary>
    Missing,
    Loaded,

    /// <summary>
    /// A copy that cannot be decoded: empty, too long, bad Base64, DEFLATE, UTF-8 or JSON, values of the wrong type
    /// or invalid values (a coin balance that is negative or not 4 bytes).
    /// </summary>
    Damaged,

    /// <summary>
    /// A copy that decodes but lost its progress (no location list), so it would restart the player from the
    /// first location. It is kept aside like a damaged copy and loses to any sound copy; alone it is still used,
    /// repaired, so its coins and items are not lost too.
    /// </summary>
    Rebuilt,
}

internal readonly record struct SaveCopy(SaveCopyState State, GameData? Data, string? Error)
{
    public static readonly SaveCopy Missing = new(SaveCopyState.Missing, null, null);
}

/// <summary>The save text to and from a record, and the choice between the file and the preference copy.</summary>
internal static class SaveCodec
{
    /// <summary>
    /// The most a save text, and the JSON it inflates to, may hold. A real record is under a kilobyte; the cap keeps
    /// a damaged or hostile save from filling memory.
    /// </summary>
    public const int MaxSaveBytes = 4 * 1024 * 1024;

    /// <summary>Why a copy with no location list is not used while a sound copy exists.</summary>
    public const string LocationsLostError = "it holds no list of opened locations, so it would start the player again";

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
    public static GameData? Deserialize(string json) => Deserialize(json, out _);

    /// <summary>As <see cref="Deserialize(string)"/>; <paramref name="locationsLost"/> says the location list had to be rebuilt from nothing.</summary>
    public static GameData? Deserialize(string json, out bool locationsLost)
    {
        GameData? data;
        try
        {
            var serializer = JsonSerializer.Create(ReadSettings);
            using var reader = new JsonTextReader(new StringReader(json));
            data = serializer.Deserialize<GameData>(reader);
            if (data is not null && reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException("there is more text after the record");
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            // The reader lets a few value errors escape as they are (a byte array of "====" or [300]); every fault of
            // the text is a JSON error to the callers.
            throw new JsonSerializationException($"a value cannot be read: {e.Message}", e);
        }

        if (data?.InvalidValue() is { } invalid)
        {
            throw new JsonSerializationException(invalid);
        }

        locationsLost = data?.NormalizeAfterRead() ?? false;
        return data;
    }

    public static SaveCopy Decode(string encoded)
    {
        if (string.IsNullOrWhiteSpace(encoded))
        {
            return Damaged("it is empty");
        }

        if (encoded.Length > MaxSaveBytes)
        {
            return Damaged($"it is {encoded.Length} characters long, more than the {DataCompressor.SizeText(MaxSaveBytes)} a save may hold");
        }

        try
        {
            var data = Deserialize(DataCompressor.UnzipStr2Str(encoded, MaxSaveBytes), out var locationsLost);
            return data switch
            {
                null => SaveCopy.Missing,
                _ when locationsLost => new SaveCopy(SaveCopyState.Rebuilt, data, LocationsLostError),
                _ => new SaveCopy(SaveCopyState.Loaded, data, null),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or DecoderFallbackException or JsonException or ArgumentException)
        {
            return Damaged(OutsideText.FirstLine(e is JsonSerializationException { InnerException: null } ? e.Message : $"{e.GetType().Name}: {e.Message}"));
        }
    }

    private static SaveCopy Damaged(string error) => new(SaveCopyState.Damaged, null, error);

    /// <summary>Reads the file copy; a file that exists but cannot be read is treated as absent, not as damaged.</summary>
    public static SaveCopy ReadFile(string path, out string? readError)
    {
        readError = null;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return SaveCopy.Missing;
            }

            // A pipe or a device in the save's place is refused before it is opened, an over-long file as soon as
            // it passes the cap: neither can hang the reader or fill memory.
            text = BoundedFile.ReadAllText(path, MaxSaveBytes, "a save");
        }
        catch (FileRefusedException e)
        {
            return Damaged(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readError = e.Message;
            return SaveCopy.Missing;
        }

        return Decode(text);
    }

    /// <summary>
    /// A sound copy before one that lost its progress, whatever their times; between two of a kind the newer by its
    /// save time, and equal times choose the preference copy.
    /// </summary>
    public static GameData? Choose(SaveCopy file, SaveCopy prefs)
    {
        var (fileRank, prefsRank) = (Rank(file), Rank(prefs));
        if (fileRank != prefsRank)
        {
            return fileRank > prefsRank ? file.Data : prefs.Data;
        }

        return (file.Data, prefs.Data) switch
        {
            ({ } f, { } p) => f.UtcTime > p.UtcTime ? f : p,
            _ => null,
        };
    }

    private static int Rank(SaveCopy copy) => copy.State switch
    {
        SaveCopyState.Loaded => 2,
        SaveCopyState.Rebuilt => 1,
        _ => 0,
    };
}
