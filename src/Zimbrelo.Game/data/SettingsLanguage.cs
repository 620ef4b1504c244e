namespace Zimbrelo.Game;

/// <summary>The language the player chose: the system's (or the command line's), Portuguese or English.</summary>
public enum SettingsLanguage
{
    System = 0,
    Portuguese = 1,
    English = 2,
}
