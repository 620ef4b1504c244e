namespace Zimbrelo.Engine.Services;

/// <summary>
/// A request to an online service that ends later; game routines poll it once per frame. It may be finished on a
/// background thread, but that only shows through its properties: it never calls back into game code.
/// </summary>
public class ServiceTask
{
    private const int Running = 0, RanToCompletion = 1, Faulted = 2, Canceled = 3;

    private int _state;
    private Exception? _exception;

    internal ServiceTask() { }

    /// <summary>A task that has already finished well.</summary>
    public static ServiceTask CompletedTask { get; } = CompletedNow();

    public bool IsCompleted => Volatile.Read(ref _state) != Running;
    public bool IsCompletedSuccessfully => Volatile.Read(ref _state) == RanToCompletion;
    public bool IsFaulted => Volatile.Read(ref _state) == Faulted;
    public bool IsCanceled => Volatile.Read(ref _state) == Canceled;

    /// <summary>Why the task faulted; null otherwise.</summary>
    public Exception? Exception => IsFaulted ? _exception : null;

    internal static ServiceTask CompletedNow()
    {
        var t = new ServiceTask();
        t.TrySetCompleted();
        return t;
    }

    /// <summary>A task that has already failed with <paramref name="e"/> (a call that threw at once, or a fake).</summary>
    public static ServiceTask FromException(Exception e)
    {
        var t = new ServiceTask();
        t.TrySetException(e);
        return t;
    }

    /// <summary>Claims the task for one outcome; the value must be stored before <see cref="Publish"/>.</summary>
    private protected bool TryClaim() => Interlocked.CompareExchange(ref _state, -1, Running) == Running;

    // The state is written last (a release write), so a reader that sees it completed also sees its result.
    private protected void Publish(int state) => Volatile.Write(ref _state, state);

    internal bool TrySetCompleted()
    {
        if (!TryClaim()) return false;
        Publish(RanToCompletion);
        return true;
    }

    internal bool TrySetException(Exception e)
    {
        if (!TryClaim()) return false;
        _exception = e;
        Publish(Faulted);
        return true;
    }

    internal bool TrySetCanceled()
    {
        if (!TryClaim()) return false;
        Publish(Canceled);
        return true;
    }

    private protected static int SuccessState => RanToCompletion;
}
