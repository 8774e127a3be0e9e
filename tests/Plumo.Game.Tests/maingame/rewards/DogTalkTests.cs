/*
 * Checks the two ways the dog talks in the main game: the bubble over the board, run by
 * BubleManager, and the speech in the scene, run by PetMessageManager. Tests open the game and
 * wait for the dog, then step the host by set times to compare typing, holding and closing with
 * their expected durations. The bubble queues ordinary requests one behind another, while a new
 * scene line replaces the current one. Both are reached through shared state, so Open has to come
 * first.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>The dog's bubble over the board and its speech in the scene, on the open main game.</summary>
public sealed class DogTalkTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        // Remote configuration is static, so its defaults are restored before the base teardown to
        // keep values from reaching the next test.
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    private Action<JObject> Player() => Allowance(5, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 40);

    /// <summary>
    /// Looked up from the page on each use, so it may be read only after Open has created the game
    /// page.
    /// </summary>
    private BubleManager Bubble => Page.bubleManager!;

    private void Open()
    {
        OpenGame(Player());
        // An open page does not yet mean that the dog is there, so the tests wait until there is a
        // pet to speak.
        Host.StepUntil(() => MainGamePage.CurrentPet() != null, what: "the dog");
    }

    [Fact]
    public void A_line_is_typed_at_35_ms_a_character_and_a_close_while_typing_keeps_it_open()
    {
        Open();
        Bubble.Init("Luna", "Twenty letters here!", 0);
        Host.Step(2);
        Assert.True(Bubble.coninter!.ActiveSelf);

        // Twenty characters at 35 ms take 0.7 s, so about 10 are typed after 0.35 s. The range
        // leaves room for frame steps. Another 0.4 s makes 0.75 s, just past the end.
        Host.StepSeconds(0.35);
        Assert.InRange(Bubble.TypedCharacters, 8, 12);
        Bubble.CloseMessage();
        Assert.True(Bubble.coninter.ActiveSelf);
        Host.StepSeconds(0.4);

        Assert.Equal(20, Bubble.TypedCharacters);
        Assert.True(Bubble.finishFlag);
        Assert.Contains("Twenty letters here!", Host.VisibleTexts());
        // The earlier close was dropped, not remembered: the bubble stayed open after typing ended
        // and needs this second call.
        Bubble.CloseMessage();
        Assert.False(Bubble.coninter.ActiveSelf);
        Assert.False(Bubble.Busy());
    }

    [Fact]
    public void The_bubbles_roll_button_closes_it_and_rolls()
    {
        Open();
        // A roll cannot start while another runs or the dog's movement is blocked. The roll count
        // is read after this wait, so that the difference of one below belongs to this click.
        Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked, what: "the roll button free");
        var rolls = DataBaseRef.UserData!.rolls;
        Bubble.Init("Luna", "Shall we?", 0);
        Host.StepUntil(() => Host.VisibleTexts().Contains(BubleManager.CloseAndRollText), what: "the bubble's roll button");

        Host.ClickText(BubleManager.CloseAndRollText);

        Assert.False(Bubble.Busy());
        Assert.True(Page.rollInProgress);
        Assert.Equal(rolls - 1, DataBaseRef.UserData.rolls);
    }

    [Fact]
    public void A_second_request_waits_for_the_first_and_a_high_priority_one_replaces_a_finished_bubble()
    {
        Open();
        var closed = new List<string>();
        // Both requests are made before a frame runs, so the second must queue without replacing
        // the first or calling its close callback.
        Bubble.Init("Luna", "First.", 0, onClose: () => closed.Add("first"));
        Bubble.Init("Luna", "Second.", 0, onClose: () => closed.Add("second"));
        Host.StepSeconds(1);
        Assert.Contains("First.", Host.VisibleTexts());
        Assert.DoesNotContain("Second.", Host.VisibleTexts());

        Bubble.CloseMessage();
        Host.StepSeconds(1);
        Assert.Contains("Second.", Host.VisibleTexts());

        // "Second." has 7 characters and is typed in about 0.25 s, so it is finished by now. Its
        // close callback runs within this call, and the bubble stays hidden until the urgent one
        // appears.
        Bubble.InitHighPriority("Luna", "Urgent!", 0.5f, rollEnable: true);
        Assert.Equal(["first", "second"], closed);
        Assert.False(Bubble.coninter!.ActiveSelf);
        Host.StepSeconds(1);
        Assert.Contains("Urgent!", Host.VisibleTexts());
        Assert.True(Bubble.closeAndRoll.Owner.ActiveSelf);
        Bubble.CloseMessageImmediately();
        Assert.False(Bubble.coninter.ActiveSelf);
    }

    [Fact]
    public void The_call_to_action_opens_its_page_and_closes_the_bubble()
    {
        Open();
        var opened = new List<int>();
        Bubble.Init("Luna", "Want more rolls?", 0, opened.Add, 42, "Add rolls", BubleManager.EventType.addRolls);
        Host.StepSeconds(1);

        var analytics = new RecordingAnalyticsBackend();
        var before = FirebaseAnalyticsEvents.Backend;
        // The analytics backend is static, so it is swapped only around the click and put back in
        // the finally block, even if the click throws.
        FirebaseAnalyticsEvents.Backend = analytics;
        try
        {
            Host.ClickText("Add rolls");
        }
        finally
        {
            FirebaseAnalyticsEvents.Backend = before;
        }

        // The callback receives the value 42 given to Init, which shows that the button passes its
        // argument through unchanged.
        Assert.Equal([42], opened);
        Assert.False(Bubble.coninter!.ActiveSelf);
        Assert.Contains(analytics.Events, e => e.Name == "Buble_AddRolls");
    }

    /// <summary>
    /// Strip removes real markup. The colour tag disappears, so it was kept as a tag, while the
    /// bold tags survive as literal characters.
    /// </summary>
    [Fact]
    public void Remote_markup_in_a_bubble_keeps_its_colour_and_shows_other_tags_as_text() =>
        Assert.Equal("Hi there <b>you</b>",
            Plumo.Engine.RichText.Strip(RewardTexts.ColorTagsOnly("Hi <color=#FF0000>there</color> <b>you</b>")));

    [Fact]
    public void The_dogs_speech_types_holds_and_pops_away_and_a_new_line_replaces_it()
    {
        Open();
        var line = new string('w', 40);

        PetMessageManager.ShowDogMessage(line, 3);
        Host.StepSeconds(0.3);
        Assert.True(PetMessageManager.Showing);
        // 0.4 s to grow, 40 x 0.03 s to type, 3 s held, 0.2 s to go: 4.8 s.
        Host.StepSeconds(4.3);
        // The steps so far make 4.6 s, just inside the 4.8 s, and the next 0.4 s makes 5.0, just
        // outside.
        Assert.True(PetMessageManager.Showing);
        Assert.Equal(line, PetMessageManager.BubbleText!.Text);
        Host.StepSeconds(0.4);
        Assert.False(PetMessageManager.Showing);

        PetMessageManager.ShowDogMessage("One", 3);
        Host.StepSeconds(1);
        // "One" would stay for about 3.5 s, so it is still up when "Two" arrives after 1 s. The
        // new line takes over instead of waiting.
        PetMessageManager.ShowDogMessage("Two", 3);
        Host.StepSeconds(1);
        Assert.Equal("Two", PetMessageManager.BubbleText!.Text);
        // The hide request takes effect at once, without the 0.2 s that a line otherwise needs to
        // go.
        PetMessageManager.onPetMessagesHide?.Invoke();
        Assert.False(PetMessageManager.Showing);
    }
}
