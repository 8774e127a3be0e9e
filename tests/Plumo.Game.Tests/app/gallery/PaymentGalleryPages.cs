/*
 * Puts the checkout sheet, the subscription cancel page and the survey before cancelling on screen
 * for gallery pictures. The three checkout pages share Checkout, which starts a purchase and hands
 * the pending sheet request to the page's own step. CancelPage seeds plans in the backend and
 * opens its page only when the client's user data holds them. Both wait through ReadyWhen, a check
 * that can run many times, so a local flag keeps the one-time step from repeating. The survey
 * pages set no such check and act at once.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Payments;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The payment plug-in's sheets, the cancel page and the survey before cancelling.</summary>
internal static class PaymentGalleryPages
{
    private const int Dog = 100001;

    private static readonly RestPlan s_shared = new()
    {
        plan = "MEAL_1_SHARED", chargeFrequency = RestPlan.PlanFrequency.QUARTERLY, price = "14.98", frequency = "week",
    };

    private static void Checkout(GalleryContext g, Action<PaymentSheetRequest>? then = null)
    {
        // Not awaited: the purchase needs the sheet to be answered, and the check set below has to
        // be in place while it is still open.
        global::Utility.SafeFireAndForget(Bluesnap.PurchaseAsync(s_shared, 50, default));
        var done = false;
        g.ReadyWhen = () =>
        {
            if (PaymentSheetRequest.Pending is not { } sheet) return false;
            // The step runs on the first check that finds a request, before done is set; later
            // checks only confirm that a request is still pending.
            if (!done) then?.Invoke(sheet);
            done = true;
            return true;
        };
    }

    [GalleryPage("payment-checkout", Dogs = [Dog], Seconds = 1f)]
    public static void CheckoutSheet(GalleryContext g) => Checkout(g);

    [GalleryPage("payment-card-form", Dogs = [Dog], Seconds = 1f)]
    public static void CardForm(GalleryContext g) => Checkout(g, s => s.OpenCardForm());

    [GalleryPage("payment-wallet-approval", Dogs = [Dog], Seconds = 1f)]
    public static void WalletApproval(GalleryContext g) => Checkout(g, s => s.PayPal());

    [GalleryPage("cancel-subscription", Dogs = [Dog], Seconds = 1.5f)]
    public static void CancelPage(GalleryContext g)
    {
        var now = DateTime.UtcNow;
        foreach (var (id, name, provider) in new[] { ("BS-1", "MEAL_1_SHARED", "BLUESNAP"), ("I-1", "FREE_DELIVERY", "PAYPAL") })
        {
            // BS-1 becomes a FAILED plan with planId B-MEAL_1_SHARED, I-1 a SUCCESS plan with
            // B-FREE_DELIVERY. Three months at the 14.98 of s_shared give the gross amount of
            // 44.94.
            g.Backend!.Documents.Set($"{StoreFamily.PurchasesCollection}/{g.UserId}/items/{id}", new JObject
            {
                ["kind"] = "PLAN", ["subscriptionId"] = id, ["paymentProvider"] = provider, ["planId"] = "B-" + name, ["planName"] = name,
                ["state"] = id == "BS-1" ? "FAILED" : "SUCCESS", ["months"] = 3, ["grossAmount"] = "44.94", ["currency"] = "USD",
                ["purchasedAt"] = now.AddDays(-2).ToString("O", CultureInfo.InvariantCulture), ["cancelOn"] = null,
            });
        }
        StoreFamily.WritePlanInfo(g.Backend!.Documents, g.UserId!, now);
        var opened = false;
        // The record's listener brings the seeded plans; the page opens with them and is drawn with their rows.
        g.ReadyWhen = () =>
        {
            // Two details, one for each document seeded above; missing user data or another count
            // means waiting on. A third seeded plan needs both counts in this check raised.
            if (DataBaseRef.UserData?.planInfo.planSubscriptionDetails is not { Length: 2 }) return false;
            if (!opened) g.Hub.InitCancelSubscription();
            opened = true;
            return g.Hub.cancelSubscription is CancelSubscriptionPage { IsActiveAndEnabled: true } page && page.planSubscriptionsList.Count == 2;
        };
    }

    [GalleryPage("cancel-survey", Dogs = [Dog], Seconds = 1f)]
    public static void Survey(GalleryContext g) => g.Hub.ToHelpUsImprovePage(() => { });

    [GalleryPage("cancel-survey-feedback", Dogs = [Dog], Seconds = 1f)]
    public static void SurveyFeedback(GalleryContext g)
    {
        g.Hub.ToHelpUsImprovePage(() => { });
        var page = (HelpUsImprovePage)g.Hub.helpUsImprovePage!;
        // The panels are swapped directly, with no answer pressed, so the feedback panel shows
        // whatever state the survey opened with.
        page.buttonsPage!.SetActive(false);
        page.feedbackPage!.SetActive(true);
    }
}
