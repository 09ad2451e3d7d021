namespace Trailcast.Video;

/// <summary>The payload of <see cref="VideoDecoder.Failed"/>: the plug-in's message.</summary>
public sealed class Error : EventArgs
{
    public Error(string message) => Message = message;

    public string Message { get; }
}
