/*
 * Turns a resource name into text, from files under a content folder or from a dictionary. Both
 * report a missing name as null; the folder version also logs refused names and failed reads.
 */
namespace Kavo.Engine;

/// <summary>Text resources by name from the content folder ("Languages/Info" reads content/Languages/Info.json).</summary>
public interface ITextResources
{
    /// <summary>The text, or null when no such resource exists.</summary>
    string? Load(string name);
}

public sealed class FolderTextResources(string contentFolder) : ITextResources
{
    /// <summary>
    /// Tried in this order, so Info.json hides an Info.txt beside it.
    /// </summary>
    private static readonly string[] Extensions = [".json", ".txt", string.Empty];

    public string ContentFolder { get; } = contentFolder;

    public string? Load(string name)
    {
        // Path.Combine would drop the content folder for a rooted name. Only whole ".." segments
        // are refused: "a/../b" fails, "a..b" passes.
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Contains(".."))
        {
            Log.Error($"Text resource name '{name}' is not a relative name inside the content folder.");
            return null;
        }

        foreach (var ext in Extensions)
        {
            var path = Path.Combine(ContentFolder, name + ext);
            if (File.Exists(path))
            {
                try
                {
                    return BoundedFile.ReadAllText(path, BoundedFile.ContentFileBytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An oversized file lands here too, since FileRefusedException is an
                    // IOException; later extensions are not tried.
                    Log.Error($"Text resource '{path}' could not be read: {e.Message}");
                    return null;
                }
            }
        }

        return null;
    }
}

/// <summary>Resources held in memory (tests).</summary>
public sealed class MemoryTextResources : ITextResources
{
    public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Names match by exact case.
    /// </summary>
    public string? Load(string name) => Texts.GetValueOrDefault(name);
}
