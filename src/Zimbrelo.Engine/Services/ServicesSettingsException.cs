namespace Zimbrelo.Engine.Services;

/// <summary>A services address that was given but cannot be used; the message says where it came from and why.</summary>
public sealed class ServicesSettingsException : Exception
{
    public ServicesSettingsException(string message) : base(message) { }
}
