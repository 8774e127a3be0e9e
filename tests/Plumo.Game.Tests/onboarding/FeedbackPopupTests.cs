/*
 * Plays the feedback questionnaire through the popup and checks its stars, its paging, what
 * reaches the backend and how question sets are read. StartWith serves the questions before it
 * starts the hub; a test then opens the popup, waits for it to grow in, answers, and reads the
 * stored documents back through Answers. Star animations are checked by their tweens' delays. The
 * last tests call FeedbackQuestion directly and need no hub.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The feedback questionnaire on the composed game, its answers read back from the local backend.</summary>
public sealed class FeedbackPopupTests(LocalBackendFixture backend) : HelpTest(backend)
{
    /// <summary>
    /// One question only, so the first page already carries Submit instead of Next.
    /// </summary>
    private const string OneStar = "[{\"question\":\"Fun?\",\"isStarQuestion\":true}]";
    private const string StarAndText = "[{\"question\":\"Fun?\",\"isStarQuestion\":true},{\"question\":\"Why?\",\"isStarQuestion\":false}]";

    private UserFeedbackPopup Popup => Hub.userFeedbackPopup!;

    // The backend keeps each answer as its own document; read back by question.
    private List<JObject> Answers() => Backend.Host.Documents.Query(FeedbackFamily.FeedbackCollection, [("uid", new JValue(Uid))])
        .Select(d => d.Data).OrderBy(a => (string?)a["question"], StringComparer.Ordinal).ToList();

    /// <summary>
    /// The same set is served under the general and the purchase key, so either way of opening
    /// shows it. Both must be served before the hub starts.
    /// </summary>
    private void StartWith(string questions)
    {
        Serve("Feedback_Questions", questions);
        Serve("Purchase_Questions", questions);
        StartHub();
        Hub.WelcomeToMyDogs();
    }

    // The popup has grown in, so its stars stand where the player sees them.
    private void WaitForPopup() => Host.StepUntil(() => Popup.Owner.ActiveSelf && !Tweens.IsTweening(Popup.mainCon!), what: "the questionnaire");

    /// <summary>
    /// The index counts from 0 while ratings count from 1: pressing index 3 is a rating of four
    /// stars.
    /// </summary>
    private void PressStar(int index) => Host.Click(Popup.stars[index].button!);

    /// <summary>
    /// Reports the state flag of each star, not its size on screen, which follows later with the
    /// tween.
    /// </summary>
    private bool[] Lit() => Popup.stars.Select(s => s.IsLit).ToArray();

    // Which stars started a tween, in the order of their delays.
    private int[] TweenOrder() => Popup.stars.Select((s, i) => (i, Tweens.Of(s.activeStar!).SingleOrDefault()?.Delay))
        .Where(t => t.Delay != null).OrderBy(t => t.Delay).Select(t => t.i).ToArray();

    [Fact]
    public void Stars_light_one_after_another_and_go_out_from_the_top_with_the_face_following()
    {
        StartWith(OneStar);
        BoardNeighbours.Current.OpenFeedback();
        WaitForPopup();
        Assert.Contains("1/1", Host.VisibleTexts());
        Assert.Contains(HelpTexts.Submit, Host.VisibleTexts());
        Assert.Equal([false, false, false, false, false], Lit());
        Assert.All(Popup.stars, s => Assert.Equal(0f, s.activeStar!.LocalScale.X));
        // With no star pressed the face is number 2; a rating of four gives 1 and a rating of two
        // gives 0.
        Assert.Equal(2, Popup.FaceShown);

        PressStar(3);
        Assert.Equal([0, 1, 2, 3], TweenOrder());
        // Star i waits 0.1 × (i + 1) seconds, so index 3 starts after 0.4. Rounding to three
        // places removes float noise from the comparison.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], Popup.stars.Take(4).Select(s => MathF.Round(Tweens.Of(s.activeStar!).Single().Delay, 3)));
        Assert.Equal(1, Popup.FaceShown);
        // The first tweens must be finished before the next press, or they would still be listed
        // when its order is read.
        Host.StepUntil(() => Popup.stars.Take(4).All(s => !Tweens.IsTweening(s.activeStar!)), what: "four stars lit");
        Assert.Equal([1f, 1f, 1f, 1f, 0f], Popup.stars.Select(s => s.activeStar!.LocalScale.X));

        PressStar(1);
        // Going from four stars to two, index 3 goes out first and then index 2; the two that
        // remain lit get no tween.
        Assert.Equal([3, 2], TweenOrder());
        // The flags change with the press itself, while the two upper stars are still shrinking.
        Assert.Equal([true, true, false, false, false], Lit());
        Assert.Equal(0, Popup.FaceShown);
        Assert.Equal(2, Popup.questions[0].rating);

        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => !Popup.Owner.ActiveSelf, what: "the popup to close");
        var answer = Assert.Single(Answers());
        Assert.Equal(("Fun?", 2), ((string?)answer["question"], (int)answer["rating"]!));
    }

    [Fact]
    public void A_star_and_a_text_question_send_both_answers_with_the_purchase_note()
    {
        StartWith(StarAndText);
        var note = FeedbackQuestion.PurchaseInfo(true, false, true, "meal_3");
        // The flags are written as "True" and "False", and the meal name follows unchanged.
        Assert.Equal("remote foster: True, lost dog: False, trial: True, mealName: meal_3", note);
        Popup.Activate(FeedbackType.purchase, note);
        WaitForPopup();
        Assert.Contains("1/2", Host.VisibleTexts());
        PressStar(4);
        Host.ClickText(HelpTexts.Next);
        Assert.Contains("2/2", Host.VisibleTexts());
        Assert.Contains("Why?", Host.VisibleTexts());
        Host.Click(Popup.feedbackInputField!);
        Host.Type("More dogs");
        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => !Popup.Owner.ActiveSelf, what: "the popup to close");

        var answers = Answers();
        // Pressing index 4 gives 5; the text question has no stars and keeps -1. Answers sorts by
        // question text, so "Fun?" comes before "Why?" whatever order they were stored in.
        Assert.Equal([("Fun?", 5, ""), ("Why?", -1, "More dogs")],
            answers.Select(a => ((string?)a["question"], (int)a["rating"]!, (string?)a["feedback"] ?? "")));
        // The note goes with each answer, not just with the first.
        Assert.All(answers, a => Assert.Equal(note, (string?)a["additionalInfo"]));
    }

    [Fact]
    public void No_star_sends_zero_and_a_second_opening_starts_afresh()
    {
        StartWith(StarAndText);
        Popup.Activate(FeedbackType.general, null);
        WaitForPopup();
        Host.ClickText(HelpTexts.Next);
        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => !Popup.Owner.ActiveSelf, what: "the popup to close");
        // A star question passed over is sent as 0, which keeps it apart from a text question with
        // its -1.
        Assert.Equal([(0, ""), (-1, "")], Answers().Select(a => ((int)a["rating"]!, (string?)a["feedback"] ?? "")));

        Popup.Activate(FeedbackType.general, null);
        Host.Step();
        // Opening again neither appends to the earlier two questions nor continues at the last
        // one: the count is 2 and the index 0.
        Assert.Equal((2, 0), (Popup.questions.Count, Popup.currentQuestionID));
        Assert.Contains("1/2", Host.VisibleTexts());
        Assert.Contains(HelpTexts.Next, Host.VisibleTexts());
    }

    [Fact]
    public void A_failed_send_keeps_the_answers_and_says_so_until_a_try_goes_through()
    {
        StartWith(OneStar);
        // Remembers how many events there were, so that only those of this popup are examined
        // below.
        var before = SinkCount(AnalyticsSink);
        Popup.Activate(FeedbackType.general, null);
        WaitForPopup();
        PressStar(2);

        // With the server marked unavailable, Submit leaves the popup open and does not set
        // SendFailed; that flag is for a send that was tried and refused.
        DataBaseRef.IsServerAvailable = false;
        Host.ClickText(HelpTexts.Submit);
        Host.StepSeconds(1);
        Assert.True(Popup.Owner.ActiveSelf);
        Assert.False(Popup.SendFailed);
        DataBaseRef.IsServerAvailable = true;

        // The failure covers this one try: the next Submit goes through without the probe being
        // cleared.
        FaultProbe.Fail("POST", "/rest/feedback/user-submissions", 500);
        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => Popup.SendFailed, what: "the failure notice");
        Assert.Contains(HelpTexts.SendFailed, Host.VisibleTexts());
        Assert.True(Popup.Owner.ActiveSelf);
        // Index 2 gave a rating of 3, and it must survive the refused send so that the player need
        // not answer again.
        Assert.Equal(3, Popup.questions[0].rating);
        Assert.Empty(Answers());
        Assert.DoesNotContain("Feedback_Sent", EventsSince(before));

        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => !Popup.Owner.ActiveSelf, what: "the popup to close");
        // Three presses of Submit leave a single document, because the first two stored nothing.
        Assert.Equal(3, (int)Assert.Single(Answers())["rating"]!);
        var events = WaitForEvents(before, "Feedback_Opened", "Feedback_Sent");
        // The sent event is counted for the successful try alone, and the retries do not count as
        // new openings.
        Assert.Equal(1, events.Count(e => e == "Feedback_Sent"));
        Assert.Equal(1, events.Count(e => e == "Feedback_Opened"));
    }

    [Fact]
    public void An_empty_set_opens_nothing()
    {
        // StartWith serves just the general and the purchase set, so the rate-us one is served
        // here, also before the hub starts.
        Serve("RateUs_Questions", "[]");
        StartWith("[]");
        Popup.Activate(FeedbackType.general, null);
        GameReview.FeedbackPopup.Activate(FeedbackType.rateUs, null);
        Host.Step();
        Assert.False(Popup.Owner.ActiveSelf);
        // An empty list is a valid setting: nothing opens, and no error is logged for it.
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Blank text and an empty list mean that there are no questions and pass silently. A lone
    /// object, a list of numbers and cut-off JSON are reported once each; "[1, 2]" gives one error,
    /// not one for each element.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("[]", false)]
    [InlineData("{\"question\":\"Fun?\"}", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("[{\"question\":", true)]
    public void A_set_that_is_not_a_list_of_questions_gives_none_and_an_unreadable_one_is_reported(string value, bool reported)
    {
        Assert.Empty(FeedbackQuestion.Read("Feedback_Questions", value));
        Assert.Equal(reported ? 1 : 0, Errors.Count);
    }

    [Fact]
    public void Questions_are_read_whatever_the_case_of_their_names_and_each_key_belongs_to_its_opener()
    {
        // Unknown fields such as "extra" are ignored, and a missing isStarQuestion reads as false.
        // The rating starts at -1 for both kinds, so the 0 of an unanswered star question is set
        // later than here.
        var read = FeedbackQuestion.Read("Test_Question", "[{\"Question\":\"Fun?\",\"ISSTARQUESTION\":true,\"extra\":1},{\"question\":\"Why?\"}]");
        Assert.Equal([("Fun?", true, -1), ("Why?", false, -1)], read.Select(q => (q.question, q.isStarQuestion, q.rating)));
        // The keys are listed in the order of the enum's values, so adding or renumbering a
        // FeedbackType value means changing this list as well.
        Assert.Equal(["Feedback_Questions", "Purchase_Questions", "RateUs_Questions", "Subscription_Cancelled_Questions", "Test_Question"],
            Enum.GetValues<FeedbackType>().Select(FeedbackQuestion.KeyOf));
    }
}
