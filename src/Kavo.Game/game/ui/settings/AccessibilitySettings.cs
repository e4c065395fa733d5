using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The accessibility choices, kept in the preferences: reduced motion (no camera shake, calmer particles and window
/// transitions), high-contrast hazards (a striped frame on everything that hurts), the interface text size, a slower
/// game speed and hold-to-thrust. Each applies at once; a stored value out of range falls back to its default with
/// a line in the log.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string ReducedMotionKey = "Accessibility.ReducedMotion";
    public const string HighContrastKey = "Accessibility.HighContrastHazards";
    public const string TextSizeKey = "Accessibility.TextSize";
    public const string GameSpeedKey = "Accessibility.GameSpeed";
    public const string HoldToThrustKey = "Accessibility.HoldToThrust";

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>The game speeds offered, in percent of normal.</summary>
    public static readonly IReadOnlyList<int> GameSpeeds = [100, 90, 80, 70];

    /// <summary>Under reduced motion, particle effects emit this share of their particles at this share of their speed.</summary>
    public const float REDUCED_PARTICLE_MOTION = 0.4f;

    private readonly EngineHost _host;
    private bool _reducedMotion;
    private bool _highContrast;
    private int _textSize;
    private int _gameSpeed;
    private bool _holdToThrust;

    internal AccessibilitySettings(EngineHost host)
    {
        _host = host;
        _reducedMotion = ReadSwitch(ReducedMotionKey);
        _highContrast = ReadSwitch(HighContrastKey);
        _holdToThrust = ReadSwitch(HoldToThrustKey);
        _textSize = SettingsPrefs.ReadInt(host, TextSizeKey, 100, TextSizes.Contains, "one of 100, 125, 150");
        _gameSpeed = SettingsPrefs.ReadInt(host, GameSpeedKey, 100, GameSpeeds.Contains, "one of 100, 90, 80, 70");
        Apply();
    }

    public static AccessibilitySettings For(EngineHost host) => GameContext.For(host).Installed<AccessibilitySettings>();

    /// <summary>Fired after any choice changes.</summary>
    public event Action? Changed;

    public bool ReducedMotion
    {
        get => _reducedMotion;
        set => SetSwitch(ref _reducedMotion, ReducedMotionKey, value);
    }

    public bool HighContrastHazards
    {
        get => _highContrast;
        set => SetSwitch(ref _highContrast, HighContrastKey, value);
    }

    public bool HoldToThrust
    {
        get => _holdToThrust;
        set => SetSwitch(ref _holdToThrust, HoldToThrustKey, value);
    }

    /// <summary>The interface text size in percent (100, 125 or 150).</summary>
    public int TextSize
    {
        get => _textSize;
        set
        {
            if (!TextSizes.Contains(value) || value == _textSize)
            {
                return;
            }

            _textSize = value;
            Store(TextSizeKey, value);
        }
    }

    /// <summary>The game speed in percent of normal (100, 90, 80 or 70).</summary>
    public int GameSpeed
    {
        get => _gameSpeed;
        set
        {
            if (!GameSpeeds.Contains(value) || value == _gameSpeed)
            {
                return;
            }

            _gameSpeed = value;
            Store(GameSpeedKey, value);
        }
    }

    /// <summary>The time scale play runs at while nothing stands it still.</summary>
    public float PlayTimeScale => _gameSpeed / 100f;

    private bool ReadSwitch(string key) => SettingsPrefs.ReadInt(_host, key, 0, static v => v is 0 or 1, "0 or 1") == 1;

    private void SetSwitch(ref bool field, string key, bool value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Store(key, value ? 1 : 0);
    }

    private void Store(string key, int value)
    {
        SettingsPrefs.WriteInt(_host, key, value);
        Apply();
        Changed?.Invoke();
    }

    /// <summary>Hands the engine what it applies itself: the text size, and calmer particles for reduced motion.</summary>
    private void Apply()
    {
        _host.UI.TextScale = _textSize / 100f;
        _host.Rendering.ParticleMotion = _reducedMotion ? REDUCED_PARTICLE_MOTION : 1f;
    }
}
