using System.Numerics;
using Trailcast.Platform.Input;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Text;
using Trailcast.Platform.Scene;

namespace Trailcast.Simulator.Controls;

/// <summary>
/// The keyboard of the built-in console: arrow and page keys drive the machine by hand (which
/// switches the auto-pilot off), A hands the machine back to the auto-pilot, F1 shows or hides the
/// keys on screen. Keys are read on the main thread every frame and posted to the console's command
/// box; held keys repeat. N is the player's own network, not the console's: it steps the simulated
/// reachability from the real state to none, to the mobile data network only, and back to the real
/// state, for trying the network alert without pulling a cable. Allocates nothing per frame.
/// </summary>
public sealed class SimulatorControls : Component, IImmediateGui
{
    /// <summary>A held key starts repeating after this long.</summary>
    public const float RepeatDelaySeconds = 0.4f;

    /// <summary>Time between repeats of a held key.</summary>
    public const float RepeatIntervalSeconds = 0.1f;

    /// <summary>How long the "F1" hint shows at start.</summary>
    public const float HintSeconds = 8f;

    private const string Title = "CONSOLE SIMULATOR";
    private const string Hint = "F1: simulator keys";
    private const string AutoPilotOnText = "Auto-pilot ON: the exerciser moves by itself";
    private const string AutoPilotOffText = "Auto-pilot OFF: the keys drive the machine";

    private static readonly Color PanelColor = new(0, 0, 0, 190);
    private static readonly Color KeyColor = new(255, 214, 102);
    private static readonly Color TextColor = Color.White;

    private readonly SimulatorCommandBox _commands;
    private readonly KeyBinding[] _bindings;
    private readonly float[] _untilRepeat;
    private readonly HelpLine[] _help;

    // The help panel's layout, redone when the font size or the window's height changes.
    private FontId _font;
    private bool _fontLoaded;
    private float _layoutFontSize;
    private int _layoutScreenHeight;
    private float _keyColumnWidth;
    private RectF _panel;

    public SimulatorControls(ConsoleSimulator simulator)
        : this(simulator.Commands)
    {
    }

    public SimulatorControls(SimulatorCommandBox commands)
    {
        _commands = commands;
        _bindings = KeyLayout.BindingsFor(commands.Machine);
        _untilRepeat = new float[_bindings.Length];
        _help = KeyLayout.HelpFor(commands.Machine);
    }

    /// <summary>Whether the key help is on screen.</summary>
    public bool HelpVisible { get; private set; }

    /// <summary>Every frame, main thread: turns this frame's key presses and holds into commands.</summary>
    protected override void OnUpdate()
    {
        var input = Engine.Backend.Input;
        if (input.IsKeyPressed(Key.F1))
            HelpVisible = !HelpVisible;
        if (input.IsKeyPressed(Key.N))
            StepSimulatedNetwork();
        for (var i = 0; i < _bindings.Length; i++)
        {
            var binding = _bindings[i];
            if (input.IsKeyPressed(binding.Key))
            {
                _commands.Post(binding.Command);
                _untilRepeat[i] = RepeatDelaySeconds;
            }
            else if (binding.Repeats && input.IsKeyDown(binding.Key))
            {
                _untilRepeat[i] -= Time.DeltaTime;
                while (_untilRepeat[i] <= 0)
                {
                    _commands.Post(binding.Command);
                    _untilRepeat[i] += RepeatIntervalSeconds;
                }
            }
        }
    }

    /// <summary>The network the player is made to see, or null for the real one.</summary>
    public NetworkReachability? SimulatedNetwork { get; private set; }

    private void StepSimulatedNetwork()
    {
        SimulatedNetwork = SimulatedNetwork switch
        {
            null => NetworkReachability.NotReachable,
            NetworkReachability.NotReachable => NetworkReachability.ReachableViaCarrierDataNetwork,
            _ => null,
        };
        Application.SimulateReachability(SimulatedNetwork);
        Platform.Logging.Log.Info($"[Simulator] Network: {SimulatedNetwork?.ToString() ?? "real"}");
    }

    /// <summary>Immediate-mode pass, main thread: the key help while shown, else a short hint at start.</summary>
    public void OnImmediateGui(ImmediateGui gui)
    {
        if (!_fontLoaded)
        {
            _font = new FontLibrary(Engine.Resources, gui.Renderer).Get("Lato-Bold.ttf");
            _fontLoaded = true;
        }
        // Full HD's type size (22.5 px) scaled as the player's interface is, by the window's shorter
        // side against 1920 x 1080, so a portrait screen gets no larger type than a landscape one.
        var fontSize = MathF.Max(16, 22.5f * MathF.Min(gui.ScreenWidth / 1920f, gui.ScreenHeight / 1080f));
        var margin = fontSize;
        if (!HelpVisible)
        {
            if (Time.Time < HintSeconds)
                gui.Label(_font, Hint, new Vector2(margin, margin), fontSize, TextColor.WithAlpha(0.7f));
            return;
        }
        if (fontSize != _layoutFontSize || gui.ScreenHeight != _layoutScreenHeight)
            Layout(gui.Renderer, fontSize, margin, gui.ScreenHeight);
        gui.Renderer.FillRoundedRectangle(_panel, fontSize * 0.5f, PanelColor);
        var lineHeight = fontSize * 1.4f;
        var x = _panel.X + fontSize;
        var y = _panel.Y + fontSize * 0.8f;
        gui.Label(_font, Title, new Vector2(x, y), fontSize, KeyColor);
        y += lineHeight * 1.3f;
        foreach (var line in _help)
        {
            gui.Label(_font, line.Keys, new Vector2(x, y), fontSize, KeyColor);
            gui.Label(_font, line.Action, new Vector2(x + _keyColumnWidth, y), fontSize, TextColor);
            y += lineHeight;
        }
        y += lineHeight * 0.3f;
        gui.Label(_font, _commands.AutoPilotEnabled ? AutoPilotOnText : AutoPilotOffText, new Vector2(x, y), fontSize, TextColor);
    }

    private void Layout(IRenderer renderer, float fontSize, float margin, int screenHeight)
    {
        _layoutFontSize = fontSize;
        _layoutScreenHeight = screenHeight;
        float keys = 0, actions = 0;
        foreach (var line in _help)
        {
            keys = MathF.Max(keys, renderer.MeasureText(_font, line.Keys, fontSize, 0).X);
            actions = MathF.Max(actions, renderer.MeasureText(_font, line.Action, fontSize, 0).X);
        }
        _keyColumnWidth = keys + fontSize * 1.5f;
        var status = MathF.Max(renderer.MeasureText(_font, AutoPilotOnText, fontSize, 0).X,
            renderer.MeasureText(_font, AutoPilotOffText, fontSize, 0).X);
        var width = MathF.Max(_keyColumnWidth + actions, status) + fontSize * 2;
        var lineHeight = fontSize * 1.4f;
        var height = fontSize * 1.6f + lineHeight * (1.3f + _help.Length + 1.3f);
        // Down the left edge, centred: the top of the picture carries the player's route strip and
        // the bottom its bar of values, and the panel stays left of the controls in the middle.
        _panel = new RectF(margin, MathF.Max(margin, (screenHeight - height) / 2), width, height);
    }
}
