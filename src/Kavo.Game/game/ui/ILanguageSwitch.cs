using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The chosen language and the switch to another, which refills every text bound to a key.</summary>
public interface ILanguageSwitch
{
    SystemLanguage SelectedLanguage { get; }

    void ChangeLanguage(SystemLanguage language);
}
