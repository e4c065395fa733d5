using System.Text;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Utils;
using Newtonsoft.Json;

namespace Kavo.App.Tools;

/// <summary>Looks at and converts save texts for the command line; nothing here writes to disk.</summary>
internal static class SaveFileTool
{
    /// <summary>
    /// The record a start-up would load (see <see cref="GameData.ReadStored"/>) as the compact JSON the save writes.
    /// No file, preference or report is written.
    /// </summary>
    public static string Show(string dataFolder, IPreferenceStore prefs, out bool usedDefault, ICollection<string>? problems = null)
        => GameData.ReadStored(dataFolder, prefs, out usedDefault, problems).ToJson();

    /// <summary>The JSON text inside an encoded save text.</summary>
    public static string Decode(string encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        try
        {
            return DataCompressor.UnzipStr2Str(encoded.Trim(), GameData.MaxSaveBytes);
        }
        catch (FormatException e)
        {
            throw new FormatException($"The save text is not Base64 ({e.Message}).", e);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException($"The save text is Base64 but not raw DEFLATE data of at most {DataCompressor.SizeText(GameData.MaxSaveBytes)} ({e.Message}).", e);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException($"The save text does not unpack to UTF-8 text ({e.Message}).", e);
        }
    }

    /// <summary>Encodes a JSON text as a save text, after checking that it reads as a progress record.</summary>
    public static string Encode(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.TrimStart() is { Length: > 0 } start && start[0] != '{' && !start.StartsWith("null", StringComparison.Ordinal))
        {
            throw new FormatException($"The JSON text is not a progress record: a record is one JSON object {{...}}, and this text starts with '{start[0]}'.");
        }

        try
        {
            if (GameData.FromJson(json) is null)
            {
                throw new FormatException("The JSON text is null, not a progress record.");
            }
        }
        catch (JsonException e)
        {
            throw new FormatException($"The JSON text is not a valid progress record: {OutsideText.FirstLine(e.Message)}", e);
        }

        return DataCompressor.ZipStr2Str(json);
    }
}
