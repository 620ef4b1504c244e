/*
 * Runs the static Haptics calls with a recording backend, with none and with one that throws.
 * Haptics.Use ties the backend to a host, so each test makes its host first and the calls then
 * find their backend through that setup.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public class HapticsTests
{
    private sealed class Broken : IHaptics
    {
        public void Light() => throw new IOException("rumble device gone");
        public void Pop() { }
        public void Peek() { }
        public void Nope() { }
        public void Vibrate() { }
    }

    [Fact]
    public void Each_call_is_recorded_with_its_frame()
    {
        using var host = NewHost();
        var haptics = new RecordingHaptics(host);
        Haptics.Use(host, haptics);
        host.Step();
        Haptics.Light();
        Haptics.Vibrate();
        host.Step();
        Haptics.Pop();
        Haptics.Peek();
        Haptics.Nope();
        Assert.Equal(
            [(1, HapticKind.Light), (1, HapticKind.Vibrate), (2, HapticKind.Pop), (2, HapticKind.Peek), (2, HapticKind.Nope)],
            haptics.Calls);
        Assert.Equal(1, haptics.Count(HapticKind.Vibrate));
    }

    [Fact]
    public void Without_a_backend_or_with_a_failing_one_the_game_goes_on()
    {
        using var host = NewHost();
        Haptics.Light();
        Haptics.Vibrate();
        // Broken throws only from Light. The exception has to end as a log line with its message
        // after "vibration failed: "; if it passed through Haptics, the test would stop at the
        // next call.
        Haptics.Use(host, new Broken());
        Haptics.Light();
        Assert.True(host.Log.Contains("vibration failed: rumble device gone"));
    }
}
