/*
 * Builds the feedback popup in code: a question, a face, a row of stars, a text field, an error
 * line and a Next button, all handed to the popup's fields. Star makes each star and links it back
 * to the popup, and the Next button gets a UserFeedbackButton linked in the same way, so presses
 * can reach the one popup that holds the state. The error line starts hidden and the stars unlit.
 * The popup is returned inactive, with placeholder texts for the question and progress.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class UserFeedbackPopup
{
    /// <summary>
    /// Five stars of 140 with gaps of 14 take 756 of the row's 800, so a sixth would need smaller
    /// stars or a wider row.
    /// </summary>
    public const int StarCount = 5;

    /// <summary>The backend keeps at most this many characters of an answer.</summary>
    public const int MaxFeedbackLength = 4000;

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static UserFeedbackPopup Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "UserFeedbackPopup");
        // Makes the whole dimmed background pressable; the transition is off so that a press does
        // not change its look.
        var panel = root.AddComponent<Button>();
        panel.Transition = SelectableTransition.None;
        var card = HelpLayout.SolidCard(root, new Vector2(920, 1080));
        var popup = root.AddComponent<UserFeedbackPopup>();
        popup.mainCon = card.Transform;
        popup.backPanelButton = panel;
        popup.backButton = HelpLayout.CloseButton(card);

        var progress = Widgets.Pill(card, "1/1", Theme.Colors.PrimaryLight, Theme.Colors.PrimaryDark, "Progress");
        progress.Rect().Anchor = new Vector2(0.5f, 1);
        progress.Rect().Pivot = new Vector2(0.5f, 1);
        progress.Rect().AnchoredPosition = new Vector2(0, -60);
        popup.questionProgressText = progress.GetComponentInChildren<Label>(true);

        var content = Widgets.Node("Content", card);
        // Leaves 800 by 670 of the card. With gaps of 40, the question, face and stars take 620,
        // and the question and text field 540, but all four would need 960, so the column has room
        // for one kind of answer at a time.
        content.Rect().Stretch(60, 250, 60, 160);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 40;
        column.ChildAlignment = TextAlignment.Top;
        // The column only places its rows and neither sizes nor spreads them, so each row must
        // carry its own width and height.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        popup.contentGroup = column;

        var question = Widgets.Node("Question", content, new Vector2(800, 200));
        popup.questionText = Widgets.Text(question, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "QuestionText");
        popup.questionText.LineSpacing = 1.1f;

        var face = Widgets.Node("Face", content, new Vector2(800, 190));
        // Ordered from sad to happy; code that picks a face by index depends on this order.
        popup.emoji = [Icons.Get(IconKind.FaceSad), Icons.Get(IconKind.FaceNeutral), Icons.Get(IconKind.FaceHappy)];
        popup.mainEmoji = Widgets.Icon(face, IconKind.FaceHappy, 190);
        popup.face = face;

        var row = Widgets.Node("Stars", content, new Vector2(800, 150));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAlignment.Center;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        popup.starsParent = row;
        // ToArray builds the stars once, in order. A lazy Select kept in its place would create
        // new objects each time it was walked.
        popup.stars = Enumerable.Range(0, StarCount).Select(i => Star(row, i, popup)).ToArray();

        var field = Widgets.TextField(content, HelpTexts.FeedbackPlaceholder, popup.OnFeedbackInputFieldValueChanged, width: 800);
        field.Owner.Rect().SizeDelta = new Vector2(800, 300);
        // Kept equal to the height set just above, so the field asks a layout for the same 300 it
        // is given. The lookup expects TextField to have added a LayoutElement and fails here if
        // it has not.
        field.Owner.GetComponent<LayoutElement>()!.PreferredHeight = 300;
        field.LineType = InputLineType.MultiLine;
        // Stops typing at the length the backend keeps, so the player sees the limit instead of
        // losing the end of an answer.
        field.CharacterLimit = MaxFeedbackLength;
        field.TextComponent!.Wrap = true;
        field.TextComponent.Alignment = TextAlignment.TopLeft;
        field.TextComponent.Owner.Rect().Stretch(36, 24, 36, 24);
        var hint = (Label)field.Placeholder!;
        // The same insets and alignment as the typed text, so the hint stands where the first line
        // will begin.
        hint.Owner.Rect().Stretch(36, 24, 36, 24);
        hint.Alignment = TextAlignment.TopLeft;
        popup.feedbackInputField = field;

        popup.errorText = Widgets.Text(HelpLayout.FromBottom(card, "Error", 215, new Vector2(800, 80)), HelpTexts.SendFailed, Theme.Type.Caption,
            Theme.Colors.Danger, Theme.SemiBoldFont, name: "ErrorText");
        popup.errorText.Owner.SetActive(false);

        var next = Widgets.PrimaryButton(HelpLayout.FromBottom(card, "NextSlot", 70, new Vector2(560, Widgets.ButtonHeight)), HelpTexts.Next, width: 560);
        next.RectTransform.Stretch();
        var nextButton = next.Owner.AddComponent<UserFeedbackButton>();
        nextButton.userFeedbackPopup = popup;
        nextButton.button = next;
        nextButton.buttonText = next.Owner.GetComponentInChildren<Label>(true);
        popup.userFeedbackButton = nextButton;
        return popup;
    }

    // An empty star with the lit one over it, grown in when it is lit.
    private static UserFeedbackStar Star(SceneObject row, int index, UserFeedbackPopup popup)
    {
        var o = Widgets.Node($"Star{index}", row, new Vector2(140, 140));
        // A pale, see-through star shows the place of one not lit.
        Widgets.Icon(o, IconKind.Star, 130, new Vector4(0.75f, 0.68f, 0.62f, 0.35f)).Owner.Name = "Empty";
        var lit = Widgets.Icon(o, IconKind.Star, 130);
        lit.Owner.Name = "Lit";
        // Unlit means scale zero rather than inactive: the pale star beneath stays visible, and
        // lighting it is a matter of growing this transform.
        lit.Transform.LocalScale = Vector3.Zero;
        var hit = o.AddComponent<Image>();
        // A fully clear image over the 140 by 140 slot gives the button an area to be pressed,
        // wider than the drawn 130 star.
        hit.Color = new Vector4(1, 1, 1, 0);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.PressScale = 0.92f;
        var star = o.AddComponent<UserFeedbackStar>();
        star.userFeedbackPopup = popup;
        star.activeStar = lit.Transform;
        star.button = button;
        // Counted from zero, so the five stars carry 0 to 4 and a rating counted from one is
        // starID + 1.
        star.starID = index;
        return star;
    }
}
