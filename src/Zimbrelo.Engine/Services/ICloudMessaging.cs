namespace Zimbrelo.Engine.Services;

/// <summary>
/// Pushed messages. Both events are raised on the main thread while the services are pumped at the start of a
/// frame, never on the thread that received the message.
/// </summary>
public interface ICloudMessaging
{
    /// <summary>This installation's address for messages; the game only notes that one arrived.</summary>
    event Action<string>? TokenReceived;

    event Action<RemoteMessage>? MessageReceived;
}
