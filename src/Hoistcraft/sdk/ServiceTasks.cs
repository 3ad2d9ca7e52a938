using Hoistcraft.Engine.Platform;

namespace Quillmoth;

/// <summary>
/// Continuations of the outside services' tasks. The services complete their tasks on the main thread, so a
/// continuation runs there at once, whatever synchronisation context the caller had. A continuation that
/// fails is logged like a failing handler, and nothing after it in the chain runs.
/// </summary>
internal static class ServiceTasks
{
    public static Task Then(this Task task, Action<Task> continuation) =>
        task.ContinueWith(t => Run(() => continuation(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public static Task Then<T>(this Task<T> task, Action<T> continuation) =>
        task.ContinueWith(t =>
        {
            if (t.IsFaulted) { Log.Exception(t.Exception!.GetBaseException()); return; }
            Run(() => continuation(t.Result));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static void Run(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
