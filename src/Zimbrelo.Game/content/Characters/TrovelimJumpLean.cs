using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// Tilts the jumping body towards the lane it is heading for, by the jump's "JumpStrafe" direction (0 left,
/// 0.5 straight, 1 right), on top of the jump clip.
/// </summary>
public sealed class TrovelimJumpLean : Behaviour
{
    public const float MaxRoll = 18f;

    private Animator? _animator;
    private Transform? _rig;
    private float _roll;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _rig = transform.Find(TrovelimRunnerModel.RigPath);
    }

    protected override void LateUpdate()
    {
        if (_animator is null || _rig is null) return;
        var jumping = _animator.GetCurrentAnimatorStateInfo(0).IsName("Jump");
        var wanted = jumping ? (0.5f - _animator.GetFloat("JumpStrafe")) * 2f * MaxRoll : 0f;
        _roll += (wanted - _roll) * MathEx.Clamp01(Time.deltaTime * 12f);
        if (!jumping && MathF.Abs(_roll) < 0.01f) return;
        _rig.localRotation = MathEx.Euler(0f, 0f, _roll) * _rig.localRotation;
    }
}
