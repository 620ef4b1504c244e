namespace Zimbrelo.Engine.Services;

/// <summary>A <see cref="ServiceTask"/> that yields a value when it finishes well.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    private T _result = default!;

    internal ServiceTask() { }

    /// <summary>The value; reading it before the task finished well is a programming fault.</summary>
    public T Result
    {
        get
        {
            if (IsCompletedSuccessfully) return _result;
            if (IsFaulted) throw new InvalidOperationException("The service task failed.", Exception);
            throw new InvalidOperationException(IsCanceled ? "The service task was cancelled." : "The service task has not finished yet.");
        }
    }

    /// <summary>A task that has already yielded <paramref name="value"/>.</summary>
    public static ServiceTask<T> FromResult(T value)
    {
        var t = new ServiceTask<T>();
        t.TrySetResult(value);
        return t;
    }

    /// <summary>A task that has already failed with <paramref name="e"/>.</summary>
    public static new ServiceTask<T> FromException(Exception e)
    {
        var t = new ServiceTask<T>();
        t.TrySetException(e);
        return t;
    }

    internal bool TrySetResult(T value)
    {
        if (!TryClaim()) return false;
        _result = value;
        Publish(SuccessState);
        return true;
    }
}
