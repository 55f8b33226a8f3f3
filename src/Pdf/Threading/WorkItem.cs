namespace BuildingActs.Pdf.Threading;

/// <summary>A queued call to run on the owner thread.</summary>
internal abstract class WorkItem
{
    public abstract void Run();
    public abstract void Fail(Exception error);
}

internal sealed class WorkItem<T> : WorkItem
{
    private readonly Func<T> _work;
    private readonly TaskCompletionSource<T> _completion =
        new(TaskCreationOptions.RunContinuationsAsynchronously); // continuations must never run on the owner
    private readonly CancellationToken _token;
    private readonly CancellationToken _ownerToken;
    private CancellationTokenRegistration _registration;
    private CancellationTokenRegistration _ownerRegistration;

    public WorkItem(Func<T> work, CancellationToken token, CancellationToken ownerToken)
    {
        _work = work;
        _token = token;
        _ownerToken = ownerToken;
    }

    public Task<T> Task => _completion.Task;

    /// <summary>Completes the task as cancelled as soon as either token fires, without waiting
    /// for the item to reach the front of the queue; the owner then skips it.</summary>
    public void WatchCancellation()
    {
        if (_token.CanBeCanceled)
            _registration = _token.UnsafeRegister(static (s, t) => ((WorkItem<T>)s!)._completion.TrySetCanceled(t), this);
        if (_ownerToken.CanBeCanceled)
            _ownerRegistration = _ownerToken.UnsafeRegister(static (s, t) => ((WorkItem<T>)s!)._completion.TrySetCanceled(t), this);
    }

    public override void Run()
    {
        try
        {
            if (_completion.Task.IsCompleted)
                return;
            if (_token.IsCancellationRequested || _ownerToken.IsCancellationRequested)
            {
                _completion.TrySetCanceled(_token.IsCancellationRequested ? _token : _ownerToken);
                return;
            }

            T result;
            try
            {
                result = _work();
            }
            catch (Exception e)
            {
                _completion.TrySetException(e);
                return;
            }

            // Cancelled while running: nobody will see the result, so give back what it holds.
            if (!_completion.TrySetResult(result) && result is IDisposable orphan)
                orphan.Dispose();
        }
        finally
        {
            Unregister();
        }
    }

    public override void Fail(Exception error)
    {
        _completion.TrySetException(error);
        Unregister();
    }

    private void Unregister()
    {
        _registration.Dispose();
        _ownerRegistration.Dispose();
    }
}
