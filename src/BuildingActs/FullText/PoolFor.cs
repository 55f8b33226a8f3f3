using System.Runtime.ExceptionServices;

namespace BuildingActs.FullText;

/// <summary>
/// A body for 0 … count-1, on the pool's threads and the caller's, at most one thread a core; returns when
/// all are done. In place of the framework's parallel loop, whose first use sets up an event source of its
/// own by reflection: a few milliseconds of every command-line search. A failure stops what has not begun
/// and comes out as itself, not wrapped, so that damage is known by its type.
/// </summary>
internal static class PoolFor
{
    public static void Run(int count, Action<int> body)
    {
        if (count <= 1)
        {
            if (count == 1) body(0);
            return;
        }
        var loop = new Loop(count, body);
        for (int helpers = Math.Min(count, Environment.ProcessorCount) - 1; helpers > 0; helpers--)
            ThreadPool.UnsafeQueueUserWorkItem(static loop => loop.Work(), loop, preferLocal: false);
        loop.Work();
        // Only the items begun are waited for: a helper the pool starts late finds none left and ends.
        loop.Done.Wait();
        if (loop.Failure is { } failure) ExceptionDispatchInfo.Throw(failure);
    }

    private sealed class Loop(int count, Action<int> body)
    {
        private readonly int _count = count;
        private int _next = -1, _left = count;
        public readonly ManualResetEventSlim Done = new();
        public Exception? Failure;

        public void Work()
        {
            for (int i; (i = Interlocked.Increment(ref _next)) < _count;)
            {
                try
                {
                    if (Volatile.Read(ref Failure) is null) body(i);
                }
                catch (Exception e) { Interlocked.CompareExchange(ref Failure, e, null); }
                finally
                {
                    if (Interlocked.Decrement(ref _left) == 0) Done.Set();
                }
            }
        }
    }
}
