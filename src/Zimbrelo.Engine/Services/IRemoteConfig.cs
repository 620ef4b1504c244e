namespace Zimbrelo.Engine.Services;

/// <summary>
/// Remote configuration as the game's boot reads it: set defaults, fetch, check <see cref="Info"/>, activate, read
/// values. Called on the main thread only.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Values read when the server gave none for a key.</summary>
    void SetDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>
    /// Asks for the server's values unless a successful fetch is younger than <paramref name="cacheExpiration"/>
    /// (zero always asks). The task finishes well whatever the network does; <see cref="Info"/> tells how it went.
    /// </summary>
    ServiceTask FetchAsync(TimeSpan cacheExpiration);

    ConfigInfo Info { get; }

    /// <summary>Puts the last fetched values in force; the result is true when that changed what is read.</summary>
    ServiceTask<bool> ActivateAsync();

    ConfigValue GetValue(string key);

    /// <summary>Every key that currently reads a remote or default value.</summary>
    IReadOnlyCollection<string> Keys { get; }
}
