using System.Collections.Concurrent;

namespace Zimbrelo.Engine.Services;

/// <summary>
/// Messages and tokens received on any thread wait here until <see cref="Dispatch"/> raises them on the main
/// thread. A back end that has to start listening learns of the first subscriber through <see cref="OnSubscribed"/>.
/// </summary>
public abstract class MessagingBase : ICloudMessaging
{
    private const int MaxWaiting = 256;

    private readonly ConcurrentQueue<RemoteMessage> _messages = new();
    private readonly ConcurrentQueue<string> _tokens = new();
    private Action<string>? _tokenReceived;
    private Action<RemoteMessage>? _messageReceived;

    public event Action<string>? TokenReceived
    {
        add { _tokenReceived += value; OnSubscribed(); }
        remove => _tokenReceived -= value;
    }

    public event Action<RemoteMessage>? MessageReceived
    {
        add { _messageReceived += value; OnSubscribed(); }
        remove => _messageReceived -= value;
    }

    /// <summary>Called on the main thread when a handler is added to either event.</summary>
    protected virtual void OnSubscribed() { }

    /// <summary>Safe from any thread; the oldest message gives way when the game is not reading them.</summary>
    protected void Enqueue(RemoteMessage message)
    {
        if (_messages.Count >= MaxWaiting) _messages.TryDequeue(out _);
        _messages.Enqueue(message);
    }

    protected void EnqueueToken(string token) => _tokens.Enqueue(token);

    /// <summary>Raises what arrived since the last frame; a handler's fault is logged and does not stop the others.</summary>
    public void Dispatch(Action<LogLevel, string> log)
    {
        while (_tokens.TryDequeue(out var token))
            Raise(_tokenReceived, token, log, "TokenReceived");
        while (_messages.TryDequeue(out var message))
            Raise(_messageReceived, message, log, "MessageReceived");
    }

    private static void Raise<T>(Action<T>? handlers, T arg, Action<LogLevel, string> log, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception e) { log(LogLevel.Error, $"{e.GetType().Name} in a {what} handler: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
