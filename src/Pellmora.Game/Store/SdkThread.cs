using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The thread a platform service's stand-in reports on, as the real services do: work is run in
/// the order it was posted, each piece at its time. Nothing that runs here may touch game state;
/// whoever listens hands the report to the main-thread queue.
/// </summary>
public sealed class SdkThread
{
    private readonly string _name;
    private readonly object _gate = new();
    private readonly Queue<(DateTime Due, Action Work)> _queue = new();
    private Thread? _thread;
    private int _busy;

    public SdkThread(string name) => _name = name;

    /// <summary>Runs <paramref name="work"/> on this thread after <paramref name="delay"/> of real time.</summary>
    public void Post(TimeSpan delay, Action work)
    {
        lock (_gate)
        {
            _queue.Enqueue((DateTime.UtcNow + delay, work));
            _busy++;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until everything posted so far has run (tests).</summary>
    public void WaitIdle()
    {
        lock (_gate)
            while (_busy > 0) Monitor.Wait(_gate);
    }

    private void Run()
    {
        while (true)
        {
            (DateTime Due, Action Work) next;
            lock (_gate)
            {
                while (_queue.Count == 0) Monitor.Wait(_gate);
                next = _queue.Dequeue();
            }
            var wait = next.Due - DateTime.UtcNow;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            try { next.Work(); }
            catch (Exception e) { Log.Error($"{_name}: a report failed: {e.Message}"); }
            lock (_gate)
            {
                _busy--;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
