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
/// messages for scene objects and invokes registered callbacks. The link is made once and never
/// remade: after a drop, calls fail at once and the bridge class offers no object.
///
/// Threads and what each may touch:
/// <list type="bullet">
/// <item>The main thread: <see cref="Connect"/> at start-up and <see cref="Dispose"/> at quit.</item>
/// <item>Calling threads (the main thread; any thread but the reader): <see cref="Call"/>, which
///   encodes and writes under <c>_writeLock</c>, parks a <see cref="PendingCall"/> in <c>_pending</c>
///   and blocks until the answer, the call timeout or the drop.</item>
/// <item>The reader thread ("Host link reader"), started by a successful connect: alone reads the
///   socket, completes pending calls, posts host messages to the main-thread queue, runs callbacks
///   and finally raises <see cref="Disconnected"/>. A call made on it fails at once, since its
///   answer could never be read.</item>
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
    private readonly FaultLog _faults = new();

    // Calling threads, under _writeLock.
    private readonly object _writeLock = new();
    private readonly HostLinkRequestWriter _requests = new();
    private long _lastId;

    // Shared between the callers, the reader and whoever drops the link.
    private readonly ConcurrentDictionary<long, PendingCall> _pending = new();
    private volatile LinkState _state = LinkState.NotConnected;
    private volatile bool _closedByPlayer;
    private string? _dropReason;

    // Written by Connect before the reader starts; closed by a drop.
    private Socket? _socket;
    private NetworkStream? _stream;
    private Thread? _reader;

    public HostLinkClient(HostLinkOptions options)
    {
        _options = options;
        BridgeObject = new HostLinkObject(this);
        BridgeClass = new HostLinkBridgeClass(this, options.BridgeClassName);
        NativeLibrary = new HostLinkNativeLibrary(options.NativeLibraryName, this);
    }

    /// <summary>
    /// Raised once when the host ends the link or it fails, on the reader thread, after every pending
    /// call has failed. Not raised when the player closes the link itself, nor when it never came up.
    /// </summary>
    public event Action? Disconnected;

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
    /// False, with a log line that says why, when the host could not be reached: the player then runs
    /// as with no host.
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
            var socket = new Socket(endpoint.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            string failure;
            try
            {
                using var attemptWindow = new CancellationTokenSource(remaining > TimeSpan.Zero ? remaining : TimeSpan.FromMilliseconds(1));
                socket.ConnectAsync(endpoint.ToIPEndPoint(), attemptWindow.Token).AsTask().GetAwaiter().GetResult();
                Start(socket);
                return true;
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
            remaining = _options.ConnectWindow - clock.Elapsed;
            if (remaining <= TimeSpan.Zero)
            {
                _state = LinkState.Down;
                Log.Warning($"[HostLink] Could not reach the host at {endpoint} within {Seconds(_options.ConnectWindow)} ({failure}); running without a host.");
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

    /// <summary>
    /// Calls a method of the host and blocks for its answer. Throws <see cref="JavaException"/> when
    /// the host answers with an error, gives no answer within the call timeout, or the link is not up.
    /// </summary>
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        if (Thread.CurrentThread == _reader)
            throw new JavaException(HostLinkErrors.NotUp, $"'{method}' was called on the host link's reader thread, which would wait for its own answer");
        if (_state != LinkState.Up)
            throw NotUp(method);
        var call = new PendingCall(method);
        long id;
        lock (_writeLock)
        {
            id = ++_lastId;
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
        }
        if (!call.Wait(_options.CallTimeout) && _pending.TryRemove(id, out _))
            throw new JavaException(HostLinkErrors.Timeout, $"'{method}' had no answer from the host within {Seconds(_options.CallTimeout)}");
        // Either answered in time, or the reader took the call just as the time ran out and completes it now.
        call.Wait(Timeout.InfiniteTimeSpan);
        return call.Result();
    }

    // The form generated native functions call: expression trees cannot build spans.
    internal JavaValue CallWithArray(string method, JavaValue[] args) => Call(method, args);

    /// <summary>Closes the link (quit). Pending calls fail; <see cref="Disconnected"/> is not raised. Waits for the reader to end.</summary>
    public void Dispose()
    {
        _closedByPlayer = true;
        Drop("the player closed the link");
        _stream?.Dispose();
        if (_reader is { } reader && Thread.CurrentThread != reader)
            reader.Join();
    }

    private void Start(Socket socket)
    {
        socket.SendTimeout = (int)Math.Clamp(_options.CallTimeout.TotalMilliseconds, 1, int.MaxValue);
        _socket = socket;
        _stream = new NetworkStream(socket, ownsSocket: true);
        _state = LinkState.Up;
        Interlocked.MemoryBarrier();
        // Logged before the reader starts, so that a drop right after it is logged after it.
        Log.Info($"[HostLink] Connected to {_options.Endpoint}.");
        _reader = new Thread(ReadLines) { IsBackground = true, Name = ReaderThreadName };
        _reader.Start();
    }

    // The reader thread's whole life: lines until the stream ends or fails, then the drop.
    private void ReadLines()
    {
        string reason;
        try
        {
            var lines = new HostLinkLineReader(_stream!, MaxLineBytes);
            while (true)
            {
                var outcome = lines.Next(out var line);
                if (outcome == LineOutcome.End)
                {
                    reason = "the host closed the connection";
                    break;
                }
                if (outcome == LineOutcome.TooLong)
                    _faults.Warning("long line", 0, static _ => $"[HostLink] Dropped a line longer than {MaxLineBytes} bytes.");
                else
                    HandleLineSafely(line);
            }
        }
        catch (Exception exception) when (exception is IOException or SocketException or ObjectDisposedException)
        {
            reason = exception.InnerException?.Message ?? exception.Message;
        }
        Drop(reason);
        if (_closedByPlayer)
            return;
        Log.Warning($"[HostLink] The link to the host at {_options.Endpoint} dropped ({Volatile.Read(ref _dropReason)}); running on without a host.");
        try
        {
            Disconnected?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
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
