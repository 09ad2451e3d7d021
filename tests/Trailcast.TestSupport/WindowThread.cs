using System.Collections.Concurrent;
using Trailcast.Platform.Backend;

namespace Trailcast.TestSupport;

/// <summary>
/// One thread that owns a window and its graphics context for a whole test class: the backend is
/// made on it and every piece of work that touches the context runs on it, since test methods may
/// run on any thread. Disposing closes the window on the same thread.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private IPlatformBackend? _backend;
    private Exception? _startFailure;

    public WindowThread(Func<IPlatformBackend> openWindow)
    {
        using var started = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            try
            {
                _backend = openWindow();
            }
            catch (Exception exception)
            {
                _startFailure = exception;
            }
            started.Set();
            if (_backend is null)
                return;
            foreach (var work in _work.GetConsumingEnumerable())
                work();
            _backend.Dispose();
        })
        { IsBackground = true, Name = "Window thread" };
        _thread.Start();
        started.Wait();
        if (_startFailure is not null)
            throw new InvalidOperationException("The test window could not be opened.", _startFailure);
    }

    /// <summary>The backend, for work running on this thread.</summary>
    public IPlatformBackend Backend => _backend!;

    /// <summary>
    /// Runs work on the window's thread and waits for it; a failure is rethrown here. The work runs
    /// in the caller's flow, so it sees the caller's process state (its engine, queue and log).
    /// </summary>
    public T Run<T>(Func<IPlatformBackend, T> work)
    {
        var result = default(T);
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        var caller = ExecutionContext.Capture();
        _work.Add(() =>
        {
            void RunWork()
            {
                try
                {
                    result = work(_backend!);
                }
                catch (Exception exception)
                {
                    failure = exception;
                }
            }
            if (caller is null)
                RunWork();
            else
                ExecutionContext.Run(caller, static state => ((Action)state!)(), (Action)RunWork);
            done.Set();
        });
        done.Wait();
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
        return result!;
    }

    public void Run(Action<IPlatformBackend> work) => Run<object?>(backend =>
    {
        work(backend);
        return null;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
    }
}
