using Pellmora.Backend;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The backend inside the game's process: a <see cref="BackendCore"/> run on a worker thread of its own,
/// one call at a time in the order sent, so that the frame thread does not pay for the backend's work
/// (the database's writes, the wire text both ways). Each answer still comes on the next frame, at the
/// place in the main-thread queue an answer given at once would take: the frame thread takes the reply
/// there, waiting for the worker if it has not finished the call (it rarely has not: the frame's drawing
/// ran meanwhile). So a headless run or a test that steps the same frames sees the same answers at the
/// same frames.
/// <para>
/// The core is touched by the worker alone. What it logs while it applies a call is written on the main
/// thread when the answer is taken, and the core's clock reads the time the call was sent (see
/// <see cref="CallClock"/>), so that neither depends on when the worker ran.
/// </para>
/// </summary>
public sealed class InProcessBackendClient : BackendClient
{
    private readonly BackendCore _core;
    private readonly TimeProvider? _sendClock;
    private readonly object _gate = new();
    private readonly Queue<Job> _queue = new();
    private readonly List<Job> _untaken = new();
    private readonly Thread _worker;
    private long _sentCount, _appliedCount;
    private bool _closing;

    /// <summary>The call the worker of this thread is applying (null on any other thread).</summary>
    [ThreadStatic]
    private static Job? t_applying;

    /// <summary>
    /// A client on <paramref name="core"/>. When the core was made with a <see cref="CallClock"/>, give
    /// it here too: each call then carries the time it was sent.
    /// </summary>
    public InProcessBackendClient(BackendCore core, IEnumerable<BackendFault>? faults = null, CallClock? clock = null) : base(faults)
    {
        _core = core;
        _sendClock = clock?.Source;
        _worker = new Thread(Work) { IsBackground = true, Name = "Pellmora backend" };
        _worker.Start();
    }

    /// <summary>
    /// The backend this client talks to (tests read and keep accounts through it): taken once every call
    /// sent so far has been applied, so that the caller never touches the core while the worker does.
    /// Take it here for each use: a core kept aside is not waited for.
    /// </summary>
    public BackendCore Core
    {
        get
        {
            WaitUntilApplied();
            return _core;
        }
    }

    /// <summary>A log for the core: a line written while the worker applies a call waits for that call's answer.</summary>
    public static void CoreLog(string line)
    {
        if (t_applying is { } job) job.Lines.Add((LogLevel.Info, line));
        else Log.Info(line);
    }

    protected override void Transmit(string call, string? ticket, string body, Answer answer)
    {
        var job = new Job(call, ticket, body, _sendClock?.GetUtcNow());
        lock (_gate)
        {
            // A closed client applies nothing more: the call fails as the core itself would after closing.
            if (_closing) job.Fail(new ObjectDisposedException(nameof(InProcessBackendClient)));
            else
            {
                job.Number = ++_sentCount;
                _queue.Enqueue(job);
                _untaken.Add(job);
                Monitor.PulseAll(_gate);
            }
        }
        answer.Promise(() => Take(job));
    }

    protected override void WaitUntilApplied()
    {
        lock (_gate)
        {
            while (_appliedCount < _sentCount) Monitor.Wait(_gate);
        }
    }

    /// <summary>The call's reply, on the main thread: waits for the worker, then writes what the call logged.</summary>
    private BackendReply Take(Job job)
    {
        lock (_gate)
        {
            while (_appliedCount < job.Number) Monitor.Wait(_gate);
            _untaken.Remove(job);
        }
        job.WriteLines();
        return job.Reply!;
    }

    private void Work()
    {
        while (true)
        {
            Job job;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                job = _queue.Dequeue();
            }
            t_applying = job;
            try
            {
                // Through the wire text, as over HTTP: the game reads exactly what the service would send.
                job.Reply = BackendReply.Parse(_core.Handle(job.Call, job.Ticket, job.Body).ToJson());
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                job.Fail(e);
            }
            finally
            {
                t_applying = null;
            }
            lock (_gate)
            {
                _appliedCount = job.Number;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// Closes the client: the calls already sent are still applied (the player's progress in them is
    /// kept), their answers are dropped, and what they logged is written now; then the core closes.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _worker.Join();
        List<Job> untaken;
        lock (_gate)
        {
            untaken = _untaken.ToList();
            _untaken.Clear();
        }
        foreach (var job in untaken) job.WriteLines();
        _core.Dispose();
    }

    /// <summary>One call for the worker, with its reply and the lines the core logged while applying it.</summary>
    private sealed class Job(string call, string? ticket, string body, DateTimeOffset? sentAt)
    {
        public readonly string Call = call;
        public readonly string? Ticket = ticket;
        public readonly string Body = body;
        public readonly DateTimeOffset? SentAt = sentAt;
        public readonly List<(LogLevel Level, string Text)> Lines = new();
        public long Number;
        public BackendReply? Reply;
        private int _written;

        public void Fail(Exception e)
        {
            Lines.Add((LogLevel.Error, $"Backend {Call}: the in-process backend failed ({e.GetType().Name}: {e.Message})"));
            Reply = BackendReply.Failure("InternalServerError", "the backend failed");
        }

        /// <summary>Writes the call's lines once, on the thread that takes the answer.</summary>
        public void WriteLines()
        {
            if (Interlocked.Exchange(ref _written, 1) != 0) return;
            foreach (var (level, text) in Lines) Log.Write(level, text);
        }
    }

    /// <summary>
    /// The in-process core's clock: while the worker applies a call it reads the time that call was sent,
    /// as a core applying it at once would have read it (a clock that moves with the game's frames would
    /// otherwise be read at whichever frame the worker got to it); at any other time, the source clock.
    /// </summary>
    public sealed class CallClock(TimeProvider source) : TimeProvider
    {
        public TimeProvider Source { get; } = source;

        public override DateTimeOffset GetUtcNow() => t_applying?.SentAt ?? Source.GetUtcNow();

        public override TimeZoneInfo LocalTimeZone => Source.LocalTimeZone;

        public override long TimestampFrequency => Source.TimestampFrequency;

        public override long GetTimestamp() => Source.GetTimestamp();
    }
}
