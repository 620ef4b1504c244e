namespace Zimbrelo.Game;

/// <summary>Whether a <see cref="Delayer"/> counts seconds or frames.</summary>
public enum DelayType
{
    Time = 0,
    Frame = 1,
}
