using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Overlay;

/// <summary>
/// The one place that puts the host's error cards up and takes them down. For now it holds the
/// current card's state that the host's requests set (one card at a time) and holds the workout
/// when a card asks for it; the modal layer itself (card template, fades, the OK button that
/// reports the dismissal) is added with the overlay shell. Main thread only: the host's requests
/// arrive through the bridge's main-thread queue.
/// </summary>
public sealed class ModalManager : Component
{
    // Design-time references.

    /// <summary>The console link, asked to pause when a card holds the workout.</summary>
    public KinetConnection? kinetConnection;

    // Written by ShowError and DismissError.

    /// <summary>A card is up.</summary>
    public bool DisplayingErrorModal { get; private set; }

    /// <summary>The current card asked for the workout to be held.</summary>
    public bool PauseOnError { get; private set; }

    /// <summary>The id of the current card, as given by whoever raised it.</summary>
    public int ErrorId { get; private set; }

    /// <summary>The current card's texts as received (they may carry rich-text markup) and its icon number.</summary>
    public string? Title { get; private set; }

    public string? Description { get; private set; }

    public int Icon { get; private set; }

    /// <summary>Puts up a card; when it asks to hold the workout, the console link is asked to pause.</summary>
    public void ShowError(int id, string? title, string? description, int icon, bool pauseWorkout)
    {
        ErrorId = id;
        Title = title;
        Description = description;
        Icon = icon;
        if (kinetConnection is not null && pauseWorkout)
            kinetConnection.PauseWorkout();
        DisplayingErrorModal = true;
        PauseOnError = pauseWorkout;
    }

    /// <summary>Takes the current card down when it has this id; otherwise nothing. The host is not told.</summary>
    public void DismissError(int id)
    {
        if (DisplayingErrorModal && ErrorId == id)
            DisplayingErrorModal = false;
    }
}
