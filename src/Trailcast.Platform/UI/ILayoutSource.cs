namespace Trailcast.Platform.UI;

/// <summary>A component that knows the size its element would like (a text, a layout group).</summary>
public interface ILayoutSource
{
    /// <summary>The width the content needs, in local units.</summary>
    float PreferredWidth { get; }

    /// <summary>The height the content needs, in local units.</summary>
    float PreferredHeight { get; }
}

/// <summary>
/// Implemented by components that act when their element's rectangle changes size. Called on the
/// main thread by the layout pass (before the pointer is dispatched and before drawing), only when
/// the size (or the canvas's scale) differs from the last one seen, not for the first.
/// </summary>
public interface IRectSizeChangedHandler
{
    void OnRectSizeChanged();
}
