namespace Zimbrelo.Game;

/// <summary>
/// The remote values of the last boot whose fetch succeeded, kept for the whole run of the game: the main menu
/// fetches them, and the online-services controller of every later scene (avatar mode's news, the shop's
/// costume flags) starts from them. Empty until a fetch has succeeded. Also remembers whether the menu was
/// reloaded to retry a failed boot.
/// </summary>
public sealed class RemoteValues
{
    private static readonly PerHost<RemoteValues> Current = new(static () => new RemoteValues());

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>The values of the running game.</summary>
    public static RemoteValues Last => Current.Value;

    /// <summary>The value of <paramref name="key"/>; empty when it never arrived.</summary>
    public string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";

    public void Set(string key, string? value) => _values[key] = value ?? "";

    public bool IsEmpty => _values.Count == 0;

    /// <summary>Set when the player's "OK" on a failed boot reloaded the menu to ask again; the next boot reads and clears it.</summary>
    public bool RetryRequested { get; set; }
}
