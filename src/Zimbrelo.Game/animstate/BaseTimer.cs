namespace Zimbrelo.Game;

/// <summary>A delay that fires its callbacks once it has run out, and again every period when it loops. Advanced by its owner's <see cref="Update"/>.</summary>
public abstract class BaseTimer
{
    public bool loops;
    /// <summary>Called each time the timer fires; may be empty.</summary>
    public Action? onComplete;
    protected bool _completed;

    /// <summary>Starts the delay again from now.</summary>
    public virtual void Reset() { }

    /// <summary>Fires when the delay since the last reset has passed.</summary>
    public virtual void Update() { }

    public void FireOnComplete()
    {
        _completed = true;
        onComplete?.Invoke();
    }

    /// <summary>Whether the timer has fired; reading clears the flag.</summary>
    public bool IsComplete()
    {
        var c = _completed;
        _completed = false;
        return c;
    }

    /// <summary>A fresh timer with the same settings (period, looping), no callbacks and nothing elapsed.</summary>
    public abstract BaseTimer CopySettings();
}
