namespace Zimbrelo.Game;

/// <summary>Whether a <see cref="ButtonNotification"/> badge belongs to one button or sums up a group.</summary>
public enum NotificationType
{
    Individual = 0,
    Group = 1,
}
