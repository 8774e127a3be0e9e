using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Onboarding;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// From the home screen by the buttons a player presses: the menu's FAQ and back; then, coming home after cancelling
/// a plan, the questionnaire about it: a star, "Next", a few words, "Submit", and the backend holds both answers.
/// </summary>
public sealed class HelpRoadTests(LocalBackendFixture backend) : HelpTest(backend)
{
    private const int Dog = 100002;

    [Fact]
    public void The_player_reads_the_faq_and_answers_the_questionnaire_after_cancelling_a_plan()
    {
        Adopt(Dog);
        PlayerStart.Ensure(Documents, (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(
            typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!, Uid, Backend.Clock.GetUtcNow());
        PlayerDocument.Change(Documents, Uid, p => p["onBoarding"]!["myDogs"] = true);
        StartHub();
        Hub.WelcomeToMyDogs();
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.menuButton!.Owner.ActiveInHierarchy && home.inputBlocker?.ActiveSelf != true &&
                             home.menuButton.Transform.LocalScale.X > 0.99f, what: "the home screen's menu button");

        Host.Click(home.menuButton!);
        var menu = Hub.menuPage!;
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.ClickText(MenuTexts.Faq);
        var faq = Hub.fAQPage!;
        Assert.True(faq.Owner.ActiveSelf);
        Assert.Contains(HelpTexts.Faq[3].Question, Host.VisibleTexts());
        Host.Click(faq.backButton!);
        Assert.False(faq.Owner.ActiveSelf);
        Host.Click(menu.backButton!);
        Host.StepUntil(() => !menu.Owner.ActiveSelf, what: "the menu to close");

        // The plan was cancelled elsewhere; the next time the home screen opens it asks why.
        const string note = "Plan cancelled: meal_3";
        GameSettings.CancelledSubscription = note;
        Hub.BackToMyDogs(null);
        var popup = Hub.userFeedbackPopup!;
        Host.StepUntil(() => popup.Owner.ActiveSelf && !Tweens.IsTweening(popup.mainCon!), what: "the questionnaire");
        Assert.Equal("", GameSettings.CancelledSubscription);
        Assert.Contains("1/2", Host.VisibleTexts());
        Host.Click(popup.stars[3].button!);
        Host.ClickText(HelpTexts.Next);
        Host.Click(popup.feedbackInputField!);
        Host.Type("Too many boxes at once");
        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => !popup.Owner.ActiveSelf, what: "the questionnaire to close");

        var answers = Documents.Query(FeedbackFamily.FeedbackCollection, [("uid", new JValue(Uid))]).Select(d => d.Data)
            .OrderBy(a => (int)a["rating"]!).ToList();
        Assert.Equal([(-1, "Too many boxes at once"), (4, "")], answers.Select(a => ((int)a["rating"]!, (string?)a["feedback"] ?? "")));
        Assert.All(answers, a => Assert.Equal(note, (string?)a["additionalInfo"]));
    }
}
