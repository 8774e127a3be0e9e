/*
 * Draws the pending payment request as a card at the bottom of an overlay, and passes button
 * presses back to the request. Show binds a sheet to a request and subscribes Redraw to its
 * Changed event; a press changes the request, which raises the event and has the card rebuilt for
 * the new step. The request holds the state, so nothing typed survives a rebuild. Closing the
 * request destroys the overlay, and destroying the overlay cancels a request still open, so
 * neither outlives the other.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using static Plumo.Platform.SystemLook;

namespace Plumo.Platform.Payments;

/// <summary>The plug-in's sheets drawn over everything, rebuilt at each step; the card form's fields die with it.</summary>
internal sealed class PaymentSheet : Component
{
    private static readonly Vector4 s_green = new(0.0f, 0.53f, 0.37f, 1f);
    private static readonly Vector4 s_red = new(0.8f, 0.2f, 0.18f, 1f);
    private static readonly Vector4 s_wallet = new(0.0f, 0.19f, 0.53f, 1f);
    private static readonly Vector4 s_walletGold = new(1f, 0.77f, 0.22f, 1f);

    /// <summary>
    /// Null between AddComponent and the assignment in Show, which is why OnDestroy checks it.
    /// </summary>
    private PaymentSheetRequest? m_request;
    /// <summary>
    /// The card of the current step, kept so that the next Redraw can remove it.
    /// </summary>
    private SceneObject? m_card;

    /// <summary>
    /// The request must have its texts and prices by now, and m_request must be set before Redraw,
    /// which uses it without a null check.
    /// </summary>
    public static void Show(PaymentSheetRequest request)
    {
        var root = Overlay("PaymentSheet", 30000);
        var sheet = root.AddComponent<PaymentSheet>();
        sheet.m_request = request;
        var dimmer = Node("Dimmer", root);
        dimmer.Stretch();
        dimmer.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.55f);
        // Has no click action, so tapping beside the card does not cancel the payment.
        dimmer.Owner.AddComponent<Button>();
        request.Changed += sheet.Redraw;
        sheet.Redraw();
    }

    // A reload that takes the sheet away counts as cancelling.
    protected override void OnDestroy()
    {
        if (m_request == null) return;
        // Unsubscribes before cancelling, because Cancel raises Changed and would call Redraw on a
        // sheet being destroyed.
        m_request.Changed -= Redraw;
        // Has no effect on a request already closed: a sheet that ended with SUCCESS keeps that
        // result.
        m_request.Cancel();
    }

    private void Redraw()
    {
        var request = m_request!;
        if (request.Closed)
        {
            // Destroying the owner leads to OnDestroy, which drops the subscription.
            if (!Owner.IsDestroyed) Owner.Destroy();
            return;
        }
        // The text fields go with the old card, so after a refused card the player starts with
        // empty fields.
        m_card?.Destroy();
        var card = Node("Sheet", Owner);
        m_card = card.Owner;
        // Both anchors lie on the bottom edge and span its width, so the zero in SizeDelta means
        // full width and 1200 is the height.
        card.AnchorMin = new Vector2(0, 0);
        card.AnchorMax = new Vector2(1, 0);
        card.Pivot = new Vector2(0.5f, 0);
        card.SizeDelta = new Vector2(0, 1200);
        Rounded(card.Owner, Vector4.One, 48);
        card.Owner.AddComponent<Button>();
        // Approval is tested first because PayPal changes Kind but leaves CardFormOpen as it was;
        // a request with both set must show the approval.
        if (request.Kind == PaymentSheetKind.WalletApproval) DrawApproval(card.Owner, request);
        else if (request.CardFormOpen || request.Kind == PaymentSheetKind.CardForm) DrawCardForm(card.Owner, request);
        else DrawCheckout(card.Owner, request);
    }

    private static void DrawCheckout(SceneObject card, PaymentSheetRequest request)
    {
        Place(Text(card, "Checkout", 34, Soft, Fonts.SemiBold, TextAlignment.Left), 60, -60, 50);
        // Offsets run down from the card's top edge, so lower means more negative. Two title lines
        // sit at -130 and -200 and leave top at -270, which puts the price at -280, the total at
        // -350 and the rolls at -420.
        var top = -130f;
        foreach (var line in request.TitleLines)
        {
            Place(Text(card, line, 44, Ink, Fonts.Bold, TextAlignment.Left), 60, top, 64);
            top -= 70;
        }
        Place(Text(card, request.PriceLine, 36, Soft, Fonts.Regular, TextAlignment.Left), 60, top - 10, 54);
        // Two decimals with a point in any locale: 12.5 shows as "Total $12.50".
        Place(Text(card, "Total $" + request.Total.ToString("0.00", CultureInfo.InvariantCulture), 40, Ink, Fonts.SemiBold,
            TextAlignment.Left), 60, top - 80, 60);
        if (request.Rolls > 0)
        {
            Place(Text(card, "+" + request.Rolls.ToString(CultureInfo.InvariantCulture) + " rolls", 36, s_green, Fonts.SemiBold,
                TextAlignment.Left), 60, top - 150, 54);
        }
        // The buttons have fixed places and do not move with the title, so more title lines bring
        // the text closer to them.
        Place(SheetButton(card, "Pay by card", s_green, Vector4.One, request.OpenCardForm), -640);
        Place(SheetButton(card, "Google Pay", Ink, Vector4.One, request.GooglePay), -770);
        Place(SheetButton(card, "PayPal", s_walletGold, s_wallet, request.PayPal), -900);
        Place(SheetButton(card, "Cancel", Pale, Blue, request.Cancel), -1030);
    }

    private static void DrawCardForm(SceneObject card, PaymentSheetRequest request)
    {
        // The same form serves a card update and a checkout; only the title and the action's label
        // differ here, and PayByCard tells the two apart by Kind.
        var title = request.Kind == PaymentSheetKind.CardForm ? "Update your card" : "Pay by card";
        Place(Text(card, title, 48, Ink, Fonts.Bold, TextAlignment.Left), 60, -70, 70);
        var number = Field(card, "Card number", -190, InputContentType.IntegerNumber, 19);
        // Standard rather than numeric, since the expiry contains a slash; five characters hold
        // exactly MM/YY.
        var expiry = Field(card, "MM/YY", -330, InputContentType.Standard, 5);
        var cvc = Field(card, "CVC", -470, InputContentType.Password, 4);
        // Seen after the gateway answers 400, which redraws the open form. A declined card also
        // sets Error but closes the sheet, so that text is not drawn here.
        if (request.Error != null) Place(Text(card, request.Error, 34, s_red, Fonts.SemiBold, TextAlignment.Left), 60, -600, 50);
        var action = request.Kind == PaymentSheetKind.CardForm ? "Save card" : "Pay";
        // The fields are read at the press, not when the form is drawn. The task is dropped
        // because the outcome comes back through Changed.
        Place(SheetButton(card, action, s_green, Vector4.One, () => _ = request.PayByCard(number.Text, expiry.Text, cvc.Text)), -770);
        Place(SheetButton(card, "Cancel", Pale, Blue, request.Cancel), -900);
    }

    private static void DrawApproval(SceneObject card, PaymentSheetRequest request)
    {
        var band = Node("WalletBand", card);
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = new Vector2(1, 1);
        // With both anchors on the top edge, this makes the band 180 high across the card's full
        // width.
        band.OffsetMin = new Vector2(0, -180);
        band.OffsetMax = new Vector2(0, 0);
        Rounded(band.Owner, s_wallet, 48);
        Text(band.Owner, "PayPal", 60, Vector4.One, Fonts.Bold);
        Place(Text(card, "Set up automatic payments to Plumo", 42, Ink, Fonts.Bold, TextAlignment.Left), 60, -240, 64);
        Place(Text(card, request.PriceLine, 36, Soft, Fonts.Regular, TextAlignment.Left), 60, -320, 54);
        Place(Text(card, "You can cancel any time in the game's menu.", 34, Soft, Fonts.Regular, TextAlignment.Left), 60, -390, 54);
        // Closes the sheet once the backend returns a subscription id; a second press while
        // waiting is ignored by the request.
        Place(SheetButton(card, "Agree and subscribe", s_walletGold, s_wallet, () => _ = request.AgreeAndSubscribe()), -770);
        Place(SheetButton(card, "Cancel", Pale, Blue, request.Cancel), -900);
    }

    /// <summary>
    /// The top is measured from the card's top edge and the height is 110: a field at -190 ends at
    /// -300, leaving 30 before the next at -330.
    /// </summary>
    private static TextInput Field(SceneObject card, string hint, float top, InputContentType type, int limit)
    {
        var field = Node(hint, card);
        field.AnchorMin = new Vector2(0, 1);
        field.AnchorMax = new Vector2(1, 1);
        field.OffsetMin = new Vector2(60, top - 110);
        field.OffsetMax = new Vector2(-60, top);
        Rounded(field.Owner, Pale, 24);
        var text = Text(field.Owner, "", 38, Ink, Fonts.Regular, TextAlignment.Left);
        text.RectTransform.Stretch(36, 0, 36, 0);
        // Keeps long input on one line within the field.
        text.Wrap = false;
        var placeholder = Text(field.Owner, hint, 38, Soft, Fonts.Regular, TextAlignment.Left);
        placeholder.RectTransform.Stretch(36, 0, 36, 0);
        var input = field.Owner.AddComponent<TextInput>();
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.ContentType = type;
        input.CharacterLimit = limit;
        return input;
    }

    private static Button SheetButton(SceneObject parent, string text, Vector4 face, Vector4 ink, Action onClick) =>
        SystemLook.Button(parent, text, face, ink, new Vector2(900, 110), onClick);

    /// <summary>
    /// Centres the button horizontally and measures y from the card's top edge. Steps of 130
    /// between buttons 110 high leave gaps of 20.
    /// </summary>
    private static void Place(Button button, float y)
    {
        var rt = button.RectTransform;
        rt.Anchor = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Stretches the label from the given left margin to a fixed right margin of 60. A top of -60
    /// with height 50 covers -60 to -110.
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
