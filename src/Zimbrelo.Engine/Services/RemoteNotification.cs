namespace Zimbrelo.Engine.Services;

/// <summary>The visible part of a pushed message.</summary>
public sealed record RemoteNotification(string Title, string Body);
