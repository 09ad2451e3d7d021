namespace Trailcast.Video;

/// <summary>The command part of a render-event id: the plug-in runs command C for a player at its event base + C.</summary>
public enum RenderCommand
{
    /// <summary>Prepares the player for drawing; issued when the plug-in reports <see cref="VideoEvents.PlaylistPrepared"/>.</summary>
    Init = 1,

    /// <summary>Frees the native player; issued from the decoder's teardown.</summary>
    Destroy = 2,

    /// <summary>Issued every frame.</summary>
    Render = 3,

    /// <summary>Never issued by the module.</summary>
    Update = 4,

    /// <summary>Issued every frame, after <see cref="Render"/>.</summary>
    RenderAndUpdate = 5,

    /// <summary>Never issued by the module.</summary>
    UpdateAndRender = 6,
}
