using Kavo.Core.Localization;

namespace Kavo.Game;

/// <summary>
/// A location's name as an argument of a keyed text: written in the language selected when the text is filled, so a
/// language switch renames it together with the text around it.
/// </summary>
public sealed record LocalizedName(LocationId Location)
{
    public override string ToString() => LocalizationProvider.Instance.Get(Location.ToString(), []);
}
