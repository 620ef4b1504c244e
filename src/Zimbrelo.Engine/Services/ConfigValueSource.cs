namespace Zimbrelo.Engine.Services;

/// <summary>Where a configuration value came from: the server, the game's defaults, or neither (empty).</summary>
public enum ConfigValueSource
{
    Static,
    Default,
    Remote,
}
