namespace Kavo.Engine;

/// <summary>The languages a device reports and a player can choose.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English,
    Russian,
    Ukrainian,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Turkish,
    Polish,
    Chinese,
    Japanese,
    Korean,
}
