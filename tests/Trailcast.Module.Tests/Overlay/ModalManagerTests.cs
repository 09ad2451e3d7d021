using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using static Trailcast.Module.Tests.Support.OverlayScene;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>The modal layer of the composed workout scene: error cards up and down, by id, by card and by OK.</summary>
public sealed class ModalManagerTests
{
    /// <summary>
    /// The group sits on the manager's own object, so alpha, blocking and interactability belong to
    /// the layer as a whole and not to a single card.
    /// </summary>
    private static CanvasGroup Layer(OverlayScene scene) => scene.Modals.GetComponent<CanvasGroup>()!;

    /// <summary>
    /// The values must keep the callback's order: id, title, description, icon number, pause flag.
    /// The description contains markup, which the text test expects to arrive unchanged.
    /// </summary>
    private static void ShowError(OverlayScene scene, int id, bool pauseWorkout = false, int icon = 0, string title = "Belt") =>
        scene.Bridge.Callback("SetOnShowErrorCallback", id, title, "Check the <b>safety key</b>", icon, pauseWorkout);

    [Fact]
    public void A_card_fades_in_in_a_tenth_of_a_second_blocking_touches_at_once_and_reacting_only_when_fully_shown()
    {
        using var scene = new OverlayScene();
        ShowError(scene, 3);

        var frames = new List<(float Alpha, bool Blocks, bool Interactable)>();
        for (var i = 0; i < 10; i++)
        {
            scene.Engine.Step();
            frames.Add((Layer(scene).Alpha, Layer(scene).BlocksPointer, Layer(scene).Interactable));
        }

        // The index starts at zero and frames are counted from one, hence the added one. If full
        // alpha were not reached, -1 would become 0 and fall outside the range.
        var shownAt = frames.FindIndex(f => f.Alpha == 1) + 1;
        Assert.InRange(shownAt * Frame, 0.09f, 0.12f);
        // Blocking begins with the first visible frame but the buttons wait for alpha 1, so a tap
        // during the fade neither reaches the overlay beneath nor presses OK.
        Assert.All(frames, f => Assert.Equal(f.Alpha > 0, f.Blocks));
        Assert.All(frames, f => Assert.Equal(f.Alpha == 1, f.Interactable));
        Assert.True(scene.Modals.DisplayingErrorModal);
    }

    [Fact]
    public void OK_reports_the_cards_id_and_the_card_fades_out_in_a_tenth_of_a_second_and_is_gone()
    {
        using var scene = new OverlayScene();
        ShowError(scene, 7);
        scene.Run(0.5f);
        // Kept in a local because CurrentModal is null once the card has gone, and the test still
        // has to see that the object was destroyed.
        var card = scene.Modals.CurrentModal!;

        scene.TapOn(scene.Modals.CurrentErrorModal!.okButton!);
        var alphas = new List<float>();
        // Alpha is noted before each step, so the count is the number of frames in which the layer
        // was still visible. The limit of 30 ends the loop if the fade stalls, and the range check
        // below then has the say.
        while (Layer(scene).Alpha > 0 && alphas.Count < 30)
        {
            alphas.Add(Layer(scene).Alpha);
            scene.Engine.Step();
        }

        Assert.Equal([7], scene.Bridge.Host.CallsTo("onDismissErrorModal").Select(c => c.Args[0]));
        Assert.InRange(alphas.Count * Frame, 0.08f, 0.12f);
        Assert.True(card.IsDestroyed);
        Assert.False(scene.Modals.DisplayingErrorModal);
        Assert.Null(scene.Modals.CurrentModal);
    }

    [Fact]
    public void Dismissing_an_id_that_is_not_up_changes_nothing()
    {
        using var scene = new OverlayScene();
        ShowError(scene, 8);
        scene.Run(0.5f);

        scene.Bridge.Callback("SetOnDismissErrorCallback", 7);
        scene.Run(0.5f);

        // A dismissal has to match an open card's id: 7 is not up, so card 8 keeps its full alpha
        // and its place on top.
        Assert.Equal((8, 1f, true), (scene.Modals.CurrentErrorModal!.ErrorId, Layer(scene).Alpha, scene.Modals.DisplayingErrorModal));
        Assert.Empty(scene.Bridge.Host.CallsTo("onDismissErrorModal"));
    }

    /// <summary>
    /// Number 5 has no icon of its own and gets the same default as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "warning")]
    [InlineData(1, "bluetooth")]
    [InlineData(5, "warning")]
    public void The_icon_number_picks_the_bluetooth_icon_or_the_default(int icon, string glyph)
    {
        using var scene = new OverlayScene();
        ShowError(scene, 1, icon: icon);
        scene.Engine.Step();

        Assert.Equal(glyph, scene.Modals.CurrentErrorModal!.m_IconImage!.Glyph);
    }

    [Fact]
    public void The_texts_are_shown_as_received_as_plain_text_with_their_letter_spacing()
    {
        using var scene = new OverlayScene();
        ShowError(scene, 1, title: "Safety key");
        scene.Engine.Step();

        var card = scene.Modals.CurrentErrorModal!;
        Assert.Equal("<cspace=0.81>Safety key</cspace>", card.titleText!.Text);
        Assert.Equal("Check the <b>safety key</b>", card.descriptionText!.PlainText);
        Assert.Equal(card.descriptionText.FontSize, card.descriptionText.Layout.Glyphs.Max(g => g.Size));
        Assert.All(card.descriptionText.Layout.Glyphs, g => Assert.Equal("lato_regular SDF", g.Face.Name));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_card_that_holds_the_workout_asks_the_console_to_pause(bool pauseWorkout, int pauses)
    {
        using var scene = new OverlayScene();
        // Forgets calls made while the scene was being built, so the count below belongs to the
        // card alone.
        scene.Bridge.Host.ClearCalls();
        ShowError(scene, 1, pauseWorkout);
        scene.Engine.Step();

        Assert.Equal(pauses, scene.Bridge.Host.CallsTo("pauseWorkout").Count);
        Assert.Equal(pauseWorkout, scene.Modals.PauseOnError);
    }

    [Theory]
    [InlineData("java.lang.RuntimeException")]
    [InlineData("java.util.concurrent.TimeoutException")]
    public void A_card_shows_and_goes_by_OK_even_when_the_host_fails_the_pause_and_the_dismissal(string failure)
    {
        using var scene = new OverlayScene();
        // Both host calls are set to fail before the card is raised. Showing and removing a card
        // must not depend on their outcome; the failed pause is still counted as a call and is
        // noted among the problems.
        scene.Bridge.Host.Fail("pauseWorkout", failure).Fail("onDismissErrorModal", failure);
        ShowError(scene, 5, pauseWorkout: true);
        scene.Run(0.5f);

        Assert.Single(scene.Bridge.Host.CallsTo("pauseWorkout"));
        Assert.Equal(5, scene.Modals.CurrentErrorModal?.ErrorId);
        Assert.Equal(1, Layer(scene).Alpha);
        Assert.True(scene.Modals.DisplayingErrorModal && scene.Modals.PauseOnError);
        Assert.Contains(scene.Bridge.Problems, line => line.Contains("pauseWorkout failed", StringComparison.Ordinal));

        scene.TapOn(scene.Modals.CurrentErrorModal!.okButton!);
        scene.Run(0.5f);

        Assert.Single(scene.Bridge.Host.CallsTo("onDismissErrorModal"));
        Assert.False(scene.Modals.DisplayingErrorModal);
        Assert.Null(scene.Modals.CurrentModal);
        Assert.Equal(0, Layer(scene).Alpha);
    }

    [Fact]
    public void A_second_card_goes_on_top_and_taking_it_down_shows_the_first_again_until_that_goes_too()
    {
        using var scene = new OverlayScene();
        ShowError(scene, 1, pauseWorkout: false);
        ShowError(scene, 2, pauseWorkout: true);
        scene.Run(0.5f);
        // PauseOnError follows the top card: true while card 2 is there, false again once card 1
        // is uncovered.
        Assert.Equal((2, true), (scene.Modals.CurrentErrorModal!.ErrorId, scene.Modals.PauseOnError));

        scene.Bridge.Callback("SetOnDismissErrorCallback", 2);
        scene.Run(0.5f);
        // The layer keeps full alpha because card 1 is still open; it fades only when the last
        // card goes.
        Assert.Equal((1, false, 1f), (scene.Modals.CurrentErrorModal!.ErrorId, scene.Modals.PauseOnError, Layer(scene).Alpha));
        Assert.Single(CardsUnder(scene));

        scene.Bridge.Callback("SetOnDismissErrorCallback", 1);
        scene.Run(0.5f);
        Assert.Equal((0f, false), (Layer(scene).Alpha, scene.Modals.DisplayingErrorModal));
        Assert.Empty(CardsUnder(scene));
    }

    [Fact]
    public void A_card_raised_while_the_last_one_fades_out_replaces_it_and_stays()
    {
        using var scene = new OverlayScene();
        ShowError(scene, 1);
        scene.Run(0.5f);
        scene.Bridge.Callback("SetOnDismissErrorCallback", 1);
        // Stops partway through the fade, so card 1 is still on its way out when card 2 arrives.
        // The end of that fade must not hide or remove the new card.
        scene.Run(3 * Frame);

        ShowError(scene, 2);
        scene.Run(0.5f);

        Assert.Equal((2, 1f, true), (scene.Modals.CurrentErrorModal!.ErrorId, Layer(scene).Alpha, scene.Modals.DisplayingErrorModal));
        Assert.Equal([2], CardsUnder(scene).Select(c => c.GetComponent<ErrorModal>()!.ErrorId));
    }

    [Fact]
    public void A_card_made_elsewhere_shows_and_goes_by_itself_and_its_buttons_raise_their_events()
    {
        using var scene = new OverlayScene();
        // This card is not built from a host callback, so it is shown and dismissed by its scene
        // object and not by an id.
        var confirmation = scene.Scene.Modals.HeadphoneForgetDeviceConfirmation.Instantiate(scene.Modals.SceneObject);
        var said = new List<string>();
        confirmation.OnForget.AddListener(() => said.Add("forget"));
        confirmation.OnCancel.AddListener(() => said.Add("cancel"));

        scene.Modals.ShowError(confirmation.SceneObject);
        scene.Run(0.5f);
        Assert.Equal((true, true), (scene.Modals.DisplayingErrorModal, scene.Modals.PauseOnError));
        // It counts as holding the workout, but the workout itself is not paused.
        Assert.Empty(scene.Bridge.Host.CallsTo("pauseWorkout"));
        // The buttons only raise their events. The card stays up, as the alpha of 1 below shows,
        // until DismissError is called for it.
        scene.TapOn(confirmation.m_ForgetButton!);
        scene.TapOn(confirmation.m_CancelButton!);
        // An object that is not an open card is ignored.
        scene.Modals.DismissError(scene.Engine.CreateObject("NotACard"));
        scene.Run(0.5f);
        Assert.Equal(1, Layer(scene).Alpha);

        scene.Modals.DismissError(confirmation.SceneObject);
        scene.Run(0.5f);

        Assert.Equal(["forget", "cancel"], said);
        Assert.Equal((0f, false), (Layer(scene).Alpha, scene.Modals.DisplayingErrorModal));
        Assert.True(confirmation.IsDestroyed);
    }

    [Fact]
    public void While_a_card_is_up_touches_do_not_reach_the_overlay_beneath()
    {
        using var scene = new OverlayScene();
        scene.State(Trailcast.Workout.WorkoutState.Running);
        ShowError(scene, 1);
        scene.Run(0.5f);

        scene.Tap(EmptySpot);
        scene.Run(0.2f);

        // With the workout running, a tap that got through would have brought the overlay up, so
        // zero shows that the card's layer took it.
        Assert.Equal(0, scene.Alpha);
    }

    /// <summary>
    /// Inactive cards count as well, so the result covers open cards that are not drawn.
    /// </summary>
    private static List<SceneObject> CardsUnder(OverlayScene scene) =>
        scene.Modals.SceneObject.Children.Where(c => c.GetComponent<ErrorModal>() is not null).ToList();

    [Fact]
    public void However_many_cards_the_host_raises_only_the_top_few_are_drawn_and_the_open_ones_are_bounded()
    {
        using var scene = new OverlayScene();
        for (var id = 1; id <= 200; id++)
            ShowError(scene, id);
        scene.Run(0.2f);

        var cards = scene.Modals.SceneObject.Children.Where(c => c.GetComponent<ErrorModal>() is not null).ToArray();
        // The oldest cards give way. With a limit of 64, ids 137 to 200 remain out of 200, so 136
        // is the newest one dropped, and just the top three are active. The warning appears once,
        // however many cards are dropped.
        Assert.Equal(ModalManager.MaxOpenCards, cards.Length);
        Assert.Equal([198, 199, 200], cards.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<ErrorModal>()!.ErrorId));
        Assert.False(scene.Modals.IsShowingError(136));
        Assert.True(scene.Modals.IsShowingError(137));
        Assert.Single(scene.Bridge.Log.Messages(Platform.Logging.LogLevel.Warning), m => m.Contains("[ModalManager] 64 cards are open"));

        // Each dismissal brings up the next card below at once, with no engine step: without 200
        // the drawn cards are 197, 198 and 199, and taking 198 out of the middle adds 196.
        scene.Modals.DismissError(200);
        scene.Modals.DismissError(198);

        Assert.Equal(199, scene.Modals.CurrentErrorModal!.ErrorId);
        Assert.Equal([196, 197, 199], scene.Modals.SceneObject.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<ErrorModal>() is not null)
            .Select(c => c.GetComponent<ErrorModal>()!.ErrorId));
    }
}
