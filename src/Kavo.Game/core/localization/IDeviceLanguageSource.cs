namespace Kavo.Core.Localization;

/// <summary>Tells which language the device is set to.</summary>
public interface IDeviceLanguageSource
{
    GameLanguage Current { get; }
}

/// <summary>A device language fixed in advance (tests, and runs that choose it on the command line).</summary>
public sealed class FixedDeviceLanguage(GameLanguage language) : IDeviceLanguageSource
{
    public GameLanguage Current { get; } = language;
}
