namespace Zimbrelo.Engine.Animation;

/// <summary>
/// Steps every running animator once per frame in the host's animation update (after Update and the
/// routines, before LateUpdate): state machines, state behaviours, then the sampled poses.
/// Animators register themselves through <c>host.GetSystem(h =&gt; new AnimationSystem(h))</c>.
/// </summary>
public sealed class AnimationSystem : IHostSystem
{
    private readonly GameHost _host;
    private readonly List<Animator?> _animators = new();
    // Weak: scenes build their controllers anew at every load, and a remembered one must not outlive its scene.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimatorController, object> _reported = new();
    private int _removed;
    private bool _iterating;

    public AnimationSystem(GameHost host)
    {
        _host = host;
    }

    public int Order => 0;

    public GameHost host => _host;

    /// <summary>Animators currently running (enabled on active objects).</summary>
    public int animatorCount => _animators.Count - _removed;

    public void AnimationUpdate(float dt)
    {
        _iterating = true;
        try
        {
            // Animators enabled by a behaviour during this loop are stepped in the same frame.
            for (var i = 0; i < _animators.Count; i++)
            {
                var a = _animators[i];
                if (a is null) continue;
                // One animator's fault (a state behaviour that throws) is logged; the others still move this frame.
                try
                {
                    a.Tick(dt);
                }
                catch (Exception e)
                {
                    _host.Log.Exception(e, $"Animator on '{a.name}'");
                }
            }
        }
        finally
        {
            _iterating = false;
            if (_removed > 0) Compact();
        }
    }

    internal void Add(Animator animator)
    {
        if (animator.systemIndex >= 0) return;
        animator.systemIndex = _animators.Count;
        _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        var i = animator.systemIndex;
        if (i < 0 || i >= _animators.Count || _animators[i] != animator) return;
        _animators[i] = null;
        animator.systemIndex = -1;
        _removed++;
        if (!_iterating) Compact();
    }

    /// <summary>Logs a controller's definition problems once per game.</summary>
    internal void ReportProblems(AnimatorController controller)
    {
        // Every animator that binds asks; the lock-free look-up answers all but the first.
        if (_reported.TryGetValue(controller, out _) || !_reported.TryAdd(controller, _reported)) return;
        foreach (var p in controller.Validate()) _host.Log.Warning($"Animator controller '{controller.name}': {p}");
    }

    private void Compact()
    {
        _animators.RemoveAll(static a => a is null);
        for (var i = 0; i < _animators.Count; i++) _animators[i]!.systemIndex = i;
        _removed = 0;
    }
}
