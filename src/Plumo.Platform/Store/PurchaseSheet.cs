/*
 * Asks the player to buy one product and turns the reply into a task that
 * StoreController.PurchaseProduct awaits. Ask cancels any open request, makes the new one Pending,
 * draws its overlay and raises Shown. Buttons, code and the overlay's own destruction all end in
 * Settle, where the first answer wins. Completing the task then posts the overlay's removal to the
 * main thread, so the sheet outlives its answer by a moment.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.SignIn;
using static Plumo.Platform.SystemLook;

namespace Plumo.Platform.Store;

/// <summary>
/// PurchaseProduct places an order only on Buy and reports Decline as PaymentDeclined; whatever
/// else comes back, a newly added member included, is reported as UserCancelled.
/// </summary>
public enum PurchaseSheetAnswer
{
    Buy,
    Cancel,
    Decline,
}

/// <summary>
/// The store's purchase sheet on screen for one product: the player buys, cancels, or the payment is declined.
/// Answered by the sheet's buttons or by code (<see cref="Buy"/>, <see cref="Cancel"/>, <see cref="DeclinePayment"/>),
/// which is how headless tests answer it. Main thread only.
/// </summary>
public sealed class PurchaseSheetRequest
{
    /// <summary>
    /// Continuations are queued instead of run inside TrySetResult; otherwise an awaiter could run
    /// within Settle while Pending still held the answered request.
    /// </summary>
    private readonly TaskCompletionSource<PurchaseSheetAnswer> m_answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private PurchaseSheetRequest(Product product, string account)
    {
        Product = product;
        Account = account;
    }

    /// <summary>The sheet now on screen, if any.</summary>
    public static PurchaseSheetRequest? Pending { get; private set; }

    /// <summary>Raised on the main thread when a sheet appears.</summary>
    public static event Action<PurchaseSheetRequest>? Shown;

    public Product Product { get; }

    /// <summary>The store account that pays.</summary>
    public string Account { get; }

    public Task<PurchaseSheetAnswer> Answer => m_answer.Task;

    public void Buy() => Settle(PurchaseSheetAnswer.Buy);

    public void Cancel() => Settle(PurchaseSheetAnswer.Cancel);

    public void DeclinePayment() => Settle(PurchaseSheetAnswer.Decline);

    internal static PurchaseSheetRequest Ask(Product product)
    {
        MainThread.Assert("Showing the purchase sheet");
        // Must come before Pending is replaced: the earlier request settles as Cancel and its
        // awaiter finishes instead of waiting on a sheet that lost its place.
        Pending?.Cancel();
        var request = new PurchaseSheetRequest(product, ProviderAccount.Default.Email);
        Pending = request;
        PurchaseSheet.Show(request);
        // Comes last so a handler finds Pending and the overlay in place. It may answer at once,
        // and Ask then returns a request that is already settled.
        Shown?.Invoke(request);
        return request;
    }

    private void Settle(PurchaseSheetAnswer answer)
    {
        // Later answers stop here: after Buy, removing the overlay calls Cancel through OnDestroy,
        // and the result stays Buy.
        if (!m_answer.TrySetResult(answer)) return;
        // Clears the slot only while this request holds it, so a newer one is kept.
        if (Pending == this) Pending = null;
    }
}

/// <summary>The purchase sheet drawn over everything, docked at the bottom like the store's own.</summary>
internal sealed class PurchaseSheet : Component
{
    private static readonly Vector4 s_green = new(0.0f, 0.53f, 0.37f, 1f);
    private static readonly Vector4 s_red = new(0.8f, 0.2f, 0.18f, 1f);

    private PurchaseSheetRequest? m_request;

    public static void Show(PurchaseSheetRequest request)
    {
        var root = Overlay("PurchaseSheet", 30000);
        var sheet = root.AddComponent<PurchaseSheet>();
        sheet.m_request = request;
        Build(root, request);
        // The continuation runs on the default scheduler, hence the post before touching the
        // scene. A reload may have destroyed the root by then, so that is checked first.
        _ = request.Answer.ContinueWith(_ => MainThread.Post(() =>
        {
            if (!root.IsDestroyed) root.Destroy();
        }), TaskScheduler.Default);
    }

    // A reload that takes the sheet away counts as cancelling.
    protected override void OnDestroy() => m_request?.Cancel();

    private static void Build(SceneObject root, PurchaseSheetRequest request)
    {
        var dimmer = Node("Dimmer", root);
        dimmer.Stretch();
        dimmer.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.55f);
        var dimmerButton = dimmer.Owner.AddComponent<Button>();
        dimmerButton.OnClick.AddListener(request.Cancel);

        var card = Node("Sheet", root);
        card.AnchorMin = new Vector2(0, 0);
        card.AnchorMax = new Vector2(1, 0);
        card.Pivot = new Vector2(0.5f, 0);
        // The anchors span the bottom edge, so a width delta of 0 means full width, and the bottom
        // pivot makes the 1060 height grow upwards.
        card.SizeDelta = new Vector2(0, 1060);
        Rounded(card.Owner, Vector4.One, 48);
        // Has no listener: a tap the card takes answers nothing, whereas one on the dimmer
        // cancels.
        card.Owner.AddComponent<Button>();

        var grip = Node("Grip", card.Owner);
        grip.Anchor = new Vector2(0.5f, 1);
        grip.AnchoredPosition = new Vector2(0, -36);
        grip.SizeDelta = new Vector2(120, 12);
        Rounded(grip.Owner, Line, 6);

        Row(Text(card.Owner, "Plumo", 34, Soft, Fonts.SemiBold, TextAlignment.Left), 80, 60);
        var icon = Node("Icon", card.Owner);
        icon.Anchor = new Vector2(0, 1);
        icon.AnchoredPosition = new Vector2(130, -250);
        icon.SizeDelta = new Vector2(140, 140);
        Rounded(icon.Owner, new Vector4(1f, 0.72f, 0.25f, 1f), 34);
        Text(icon.Owner, "+", 90, Vector4.One, Fonts.Bold);
        var title = Text(card.Owner, request.Product.metadata.localizedTitle, 50, Ink, Fonts.Bold, TextAlignment.BottomLeft);
        Place(title, 250, -180, 70);
        var price = Text(card.Owner, request.Product.metadata.localizedPriceString, 40, Soft, Fonts.Regular, TextAlignment.TopLeft);
        Place(price, 250, -262, 60);

        var account = Node("Account", card.Owner);
        account.AnchorMin = new Vector2(0, 1);
        account.AnchorMax = new Vector2(1, 1);
        account.OffsetMin = new Vector2(60, -500);
        account.OffsetMax = new Vector2(-60, -380);
        Rounded(account.Owner, Pale, 28);
        var who = Text(account.Owner, request.Account, 32, Ink, Fonts.Regular, TextAlignment.Left);
        who.RectTransform.Stretch(40, 0, 40, 0);
        who.Overflow = TextOverflow.Ellipsis;

        // The buttons are 110 high and 130 apart, which leaves gaps of 20.
        Place(SheetButton(card.Owner, "Buy", s_green, Vector4.One, request.Buy), -600);
        Place(SheetButton(card.Owner, "Cancel", Pale, Blue, request.Cancel), -730);
        Place(SheetButton(card.Owner, "Decline payment", Vector4.One, s_red, request.DeclinePayment), -860);
    }

    private static Button SheetButton(SceneObject parent, string text, Vector4 face, Vector4 ink, Action onClick) =>
        SystemLook.Button(parent, text, face, ink, new Vector2(900, 110), onClick);

    private static void Place(Button button, float y)
    {
        var rt = button.RectTransform;
        rt.Anchor = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    private static void Row(Label label, float fromTop, float height) => Place(label, 60, -fromTop, height);

    /// <summary>
    /// Offsets count from the parent's top edge, negative downwards, with a fixed right margin of
    /// 60. The title's top -180 and height 70 span -180 to -250; the price starts at -262, 12
    /// below.
    /// </summary>
    private static void Place(Label label, float left, float top, float height)
    {
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(left, top - height);
        rt.OffsetMax = new Vector2(-60, top);
    }
}
