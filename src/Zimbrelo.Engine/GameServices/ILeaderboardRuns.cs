namespace Zimbrelo.Engine.GameServices;

/// <summary>A score keeper that takes whole runs (the online one); others get each board's score on its own.</summary>
public interface ILeaderboardRuns
{
    /// <summary>Takes the run in hand (it is kept until delivered); <c>done</c> tells whether it was.</summary>
    void SubmitRun(RunReport run, Action<bool> done);

    /// <summary>Runs taken but not yet delivered.</summary>
    int Pending { get; }

    /// <summary>Starts sending what is waiting now (at boot, so runs kept from an offline session go out).</summary>
    void SendPending();
}
