using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Where a drawn frame's time goes, pass by pass, for benchmarks: set on
/// <see cref="RaylibBackend.Timings"/>, the backend finishes the GL work queued so far whenever
/// the kind of drawing changes (render events, each surface, the canvases, text and icons, the
/// present) and charges the wall time since the last such point to the pass that ran. Finishing
/// breaks the batching between passes and waits for the driver, so a timed frame costs more than
/// an untimed one; the shares are what matters. Off (the default), nothing here runs.
/// </summary>
public sealed class PassTimings
{
    /// <summary>Native render events: the video plug-in's texture uploads and its own drawing.</summary>
    public const string RenderEvents = "render events (video upload)";

    /// <summary>The window's clear, when no surface covers it.</summary>
    public const string Clear = "clear";

    /// <summary>Surfaces drawn with plain texturing.</summary>
    public const string PlainSurfaces = "surfaces (plain)";

    /// <summary>Canvas rectangles, images and shapes.</summary>
    public const string Canvases = "canvases";

    /// <summary>Text and icons: quads from the glyph atlas and immediate-mode text.</summary>
    public const string TextAndIcons = "text and icons";

    /// <summary>Swapping the buffers (the software driver copies the frame to the window).</summary>
    public const string Present = "present";

    private readonly List<Entry> _entries = [];
    private readonly Stopwatch _clock = new();
    private Entry? _open;

    /// <summary>Frames drawn while timing (since the last <see cref="Reset"/>).</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Every pass seen so far, in the order it first ran: total milliseconds and how many times it ran.</summary>
    public IReadOnlyList<PassTime> Passes
    {
        get
        {
            var passes = new PassTime[_entries.Count];
            for (var i = 0; i < passes.Length; i++)
                passes[i] = new PassTime(_entries[i].Name, _entries[i].Milliseconds, _entries[i].Runs);
            return passes;
        }
    }

    /// <summary>Forgets the figures so far.</summary>
    public void Reset()
    {
        Close();
        _entries.Clear();
        FramesDrawn = 0;
    }

    internal void FrameDrawn() => FramesDrawn++;

    // Finishes what the pass before queued, then charges what follows to this one. Names are
    // constants or cached per shader, so switching allocates nothing after a pass's first run.
    internal void Switch(string pass)
    {
        if (_open is { } open && ReferenceEquals(open.Name, pass))
            return;
        Close();
        _open = EntryOf(pass);
        _open.Runs++;
        _clock.Restart();
    }

    // Finishes and charges the open pass; the time until the next switch belongs to none.
    internal void Close()
    {
        if (_open is not { } open)
            return;
        Rlgl.DrawRenderBatchActive();
        glFinish();
        open.Milliseconds += _clock.Elapsed.TotalMilliseconds;
        _open = null;
    }

    private Entry EntryOf(string name)
    {
        foreach (var entry in _entries)
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
                return entry;
        var added = new Entry(name);
        _entries.Add(added);
        return added;
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private sealed class Entry(string name)
    {
        public string Name { get; } = name;
        public double Milliseconds;
        public int Runs;
    }
}

/// <summary>One pass's figures: total wall milliseconds (its GL work finished) and how many times it ran.</summary>
public readonly record struct PassTime(string Name, double Milliseconds, int Runs);
