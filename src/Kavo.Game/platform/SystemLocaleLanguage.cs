using System.Globalization;

namespace Kavo.Core.Localization;

/// <summary>
/// The language the system is set to: on Linux the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c> that is
/// set (as the C library reads them), elsewhere the user interface culture.
/// </summary>
public sealed class SystemLocaleLanguage : IDeviceLanguageSource
{
    private readonly Func<string, string?> _environment;

    public SystemLocaleLanguage()
        : this(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux())
    {
    }

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="useLocaleVariables">Whether the locale comes from the environment (Linux) or the culture.</param>
    public SystemLocaleLanguage(Func<string, string?> environment, bool useLocaleVariables)
    {
        _environment = environment;
        UseLocaleVariables = useLocaleVariables;
    }

    public bool UseLocaleVariables { get; }

    public GameLanguage Current
    {
        get
        {
            if (!UseLocaleVariables)
            {
                return LocaleLanguages.FromCulture(CultureInfo.CurrentUICulture);
            }

            foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = _environment(variable);
                if (!string.IsNullOrEmpty(value))
                {
                    return LocaleLanguages.FromLocaleName(value);
                }
            }

            return GameLanguage.Unknown;
        }
    }
}
