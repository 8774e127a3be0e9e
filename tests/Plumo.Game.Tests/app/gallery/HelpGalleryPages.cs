/*
 * Opens help and feedback popups through the hub, filled with fixed sample content. Most pages
 * leave the welcome page first, since the gallery hands over the hub with it still open;
 * HowItWorks shows its page directly. Pages that load photos set ReadyWhen, while the others count
 * as ready at the next check and rely on their Seconds to settle.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The help pages: the explanation slides, the FAQ, the explainers and the questionnaire's two kinds of question.</summary>
internal static class HelpGalleryPages
{
    [GalleryPage("explanation", Seconds = 0.6f)]
    public static void Explanation(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.InitExplanationPage(3, [Icons.Get(IconKind.Truck), Icons.Get(IconKind.MealBowl)], g.Backend!.BaseUrl + "/media/dogs/100002/0-medium.png",
            ["Your box is on its way", "Meals every month", "Cancel any time"],
            ["We pack your dog's care box and ship it to the shelter, so the food reaches the dogs who wait there.",
                "A meal plan adds real meals to each box.", "Plans renew monthly."], null);
        // Waits until the main image shows something other than the Box icon; if it keeps that
        // icon, the wait runs out and the picture fails.
        g.ReadyWhen = () => g.Hub.explanationPage!.mainImage!.Sprite != Icons.Get(IconKind.Box);
    }

    [GalleryPage("faq", Seconds = 0.8f)]
    public static void Faq(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.MyDogsToMenu();
        g.Hub.MenuToFaq();
    }

    [GalleryPage("how-it-works", Seconds = 3.5f)]
    public static void HowItWorks(GalleryContext g) => g.Hub.howItWorksPage!.Show(() => { });

    [GalleryPage("share-meals", Dogs = [100002, 100005, 100011], Seconds = 0.6f)]
    public static void ShareMeals(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        g.Hub.InitHowItWorksShareMeals(100002);
        // The indexCount test matters because All is true for an empty sequence: at 0 the page
        // would count as ready before a frame was filled.
        var popup = g.Hub.howItWorksShareMeals!;
        // Each frame has had its try: a photo, or none when nothing loaded.
        g.ReadyWhen = () => popup.indexCount > 0 && popup.mydogsFrame.Take(popup.indexCount).All(f => f.Sprite != Theme.CircleSprite);
    }

    [GalleryPage("feedback-stars", Seconds = 1.2f)]
    public static void FeedbackStars(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        var popup = g.Hub.userFeedbackPopup!;
        popup.Activate(FeedbackType.general, null);
        popup.UpdateStars(3, false);
    }

    [GalleryPage("feedback-text", Seconds = 0.8f)]
    public static void FeedbackText(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        var popup = g.Hub.userFeedbackPopup!;
        popup.Activate(FeedbackType.general, null);
        // Moves on from the question Activate opened, so the text typed next is seen in its field.
        popup.ShowNextQuestion();
        popup.feedbackInputField!.Text = "More tricks for the dogs, please! My dog loves the ball game.";
    }
}
