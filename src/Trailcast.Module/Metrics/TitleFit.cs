using Trailcast.Platform.UI;

namespace Trailcast.Metrics;

/// <summary>Sets a cell title that does not fit its label's width smaller, down from its design size.</summary>
public static class TitleFit
{
    // The letter spacing keeps its width, so the width is measured at two sizes and the size that
    // fits is solved from the straight line.
    public static void Fit(TextLabel label, float designSize)
    {
        label.FontSize = designSize;
        var room = label.Rect.Size.X;
        var width = label.PreferredWidth;
        if (room <= 0 || width <= room)
            return;
        var smaller = designSize * room / width;
        label.FontSize = smaller;
        var perSize = (width - label.PreferredWidth) / (designSize - smaller);
        if (perSize > 0)
            label.FontSize = Math.Max(1, smaller - (label.PreferredWidth - room) / perSize);
    }
}
