namespace Zimbrelo.Desktop.Tests.Audio;

/// <summary>Raylib's audio device and the ALSA configuration are process-wide: these tests take turns.</summary>
[CollectionDefinition("sound device", DisableParallelization = true)]
public sealed class SoundDeviceCollection;
