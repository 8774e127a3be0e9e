/*
 * Shows the outcome of a payment and carries out what follows from it. Init picks the texts from
 * the subscription state; on a success it also sends the analytics and raises purchaseSuccess, and
 * on a cancellation it may prepare a questionnaire. InitIAP and InitUpdateCard are the shorter
 * entries for store purchases and card changes. Two fields carry the outcome over to ClosePopup:
 * successFlag, which makes closing raise its event, and m_askOnClose, which opens the
 * questionnaire once the popup is hidden.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The popup that tells how a purchase ended, sends the purchase analytics and tells the pages that listen when a
/// success shows and when that popup closes. Main thread only.
/// </summary>
public sealed class ShopResultPage : Component
{
    public const string LiveOpsPopupPurchaseKey = "LiveOpsPopupPurchase";
    /// <summary>
    /// Only the key's presence is tested; the value stored under it is not read here.
    /// </summary>
    public const string PurchaseFeedbackShownKey = "Purchase_Feedback_Shown";
    public const string PurchaseFeedbackClearedDateKey = "Purchase_Feedback_Cleared_Date";

    /// <summary>The questionnaire a cancelled purchase opens (the hub's feedback popup).</summary>
    public static IUserFeedbackPopup FeedbackPopup { get; set; } = new LoggedFeedbackPopup();

    /// <summary>A card or store purchase succeeded and shows.</summary>
    public static event Action? purchaseSuccess;

    /// <summary>The popup that showed a success was closed.</summary>
    public static event Action? closeUIWithSuccessPurchase;

    public DataBaseRef? dataBaseRef;
    internal Label? statusText, descriptionText;
    internal Image? badge, badgeIcon;
    internal Button? backButton, backPanelButton;

    /// <summary>
    /// The questionnaire text waiting for the popup to close, or null when there is nothing to ask.
    /// Unlike successFlag it survives OnDisable, which lets ClosePopup use it after hiding the
    /// popup.
    /// </summary>
    private string? m_askOnClose;

    /// <summary>The popup shows a success; cleared when it closes.</summary>
    public bool successFlag { get; private set; }

    protected override void OnEnable()
    {
        backButton?.OnClick.AddListener(ClosePopup);
        backPanelButton?.OnClick.AddListener(ClosePopup);
    }

    /// <summary>
    /// Hiding the popup by any route ends the success, so a later opening for a card update does
    /// not inherit it.
    /// </summary>
    protected override void OnDisable()
    {
        successFlag = false;
        backButton?.OnClick.RemoveAllListeners();
        backPanelButton?.OnClick.RemoveAllListeners();
    }

    public void Init(PurchaseData purchaseData, bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial, string? mealName)
    {
        successFlag = false;
        m_askOnClose = null;
        switch (purchaseData.subscriptionState)
        {
            case SubscriptionState.SUCCESS:
                Show(ShopTexts.Success, ShopTexts.SuccessText, success: true);
                // Set before the analytics and the event, so a purchaseSuccess listener already
                // reads true, and one that closes the popup still gets the success path of
                // ClosePopup.
                successFlag = true;
                SendAnanlyticEvents(purchaseData, isFromRemoteFoster, isFromLostDog, isFromTrial, mealName);
                if (StoredSettings.HasKey(LiveOpsPopupPurchaseKey))
                {
                    // Deleting the key makes the mark single-use: the next success is not logged
                    // as a live-ops purchase unless the key is set again.
                    StoredSettings.DeleteKey(LiveOpsPopupPurchaseKey);
                    FirebaseAnalyticsEvents.LiveOpsSubDuringEvent();
                }
                GameSettings.ShowPurchaseBubble = true;
                purchaseSuccess?.Invoke();
                break;
            // Has to stand before the plain FAILED case, which would match as well. A failure with
            // a subscription id shows as pending; one with a null or empty id shows as failed.
            case SubscriptionState.FAILED when !string.IsNullOrEmpty(purchaseData.subscriptionId):
                // Registered but not confirmed in time: the backend may still confirm it.
                Show(ShopTexts.PaymentPending, ShopTexts.PaymentPendingText, success: false);
                break;
            case SubscriptionState.FAILED:
                Show(ShopTexts.Failure, ShopTexts.FailureText, success: false);
                break;
            case SubscriptionState.CANCELLED:
                Show(ShopTexts.Cancelled, ShopTexts.CancelledText, success: false);
                m_askOnClose = AskAboutCancelledPurchase(isFromRemoteFoster, isFromLostDog, isFromTrial, mealName);
                break;
        }
    }

    // The questionnaire's text, at most once between two resets, which come on the 1st and the 15th of the month. It
    // opens once the player has read the "Cancelled!" popup, which would otherwise cover it.
    private static string? AskAboutCancelledPurchase(bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial, string? mealName)
    {
        var today = OnlineTime.GetRealTime();
        // On the 15th, the first cancellation finds no reset stored for today, so it deletes the
        // shown mark, stores the date and goes on to ask. A second one that day finds the date and
        // the new mark, and asks nothing.
        if (Time.UtcNow.ToLocalTime().Day is 1 or 15 && !ClearedOn(today))
        {
            StoredSettings.DeleteKey(PurchaseFeedbackShownKey);
            StoredSettings.SetString(PurchaseFeedbackClearedDateKey, today.ToString("D", CultureInfo.InvariantCulture));
        }
        if (StoredSettings.HasKey(PurchaseFeedbackShownKey)) return null;
        // The mark is set when the question is prepared, not when it opens, so a further
        // cancellation before the popup closes already counts as asked.
        StoredSettings.SetInt(PurchaseFeedbackShownKey, 1);
        StoredSettings.Save();
        return FeedbackQuestion.PurchaseInfo(isFromRemoteFoster, isFromLostDog, isFromTrial, mealName);
    }

    /// <summary>
    /// A missing or unreadable date counts as not cleared, so the reset runs and writes a new one.
    /// Writing and parsing both use the invariant culture, which keeps the stored text readable
    /// after a change of device language.
    /// </summary>
    private static bool ClearedOn(DateTime day) =>
        StoredSettings.HasKey(PurchaseFeedbackClearedDateKey)
        && DateTime.TryParse(StoredSettings.GetString(PurchaseFeedbackClearedDateKey), CultureInfo.InvariantCulture, DateTimeStyles.None, out var cleared)
        && cleared.DayOfYear == day.DayOfYear;

    /// <summary>A store purchase was recorded.</summary>
    public void InitIAP()
    {
        m_askOnClose = null;
        // Makes ClosePopup raise closeUIWithSuccessPurchase as it does after a card payment; this
        // entry sends no analytics itself.
        successFlag = true;
        Show(ShopTexts.Success, ShopTexts.SuccessText, success: true);
    }

    /// <summary>
    /// Does not touch successFlag, since a changed card is no purchase. It relies on OnDisable
    /// having cleared the flag at the previous closing.
    /// </summary>
    public void InitUpdateCard(bool isSuccess)
    {
        m_askOnClose = null;
        if (isSuccess) Show(ShopTexts.Success, ShopTexts.CardUpdated, success: true);
        else Show(ShopTexts.Failure, ShopTexts.CardNotUpdated, success: false);
    }

    public void ClosePopup()
    {
        if (successFlag)
        {
            closeUIWithSuccessPurchase?.Invoke();
            // A listener that closed the popup took the mark with it.
            if (successFlag && DataBaseRef.thereIsVictimStatic) dataBaseRef?.AddPlan();
        }
        // Must follow the success block, because hiding runs OnDisable, which clears successFlag.
        Owner.SetActive(false);
        if (m_askOnClose is { } purchase)
        {
            // Emptied before the questionnaire opens, so closing again cannot ask the same
            // question twice.
            m_askOnClose = null;
            FeedbackPopup.Activate(FeedbackType.purchase, purchase);
        }
    }

    /// <summary>
    /// Reports one success to the analytics services. Absent currency or meal name is sent as an
    /// empty string, and the plan count decides between a first and a recurring purchase.
    /// </summary>
    public static void SendAnanlyticEvents(PurchaseData purchaseData, bool isFromRemoteFoster, bool isFromLostDog, bool isFromTrial, string? mealName)
    {
        var amount = (decimal)purchaseData.priceTotal;
        var currency = purchaseData.currency ?? "";
        var name = mealName ?? "";
        var details = DataBaseRef.UserData?.planInfo.planSubscriptionDetails;
        var count = IAPManager.SuccessfulPlans();
        // A count of 0 or 1 is logged as a first purchase; from 2 on it is a recurring one, sent
        // with the count.
        if (count <= 1)
        {
            FirebaseAnalyticsEvents.LogPurchase(isFromRemoteFoster, isFromLostDog, isFromTrial, name, amount, currency, purchaseData.chargeFrequency.ToString());
        }
        else
        {
            FirebaseAnalyticsEvents.LogRecurringPurchase(isFromRemoteFoster, isFromLostDog, isFromTrial, name, amount, currency, count);
            AppsflyerEvents.LogRecurringPurchase(amount, currency);
        }
        FirebaseAnalyticsEvents.LogSale(isFromRemoteFoster, isFromLostDog, isFromTrial, name, amount, currency);
        // True when there are no plan details, or when those with this payment type all carry this
        // subscription's id. All holds for an empty sequence, so details of other payment types
        // alone also pass; one entry of the same type with another id stops the event.
        if (details is not { Length: > 0 } || details.Where(d => string.Equals(d.paymentType, purchaseData.paymentType.ToString(), StringComparison.OrdinalIgnoreCase))
                .All(d => d.subscriptionId == purchaseData.subscriptionId))
        {
            FirebaseAnalyticsEvents.LogPurchaseMorePlans(isFromRemoteFoster, isFromLostDog, isFromTrial, name, amount, currency);
        }
        FacebookEvents.LogPurchase(amount, currency);
        AppsflyerEvents.LogPurchase(amount, currency);
    }

    private void Show(string status, string description, bool success)
    {
        if (statusText != null) statusText.Text = status;
        if (descriptionText != null) descriptionText.Text = description;
        if (badge != null) badge.Color = success ? Theme.Colors.Success : Theme.Colors.Danger;
        if (badgeIcon != null) badgeIcon.Sprite = Icons.Get(success ? IconKind.Check : IconKind.Close);
    }

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/>.</summary>
    public static ShopResultPage Build(SceneObject layer)
    {
        var (root, content) = Widgets.PopupFrame(layer, "", null, new Vector2(900, 980), "ShopResultPage");
        // Switched off before the component is added, so OnEnable first runs when the popup is
        // opened, with both buttons assigned. Run earlier, it would find null buttons and connect
        // nothing.
        root.SetActive(false);
        var page = root.AddComponent<ShopResultPage>();
        page.dataBaseRef = Scene.FindFirst<DataBaseRef>();
        var badge = Widgets.Node("Badge", content, new Vector2(220, 220));
        badge.Rect().Anchor = new Vector2(0.5f, 1);
        badge.Rect().AnchoredPosition = new Vector2(0, 40);
        page.badge = Widgets.Rounded(badge, Theme.Colors.Success, 110);
        page.badgeIcon = Widgets.Icon(badge, IconKind.Check, 130, Theme.Colors.OnPrimary);
        page.statusText = ShopLayout.Txt(content, ShopTexts.Success, Theme.Type.Display, Theme.Colors.Ink, Theme.BoldFont, 0, -230, 760, 120, name: "Status");
        page.descriptionText = ShopLayout.Txt(content, ShopTexts.SuccessText, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -380, 720, 170, name: "Description");
        page.descriptionText.Wrap = true;
        page.backButton = Widgets.PrimaryButton(content, ShopTexts.Continue, null, null, 560);
        ShopLayout.At(page.backButton.Owner, 0, -600);
        // The root itself acts as a second close button; one that the frame already put there is
        // reused rather than doubled.
        page.backPanelButton = root.GetComponent<Button>() ?? root.AddComponent<Button>();
        page.backPanelButton.Transition = SelectableTransition.None;
        return page;
    }
}
