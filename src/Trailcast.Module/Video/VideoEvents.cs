namespace Trailcast.Video;

/// <summary>The event ids the plug-in passes to the event callback; any other id is ignored.</summary>
public enum VideoEvents
{
    /// <summary>The input is opened and probed: answer with <see cref="RenderCommand.Init"/>.</summary>
    PlaylistPrepared = 1,

    /// <summary>The first frame is in a texture; the stream facts can be read.</summary>
    Loaded = 2,
}
