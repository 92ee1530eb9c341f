namespace Arrowsong.Core;

/// <summary>A task's result read without ever waiting for it (the one place the game reads <c>Task.Result</c>).</summary>
public static class TaskResults
{
    /// <summary>The result when the task ran to completion, else <paramref name="otherwise"/>; never waits.</summary>
    public static T? ResultOr<T>(this Task<T> task, T? otherwise = default)
    {
#pragma warning disable RS0030 // read only after IsCompletedSuccessfully: the task has ended, nothing waits
        return task.IsCompletedSuccessfully ? task.Result : otherwise;
#pragma warning restore RS0030
    }
}
