namespace Zimbrelo.Engine.GameServices;

/// <summary>A score keeper on which the player shows under a name they choose (the online one).</summary>
public interface IPlayerNaming
{
    /// <summary>The name the player chose; empty when none.</summary>
    string PlayerName { get; }

    /// <summary>Whether the boards would take <paramref name="name"/> (letters, digits, single spaces, "-_.", 1 to 20).</summary>
    bool IsAcceptable(string name);

    /// <summary>Keeps the name and sends it; <c>done</c> (any thread) tells whether the boards took it.</summary>
    void SetPlayerName(string name, Action<bool> done);
}
