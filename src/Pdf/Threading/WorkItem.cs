namespace BuildingActs.Pdf.Threading;

/// <summary>A queued call to run on the owner thread.</summary>
internal abstract class WorkItem
{
    protected WorkItem(int priority) => Priority = priority;

    /// <summary>Where the item goes in the queue; resumable work may lower it between steps.</summary>
    public int Priority { get; protected set; }

    /// <summary>Runs the item, or one step of it; false when it wants to be queued again.</summary>
    public abstract bool Run();

    public abstract void Fail(Exception error);
}

/// <summary>The task side shared by both kinds of item: completed as cancelled as soon as either
/// token fires, without waiting for the item to reach the front of the queue.</summary>
internal abstract class WorkItem<T> : WorkItem
{
    private readonly TaskCompletionSource<T> _completion =
        new(TaskCreationOptions.RunContinuationsAsynchronously); // continuations must never run on the owner
    private readonly CancellationToken _token;
    private readonly CancellationToken _ownerToken;
    private CancellationTokenRegistration _registration;
    private CancellationTokenRegistration _ownerRegistration;

    protected WorkItem(int priority, CancellationToken token, CancellationToken ownerToken) : base(priority)
    {
        _token = token;
        _ownerToken = ownerToken;
    }

    public Task<T> Task => _completion.Task;

    protected CancellationToken Token => _token;
    protected CancellationToken OwnerToken => _ownerToken;

    protected bool Cancelled => _completion.Task.IsCompleted || _token.IsCancellationRequested || _ownerToken.IsCancellationRequested;

    public void WatchCancellation()
    {
        if (_token.CanBeCanceled)
            _registration = _token.UnsafeRegister(static (s, t) => ((WorkItem<T>)s!)._completion.TrySetCanceled(t), this);
        if (_ownerToken.CanBeCanceled)
            _ownerRegistration = _ownerToken.UnsafeRegister(static (s, t) => ((WorkItem<T>)s!)._completion.TrySetCanceled(t), this);
    }

    protected void Cancel()
    {
        _completion.TrySetCanceled(_token.IsCancellationRequested ? _token : _ownerToken);
        Unregister();
    }

    protected void Complete(T result)
    {
        // Cancelled while running: nobody will see the result, so give back what it holds.
        if (!_completion.TrySetResult(result) && result is IDisposable orphan)
            orphan.Dispose();
        Unregister();
    }

    protected void Complete(Exception error)
    {
        _completion.TrySetException(error);
        Unregister();
    }

    public override void Fail(Exception error) => Complete(error);

    private void Unregister()
    {
        _registration.Dispose();
        _ownerRegistration.Dispose();
    }
}

/// <summary>A call that runs to the end in one go.</summary>
internal sealed class CallItem<T> : WorkItem<T>
{
    private readonly Func<T> _work;

    public CallItem(Func<T> work, int priority, CancellationToken token, CancellationToken ownerToken)
        : base(priority, token, ownerToken) => _work = work;

    public override bool Run()
    {
        if (Cancelled)
        {
            Cancel();
            return true;
        }
        T result;
        try
        {
            result = _work();
        }
        catch (Exception e)
        {
            Complete(e);
            return true;
        }
        Complete(result);
        return true;
    }
}

/// <summary>Resumable work, run a step at a time with the queue consulted in between.</summary>
internal sealed class StepItem<T> : WorkItem<T>
{
    private readonly ResumableWork<T> _work;
    private readonly Preemption _preemption;

    public StepItem(ResumableWork<T> work, PdfiumThread thread, int priority, CancellationToken token, CancellationToken ownerToken)
        : base(priority, token, ownerToken)
    {
        _work = work;
        _preemption = new Preemption(thread, priority, token, ownerToken);
    }

    public override bool Run()
    {
        if (Cancelled)
        {
            _work.Abandon();
            Cancel();
            return true;
        }
        bool finished;
        _preemption.Resume();
        try
        {
            finished = _work.Step(_preemption);
        }
        catch (Exception e)
        {
            _work.Abandon();
            Complete(e);
            return true;
        }
        finally
        {
            _preemption.Pause();
        }
        if (finished)
        {
            Complete(_work.Result);
            return true;
        }
        if (Cancelled)
        {
            // Gave way because nobody wants it any more: let go now rather than when it comes round.
            _work.Abandon();
            Cancel();
            return true;
        }
        Priority = _preemption.Priority;
        return false;
    }

    public override void Fail(Exception error)
    {
        _work.Abandon();
        base.Fail(error);
    }
}
