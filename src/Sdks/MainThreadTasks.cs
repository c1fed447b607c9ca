using StackTide.Engine;

namespace StackTide.Sdks;

/// <summary>Continuing a service's task on the main thread, whatever thread ends it.</summary>
public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="continuation"/> on the current host's main thread once <paramref name="task"/> has ended (faulted counts as ended).</summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation)
    {
        var queue = GameHost.Current.MainThread;
        var done = new TaskCompletionSource();
        // Synchronously: the continuation only posts, so it arrives at the next drain whichever thread ended the task.
        task.ContinueWith(t => queue.Post(() =>
        {
            try { continuation(t); done.SetResult(); }
            catch (Exception e) { done.SetException(e); throw; }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        ((Task)task).ContinueWithOnMainThread(t => continuation((Task<T>)t));
}
