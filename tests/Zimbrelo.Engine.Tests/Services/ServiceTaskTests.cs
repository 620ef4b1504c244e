using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.Tests.Services;

public sealed class ServiceTaskTests
{
    [Fact]
    public void A_task_finished_on_another_thread_shows_its_result_only_when_polled()
    {
        var task = new ServiceTask<int>();
        Assert.False(task.IsCompleted);
        Assert.Throws<InvalidOperationException>(() => task.Result);

        var worker = new Thread(() => task.TrySetResult(7));
        worker.Start();
        worker.Join();

        Assert.True(task.IsCompleted);
        Assert.False(task.IsFaulted);
        Assert.Equal(7, task.Result);
        // The first outcome stands.
        Assert.False(task.TrySetException(new IOException()));
        Assert.Equal(7, task.Result);
    }

    [Fact]
    public void A_faulted_task_is_completed_and_carries_its_exception()
    {
        var task = new ServiceTask<int>();
        var fault = new IOException("no network");
        task.TrySetException(fault);

        Assert.True(task.IsCompleted);
        Assert.True(task.IsFaulted);
        Assert.False(task.IsCompletedSuccessfully);
        Assert.Same(fault, task.Exception);
        Assert.Same(fault, Assert.Throws<InvalidOperationException>(() => task.Result).InnerException);
    }
}
