using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A setting with a few choices, one toggle each: it shows the stored choice, following it when it changes elsewhere
/// (F11 changes the display mode), and a toggle turned on (a click, or Enter on the focused one) stores its choice.
/// </summary>
public sealed class UIChoiceRow : Component
{
    public readonly List<Toggle> toggles = new();

    /// <summary>The stored choice, as an index into <see cref="toggles"/>.</summary>
    public Func<int>? read;

    public Action<int>? write;

    private int _shown = -1;

    protected override void OnStart()
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var index = i;
            toggles[i].ValueChanged += isOn =>
            {
                if (isOn)
                {
                    write?.Invoke(index);
                }
            };
        }

        Show();
    }

    protected override void OnEnable() => Show();

    protected override void OnUpdate()
    {
        if (_shown != (read?.Invoke() ?? -1))
        {
            Show();
        }
    }

    /// <summary>Marks the stored choice without storing anything.</summary>
    public void Show()
    {
        var chosen = read?.Invoke() ?? -1;
        _shown = chosen;
        for (var i = 0; i < toggles.Count; i++)
        {
            toggles[i].SetIsOnWithoutNotify(i == chosen);
        }
    }
}
