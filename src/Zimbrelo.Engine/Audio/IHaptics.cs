namespace Zimbrelo.Engine.Audio;

/// <summary>The platform's vibration, called by game code through <see cref="Haptics"/> when a sound effect or a blow wants to be felt.</summary>
public interface IHaptics
{
    /// <summary>A short, light tick (button clicks, bumps).</summary>
    void Light();

    /// <summary>A firmer single knock.</summary>
    void Pop();

    /// <summary>A weak, very short touch.</summary>
    void Peek();

    /// <summary>Three quick knocks saying no.</summary>
    void Nope();

    /// <summary>One plain vibration pulse of about half a second.</summary>
    void Vibrate();
}
