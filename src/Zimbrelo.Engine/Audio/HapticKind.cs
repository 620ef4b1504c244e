namespace Zimbrelo.Engine.Audio;

/// <summary>The vibrations a <see cref="RecordingHaptics"/> records.</summary>
public enum HapticKind
{
    Light,
    Pop,
    Peek,
    Nope,
    Vibrate,
}
