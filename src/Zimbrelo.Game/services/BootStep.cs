namespace Zimbrelo.Game;

/// <summary>How far the online-services boot of the main menu got.</summary>
public enum BootStep
{
    /// <summary>Not started.</summary>
    Idle,
    CheckingDependencies,
    Fetching,
    Activating,
    /// <summary>The values are in force and the game is up to date.</summary>
    Ready,
    /// <summary>The values are in force and the game asked the player to update.</summary>
    UpdateRequired,
    /// <summary>The services could not be used; nothing was fetched and nothing was said.</summary>
    Unavailable,
    /// <summary>The fetch or the activation failed.</summary>
    Failed,
}
