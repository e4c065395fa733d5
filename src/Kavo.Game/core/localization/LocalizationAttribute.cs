namespace Kavo.Core.Localization;

/// <summary>Binds a window's text-label field to the key whose text fills it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class LocalizationAttribute(string value) : Attribute
{
    public string Value { get; } = value;
}
