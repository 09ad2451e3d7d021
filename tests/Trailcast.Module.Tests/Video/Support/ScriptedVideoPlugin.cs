using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Video;

namespace Trailcast.Module.Tests.Video.Support;

/// <summary>
/// A stand-in for the native library "VideoPlugin", registered in process: its answers come from a
/// script the test sets, every call is recorded as text ("SetRate(4096, 0.75)"), the callbacks the
/// module registers are kept so the test can raise events and exceptions on any thread, and its
/// render-event function is a real native-callable function that records the ids it is called with.
/// </summary>
internal sealed unsafe class ScriptedVideoPlugin : Trailcast.Platform.Interop.NativeLibrary
{
    // The render-event function is called on the thread that steps the engine, in the test's flow:
    // each test's scope keeps the ids of its own engine, so classes running side by side stay apart.
    private static readonly Scoped<RenderEventLog> s_renderEvents = new(static () => new RenderEventLog());

    private readonly object _lock = new();
    private readonly List<string> _calls = [];
    private readonly List<string> _lookups = [];
    private nint _nextHandle = 0x1000;

    private ScriptedVideoPlugin()
        : base("VideoPlugin")
    {
    }

    /// <summary>Registers a fresh stand-in under "VideoPlugin" and forgets the render events of earlier ones.</summary>
    public static ScriptedVideoPlugin Install()
    {
        var log = s_renderEvents.Value;
        lock (log.Ids)
            log.Ids.Clear();
        log.Records = true;
        var plugin = new ScriptedVideoPlugin();
        NativeLibraries.Register(plugin);
        return plugin;
    }

    // The script.
    public bool CreatesPlayers { get; set; } = true;
    public int EventBase { get; set; } = 100;
    public bool HasRenderEventFunction { get; set; } = true;
    public bool Ready { get; set; }
    public bool FirstFrameAvailable { get; set; }
    public bool Buffering { get; set; }
    public int FrameRate { get; set; } = 30;
    public int FrameWidth { get; set; } = 1920;
    public int FrameHeight { get; set; } = 1080;
    public long TotalDurationUs { get; set; } = 60_000_000;
    public double CurrentItemTime { get; set; }
    public double LoopedItemTime { get; set; }
    public (int Name, int Width, int Height) Texture { get; set; }
    public (int Name, int Width, int Height) Texture0 { get; set; }
    public (int Name, int Width, int Height) Texture1 { get; set; }
    public double InterpolationFraction { get; set; }

    /// <summary>An event raised before the callback was registered, delivered from inside the registration (as the plug-in does).</summary>
    public int? HeldEvent { get; set; }

    /// <summary>A failure raised before the callback was registered (type, message), delivered from inside the registration.</summary>
    public (string Type, string Message)? HeldException { get; set; }

    /// <summary>False: calls and render events are answered but not recorded (for allocation counts).</summary>
    public bool RecordsCalls
    {
        get => _recordsCalls;
        set => _recordsCalls = s_renderEvents.Value.Records = value;
    }

    private bool _recordsCalls = true;

    /// <summary>Runs inside the getters of the stream facts, to look at the decoder while it publishes.</summary>
    public Action<string>? OnFactQueried { get; set; }

    // What the module did.
    public IReadOnlyList<string> Calls
    {
        get { lock (_lock) return _calls.ToArray(); }
    }

    /// <summary>The entry points looked up by name, in order, each time it happened.</summary>
    public IReadOnlyList<string> Lookups
    {
        get { lock (_lock) return _lookups.ToArray(); }
    }

    /// <summary>The render-event ids the engine called the render-event function with, in order.</summary>
    public static IReadOnlyList<int> RenderEvents
    {
        get
        {
            var log = s_renderEvents.Value;
            lock (log.Ids)
                return log.Ids.ToArray();
        }
    }

    public IReadOnlyList<string> CallsTo(string entryPoint) =>
        Calls.Where(c => c.StartsWith(entryPoint + "(", StringComparison.Ordinal)).ToArray();

    public OnVideoEventCallback? EventCallback { get; private set; }
    public OnExceptionCallback? ExceptionCallback { get; private set; }
    public nint EventArgument { get; private set; }
    public nint ExceptionArgument { get; private set; }

    /// <summary>The handle of the last player made; 0 when none was.</summary>
    public nint LastHandle { get; private set; }

    /// <summary>Calls the registered event callback as the plug-in does, with its registered argument or another.</summary>
    public void RaiseEvent(int eventId, nint? argument = null) => EventCallback!(argument ?? EventArgument, eventId);

    /// <summary>Calls the registered exception callback with UTF-8 texts, as the plug-in does.</summary>
    public void RaiseException(string type, string message, nint? argument = null)
    {
        var typeText = Marshal.StringToCoTaskMemUTF8(type);
        var messageText = Marshal.StringToCoTaskMemUTF8(message);
        try
        {
            ExceptionCallback!(typeText, messageText, argument ?? ExceptionArgument);
        }
        finally
        {
            Marshal.FreeCoTaskMem(typeText);
            Marshal.FreeCoTaskMem(messageText);
        }
    }

    public override TDelegate GetFunction<TDelegate>(string name)
    {
        lock (_lock)
            _lookups.Add(name);
        Delegate function = name switch
        {
            "CreateVideoPlayer" or "CreateVideoPlayerWithStartPercent" => new CreatePlayerEntry((url, start, interpolation) =>
            {
                Record($"{name}({url ?? "null"}, {F(start)}, {interpolation})");
                LastHandle = CreatesPlayers ? _nextHandle++ : 0;
                return LastHandle;
            }),
            "GetVideoPlayerEventBase" => Int(name, _ => EventBase),
            "SetOnVideoEventCallback" => new SetVideoEventCallbackEntry((player, callback, argument) =>
            {
                Record($"{name}({player}, callback, {argument})");
                (EventCallback, EventArgument) = (callback, argument);
                if (HeldEvent is { } held)
                    callback(argument, held);
            }),
            "SetOnExceptionCallback" => new SetExceptionCallbackEntry((player, callback, argument) =>
            {
                Record($"{name}({player}, callback, {argument})");
                (ExceptionCallback, ExceptionArgument) = (callback, argument);
                if (HeldException is { } held)
                    RaiseException(held.Type, held.Message);
            }),
            "GetRenderEventFunc" => new GetRenderEventFuncEntry(() =>
            {
                Record($"{name}()");
                return HasRenderEventFunction ? (nint)(delegate* unmanaged[Cdecl]<int, void>)&RecordRenderEvent : 0;
            }),
            "IsReady" => Int(name, _ => Ready ? 1 : 0),
            "IsFirstFrameAvailable" => Int(name, _ => FirstFrameAvailable ? 1 : 0),
            "IsBuffering" => Int(name, _ => Buffering ? 1 : 0),
            "GetFrameRate" => Int(name, _ => Fact(name, FrameRate)),
            "GetFrameWidth" => Int(name, _ => Fact(name, FrameWidth)),
            "GetFrameHeight" => Int(name, _ => Fact(name, FrameHeight)),
            "GetTotalDurationUs" => new PlayerLongEntry(player =>
            {
                Record($"{name}({player})");
                OnFactQueried?.Invoke(name);
                return TotalDurationUs;
            }),
            "SetRate" => new SetRateEntry((player, rate) =>
            {
                if (RecordsCalls)
                    Record($"{name}({player}, {F(rate)})");
            }),
            "GetCurrentItemTime" => Double(name, () => CurrentItemTime),
            "GetLoopedItemTime" => Double(name, () => LoopedItemTime),
            "SetLooping" => new SetLoopingEntry((player, looping) => Record($"{name}({player}, {looping})")),
            "GetTextureName" => Int(name, _ => Texture.Name),
            "GetTextureWidth" => Int(name, _ => Texture.Width),
            "GetTextureHeight" => Int(name, _ => Texture.Height),
            "GetInterpolatedTexture0Name" => Int(name, _ => Texture0.Name),
            "GetInterpolatedTexture0Width" => Int(name, _ => Texture0.Width),
            "GetInterpolatedTexture0Height" => Int(name, _ => Texture0.Height),
            "GetInterpolatedTexture1Name" => Int(name, _ => Texture1.Name),
            "GetInterpolatedTexture1Width" => Int(name, _ => Texture1.Width),
            "GetInterpolatedTexture1Height" => Int(name, _ => Texture1.Height),
            "GetInterpolationFraction" => Double(name, () => InterpolationFraction),
            "SelectVariantAtIndex" => new SelectVariantEntry((player, index) => Record($"{name}({player}, {index})")),
            "Retry" => new PlayerActionEntry(player => Record($"{name}({player})")),
            _ => throw new EntryPointNotFoundException($"The stand-in has no entry point '{name}'."),
        };
        return (TDelegate)function;
    }

    private PlayerIntEntry Int(string name, Func<nint, int> answer) => player =>
    {
        if (RecordsCalls)
            Record($"{name}({player})");
        return answer(player);
    };

    private PlayerDoubleEntry Double(string name, Func<double> answer) => player =>
    {
        if (RecordsCalls)
            Record($"{name}({player})");
        return answer();
    };

    private int Fact(string name, int value)
    {
        OnFactQueried?.Invoke(name);
        return value;
    }

    private void Record(string call)
    {
        if (!_recordsCalls)
            return;
        lock (_lock)
            _calls.Add(call);
    }

    private static string F(double value) => value.ToString(CultureInfo.InvariantCulture);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RecordRenderEvent(int eventId)
    {
        var log = s_renderEvents.Value;
        if (!log.Records)
            return;
        lock (log.Ids)
            log.Ids.Add(eventId);
    }

    private sealed class RenderEventLog
    {
        public readonly List<int> Ids = [];
        public volatile bool Records = true;
    }
}
