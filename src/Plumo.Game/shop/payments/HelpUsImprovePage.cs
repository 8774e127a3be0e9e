/*
 * Puts a two-view survey between a cancel request and its confirmation. Build creates the object
 * tree and fills the control fields, Init supplies the callbacks and shop data, and OnEnable wires
 * the buttons, so the page must be activated only after Build has returned. ContinueCancellation
 * and StartSendingFeedback both leave through the confirmation callback, while ToSharedMeal leaves
 * for the other offer and never calls it.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Asks why the player cancels before the confirmation: the shared-meal plan instead, free-text feedback, or on to
/// the cancellation. Main thread only.
/// </summary>
public sealed class HelpUsImprovePage : Component
{
    internal Button? continueCancellingButton, dontPlayEnoughButton, toFeedbackPageButton, sendFeedback, backToMainPage;
    internal TextInput? feedbackInputField;
    internal SceneObject? buttonsPage, feedbackPage;
    /// <summary>
    /// Leads on to the confirmation; while it is null, continuing only hides the page.
    /// </summary>
    private Action? backToCancelConfirmation;
    private ShopData shopData = new();
    private Action<ShopData>? toSharedMealPage;

    /// <summary>
    /// Logs a started cancellation on each call, so it should run once per cancellation and not
    /// merely to refresh the data.
    /// </summary>
    public void Init(Action? backToCancelConfirmationAction, ShopData data, Action<ShopData>? toSharedMealAction)
    {
        backToCancelConfirmation = backToCancelConfirmationAction;
        shopData = data;
        toSharedMealPage = toSharedMealAction;
        FirebaseAnalyticsEvents.LogSubscriptionCancellationStarted();
    }

    protected override void OnEnable()
    {
        // Returns to the question view, since the page may have been hidden while the feedback
        // view was showing.
        buttonsPage?.SetActive(true);
        feedbackPage?.SetActive(false);
        continueCancellingButton?.OnClick.AddListener(ContinueCancellation);
        dontPlayEnoughButton?.OnClick.AddListener(ToSharedMeal);
        toFeedbackPageButton?.OnClick.AddListener(() => Swap(feedback: true));
        backToMainPage?.OnClick.AddListener(() => Swap(feedback: false));
        sendFeedback?.OnClick.AddListener(StartSendingFeedback);
    }

    protected override void OnDisable()
    {
        // Undoes OnEnable's listeners; otherwise each reopening would add another set and one
        // press would act twice.
        foreach (var b in new[] { continueCancellingButton, dontPlayEnoughButton, toFeedbackPageButton, sendFeedback, backToMainPage })
        {
            b?.OnClick.RemoveAllListeners();
        }
    }

    /// <summary>
    /// Sets both views from one flag, so exactly one of them is switched on.
    /// </summary>
    private void Swap(bool feedback)
    {
        buttonsPage?.SetActive(!feedback);
        feedbackPage?.SetActive(feedback);
    }

    public void ContinueCancellation()
    {
        // The survey is hidden first, so it is no longer up when the callback opens the
        // confirmation.
        Owner.SetActive(false);
        backToCancelConfirmation?.Invoke();
    }

    /// <summary>
    /// Leaves the confirmation callback uncalled, so choosing the shared meal cancels nothing.
    /// </summary>
    public void ToSharedMeal()
    {
        Owner.SetActive(false);
        toSharedMealPage?.Invoke(shopData);
        FirebaseAnalyticsEvents.LogSubscriptionCancellationShopRedirect();
    }

    /// <summary>
    /// The text is read before the page hides, and the sending is not awaited: a slow or failing
    /// request does not hold the player back from the confirmation.
    /// </summary>
    public void StartSendingFeedback()
    {
        Utility.SafeFireAndForget(SubmitFeedback(feedbackInputField?.Text ?? ""));
        ContinueCancellation();
    }

    private static async Task SubmitFeedback(string text)
    {
        // Unavailable server or empty text ends quietly, with nothing saved or logged. Text of
        // spaces alone still counts as feedback.
        if (!DataBaseRef.IsServerAvailable || string.IsNullOrEmpty(text)) return;
        await EndPointManager.SaveUserCancellationFeedbackAsync(text);
        // Reached only once the save has completed without throwing, so failed sends are not
        // logged as sent.
        FirebaseAnalyticsEvents.LogSubscriptionCancellationFeedbackSent();
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static HelpUsImprovePage Build(SceneObject layer)
    {
        var (root, _) = ShopLayout.DimmedRoot(layer, "HelpUsImprovePage");
        var page = root.AddComponent<HelpUsImprovePage>();
        var card = Widgets.Card(root, new Vector2(920, 1100), "Card");
        // This button has no listener and no visual transition; it only takes presses on the
        // card's bare area.
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        ShopLayout.Txt(card, CancelTexts.SurveyTitle, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -70, 820, 90, name: "Title");

        // Both views stretch over the same card and are placed from the same origin, which is why
        // each can have a button at -900: Swap never shows them together.
        page.buttonsPage = Widgets.Node("Buttons", card);
        page.buttonsPage.Rect().Stretch();
        ShopLayout.Txt(page.buttonsPage, CancelTexts.SurveyQuestion, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -190, 820, 70, name: "Question");
        page.dontPlayEnoughButton = Widgets.SecondaryButton(page.buttonsPage, CancelTexts.DontPlayEnough, null, null, 700);
        ShopLayout.At(page.dontPlayEnoughButton.Owner, 0, -340);
        page.toFeedbackPageButton = Widgets.SecondaryButton(page.buttonsPage, CancelTexts.OtherReason, null, null, 700);
        ShopLayout.At(page.toFeedbackPageButton.Owner, 0, -500);
        page.continueCancellingButton = Widgets.PrimaryButton(page.buttonsPage, CancelTexts.ContinueCancelling, null, null, 700);
        ShopLayout.At(page.continueCancellingButton.Owner, 0, -900);

        page.feedbackPage = Widgets.Node("Feedback", card);
        page.feedbackPage.Rect().Stretch();
        ShopLayout.Txt(page.feedbackPage, CancelTexts.FeedbackTitle, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -190, 820, 70, name: "FeedbackTitle");
        page.feedbackInputField = Widgets.TextField(page.feedbackPage, CancelTexts.FeedbackHint);
        ShopLayout.At(page.feedbackInputField.Owner, 0, -300, new Vector2(800, 300));
        page.feedbackInputField.LineType = InputLineType.MultiLine;
        page.sendFeedback = Widgets.PrimaryButton(page.feedbackPage, CancelTexts.SendFeedback, null, null, 700);
        ShopLayout.At(page.sendFeedback.Owner, 0, -760);
        page.backToMainPage = Widgets.SecondaryButton(page.feedbackPage, CancelTexts.Back, null, null, 700);
        ShopLayout.At(page.backToMainPage.Owner, 0, -900);
        // Matches the state OnEnable sets, so the two views do not overlap before the first
        // activation.
        page.feedbackPage.SetActive(false);
        return page;
    }
}
