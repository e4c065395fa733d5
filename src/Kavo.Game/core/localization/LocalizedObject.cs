using Kavo.Engine;

namespace Kavo.Core.Localization;

/// <summary>One registered label: the label, its key and the arguments its text is formatted with (absent: unformatted).</summary>
public sealed class LocalizedObject(TextLabel? text, string attribute)
{
    public TextLabel? Text { get; } = text;

    public string Attribute { get; } = attribute;

    public object?[]? Args { get; private set; }

    public void SetArgs(object?[]? args) => Args = args;
}
