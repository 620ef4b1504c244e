using System.Collections;

namespace Zimbrelo.Engine;

/// <summary>A running routine, owned by a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal RoutineWait wait;
    internal double waitUntil;
    internal object? waitObject;
    internal int waitFrame;
    internal int lastStepFrame = -1;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        this.owner = owner;
        stack.Push(root);
    }

    public bool isDone { get; internal set; }
}

internal enum RoutineWait { NextFrame, GameTime, RealTime, Until, While, EndOfFrame, FixedUpdate, Routine, Operation, Custom }
