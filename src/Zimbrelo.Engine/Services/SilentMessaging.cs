namespace Zimbrelo.Engine.Services;

/// <summary>Messaging when there is no server: handlers may subscribe, nothing ever arrives.</summary>
public sealed class SilentMessaging : MessagingBase
{
}
