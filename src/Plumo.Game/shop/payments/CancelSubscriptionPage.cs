/*
 * Builds one row per running plan from the player's records and a fresh payment list, then routes
 * the row buttons to the store sheet, a confirmed backend cancellation, a card update or a warning
 * popup. Init stores the data and callbacks and starts BuildRows, which needs an active owner when
 * the payments arrive. Card and wallet cancellations pass through Confirm, by way of the survey
 * callback if there is one, then CancelAsync, whose success reloads the scene. OnEnable creates
 * the lifetime token and the fixed listeners; OnDisable cancels the token, removes them and
 * destroys the rows. PlanSubscription is the row component, and CancelTexts holds the wording.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Rest;

/// <summary>
/// The player's running plans, each cancelled by the channel it was bought through: a store plan in the store's own
/// sheet, a card or wallet plan through the backend after a confirmation. A plan whose last payment failed offers a
/// card update. Rows are rebuilt from fresh payment states at each open and after each card update. Main thread only.
/// </summary>
public sealed partial class CancelSubscriptionPage : Component
{
    /// <summary>
    /// BuildRows reads this after its payment request returns, so if Init runs again meanwhile, the
    /// newer data is what gets shown.
    /// </summary>
    internal CancelSubscriptionData cancelSubscriptionData = new();
    /// <summary>
    /// Rows now on the page. DestroyRows empties the list, and its count after a rebuild decides
    /// whether the no-plans label shows.
    /// </summary>
    internal readonly List<PlanSubscription> planSubscriptionsList = [];
    private Action? updateCardStarted;
    private Action<bool>? updateCardFinished;
    private Action<Action>? toHelpUsImprovePage;
    /// <summary>
    /// One source per enabled period, cancelled in OnDisable. It is null before the first enable,
    /// and callers then fall back to a token that never cancels.
    /// </summary>
    private CancellationTokenSource? m_life;

    public void Init(CancelSubscriptionData data, Action? updatedCardStartedAction, Action<bool>? updatedCardFinishedAction,
        Action<Action>? toHelpUsImproveAction)
    {
        cancelSubscriptionData = data;
        updateCardStarted = updatedCardStartedAction;
        // The caller's handler runs first, then the refresh; with a null handler the sum is just
        // the refresh. Plain assignment, not +=, keeps a repeated Init from stacking refreshes.
        updateCardFinished = updatedCardFinishedAction + OnUpdateCardFinished;
        toHelpUsImprovePage = toHelpUsImproveAction;
        var id = data.userID ?? "";
        // Shows at most six characters: "ab12cd34" becomes "ab12cd", and "ab1" stays whole. The
        // length check is needed because the range would throw on a shorter id.
        if (userIdTMP != null) userIdTMP.Text = CancelTexts.UserId + (id.Length > 6 ? id[..6] : id);
        RefreshPage();
    }

    /// <summary>
    /// Adds only listeners that suit every plan. The confirm and stop-renewal buttons get theirs
    /// when a plan is chosen, because those closures carry its id.
    /// </summary>
    protected override void OnEnable()
    {
        m_life = new CancellationTokenSource();
        back?.OnClick.AddListener(() => Owner.SetActive(false));
        cancel?.OnClick.AddListener(() => areYouSurePanel?.SetActive(false));
        noShipPopupCloseButton?.OnClick.AddListener(CloseNoShipPopup);
        storeSheetClose?.OnClick.AddListener(() => storeSheet?.SetActive(false));
        walletSheetClose?.OnClick.AddListener(CloseWalletSheet);
        googlePlayDescription?.Owner.SetActive(true);
    }

    protected override void OnDisable()
    {
        // Ends a payment fetch or PayPal check still running. Cancellations and card updates
        // started from a row use a default token, so closing the page does not stop them.
        m_life?.Cancel();
        // Includes confirm and storeStopRenewal, whose listeners hold one plan's id and must not
        // survive into the next opening.
        foreach (var b in new[] { back, cancel, confirm, noShipPopupCloseButton, storeSheetClose, storeStopRenewal, walletSheetClose })
        {
            b?.OnClick.RemoveAllListeners();
        }
        DestroyRows();
        // Closed along with its listeners; otherwise the page could reopen on a confirmation whose
        // button does nothing.
        areYouSurePanel?.SetActive(false);
    }

    public void RefreshPage() => Utility.SafeFireAndForget(BuildRows());

    /// <summary>
    /// The result is ignored on purpose of the rebuild: after success or failure alike, the rows
    /// follow the payment states the backend now returns.
    /// </summary>
    public void OnUpdateCardFinished(bool isSuccess) => RefreshPage();

    /// <summary>Running paid plans other than one-time roll packs.</summary>
    public static bool IsActiveNonRollSubscription(PlanSubscriptionDetail plan) =>
        !string.IsNullOrEmpty(plan.planId) && !plan.planId.EndsWith("ONE_TIME_ROLLS", StringComparison.Ordinal) &&
        (plan.IsActiveNotCancelled || plan.IsActiveCancelled);

    /// <summary>
    /// Fetches before touching the rows, so a failed request throws while the old rows are still in
    /// place.
    /// </summary>
    private async Task BuildRows()
    {
        var payments = await EndPointManager.GetUserPaymentsAsync(m_life?.Token ?? default);
        // Stored ahead of the activity check, so the shared payments are updated even if the page
        // was closed during the request.
        DataBaseRef.UserPayments = payments;
        // The page may have been closed or destroyed during the await; building rows then would
        // work on an owner that is hidden or gone.
        if (Owner.IsDestroyed || !Owner.ActiveInHierarchy) return;
        var plans = (cancelSubscriptionData.planInfo.planSubscriptionDetails ?? []).Where(IsActiveNonRollSubscription).ToList();
        // Both figures cover the filtered plans, including those already cancelled but still
        // running.
        var shipments = plans.Count(p => p.IsShipmentPlan);
        var anyNoShipping = plans.Any(p => p.IsNoShippingPlan);
        // From here on nothing is awaited, so two overlapping refreshes cannot mix their rows: the
        // one that finishes last replaces the other's.
        DestroyRows();
        var uid = cancelSubscriptionData.userID ?? "";
        foreach (var plan in plans)
        {
            var row = AddRow(plan);
            row.SetActiveButtonState(!plan.IsActiveCancelled);
            // Both ids must match, so a failed payment of another subscription to the same plan
            // does not offer a card update on this row.
            var failed = payments.FirstOrDefault(p => p.state == "FAILED" && p.planId == plan.planId && p.subscriptionId == plan.subscriptionId);
            row.updateCardButton?.Owner.SetActive(failed != null);
            if (failed != null)
            {
                var id = failed.subscriptionId ?? "";
                // PayPal opens the wallet sheet; other plans go straight to the card update, with
                // a default token so that leaving the page does not abort it.
                row.updateCardButton!.OnClick.AddListener(plan.paypal ? () => UpdatePayPalCard(id) : () => Utility.SafeFireAndForget(UpdateBlueSnapCard(id, default)));
            }
            var subId = plan.subscriptionId ?? "";
            // The last shipment plan cannot be cancelled while a no-shipping plan depends on it.
            // With one shipment plan and one no-shipping plan the button opens the warning; with
            // two shipment plans either may go. The continue matters: without it the switch would
            // add a cancelling listener as well.
            if (plan.IsShipmentPlan && shipments == 1 && anyNoShipping)
            {
                row.button?.OnClick.AddListener(ShowNoShipWarningPopup);
                continue;
            }
            switch (plan.PaymentType)
            {
                case PaymentType.GOOGLE_PLAY or PaymentType.APPLE_PAY:
                    row.SetFallbackName(plan.PaymentType == PaymentType.GOOGLE_PLAY ? "Google Play" : "App Store");
                    row.button?.OnClick.AddListener(() => PreCancelSubscriptionGooglePlay(plan));
                    break;
                case PaymentType.PAYPAL:
                // Catches plans flagged as PayPal whose payment type says otherwise. The store
                // case stands first, so a store plan goes to the store sheet whatever this flag
                // says.
                case var _ when plan.paypal:
                    row.SetFallbackName("PayPal");
                    row.button?.OnClick.AddListener(() => PreCancelSubscriptionPaypal(uid, subId));
                    break;
                default:
                    row.SetFallbackName("Bluesnap");
                    row.button?.OnClick.AddListener(() => PreCancelSubscriptionBlueSnap(uid, subId));
                    break;
            }
        }
        NoAvailablelansTMP?.Owner.SetActive(planSubscriptionsList.Count == 0);
    }

    private void DestroyRows()
    {
        // A row may already have been destroyed with its parent, so only living owners are
        // destroyed before the list is emptied.
        foreach (var row in planSubscriptionsList) if (!row.Owner.IsDestroyed) row.Owner.Destroy();
        planSubscriptionsList.Clear();
    }

    // The survey comes first; its "Continue cancelling" leads to the confirmation.
    public void PreCancelSubscriptionBlueSnap(string uid, string subid) => Confirm(() => CancelSubscriptionBlueSnap(uid, subid));

    public void PreCancelSubscriptionPaypal(string uid, string subid) => Confirm(() => CancelSubscriptionPaypal(uid, subid));

    /// <summary>
    /// Holds the chosen plan's cancellation in a closure until the player confirms. The survey
    /// receives Open and decides when, or whether, to call it; without a survey the confirmation
    /// opens at once.
    /// </summary>
    private void Confirm(Action cancellation)
    {
        void Open()
        {
            // The confirm button is shared by all plans. Without this, opening the panel for plan
            // A and then for plan B would cancel both on one press.
            confirm?.OnClick.RemoveAllListeners();
            confirm?.OnClick.AddListener(cancellation);
            OpenConfirmationPanel();
            // Declining forgets this plan.
            cancel?.OnClick.AddListener(() => confirm?.OnClick.RemoveAllListeners());
        }
        if (toHelpUsImprovePage != null) toHelpUsImprovePage(Open);
        else Open();
    }

    public void OpenConfirmationPanel() => areYouSurePanel?.SetActive(true);

    public void CancelSubscriptionBlueSnap(string uid, string subid) => Utility.SafeFireAndForget(CancelAsync(
        RestEnvironments.Fill(RestEnvironments.CancelBlueSnapSubscription, uid, subid), () =>
        {
            // The marker is kept per subscription id and shared with the store plans in
            // IAPManager. Checking it first means an id already marked does not overwrite
            // CancelledSubscription again.
            if (!GameSettings.GetGooglePlaySubscriptionCancelled(subid))
            {
                GameSettings.CancelledSubscription = subid;
                GameSettings.SetGooglePlaySubscriptionCancelled(subid, true);
            }
            FirebaseAnalyticsEvents.LogSubscriptionCancelled();
            Reload();
        }));

    public void CancelSubscriptionPaypal(string uid, string subid) => Utility.SafeFireAndForget(CancelAsync(
        RestEnvironments.Fill(RestEnvironments.CancelPayPalSubscription, uid, subid), () =>
        {
            // Logged before the reload, which would drop it.
            FirebaseAnalyticsEvents.LogSubscriptionCancelled();
            Reload();
        }));

    /// <summary>
    /// Sends the PUT and runs onDone only if it succeeds; a failure is reported, with no analytics
    /// and no reload, and the page stays as it was. The token is default, so closing the page does
    /// not withdraw a cancellation already sent.
    /// </summary>
    private async Task CancelAsync(string url, Action onDone)
    {
        // The confirmation closes and the block panel goes up before the request starts, so the
        // same cancellation is not offered again while one is running.
        areYouSurePanel?.SetActive(false);
        blockPanel?.SetActive(true);
        try
        {
            await BackEnd.RestHelper.AsAwaitable(BackEnd.RestHelper.WithMiddleware(EndPointManager.Send("PUT", EndPointManager.JsonRequest(url))), default);
            // Inside the try, so an exception from the analytics or the reload is reported like a
            // failed request.
            onDone();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        finally
        {
            // onDone may have reloaded the scene and destroyed the owner by now, hence the check
            // before touching the panel.
            if (!Owner.IsDestroyed) blockPanel?.SetActive(false);
        }
    }

    /// <summary>The store plan's own subscription sheet: the plan, when it renews, and stopping its renewal.</summary>
    public void PreCancelSubscriptionGooglePlay(PlanSubscriptionDetail plan)
    {
        // This one check stands for the whole sheet: its labels and button are taken to exist
        // whenever the sheet does.
        if (storeSheet == null) return;
        storePlanLabel!.Text = PlanTexts.Name(plan);
        storeExpiryLabel!.Text = plan.IsActiveCancelled
            ? CancelTexts.StoreEnds + plan.cancelOn.ToString("d MMM yyyy", CultureInfo.InvariantCulture)
            : CancelTexts.StoreRenews;
        // The sheet is reused for every store plan, so the previous plan's listener has to go
        // before this one's is added.
        storeStopRenewal!.OnClick.RemoveAllListeners();
        var id = plan.subscriptionId ?? "";
        storeStopRenewal.OnClick.AddListener(() => Utility.SafeFireAndForget(StopRenewal(id)));
        storeSheet.SetActive(true);
    }

    /// <summary>
    /// Takes the plan's subscription id, which for store plans is matched against store order ids.
    /// The sheet closes after the await, so it stays open if the store call throws.
    /// </summary>
    private async Task StopRenewal(string orderId)
    {
        if (IAPManager.s_StoreController is { } store) await store.StopRenewalAsync(orderId);
        storeSheet?.SetActive(false);
    }

    /// <summary>
    /// Pairs the started callback with a finished one: an exception, cancellation included, is
    /// reported and turned into false. The finished callback also rebuilds the rows, because Init
    /// appended the refresh to it.
    /// </summary>
    public async Task UpdateBlueSnapCard(string subscriptionId, CancellationToken ct)
    {
        updateCardStarted?.Invoke();
        bool ok;
        try
        {
            ok = await Bluesnap.UpdateCardAsync(subscriptionId, ct);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            ok = false;
        }
        updateCardFinished?.Invoke(ok);
    }

    /// <summary>The wallet's automatic-payments page in the in-app browser; its close asks the backend to check the plan.</summary>
    public void UpdatePayPalCard(string subID)
    {
        m_walletSubId = subID;
        walletSheet?.SetActive(true);
    }

    /// <summary>
    /// Subscription the wallet sheet was last opened for. It is remembered because the close button
    /// passes no id.
    /// </summary>
    private string? m_walletSubId;

    /// <summary>
    /// Asks for a check at each close, whether or not the player changed a card, since nothing here
    /// tells the two apart.
    /// </summary>
    private void CloseWalletSheet()
    {
        walletSheet?.SetActive(false);
        CheckPayPalState(m_walletSubId);
    }

    /// <summary>
    /// The answer is not read and the rows are not rebuilt; the request only prompts the backend.
    /// It runs on the page's token, so closing the page cancels it.
    /// </summary>
    public void CheckPayPalState(string? subID)
    {
        if (string.IsNullOrEmpty(subID))
        {
            Utility.LogAndReport(new ArgumentException("PayPal subID cannot be null or empty", nameof(subID)));
            return;
        }
        var request = EndPointManager.JsonRequest(RestEnvironments.Fill(RestEnvironments.GetPayPalSubscriptionState, subID));
        Utility.SafeFireAndForget(EndPointManager.SendAsync("GET", request, m_life?.Token ?? default));
    }

    public void ShowNoShipWarningPopup() => noShipPopup?.SetActive(true);

    public void CloseNoShipPopup() => noShipPopup?.SetActive(false);

    /// <summary>Restarts the game so the player's records load again.</summary>
    public void Reload() => Scene.Reload();
}

/// <summary>One plan's row: its name, its cancel button and, after a failed payment, its card update.</summary>
public sealed class PlanSubscription : Component
{
    internal Label? planName, txtCancel, details;
    internal Button? removePlan, updateCard;
    /// <summary>
    /// Found or added on first use and then kept, so repeated state changes do not search again or
    /// add a second group.
    /// </summary>
    private CanvasGroup? m_cancelGroup;

    public PlanSubscriptionDetail PlanSubscriptionDetail { get; set; }
    public Label? PlanName => planName;
    public Button? button => removePlan;
    public Button? updateCardButton => updateCard;

    /// <summary>
    /// Fills only an empty label: a blank name becomes "PayPal", while one already set stays.
    /// </summary>
    internal void SetFallbackName(string name)
    {
        if (planName != null && string.IsNullOrEmpty(planName.Text)) planName.Text = name;
    }

    public void SetActiveButtonState(bool isActive)
    {
        if (removePlan != null) removePlan.Interactable = isActive;
        if (txtCancel != null) txtCancel.Text = isActive ? CancelTexts.Cancel : CancelTexts.Cancelled;
        // Without a cancel button both sides give null, and the fading below is skipped.
        m_cancelGroup ??= removePlan?.Owner.GetComponent<CanvasGroup>() ?? removePlan?.Owner.AddComponent<CanvasGroup>();
        if (m_cancelGroup != null) m_cancelGroup.Alpha = isActive ? 1f : 0.5f;
    }

    /// <summary>
    /// Restores the enabled look, so a cancelled plan's state has to be set again if its row is
    /// re-enabled.
    /// </summary>
    protected override void OnDisable() => SetActiveButtonState(true);
}

/// <summary>The cancel page's and survey's texts.</summary>
public static class CancelTexts
{
    public const string Title = "Subscriptions";
    /// <summary>
    /// The trailing space matters: the shortened id is appended directly.
    /// </summary>
    public const string UserId = "User ID: ";
    public const string Cancel = "Cancel";
    public const string Cancelled = "Cancelled";
    public const string UpdateCard = "Update card";
    public const string NoPlans = "You have no active plans.";
    public const string StoreDescription = "Plans bought in the store are managed in the store's subscriptions.";
    public const string AreYouSure = "Are you sure?";
    public const string AreYouSureText = "Your dog will stop getting its meals at the end of the period you paid for.";
    public const string ConfirmCancel = "Yes, cancel";
    public const string KeepPlan = "Keep my plan";
    public const string NoShip = "Delivery is part of your meal plan";
    public const string NoShipText = "Your meal plan without shipping needs the delivery plan. Cancel the meal plan first.";
    public const string Ok = "OK";
    public const string StoreSheetTitle = "Subscriptions";
    public const string StoreRenews = "Renews automatically";
    /// <summary>
    /// Ends in a space because the formatted end date follows directly.
    /// </summary>
    public const string StoreEnds = "Ends on ";
    public const string StopRenewal = "Stop renewal";
    public const string WalletTitle = "Automatic payments";
    public const string WalletText = "Choose the card your PayPal plan is paid with.";
    public const string Done = "Done";
    public const string SurveyTitle = "Help us improve";
    public const string SurveyQuestion = "Why are you cancelling?";
    public const string DontPlayEnough = "I don't play enough";
    public const string OtherReason = "Something else";
    public const string ContinueCancelling = "Continue cancelling";
    public const string FeedbackTitle = "Tell us more";
    public const string FeedbackHint = "What could we do better?";
    public const string SendFeedback = "Send";
    public const string Back = "Back";
}
