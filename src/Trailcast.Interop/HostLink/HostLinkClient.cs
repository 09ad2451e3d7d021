using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;

namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// The player's end of the host link: one TCP connection to a host on this machine, carrying one
/// JSON object per line (docs/host-link.md). The player calls; the host answers, sends string
/// messages for scene objects and invokes registered callbacks. After a drop, calls fail at once
/// and the bridge class offers no object, while the reader tries to reach the host again, backing
/// off from <see cref="HostLinkOptions.ReconnectFirstDelay"/> to
/// <see cref="HostLinkOptions.ReconnectLongestDelay"/>; once back, the link serves as before.
///
/// Threads and what each may touch:
/// <list type="bullet">
/// <item>The main thread: <see cref="Connect"/> at start-up and <see cref="Dispose"/> at quit.</item>
/// <item>Calling threads (the main thread; any thread but the reader): <see cref="Call"/>,
///   <see cref="Ask"/> and <see cref="Send"/>, which encode and write under <c>_writeLock</c> and
///   park a <see cref="PendingCall"/> in <c>_pending</c>. A call blocks until the answer, the call
///   timeout or the drop; a question returns at once and is completed by the reader, a timer
///   thread at the call timeout or the drop; a notification returns at once, and its answer is
///   checked by the reader.</item>
/// <item>The reader thread ("Host link reader"), started by a successful connect: alone reads the
///   socket, completes pending calls, posts host messages to the main-thread queue, runs callbacks,
///   raises <see cref="Disconnected"/> at a drop, reconnects and raises <see cref="Reconnected"/>.
///   A call made on it fails at once, since its answer could never be read.</item>
/// <item>Shared: <c>_pending</c> (a concurrent table), <c>_state</c> (written with a full fence),
///   the drop reason (set once). A drop first marks the link down, then fails every pending call,
///   and a caller re-checks the state after parking its call, so no call waits on a dead link.</item>
/// </list>
/// </summary>
public sealed class HostLinkClient : IDisposable
{
    /// <summary>The longest line the host may send, in bytes before the newline.</summary>
    public const int MaxLineBytes = 1 << 20;

    private const string ReaderThreadName = "Host link reader";

    private enum LinkState
    {
        NotConnected,
        Up,
        Down,
    }

    // Set at construction.
    private readonly HostLinkOptions _options;

    // The reader's refusals: one line per kind of fault a second, however fast the host sends bad lines.
    private readonly FaultLog _faults;

    // Calling threads, under _writeLock.
    private readonly object _writeLock = new();
    private readonly HostLinkRequestWriter _requests = new();
    private long _lastId;

    // Shared between the callers, the reader and whoever drops the link.
    private readonly ConcurrentDictionary<long, PendingCall> _pending = new();
    private volatile LinkState _state = LinkState.NotConnected;
    private volatile bool _closedByPlayer;
    private string? _dropReason;

    // Written by Connect before the reader starts and by the reader when it reconnects (under
    // _writeLock); closed by a drop.
    private Socket? _socket;
    private NetworkStream? _stream;
    private Thread? _reader;
    private readonly ManualResetEventSlim _closing = new();

    public HostLinkClient(HostLinkOptions options)
    {
        _options = options;
        _faults = new FaultLog(time: options.FaultClock);
        BridgeObject = new HostLinkObject(this);
        BridgeClass = new HostLinkBridgeClass(this, options.BridgeClassName);
        NativeLibrary = new HostLinkNativeLibrary(options.NativeLibraryName, this);
    }

    /// <summary>
    /// Raised each time the host ends the link or it fails, on the reader thread, after every pending
    /// call has failed. Not raised when the player closes the link itself, nor when it never came up.
    /// </summary>
    public event Action? Disconnected;

    /// <summary>Raised on the reader thread when the link is up again after a drop, before the host's next line is read.</summary>
    public event Action? Reconnected;

    /// <summary>True from a successful connect until the link drops or is closed.</summary>
    public bool IsUp => _state == LinkState.Up;

    /// <summary>The class that offers <see cref="BridgeObject"/> through "getInstance" while the link is up.</summary>
    public HostLinkBridgeClass BridgeClass { get; }

    /// <summary>The host's bridge object: every call on it is a request to the host.</summary>
    public HostLinkObject BridgeObject { get; }

    /// <summary>The host's native library: callback registrations kept here, other functions become requests.</summary>
    public HostLinkNativeLibrary NativeLibrary { get; }

    /// <summary>
    /// Connects to the host, trying again until the connect window closes. Blocks; start-up only, once.
    /// False, with a log line that says why, when the host could not be reached.
    /// </summary>
    public bool Connect()
    {
        if (_state != LinkState.NotConnected)
            throw new InvalidOperationException("The host link connects once.");
        var endpoint = _options.Endpoint;
        var clock = Stopwatch.StartNew();
        var toldRetrying = false;
        while (true)
        {
            var remaining = _options.ConnectWindow - clock.Elapsed;
            if (TryConnect(remaining > TimeSpan.Zero ? remaining : TimeSpan.FromMilliseconds(1), out var failure) is { } socket)
            {
                Start(socket);
                return true;
            }
            remaining = _options.ConnectWindow - clock.Elapsed;
            if (remaining <= TimeSpan.Zero)
            {
                _state = LinkState.Down;
                Log.Warning($"[HostLink] Could not reach the host at {endpoint} within {Seconds(_options.ConnectWindow)} ({failure}).");
                return false;
            }
            if (!toldRetrying)
            {
                toldRetrying = true;
                Log.Info($"[HostLink] The host at {endpoint} is not reachable yet ({failure}); retrying for up to {Seconds(_options.ConnectWindow)}.");
            }
            Thread.Sleep(remaining < _options.RetryInterval ? remaining : _options.RetryInterval);
        }
    }

    // One connection attempt within a window: the connected socket, or null and why not.
    private Socket? TryConnect(TimeSpan window, out string failure)
    {
        var socket = new Socket(_options.Endpoint.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            using var attemptWindow = new CancellationTokenSource(window);
            socket.ConnectAsync(_options.Endpoint.ToIPEndPoint(), attemptWindow.Token).AsTask().GetAwaiter().GetResult();
            failure = "";
            return socket;
        }
        catch (SocketException exception)
        {
            failure = exception.Message;
        }
        catch (OperationCanceledException)
        {
            failure = "no answer";
        }
        socket.Dispose();
        return null;
    }

    /// <summary>
    /// Calls a method of the host and blocks for its answer. Throws <see cref="JavaException"/> when
    /// the host answers with an error, gives no answer within the call timeout, or the link is not up.
    /// </summary>
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        var call = PendingCall.Waited(method);
        var id = Write(call, args);
        if (!call.Wait(_options.CallTimeout) && _pending.TryRemove(id, out _))
            throw new JavaException(HostLinkErrors.Timeout, $"'{method}' had no answer from the host within {Seconds(_options.CallTimeout)}");
        // Either answered in time, or the reader took the call just as the time ran out and completes it now.
        call.Wait(Timeout.InfiniteTimeSpan);
        return call.Result();
    }

    /// <summary>
    /// Sends a call and returns at once with the question its answer will complete: the reader
    /// completes it with the host's result or error; the call timeout fails it with
    /// "java.util.concurrent.TimeoutException" (a later answer is dropped as one nobody waits for);
    /// a drop fails it at once. A call that cannot go out (the link is not up, an argument cannot
    /// cross it) comes back already failed. Never blocks for the host.
    /// </summary>
    public JavaQuestion Ask(string method, ReadOnlySpan<JavaValue> args)
    {
        var question = new JavaQuestion(method);
        long id;
        try
        {
            id = Write(PendingCall.Asked(question), args);
        }
        catch (JavaException failure)
        {
            question.Fail(failure);
            return question;
        }
        _ = ExpireQuestionAsync(id, method);
        return question;
    }

    // Fails an asked call still unanswered at the call timeout. Whoever takes the call out of
    // _pending first (the reader with the answer, a drop, or this) completes it.
    private async Task ExpireQuestionAsync(long id, string method)
    {
        await Task.Delay(_options.CallTimeout).ConfigureAwait(false);
        if (_pending.TryRemove(id, out var call))
            call.Fail(new JavaException(HostLinkErrors.Timeout, $"'{method}' had no answer from the host within {Seconds(_options.CallTimeout)}"));
    }

    /// <summary>
    /// Sends a call whose result the caller does not use (a report, a notification) and returns
    /// without waiting for the answer. An error answer, or no answer within the call timeout, is
    /// logged when it is known. Throws <see cref="JavaException"/> at once only when the call cannot
    /// be sent: the link is not up, or an argument cannot cross it.
    /// </summary>
    public void Send(string method, ReadOnlySpan<JavaValue> args)
    {
        ExpireUnansweredNotifications();
        Write(PendingCall.Notification(method, Environment.TickCount64), args);
    }

    // Encodes and writes one request, parked in _pending under a new id; throws when it cannot go out.
    private long Write(PendingCall call, ReadOnlySpan<JavaValue> args)
    {
        var method = call.Method;
        if (Thread.CurrentThread == _reader)
            throw new JavaException(HostLinkErrors.NotUp, $"'{method}' was called on the host link's reader thread, which would wait for its own answer");
        if (_state != LinkState.Up)
            throw NotUp(method);
        lock (_writeLock)
        {
            var id = ++_lastId;
            var line = _requests.Encode(id, method, args);
            _pending[id] = call;
            if (_state != LinkState.Up)
            {
                _pending.TryRemove(id, out _);
                throw NotUp(method);
            }
            try
            {
                _stream!.Write(line);
            }
            catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException)
            {
                _pending.TryRemove(id, out _);
                Drop($"sending '{method}' failed: {exception.Message}");
                throw NotUp(method);
            }
            return id;
        }
    }

    // A notification the host left unanswered past the call timeout is logged once and forgotten;
    // an answer that comes after that is dropped as one nobody waits for. Calling threads.
    private void ExpireUnansweredNotifications()
    {
        if (_pending.IsEmpty)
            return;
        var limit = (long)_options.CallTimeout.TotalMilliseconds;
        var now = Environment.TickCount64;
        foreach (var (id, call) in _pending)
        {
            if (call.IsNotification && now - call.SentAt > limit && _pending.TryRemove(id, out _))
                Log.Warning($"[HostLink] '{call.Method}' (call {id}) had no answer from the host within {Seconds(_options.CallTimeout)}.");
        }
    }

    // The form generated native functions call: expression trees cannot build spans.
    internal JavaValue CallWithArray(string method, JavaValue[] args) => Call(method, args);

    /// <summary>
    /// Closes the link (quit): first gives the notifications still unanswered up to the call timeout
    /// to be answered, so that the last reports' failures reach the log; then pending calls fail,
    /// and the reader ends. <see cref="Disconnected"/> is not raised.
    /// </summary>
    public void Dispose()
    {
        AwaitNotificationAnswers();
        // Under the write lock, so that a reconnection cannot adopt a new socket after this point.
        lock (_writeLock)
            _closedByPlayer = true;
        _closing.Set();
        Drop("the player closed the link");
        _stream?.Dispose();
        if (_reader is { } reader && Thread.CurrentThread != reader)
            reader.Join();
        _faults.Dispose();
    }

    private void AwaitNotificationAnswers()
    {
        var deadline = Environment.TickCount64 + (long)_options.CallTimeout.TotalMilliseconds;
        while (_state == LinkState.Up && HasUnansweredNotification() && Environment.TickCount64 < deadline)
            Thread.Sleep(5);
        ExpireUnansweredNotifications();
    }

    private bool HasUnansweredNotification()
    {
        foreach (var (_, call) in _pending)
        {
            if (call.IsNotification)
                return true;
        }
        return false;
    }

    private void Start(Socket socket)
    {
        if (!Adopt(socket))
            throw new ObjectDisposedException(nameof(HostLinkClient));
        // Logged before the reader starts, so that a drop right after it is logged after it.
        Log.Notice($"[HostLink] Connected to {_options.Endpoint}.");
        _reader = new Thread(Serve) { IsBackground = true, Name = ReaderThreadName };
        _reader.Start();
    }

    // Makes a connected socket the link's own and marks the link up; false (the socket closed) once the player closed the link.
    private bool Adopt(Socket socket)
    {
        socket.SendTimeout = (int)Math.Clamp(_options.CallTimeout.TotalMilliseconds, 1, int.MaxValue);
        lock (_writeLock)
        {
            if (_closedByPlayer)
            {
                socket.Dispose();
                return false;
            }
            _stream?.Dispose();
            _socket = socket;
            _stream = new NetworkStream(socket, ownsSocket: true);
            Volatile.Write(ref _dropReason, null);
            _state = LinkState.Up;
        }
        Interlocked.MemoryBarrier();
        return true;
    }

    // The reader thread's whole life: each connection's lines until it ends, the drop, and, unless
    // the player closed the link or reconnecting is off, the way back to the host.
    private void Serve()
    {
        while (true)
        {
            var reason = ReadLines(_stream!);
            Drop(reason);
            if (_closedByPlayer)
                return;
            var next = _options.Reconnects ? $"trying to reach it again, waiting up to {Seconds(_options.ReconnectLongestDelay)} between tries" : "running on without a host";
            Log.Warning($"[HostLink] The link to the host at {_options.Endpoint} dropped ({Volatile.Read(ref _dropReason)}); {next}.");
            Raise(Disconnected);
            if (!_options.Reconnects || !Reconnect())
                return;
            Raise(Reconnected);
        }
    }

    // Tries to connect again, the pause doubling from the first delay to the longest; false when the player closed the link meanwhile.
    private bool Reconnect()
    {
        var clock = Stopwatch.StartNew();
        var delay = _options.ReconnectFirstDelay;
        for (var attempt = 1; ; attempt++)
        {
            if (_closing.Wait(delay))
                return false;
            var socket = TryConnect(delay > ReconnectAttemptWindow ? delay : ReconnectAttemptWindow, out _);
            if (socket is not null)
            {
                if (!Adopt(socket))
                    return false;
                Log.Info($"[HostLink] Reconnected to {_options.Endpoint} after {Seconds(clock.Elapsed)} ({attempt} {(attempt == 1 ? "try" : "tries")}).");
                return true;
            }
            delay = delay * 2 < _options.ReconnectLongestDelay ? delay * 2 : _options.ReconnectLongestDelay;
        }
    }

    // How long one reconnection attempt may take at least, so that a loaded host can still accept.
    private static readonly TimeSpan ReconnectAttemptWindow = TimeSpan.FromSeconds(1);

    private static void Raise(Action? handlers)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    // One connection's lines until the stream ends or fails; the reason it ended.
    private string ReadLines(NetworkStream stream)
    {
        try
        {
            var lines = new HostLinkLineReader(stream, MaxLineBytes);
            while (true)
            {
                var outcome = lines.Next(out var line);
                if (outcome == LineOutcome.End)
                    return "the host closed the connection";
                if (outcome == LineOutcome.TooLong)
                    _faults.Warning("long line", 0, static _ => $"[HostLink] Dropped a line longer than {MaxLineBytes} bytes.");
                else
                    HandleLineSafely(line);
            }
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException)
        {
            return exception.InnerException?.Message ?? exception.Message;
        }
    }

    // One bad line must not end the reader: whatever a line causes is logged and the next line is read.
    private void HandleLineSafely(ReadOnlyMemory<byte> line)
    {
        try
        {
            HandleLine(line);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private void HandleLine(ReadOnlyMemory<byte> line)
    {
        var parsed = HostLinkInbound.Parse(line);
        switch (parsed.Kind)
        {
            case InboundKind.NotJson:
                _faults.Warning("not JSON", (parsed.Problem, line), static l => $"[HostLink] Dropped a line that is not JSON ({l.Problem}): {Excerpt(l.line.Span)}");
                break;
            case InboundKind.UnknownShape:
                _faults.Warning("unknown shape", (parsed.Problem, line), static l => $"[HostLink] Dropped a line of no known shape ({l.Problem}): {Excerpt(l.line.Span)}");
                break;
            case InboundKind.Answer:
                Answer(parsed);
                break;
            case InboundKind.HostMessage:
                MainThreadQueue.PostHostMessage(parsed.Target!, parsed.Name!, parsed.Payload);
                break;
            case InboundKind.Callback:
                var refusal = parsed.Problem ?? NativeLibrary.InvokeCallback(parsed.Name!, parsed.Arguments);
                if (refusal is not null)
                    _faults.Warning("refused " + parsed.Name + ": " + refusal, (parsed.Name, refusal), static r => $"[HostLink] Refused the callback '{r.Name}': {r.refusal}.");
                break;
        }
    }

    private void Answer(in InboundLine answer)
    {
        if (!_pending.TryRemove(answer.Id, out var call))
        {
            _faults.Warning("unwaited answer", answer.Id, static id => $"[HostLink] Dropped the answer to call {id}, which no call is waiting for.");
            return;
        }
        if (call.IsNotification)
        {
            if (answer.Error is not null)
                Log.Exception(new JavaException(HostLinkErrors.HostError, $"'{call.Method}' (call {answer.Id}) failed in the host: {answer.Error}"));
            return;
        }
        if (answer.Error is not null)
            call.Fail(new JavaException(HostLinkErrors.HostError, answer.Error));
        else if (answer.Problem is not null)
            call.Fail(new JavaException(HostLinkErrors.ClassCast, $"the host's answer to '{call.Method}' is unusable: {answer.Problem}"));
        else
            call.Complete(answer.Result);
    }

    // Marks the link down, fails every waiting call and shuts the socket so that the reader ends. Any thread; repeatable.
    private void Drop(string reason)
    {
        Interlocked.CompareExchange(ref _dropReason, reason, null);
        _state = LinkState.Down;
        Interlocked.MemoryBarrier();
        foreach (var id in _pending.Keys)
        {
            if (_pending.TryRemove(id, out var call))
                call.Fail(NotUp(call.Method));
        }
        try
        {
            _socket?.Shutdown(SocketShutdown.Both);
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
            // Already closed: nothing left to shut.
        }
    }

    private JavaException NotUp(string method) =>
        new(HostLinkErrors.NotUp, _state == LinkState.Down && Volatile.Read(ref _dropReason) is { } reason
            ? $"'{method}' cannot reach the host: the host link is down ({reason})"
            : $"'{method}' cannot reach the host: there is no host link");

    private static string Seconds(TimeSpan span) =>
        span.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    // A short, printable piece of a line for the log: host text never brings control characters into it.
    private static string Excerpt(ReadOnlySpan<byte> line)
    {
        const int MaxChars = 120;
        var text = Encoding.UTF8.GetString(line.Length > MaxChars * 4 ? line[..(MaxChars * 4)] : line);
        var builder = new StringBuilder(Math.Min(text.Length, MaxChars) + 1);
        foreach (var c in text)
        {
            if (builder.Length == MaxChars)
            {
                builder.Append('…');
                break;
            }
            builder.Append(char.IsControl(c) ? '?' : c);
        }
        return builder.ToString();
    }
}
