namespace Kavo.Core.Localization;

/// <summary>Marks an object whose texts carry language keys, so that the language switch can find and refill them.</summary>
public interface ILocalizable
{
}
