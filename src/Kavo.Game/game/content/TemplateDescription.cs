namespace Kavo.Game;

/// <summary>
/// The data of an object template read from the content folder: what a builder needs to make the
/// live object tree. <see cref="Id"/> names it in catalogues, bundles and messages.
/// </summary>
public abstract class TemplateDescription
{
    protected TemplateDescription(string id)
    {
        Id = id;
    }

    public string Id { get; }

    /// <summary>The content file it was read from, as messages show it.</summary>
    public string Source { get; init; } = string.Empty;

    public override string ToString() => Id;
}
