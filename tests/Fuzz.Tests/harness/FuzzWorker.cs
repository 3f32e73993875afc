using System.Diagnostics;

namespace Fuzz.Tests;

/// <summary>
/// Runs one input at a time on its own thread, so that the caller can watch the clock: an input that does not
/// return within the limit leaves the worker behind (a thread cannot be stopped) and a new one takes over.
/// </summary>
internal sealed class FuzzWorker : IDisposable
{
    internal readonly record struct Outcome(Exception? Error, TimeSpan Elapsed, long Allocated, bool Finished);

    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private readonly Thread _thread;
    private readonly FuzzTarget _target;
    private byte[] _input = [];
    private Outcome _outcome;
    private volatile bool _stop;
    private Exception? _startError;

    public FuzzWorker(FuzzTarget target)
    {
        _target = target;
        // 1 MiB, the smallest stack the client's threads get on any platform: deep input must fit in it.
        _thread = new Thread(Loop, 1024 * 1024) { IsBackground = true, Name = "fuzz " + target.Name };
        _thread.Start();
        _done.Wait();
        if (_startError != null) throw new InvalidOperationException($"fuzz target {target.Name} could not start", _startError);
    }

    public Outcome Run(byte[] input, TimeSpan limit)
    {
        _input = input;
        _go.Release();
        // Some slack over the limit: the worker measures the exact time itself when it returns.
        if (_done.Wait(limit + limit)) return _outcome;
        _stop = true;
        return new Outcome(null, limit + limit, 0, Finished: false);
    }

    private void Loop()
    {
        FuzzSession session;
        try
        {
            session = _target.Start();
        }
        catch (Exception e)
        {
            _startError = e;
            _done.Release();
            return;
        }
        _done.Release();
        try
        {
            while (true)
            {
                _go.Wait();
                if (_stop) return;
                var input = _input;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                Exception? error = null;
                try
                {
                    session.Run(input);
                }
                catch (Exception e)
                {
                    error = e;
                }
                _outcome = new Outcome(error, Stopwatch.GetElapsedTime(start), GC.GetAllocatedBytesForCurrentThread() - before, true);
                _done.Release();
                if (_stop) return;
            }
        }
        finally
        {
            // A worker left behind ends its session late, after its test has gone: nothing it throws then may
            // take the whole test process down.
            try { session.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"fuzz {_target.Name}: ending the session failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    public void Dispose()
    {
        if (_stop) return; // left behind on a hung input; it ends with the process
        _stop = true;
        _go.Release();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
