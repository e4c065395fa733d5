namespace Kavo.Core;

/// <summary>A reminder's title and text, as keys of the language tables.</summary>
public sealed record NotificationContent(string Title, string Text);
