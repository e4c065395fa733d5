using Newtonsoft.Json;

namespace Kavo.Game;

/// <summary>
/// Listeners for coin balance changes, called with (committed, uncommitted).
/// The save writes it as an empty object and ignores whatever stands under its key when reading,
/// so listeners never travel and a foreign value never spoils a save.
/// </summary>
[JsonConverter(typeof(CoinChangeEventConverter))]
public sealed class CoinChangeEvent
{
    private readonly List<Action<int, int>> _listeners = new();
    private readonly List<Action<int, int>> _buffer = new();

    public void AddListener(Action<int, int> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<int, int> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(int committed, int notCommitted)
    {
        // A listener may unsubscribe itself while being called.
        _buffer.Clear();
        _buffer.AddRange(_listeners);
        foreach (var listener in _buffer)
        {
            listener(committed, notCommitted);
        }

        _buffer.Clear();
    }
}

/// <summary>Writes <see cref="CoinChangeEvent"/> as <c>{}</c> and skips its value on reading.</summary>
internal sealed class CoinChangeEventConverter : JsonConverter<CoinChangeEvent>
{
    public override void WriteJson(JsonWriter writer, CoinChangeEvent? value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WriteEndObject();
    }

    public override CoinChangeEvent? ReadJson(JsonReader reader, Type objectType, CoinChangeEvent? existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        reader.Skip();
        return existingValue ?? new CoinChangeEvent();
    }
}
