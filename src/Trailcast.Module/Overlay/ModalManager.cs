using System.Collections;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Overlay;

/// <summary>
/// The one place that puts modal cards up and takes them down: the host's error cards (made from
/// the error-card template), the module's own (the network alert) and cards built elsewhere (the
/// headphone confirmation). The whole modal layer fades in and out in 0.1 s over a dimmed
/// background that blocks touches to the screen beneath; while it fades no card reacts.
///
/// One card is current. A card raised while others are up goes on top and becomes current; when
/// the current card goes, the one below it becomes current again, and the layer fades out only
/// with the last card. A card below the current one that is taken down goes at once (it is not
/// seen). A card raised while the last one fades out ends that fade: the old card goes at once.
///
/// Bounded whatever the host raises: only the top <see cref="DrawnCards"/> cards are active, the
/// ones beneath wait inactive and cost nothing to draw or update; at most <see cref="MaxOpenCards"/>
/// are open, and a card beyond that takes the place of the oldest (logged once).
/// Main thread only: the host's requests arrive through the bridge's main-thread queue.
/// </summary>
public sealed class ModalManager : Component
{
    /// <summary>Full fade duration of the modal layer, seconds.</summary>
    public const float AnimationDuration = 0.1f;

    /// <summary>The cards drawn at once: the current one and the few beneath it that show at its edges.</summary>
    public const int DrawnCards = 3;

    /// <summary>The most cards open at once.</summary>
    public const int MaxOpenCards = 64;

    // Design-time references.

    /// <summary>Told which error the user dismissed with OK.</summary>
    public TrailcastBridge? bridge;

    /// <summary>The full-screen dimming background of the layer.</summary>
    public Image? background;

    /// <summary>Every error card is made from this template.</summary>
    public Template<ErrorModal>? errorModalTemplate;

    /// <summary>The console link, asked to pause when a card holds the workout.</summary>
    public KinetConnection? kinetConnection;

    // The open cards, oldest first, each with whether it holds the workout; the current card is the last.
    private readonly List<(SceneObject Card, bool PauseWorkout)> _open = [];
    private SceneObject? _modalObject;
    private SceneObject? _removing;
    private CanvasGroup? _group;
    private Routine? _fade;
    private bool _toldCardLimit;

    /// <summary>A card is up (set when one is shown, cleared when the last one's fade-out ends).</summary>
    public bool DisplayingErrorModal { get; private set; }

    /// <summary>The current card asked for the workout to be held.</summary>
    public bool PauseOnError { get; private set; }

    /// <summary>The current card (also while it fades out with the layer), or null.</summary>
    public SceneObject? CurrentModal => _modalObject is { IsDestroyed: false } card ? card : null;

    /// <summary>The current card's error, when it is an error card.</summary>
    public ErrorModal? CurrentErrorModal => CurrentModal?.GetComponent<ErrorModal>();

    /// <summary>True while an error card with this id is up and not being taken down.</summary>
    public bool IsShowingError(int id) => IndexOfError(id) >= 0;

    /// <summary>
    /// Creates an error card and shows it; when it holds the workout, the console link is asked to
    /// pause. The card shows whatever the host answers: a failing pause request is logged.
    /// </summary>
    public void ShowError(int id, string? title, string? description, int icon, bool pauseWorkout)
    {
        if (errorModalTemplate is null)
            return;
        var card = errorModalTemplate.Instantiate(SceneObject);
        card.ShowError(id, title, description, icon);
        card.okButton?.OnClick.AddListener(() => OnDismissError(id));
        if (kinetConnection is not null && pauseWorkout)
        {
            try
            {
                kinetConnection.PauseWorkout();
            }
            catch (Exception exception)
            {
                Log.Error("[ModalManager] The pause request for error " + id + " failed, showing the card anyway: " + exception.Message);
            }
        }
        Push(card.SceneObject, pauseWorkout);
    }

    /// <summary>Shows a card the caller has made; it counts as holding the workout (the workout itself is not paused).</summary>
    public void ShowError(SceneObject go) => Push(go, pauseWorkout: true);

    /// <summary>Takes the error card with this id down; an id no open card has is ignored. The host is not told.</summary>
    public void DismissError(int id)
    {
        var index = IndexOfError(id);
        if (index >= 0)
            Remove(index);
    }

    /// <summary>Takes a card down; a card that is not open is ignored.</summary>
    public void DismissError(SceneObject go)
    {
        var index = _open.FindIndex(entry => entry.Card == go);
        if (index >= 0)
            Remove(index);
    }

    /// <summary>OK on an error card: tells the host, then takes the card down, also when telling fails.</summary>
    public void OnDismissError(int id)
    {
        try
        {
            bridge?.OnDismissErrorModal(id);
        }
        catch (Exception exception)
        {
            Log.Error("[ModalManager] Telling the host that error " + id + " was dismissed failed: " + exception.Message);
        }
        DismissError(id);
    }

    /// <summary>
    /// Closes the top card the way its own button would: an error card as by OK (the host is told),
    /// a confirmation as by its cancel, any other card by taking it down. False when no card is open.
    /// </summary>
    public bool CloseTopCard()
    {
        if (_open.Count == 0)
            return false;
        var card = _open[^1].Card;
        if (card.GetComponent<ErrorModal>() is { } error)
            OnDismissError(error.ErrorId);
        else if (card.GetComponent<HeadphoneForgetDeviceConfirmationModal>() is { } confirmation)
            confirmation.OnCancel.Invoke();
        else
            DismissError(card);
        return true;
    }

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>();

    private void Push(SceneObject card, bool pauseWorkout)
    {
        if (_removing is not null)
        {
            StopRoutine(_fade);
            _removing.Destroy();
            _removing = null;
        }
        card.SetParent(SceneObject);
        card.SetSiblingIndex(int.MaxValue);
        if (_open.Count == MaxOpenCards)
            DropOldestCard();
        _open.Add((card, pauseWorkout));
        ActivateTopCards();
        _modalObject = card;
        DisplayingErrorModal = true;
        PauseOnError = pauseWorkout;
        StopRoutine(_fade);
        _fade = StartRoutine(FadeIn());
    }

    private void Remove(int index)
    {
        var card = _open[index].Card;
        _open.RemoveAt(index);
        if (_open.Count > 0)
        {
            // Not the last card: it goes at once, and the top card is current (again).
            card.Destroy();
            ActivateTopCards();
            var top = _open[^1];
            _modalObject = top.Card;
            PauseOnError = top.PauseWorkout;
            return;
        }
        _removing = card;
        StopRoutine(_fade);
        _fade = StartRoutine(FadeOutAndRemove());
    }

    private void DropOldestCard()
    {
        if (!_toldCardLimit)
        {
            _toldCardLimit = true;
            Log.Warning($"[ModalManager] {MaxOpenCards} cards are open, the most there may be: each new card takes the place of the oldest (logged once).");
        }
        _open[0].Card.Destroy();
        _open.RemoveAt(0);
    }

    // Only the top few cards are active; the ones beneath cost nothing until they come up again.
    private void ActivateTopCards()
    {
        for (var i = 0; i < _open.Count; i++)
            _open[i].Card.SetActive(i >= _open.Count - DrawnCards);
    }

    private int IndexOfError(int id)
    {
        for (var i = _open.Count - 1; i >= 0; i--)
            if (_open[i].Card.GetComponent<ErrorModal>() is { } error && error.ErrorId == id)
                return i;
        return -1;
    }

    private IEnumerator FadeIn()
    {
        var alpha = CurrentAlpha;
        while (alpha <= 1)
        {
            SetAlpha(alpha);
            yield return null;
            alpha += Time.DeltaTime / AnimationDuration;
        }
        SetAlpha(1);
    }

    private IEnumerator FadeOutAndRemove()
    {
        var alpha = CurrentAlpha;
        while (alpha >= 0)
        {
            SetAlpha(alpha);
            yield return null;
            alpha -= Time.DeltaTime / AnimationDuration;
        }
        SetAlpha(0);
        _removing?.Destroy();
        _removing = null;
        _modalObject = null;
        DisplayingErrorModal = false;
    }

    private float CurrentAlpha => _group?.Alpha ?? 0;

    // Cards react only at full alpha; touches never pass through while the layer shows at all.
    private void SetAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0, 1);
        if (_group is not null)
        {
            _group.Alpha = alpha;
            _group.Interactable = alpha == 1;
            _group.BlocksPointer = alpha > 0;
        }
        if (background is not null)
            background.CatchesPointer = alpha > 0;
    }
}
