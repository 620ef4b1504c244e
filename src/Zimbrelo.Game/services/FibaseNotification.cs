using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Game;

/// <summary>
/// Listens for pushed messages from the moment it wakes and writes them to the log; also turns the services' own
/// log up to its debug level. Lives with the online-services controller, and stops listening when it goes.
/// </summary>
public sealed class FibaseNotification : Behaviour
{
    private ICloudMessaging? _messaging;

    protected override void Awake()
    {
        var services = OnlineServices.Current;
        services.LogLevel = LogLevel.Trace;
        _messaging = services.Messaging;
        _messaging.TokenReceived += OnTokenReceived;
        _messaging.MessageReceived += OnMessageReceived;
    }

    protected override void OnDestroy()
    {
        if (_messaging is null) return;
        _messaging.TokenReceived -= OnTokenReceived;
        _messaging.MessageReceived -= OnMessageReceived;
        _messaging = null;
    }

    // The token is this installation's address for messages: that one arrived is all the log needs.
    private void OnTokenReceived(string token) => Debug.Log("Received a registration token.");

    private void OnMessageReceived(RemoteMessage message)
    {
        // The line is exact, scripts are checked against it: the title follows the colon with no space.
        if (message.Notification is { } n) Debug.Log("Received a new message:" + n.Title + ": " + n.Body);
        else Debug.Log($"Received a new message:(data only, {message.Data.Count} values)");
    }
}
