using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Trailcast.TestSupport;

/// <summary>One call the player made over the host link, as the host received it.</summary>
/// <param name="Id">The request id the player chose.</param>
/// <param name="Method">The method or native function called.</param>
/// <param name="Args">The arguments, in order.</param>
/// <param name="ReceivedAt">When it arrived, on the host's monotonic clock (zero when the host was made).</param>
public sealed record RecordedCall(long Id, string Method, IReadOnlyList<JsonElement> Args, TimeSpan ReceivedAt)
{
    /// <summary>The arguments as compact JSON, e.g. [3,4.5,"x",true,null].</summary>
    public string ArgsJson => "[" + string.Join(",", Args.Select(a => a.GetRawText())) + "]";
}

/// <summary>
/// A host process stand-in for tests: listens on loopback, accepts the player's host link, records
/// every call and answers it from a script (a result, an error, silence or a dropped connection per method; null when the
/// script says nothing), and sends host messages, callbacks and raw lines, broken ones included.
/// A line from the player that breaks the request shape is kept in <see cref="Faults"/> and not
/// answered. Waiting helpers are bounded by a timeout and throw <see cref="TimeoutException"/>
/// with what was seen. Thread-safe; one player connection at a time (a new one replaces the old).
/// </summary>
public sealed class ScriptedHost : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TcpListener _listener;
    private readonly Dictionary<string, Func<RecordedCall, Reply>> _script = new(StringComparer.Ordinal);
    private readonly List<RecordedCall> _calls = [];
    private readonly List<string> _faults = [];
    private readonly object _writeLock = new();
    private TcpClient? _player;
    private TimeSpan _answerDelay;
    private int _connections;
    private bool _listening;
    private bool _disposed;

    /// <summary>A host on 127.0.0.1 at that port (0: any free port, known once listening). Call <see cref="Listen"/> to accept.</summary>
    public ScriptedHost(int port = 0) => _listener = new TcpListener(IPAddress.Loopback, port);

    /// <summary>A host already listening on a free port.</summary>
    public static ScriptedHost Start() => new ScriptedHost().Listen();

    /// <summary>A loopback port that was free a moment ago, for a host that starts listening late.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>The address the player is given: tcp://127.0.0.1:PORT.</summary>
    public string Address => $"tcp://127.0.0.1:{Port}";

    /// <summary>True while a player is connected.</summary>
    public bool PlayerConnected
    {
        get { lock (_gate) return _player is not null; }
    }

    /// <summary>Every call received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    /// <summary>Lines from the player that were not a well-formed request, with why.</summary>
    public IReadOnlyList<string> Faults
    {
        get { lock (_gate) return _faults.ToArray(); }
    }

    public IReadOnlyList<RecordedCall> CallsTo(string method) => Calls.Where(c => c.Method == method).ToArray();

    /// <summary>Starts accepting players.</summary>
    public ScriptedHost Listen()
    {
        lock (_gate)
        {
            if (_listening)
                return this;
            _listener.Start();
            _listening = true;
        }
        new Thread(AcceptPlayers) { IsBackground = true, Name = "ScriptedHost accept" }.Start();
        return this;
    }

    /// <summary>Answers every call of a method with that result (a boolean, number, string or null; anything JSON can write).</summary>
    public ScriptedHost Answer(string method, object? result) => Script(method, _ => Reply.With(result));

    /// <summary>Answers each call of a method with a result computed from the call.</summary>
    public ScriptedHost Answer(string method, Func<RecordedCall, object?> result) => Script(method, call => Reply.With(result(call)));

    /// <summary>Answers every call of a method with an error.</summary>
    public ScriptedHost Fail(string method, string error) => Script(method, _ => Reply.Failure(error));

    /// <summary>Sends every answer that long after the call arrived, as a slow host does; the host goes on reading meanwhile.</summary>
    public ScriptedHost DelayAnswers(TimeSpan delay)
    {
        lock (_gate)
            _answerDelay = delay;
        return this;
    }

    /// <summary>Never answers a method (to run the player into its call timeout).</summary>
    public ScriptedHost Ignore(string method) => Script(method, _ => Reply.Silence);

    /// <summary>Closes the player's connection when a method is called, instead of answering.</summary>
    public ScriptedHost DropOn(string method) => Script(method, _ => Reply.Drop);

    /// <summary>Sends a host string message for a named scene object.</summary>
    public void SendMessage(string to, string message, string? payload) =>
        SendLine(JsonSerializer.Serialize(new { to, message, payload }));

    /// <summary>Invokes the callback the player registered with a registration function.</summary>
    public void SendCallback(string registration, params object?[] args) =>
        SendLine(JsonSerializer.Serialize(new { callback = registration, args }));

    /// <summary>Sends an answer of our own making, e.g. one that comes too late.</summary>
    public void SendAnswer(long id, object? result) => SendLine(JsonSerializer.Serialize(new { id, result }));

    /// <summary>Sends one line as it is, followed by a newline.</summary>
    public void SendLine(string line) => SendBytes(Encoding.UTF8.GetBytes(line + "\n"));

    /// <summary>Sends bytes as they are, newline or not.</summary>
    public void SendBytes(ReadOnlySpan<byte> bytes)
    {
        var player = CurrentPlayer();
        lock (_writeLock)
            player.GetStream().Write(bytes);
    }

    /// <summary>Closes the player's connection, as a host that goes away does.</summary>
    public void DropPlayer()
    {
        TcpClient? player;
        lock (_gate)
        {
            player = _player;
            _player = null;
            Monitor.PulseAll(_gate);
        }
        player?.Close();
    }

    /// <summary>Waits until a player is connected.</summary>
    public void WaitForPlayer(TimeSpan? timeout = null) =>
        WaitUntil(() => _player is not null, timeout, "no player connected");

    /// <summary>Waits until the player's connection has ended (the player closed it or went away).</summary>
    public void WaitForPlayerGone(TimeSpan? timeout = null) =>
        WaitUntil(() => _player is null && _connections > 0, timeout, "the player is still connected");

    /// <summary>Waits for the first call of a method (one received earlier counts) and returns it.</summary>
    public RecordedCall WaitForCall(string method, TimeSpan? timeout = null) => WaitForCalls(method, 1, timeout)[0];

    /// <summary>Waits until at least that many calls of a method have arrived; returns them all.</summary>
    public IReadOnlyList<RecordedCall> WaitForCalls(string method, int count, TimeSpan? timeout = null)
    {
        WaitUntil(() => _calls.Count(c => c.Method == method) >= count, timeout, $"fewer than {count} call(s) of '{method}'");
        return CallsTo(method);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _listener.Stop();
        DropPlayer();
    }

    private ScriptedHost Script(string method, Func<RecordedCall, Reply> reply)
    {
        lock (_gate)
            _script[method] = reply;
        return this;
    }

    private TcpClient CurrentPlayer()
    {
        lock (_gate)
            return _player ?? throw new InvalidOperationException("No player is connected to the scripted host.");
    }

    private void WaitUntil(Func<bool> condition, TimeSpan? timeout, string failure)
    {
        var deadline = new LoadScaledDeadline(timeout ?? DefaultWait);
        lock (_gate)
        {
            if (!deadline.WaitOn(_gate, () => condition() || _disposed) || !condition())
                throw new TimeoutException($"Scripted host: {failure} within {deadline.Limit.TotalSeconds:0.#} s. Calls so far: {string.Join(", ", _calls.Select(c => c.Method))}.");
        }
    }

    private void AcceptPlayers()
    {
        while (true)
        {
            TcpClient player;
            try
            {
                player = _listener.AcceptTcpClient();
            }
            catch (Exception exception) when (exception is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            player.NoDelay = true;
            TcpClient? replaced;
            lock (_gate)
            {
                replaced = _player;
                _player = player;
                _connections++;
                Monitor.PulseAll(_gate);
            }
            replaced?.Close();
            new Thread(() => ServePlayer(player)) { IsBackground = true, Name = "ScriptedHost reader" }.Start();
        }
    }

    private void ServePlayer(TcpClient player)
    {
        try
        {
            using var reader = new StreamReader(player.GetStream(), new UTF8Encoding(false));
            while (reader.ReadLine() is { } line)
                Receive(player, line);
        }
        // The connection ended, or was closed before this thread got to it (a newer player replaced
        // it, or the host is going): the common end below records it.
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or SocketException
            or InvalidOperationException or ArgumentException)
        {
        }
        lock (_gate)
        {
            if (_player == player)
                _player = null;
            Monitor.PulseAll(_gate);
        }
        player.Close();
    }

    private void Receive(TcpClient player, string line)
    {
        if (!TryParseRequest(line, out var id, out var method, out var args, out var fault))
        {
            lock (_gate)
            {
                _faults.Add($"{fault}: {line}");
                Monitor.PulseAll(_gate);
            }
            return;
        }
        var call = new RecordedCall(id, method, args, _clock.Elapsed);
        Func<RecordedCall, Reply>? script;
        lock (_gate)
        {
            _calls.Add(call);
            _script.TryGetValue(method, out script);
            Monitor.PulseAll(_gate);
        }
        var reply = script?.Invoke(call) ?? Reply.With(null);
        if (reply.Kind == ReplyKind.Silence)
            return;
        if (reply.Kind == ReplyKind.Drop)
        {
            DropPlayer();
            return;
        }
        var answer = reply.Kind == ReplyKind.Error
            ? JsonSerializer.Serialize(new { id, error = reply.Error })
            : JsonSerializer.Serialize(new { id, result = reply.Result });
        var bytes = Encoding.UTF8.GetBytes(answer + "\n");
        TimeSpan delay;
        lock (_gate)
            delay = _answerDelay;
        if (delay <= TimeSpan.Zero)
        {
            Write(player, bytes);
            return;
        }
        _ = Task.Delay(delay).ContinueWith(_ => Write(player, bytes), TaskScheduler.Default);
    }

    // An answer for a player that has gone meanwhile is lost with its connection.
    private void Write(TcpClient player, byte[] bytes)
    {
        try
        {
            lock (_writeLock)
                player.GetStream().Write(bytes);
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
        {
        }
    }

    // The request shape, strictly: {"id": integer, "call": non-empty string, "args": [booleans, numbers, strings, null]}.
    private static bool TryParseRequest(string line, out long id, out string method, out IReadOnlyList<JsonElement> args, out string fault)
    {
        id = 0;
        method = "";
        args = [];
        fault = "";
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(line);
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            fault = "not JSON";
            return false;
        }
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("id", out var idElement) || !idElement.TryGetInt64(out id)
            || !root.TryGetProperty("call", out var callElement) || callElement.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("args", out var argsElement) || argsElement.ValueKind != JsonValueKind.Array)
        {
            fault = "not a request object";
            return false;
        }
        method = callElement.GetString()!;
        var values = argsElement.EnumerateArray().ToArray();
        if (method.Length == 0 || values.Any(v => v.ValueKind is JsonValueKind.Array or JsonValueKind.Object))
        {
            fault = "empty method name or an argument that is no plain value";
            return false;
        }
        if (root.EnumerateObject().Count() != 3)
        {
            fault = "members other than id, call and args";
            return false;
        }
        args = values;
        return true;
    }

    private enum ReplyKind
    {
        Result,
        Error,
        Silence,
        Drop,
    }

    private readonly record struct Reply(ReplyKind Kind, object? Result, string? Error)
    {
        public static readonly Reply Silence = new(ReplyKind.Silence, null, null);

        public static readonly Reply Drop = new(ReplyKind.Drop, null, null);

        public static Reply With(object? result) => new(ReplyKind.Result, result, null);

        public static Reply Failure(string error) => new(ReplyKind.Error, null, error);
    }
}
