using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game;

/// <summary>
/// Switches a rigged model between following its animated rig (the rotation constraints on, every body frozen
/// and out of gravity) and being a ragdoll (constraints off, the bodies falling and colliding on their joints).
/// It starts as a ragdoll; a change of <see cref="CurrentState"/> takes effect on the next frame.
/// </summary>
public sealed class DummyControl : Behaviour, IInspectable
{
    /// <summary>The state asked for; editable while running.</summary>
    public DummyState CurrentState;
    private DummyState _State;
    private RotationConstraint[]? _constraints;
    private Rigidbody[]? _bodies;
    private CharacterJoint[]? _joints;

    public DummyState State
    {
        get => _State;
        set
        {
            CurrentState = value;
            _State = value;
            // Ragdoll: the bodies fall and collide freely; Animating: the bones follow the rig's constraints again.
            ActivateRagdoll(value == DummyState.Animating);
        }
    }

    /// <summary>True: the animated pose (constraints on, bodies frozen, no gravity); false: the ragdoll.</summary>
    public void ActivateRagdoll(bool active)
    {
        // The rig is made once; taken on first use so the switch itself allocates nothing.
        _constraints ??= GetComponentsInChildren<RotationConstraint>(true);
        _bodies ??= GetComponentsInChildren<Rigidbody>(true);
        foreach (var c in _constraints) c.constraintActive = active;
        foreach (var rb in _bodies)
        {
            rb.useGravity = !active;
            rb.constraints = active ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
        }
    }

    protected override void Start() => State = DummyState.Ragdoll;

    protected override void Update()
    {
        if (CurrentState != State) State = CurrentState;
    }

    /// <summary>Whether every body of the rig sleeps (it lies still until something wakes it).</summary>
    public bool Asleep()
    {
        _bodies ??= GetComponentsInChildren<Rigidbody>(true);
        foreach (var rb in _bodies)
            if (!rb.IsSleeping()) return false;
        return _bodies.Length > 0;
    }

    /// <summary>The widest gap between two joined bodies after the last physics step, in metres.</summary>
    public float MaxJointError()
    {
        _joints ??= GetComponentsInChildren<CharacterJoint>(true);
        var worst = 0f;
        foreach (var j in _joints) worst = MathF.Max(worst, j.anchorError);
        return worst;
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("State", State.ToString());
        writer.WriteString("CurrentState", CurrentState.ToString());
        writer.WriteNumber("bodies", (_bodies ??= GetComponentsInChildren<Rigidbody>(true)).Length);
        writer.WriteBoolean("asleep", Asleep());
        writer.WriteNumber("maxJointError", MathF.Round(MaxJointError(), 4));
    }
}
