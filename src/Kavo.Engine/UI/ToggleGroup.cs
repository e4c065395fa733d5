namespace Kavo.Engine;

/// <summary>Toggles of which at most one is on; unless <see cref="AllowSwitchOff"/>, exactly one.</summary>
public class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn && t.IsActiveAndEnabled)
                {
                    return t;
                }
            }

            return null;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (t != toggle && t.IsOn && t.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        // Snapshot: handlers of the toggles going off may change the group.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.IsOn)
            {
                continue;
            }

            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    /// <summary>Without switching off allowed and no toggle on, the first active toggle turns on.</summary>
    public void EnsureValidState()
    {
        if (AllowSwitchOff || !IsActiveAndEnabled || ActiveToggle is not null)
        {
            return;
        }

        foreach (var t in _toggles)
        {
            if (t.IsActiveAndEnabled)
            {
                t.IsOn = true;
                return;
            }
        }
    }

    protected override void OnStart() => EnsureValidState();
}
