namespace Kavo.Core.Localization;

/// <summary>Marks an object whose public <see cref="LocalizationAttribute"/> fields the registry fills.</summary>
public interface ILocalizable
{
}
