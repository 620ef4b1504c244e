/*
 * Pins down how InputState turns what a source reports during a frame into button edges, axes and
 * touches. Each test drives its frames through Frame, then reads the result before the next frame
 * replaces it. The stick tests fix the numbers of the dead zone and the way keys and stick share
 * an axis. The touch test follows two fingers from frame to frame through Phases and Touches,
 * which read the same shared state.
 */
using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Inputs;

public sealed class InputStateTests
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so no theory row inherits keys,
    /// sticks or touches from another.
    /// </summary>
    private readonly InputState state = new();

    // One frame as the host runs it: edges cleared, the source reports, fingers it dropped are ended.
    private void Frame(Action<InputState> source)
    {
        state.BeginFrame();
        source(state);
        // Has to come last: a finger counts as dropped only once the source has had its whole turn
        // to report it.
        state.EndFrame();
    }

    [Fact]
    public void Gamepad_buttons_have_down_held_and_up_edges_and_count_as_any_key()
    {
        var seen = new List<(bool Down, bool Held, bool Up, bool Any)>();
        foreach (bool pressed in new[] { false, true, true, false, false })
        {
            Frame(s => s.SetGamepadButton(GamepadButton.South, pressed));
            seen.Add((state.GetGamepadButtonDown(GamepadButton.South), state.GetGamepadButton(GamepadButton.South),
                state.GetGamepadButtonUp(GamepadButton.South), state.anyKeyDown));
        }

        // One tuple per frame. The second pressed frame keeps Held but loses Down and Any, so
        // anyKeyDown follows the press edge and not the held state.
        Assert.Equal(
        [
            (false, false, false, false), (true, true, false, true), (false, true, false, false),
            (false, false, true, false), (false, false, false, false),
        ], seen);
        Assert.False(state.GetGamepadButton(GamepadButton.East));
    }

    [Fact]
    public void A_gamepad_that_goes_away_releases_its_buttons_and_centres_its_sticks()
    {
        Frame(s =>
        {
            s.gamepadConnected = true;
            s.SetGamepadButton(GamepadButton.Start, true);
            s.leftStick = new Vector2(1, 0);
            s.rightTrigger = 1;
        });
        // No stick or trigger value is reported in this frame, so the zeros below show that the
        // old 1s do not linger after the release.
        Frame(s =>
        {
            s.gamepadConnected = false;
            s.ReleaseGamepad();
        });

        Assert.False(state.GetGamepadButton(GamepadButton.Start));
        Assert.True(state.GetGamepadButtonUp(GamepadButton.Start));
        Assert.Equal(Vector2.Zero, state.leftStick);
        Assert.Equal(0, state.rightTrigger);
        Assert.Equal(0, state.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f)]        // resting drift reads as centred
    [InlineData(0.2f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f, 0f)]       // the rest of the travel is rescaled to reach 1
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, -1.5f, 0f, -1f)]       // a stick reporting past full travel stops at 1
    public void Sticks_have_a_dead_zone_and_reach_full_travel(float x, float y, float expectedX, float expectedY)
    {
        // The dead zone is 0.2 and the other 0.8 of the travel is stretched to 1: 0.6 gives (0.6 -
        // 0.2) / 0.8 = 0.5.
        Frame(s => s.leftStick = new Vector2(x, y));

        Assert.Equal(expectedX, state.leftStick.X, 1e-5f);
        Assert.Equal(expectedY, state.leftStick.Y, 1e-5f);
        Assert.Equal(expectedX, state.GetAxis("Horizontal"), 1e-5f);
    }

    [Fact]
    public void The_stick_steers_the_axes_unless_a_key_says_more()
    {
        // The dead zone is round: a diagonal keeps its direction.
        Frame(s => s.leftStick = new Vector2(0.6f, -0.6f));
        // The length 0.849 is rescaled to about 0.811, which leaves about 0.573 on each axis.
        Assert.Equal(-state.GetAxis("Horizontal"), state.GetAxis("Vertical"), 1e-6f);
        Assert.InRange(state.GetAxis("Horizontal"), 0.5f, 0.7f);

        Frame(s =>
        {
            s.leftStick = new Vector2(0.6f, 0);
            s.SetKey(KeyCode.LeftArrow, true);
        });
        // The stick alone would give 0.5. A sum with the key would give -0.5, so -1 shows that the
        // two are not added.
        Assert.Equal(-1, state.GetAxis("Horizontal"));
    }

    [Fact]
    public void Touches_go_through_began_moved_stationary_and_ended_and_a_dropped_finger_ends()
    {
        var phases = new List<string>();
        var deltas = new List<Vector2>();
        Vector2[] path = [new(10, 10), new(30, 10), new(30, 10)];
        foreach (Vector2 p in path)
        {
            Frame(s =>
            {
                s.AddTouch(1, p, ended: false);
                s.AddTouch(2, new Vector2(500, 500), ended: false);
            });
            phases.Add(Phases());
            deltas.Add(Touches().Single(t => t.fingerId == 1).deltaPosition);
        }

        // Finger 1 lifts; the source stops reporting finger 2 without saying so.
        Frame(s => s.AddTouch(1, new Vector2(30, 10), ended: true));
        phases.Add(Phases());
        Frame(_ => { });

        Assert.Equal(["1:Began,2:Began", "1:Moved,2:Stationary", "1:Stationary,2:Stationary", "1:Ended,2:Ended"], phases);
        Assert.Equal([Vector2.Zero, new Vector2(20, 0), Vector2.Zero], deltas);
        // An ended touch is still listed in the frame in which it ends and is gone in the next,
        // hence the empty frame before this check.
        Assert.Equal(0, state.touchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => state.GetTouch(0));
    }

    private string Phases() => string.Join(",", Touches().Select(t => $"{t.fingerId}:{t.phase}"));

    /// <summary>
    /// GetTouch runs lazily, while the count is taken at the call, so the sequence must be read
    /// before the next Frame.
    /// </summary>
    private IEnumerable<Touch> Touches() => Enumerable.Range(0, state.touchCount).Select(state.GetTouch);
}
