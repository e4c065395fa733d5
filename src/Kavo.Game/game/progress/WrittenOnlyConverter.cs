using Newtonsoft.Json;

namespace Kavo.Game;

/// <summary>
/// For numbers the save writes for people to read but never reads back: written as usual, and on reading
/// the value is skipped whatever its type, so an edited copy of such a number never spoils the save.
/// </summary>
internal sealed class WrittenOnlyConverter : JsonConverter<int>
{
    public override void WriteJson(JsonWriter writer, int value, JsonSerializer serializer) => writer.WriteValue(value);

    public override int ReadJson(JsonReader reader, Type objectType, int existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        reader.Skip();
        return existingValue;
    }
}
