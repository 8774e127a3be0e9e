/*
 * Builds the rate-us popup as two nested nodes: a holder that carries the GameReview component,
 * and inside it the dimmed panel that is shown and hidden. Closing switches off just the panel, so
 * the holder's OnDisable does not run and the request subscription made by Init stays in place.
 * The button actions are also attached by Init, not here.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class GameReview
{
    public const string Title = "Enjoying Plumo?";
    public const string Message = "A rating helps more players find the shelter dogs waiting for them.";
    public const string ReviewText = "Rate us";
    public const string FeedbackText = "Send feedback";

    /// <summary>Builds the popup's holder with its panel hidden: stars astride the card, a title, a note and two choices.</summary>
    public static GameReview Build(SceneObject parent)
    {
        var holder = Widgets.Node("GameReview", parent);
        holder.Rect().Stretch();
        var panel = Widgets.Node("RateUsPopup", holder);
        panel.Rect().Stretch();
        panel.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var card = Widgets.Card(panel, new Vector2(920, 1100), "Card", Theme.Radius.Large + 8);

        var badge = ServicesLayout.Badge(card, 250, Theme.Colors.Gold);
        Widgets.Icon(badge, IconKind.Heart, 150);

        var title = Widgets.Text(card, Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        ServicesLayout.Band(title.RectTransform, 200, 100, 70);
        var stars = Widgets.Node("Stars", card);
        ServicesLayout.Band(stars.Rect(), 320, 110, 70);
        var row = stars.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = TextAlignment.Center;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // Pictures only, with no click handling; the row is 5 * 100 + 4 * 14 = 556 wide, inside
        // the 920 card.
        for (var i = 0; i < 5; i++) Widgets.Icon(stars, IconKind.Star, 100);
        var message = Widgets.Text(card, Message, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "Message");
        ServicesLayout.Band(message.RectTransform, 460, 170, 70);
        message.LineSpacing = 1.15f;

        // Both buttons have the same type, so swapping the two names would still compile but
        // exchange their actions.
        var (review, feedback) = ServicesLayout.StackedButtons(card, ReviewText, IconKind.Star, FeedbackText);
        // Does not close the popup until ConnectCloseLogic adds its listener, two seconds after
        // Init.
        var close = DialogView.CornerClose(card);

        var view = holder.AddComponent<GameReview>();
        view.rateUsPopup = panel;
        view.sendReviewButton = review;
        view.sendFeedbackButton = feedback;
        view.closeButton = close;
        panel.SetActive(false);
        return view;
    }
}
