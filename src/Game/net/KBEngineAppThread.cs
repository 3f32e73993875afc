namespace Game.Net;

/// <summary>
/// The threaded connection object: its processing step runs on a thread of its own at <c>threadUpdateHZ</c>.
/// The thread stops cooperatively; bus events it raises are queued for the main thread.
/// </summary>
public class KBEngineAppThread : KBEngineApp
{
    public sealed class KBEThread(KBEngineApp app)
    {
        private readonly KBEngineApp app_ = app;
        public volatile bool over;

        public void run()
        {
            Dbg.INFO_MSG("KBEThread::run()");
            over = false;
            try
            {
                app_.process();
            }
            catch (Exception e)
            {
                Dbg.ERROR_MSG(e.ToString());
            }
            over = true;
            Dbg.INFO_MSG("KBEThread::end()");
        }
    }

    private Thread? _t;
    public KBEThread? kbethread;
    public static int threadUpdateHZ = 10;
    public static float threadUpdatePeriod = 100f;
    private volatile bool _isbreak;
    private long _lasttime;
    private volatile bool _destroyed;

    public KBEngineAppThread(KBEngineArgs args) : base(args)
    {
    }

    public override bool initialize(KBEngineArgs args)
    {
        base.initialize(args);
        _lasttime = now();
        // A rate below 1 would make the period infinite or negative.
        threadUpdateHZ = Math.Max(1, args.threadUpdateHZ);
        threadUpdatePeriod = 1000f / threadUpdateHZ;
        kbethread = new KBEThread(this);
        _t = new Thread(kbethread.run) { IsBackground = true, Name = "KBEngineAppThread" };
        _t.Start();
        return true;
    }

    internal bool isConnectionThread() => _t != null && Thread.CurrentThread == _t;

    public override void process()
    {
        while (!_isbreak)
        {
            lock (this)
            {
                // A destroyed object must not run another step, even if the thread outlived the wait.
                if (_destroyed) break;
                base.process();
            }
            _thread_wait();
        }
        Dbg.WARNING_MSG("KBEngineAppThread::process(): break!");
    }

    private void _thread_wait()
    {
        var elapsed = now() - _lasttime;
        var wait = (int)(threadUpdatePeriod - elapsed);
        if (wait > 0) Thread.Sleep(wait);
        _lasttime = now();
    }

    public override void reset()
    {
        _isbreak = false;
        _lasttime = now();
        base.reset();
    }

    public void breakProcess() => _isbreak = true;

    public bool isbreak() => _isbreak;

    public override void destroy()
    {
        Dbg.WARNING_MSG("KBEngineAppThread::destroy()");
        _isbreak = true;
        for (var i = 0; i < 50 && kbethread is { over: false }; i++) Thread.Sleep(100);
        lock (this)
        {
            _destroyed = true;
            _t = null;
            base.destroy();
        }
    }
}
