/*
 * Checks that the host lets go of an AnimatorController once its Animator has been destroyed,
 * using a weak reference and forced garbage collections.
 */
using System.Runtime.CompilerServices;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

public class AnimationSystemMemoryTests
{
    // Scenes build their controllers anew at every load: once the scene is gone, nothing in the host may keep them.
    [Fact]
    public void AControllerOfADestroyedAnimatorIsNotKeptByTheHost()
    {
        using var host = new GameHost();
        var gone = Animate(host);
        host.StepFrames(2);

        // The second collection picks up objects that became free only after their finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.TryGetTarget(out _), "the host still holds the controller of a destroyed animator");
    }

    /// <summary>
    /// Kept out of line so that no local in the test's own frame holds the controller during the
    /// collections; only a weak reference comes out.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<AnimatorController> Animate(GameHost host)
    {
        using var _ = host.Enter();
        var c = new AnimatorController("Scene").AddTrigger("Go");
        c.baseLayer.AddState("Idle");
        var go = new GameObject("Character");
        go.AddComponent<Animator>().runtimeAnimatorController = c;
        host.Step();
        EngineObject.Destroy(go);
        return new WeakReference<AnimatorController>(c);
    }
}
