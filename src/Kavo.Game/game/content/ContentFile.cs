using Kavo.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Game;

/// <summary>
/// A JSON file of the content folder, opened for reading: its full path, the name shown in messages
/// ("content/levels/…") and the error list that its readers report into.
/// </summary>
internal sealed class ContentFile
{
    private static readonly JsonLoadSettings LoadSettings = new()
    {
        CommentHandling = CommentHandling.Ignore,
        DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error,
        LineInfoHandling = LineInfoHandling.Load,
    };

    private ContentFile(string fullPath, string displayName, ContentErrorList errors)
    {
        FullPath = fullPath;
        DisplayName = displayName;
        Errors = errors;
    }

    public string FullPath { get; }

    public string DisplayName { get; }

    public ContentErrorList Errors { get; }

    public void Error(string field, string message) => Errors.Add(DisplayName, field, message);

    /// <summary>
    /// The file's name as messages show it: relative to the content folder's parent, with forward slashes,
    /// so it reads the same on every system.
    /// </summary>
    public static string DisplayNameOf(string contentFolder, string fullPath)
    {
        var root = Path.GetFullPath(contentFolder);
        var relative = Path.GetRelativePath(root, Path.GetFullPath(fullPath));
        return (Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)) + "/" + relative).Replace('\\', '/');
    }

    /// <summary>
    /// Opens and parses a file whose root must be a JSON object. A missing, unreadable or malformed file is
    /// reported (into <paramref name="errors"/>, under <paramref name="missingAs"/> when given) and gives null.
    /// </summary>
    public static ObjectReader? Open(
        string contentFolder,
        string fullPath,
        ContentErrorList errors,
        Action<string>? missingAs = null)
    {
        var file = new ContentFile(fullPath, DisplayNameOf(contentFolder, fullPath), errors);
        if (!File.Exists(fullPath))
        {
            if (missingAs is not null)
            {
                missingAs(file.DisplayName);
            }
            else
            {
                file.Error(string.Empty, "file not found; restore it from the game's installation or source checkout");
            }

            return null;
        }

        string text;
        try
        {
            text = BoundedFile.ReadAllText(fullPath, BoundedFile.ContentFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Error(string.Empty, $"cannot be read ({e.Message}); check the file's permissions");
            return null;
        }

        return Parse(file, text);
    }

    /// <summary>Parses text as if it were this file (bundles and tests).</summary>
    public static ObjectReader? Parse(string displayName, string text, ContentErrorList errors)
        => Parse(new ContentFile(displayName, displayName, errors), text);

    private static ObjectReader? Parse(ContentFile file, string text)
    {
        JToken root;
        try
        {
            using var reader = new JsonTextReader(new StringReader(text));
            root = JToken.ReadFrom(reader, LoadSettings);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                file.Error(string.Empty, $"invalid JSON at line {reader.LineNumber}, position {reader.LinePosition}: text after the end of the document");
                return null;
            }
        }
        catch (JsonReaderException e)
        {
            file.Error(string.Empty, $"invalid JSON at line {e.LineNumber}, position {e.LinePosition}: {ShortReason(e.Message)}");
            return null;
        }

        if (root is not JObject obj)
        {
            file.Error(string.Empty, "expected a JSON object ({ … }) at the top of the file");
            return null;
        }

        return new ObjectReader(obj, file);
    }

    // The reader's message repeats path and position, which the error already carries.
    private static string ShortReason(string message)
    {
        var cut = message.IndexOf(" Path '", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(", line ", StringComparison.Ordinal);
        }

        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
