/*
 * Wraps a task completion source that SceneManager settles from its load path, so callers can poll
 * Progress and IsDone or await the operation itself.
 */
using System.Runtime.CompilerServices;

namespace Engine.Objects;

/// <summary>An asynchronous scene load: progress from 0 to 1, awaitable.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public float Progress { get; internal set; }

    public bool IsDone => _completion.Task.IsCompleted;

    /// <summary>
    /// Success is checked first, so GetResult neither blocks nor throws; pending and failed loads
    /// give null.
    /// </summary>
    public Scene Scene => _completion.Task.IsCompletedSuccessfully ? _completion.Task.GetAwaiter().GetResult() : null;

    public Task<Scene> Task => _completion.Task;

    public TaskAwaiter<Scene> GetAwaiter() => _completion.Task.GetAwaiter();

    internal void Complete(Scene scene)
    {
        Progress = 1f;
        _completion.TrySetResult(scene);
    }

    internal void Fail(Exception exception) => _completion.TrySetException(exception);
}
