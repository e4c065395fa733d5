using System.Globalization;
using Newtonsoft.Json.Serialization;

namespace Kavo.Core;

/// <summary>
/// The writer's default contract resolver, except that dictionaries keyed by an enumeration write their
/// keys as the enumeration's number, so renaming a member never changes saved data.
/// </summary>
public sealed class JsonCustomResolver : DefaultContractResolver
{
    protected override JsonDictionaryContract CreateDictionaryContract(Type objectType)
    {
        var contract = base.CreateDictionaryContract(objectType);
        var keyType = contract.DictionaryKeyType is { } k ? Nullable.GetUnderlyingType(k) ?? k : null;
        if (keyType is { IsEnum: true })
        {
            contract.DictionaryKeyResolver = name => Enum.TryParse(keyType, name, ignoreCase: false, out var value)
                ? Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                : name;
        }

        return contract;
    }
}
