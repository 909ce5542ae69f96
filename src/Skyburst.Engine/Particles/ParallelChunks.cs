namespace Skyburst.Engine.Particles;

/// <summary>
/// Runs numbered work items over the thread pool without allocating per run (unlike Parallel.For): the helpers are
/// queued as pre-made work items and the calling thread works too. Items are taken in any order, so a body must
/// write only to its own item's data. Not re-entrant: one run at a time per instance.
/// </summary>
public sealed class ParallelChunks
{
    private readonly Helper[] _helpers;
    private readonly ManualResetEventSlim _done = new(false);
    private Action<int>? _body;
    private int _next;
    private int _count;
    private int _pending;

    public ParallelChunks(int helpers = -1)
    {
        if (helpers < 0) helpers = Environment.ProcessorCount - 1;
        _helpers = new Helper[Math.Max(0, helpers)];
        for (int i = 0; i < _helpers.Length; i++) _helpers[i] = new Helper(this);
    }

    /// <summary>Calls <paramref name="body"/> once for each of 0 to <paramref name="count"/> − 1 and returns when all are done.</summary>
    public void Run(int count, Action<int> body)
    {
        if (count <= 0) return;
        _body = body;
        _count = count;
        _next = 0;
        int helpers = Math.Min(_helpers.Length, count - 1);
        _pending = helpers;
        _done.Reset();
        for (int i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(_helpers[i], preferLocal: false);
        Work();
        if (helpers > 0) _done.Wait();
        _body = null;
    }

    private void Work()
    {
        var body = _body!;
        int item;
        while ((item = Interlocked.Increment(ref _next) - 1) < _count) body(item);
    }

    private sealed class Helper : IThreadPoolWorkItem
    {
        private readonly ParallelChunks _owner;

        public Helper(ParallelChunks owner) => _owner = owner;

        public void Execute()
        {
            _owner.Work();
            if (Interlocked.Decrement(ref _owner._pending) == 0) _owner._done.Set();
        }
    }
}
