namespace Kavo.Game;

/// <summary>The ship's hit points: set by the level, raised by aid kits, lowered by hazards, shown as canopy cracks.</summary>
internal sealed class StarshipHealth
{
    private readonly StarshipController _ship;

    public StarshipHealth(StarshipController ship) => _ship = ship;

    /// <summary>Sets hit points; without <paramref name="forceSet"/> they can only be lowered.</summary>
    public void InitHp(int value, bool forceSet)
    {
        if (value <= 0)
        {
            value = StarshipController.DEFAULT_HP;
        }

        if (!forceSet && value >= _ship.hp)
        {
            return;
        }

        _ship.hp = value;
        UIManager.Instance?.hpPanelController?.SetHpValue(_ship.hp, true);
    }

    public void AddHP(int value)
    {
        _ship.hp += value;
        GlassCracks(_ship.hp);
        UIManager.Instance?.hpPanelController?.SetHpValue(_ship.hp, true);
    }

    /// <summary>The last hit point lost is a crash.</summary>
    public void AddDamage(int value)
    {
        _ship.hp -= value;
        UIManager.Instance?.hpPanelController?.SetHpValue(_ship.hp, true);
        if (_ship.hp <= 0)
        {
            _ship.Crash();
        }
        else
        {
            GlassCracks(_ship.hp);
        }
    }

    /// <summary>Shows one more crack for each hit point below four.</summary>
    public void GlassCracks(int value)
    {
        _ship.glassCracks1?.SetActive(value < 4);
        _ship.glassCracks2?.SetActive(value < 3);
        _ship.glassCracks3?.SetActive(value < 2);
    }
}
