namespace Kavo.Engine;

/// <summary>
/// An on/off switch. A click flips it; any change raises <see cref="ValueChanged"/>. In a <see cref="ToggleGroup"/>
/// that forbids switching off, the one that is on stays on until another turns on; turning one on turns the others
/// off first (their events fire before its own), so when handlers run the new one already reads as on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Unregister(this);
            _group = value;
            if (_group is not null)
            {
                _group.Register(this);
                if (_isOn)
                {
                    _group.NotifyOn(this, notify: true);
                }

                _group.EnsureValidState();
            }
        }
    }

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> on this toggle.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        var group = ActiveGroup;
        if (!value && group is not null && !group.AllowSwitchOff && !group.AnyOtherOn(this))
        {
            // The last toggle on in a group that must keep one.
            return;
        }

        _isOn = value;
        if (value)
        {
            group?.NotifyOn(this, notify);
        }

        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private ToggleGroup? ActiveGroup => _group is not null && _group.IsActiveAndEnabled && IsActiveAndEnabled ? _group : null;

    void IPointerClickHandler.OnPointerClick(PointerEventData data)
    {
        if (IsInteractable)
        {
            IsOn = !_isOn;
        }
    }

    protected override void OnDestroyed() => _group?.Unregister(this);
}
