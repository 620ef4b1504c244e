namespace Zimbrelo.Engine.Services;

/// <summary>A pushed message: its data pairs and, when it has one, its notification.</summary>
public sealed record RemoteMessage(IReadOnlyDictionary<string, string> Data, RemoteNotification? Notification);
