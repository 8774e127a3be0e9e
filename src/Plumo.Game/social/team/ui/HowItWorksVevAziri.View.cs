/*
 * Lays out the explanation page from code and stores each piece in the field that the animation
 * and the texts use later. Build goes from top to bottom: header, three steps with two arrows
 * between them, then the start and later buttons, the footer and the close button. Step and Arrow
 * each return a CanvasGroup, so that the entrance can fade a whole row at once. The step labels
 * and the shelter name start empty and are filled by Init.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class HowItWorksVevAziri
{
    /// <summary>Builds the page, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static HowItWorksVevAziri Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "HowItWorksVevAziri");
        var card = HelpLayout.SolidCard(root, new Vector2(960, 1640));
        var page = root.AddComponent<HowItWorksVevAziri>();
        // The card is a child of the root that carries the page, so the page can hide the card and
        // still stay active to run the entrance.
        page.mainParent = card;

        var header = HelpLayout.FromTop(card, "Header", 60, new Vector2(820, 220));
        page.header1 = header.Transform;
        page.imgShelter = SocialLayout.PhotoDisc(header, "Logo", new Vector2(0.5f, 1), Vector2.Zero, 130, rim: Theme.Colors.SurfaceSunk);
        page.txtShareShelterName = Widgets.Text(SocialLayout.At(header, "ShelterName", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(820, 80)),
            "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "ShelterNameText");
        // Init writes the shelter's name without escaping it, so markup is turned off here to show
        // the name's characters as they are.
        page.txtShareShelterName.RichText = false;

        (page.part1, page.txtShareShelter) = Step(card, 0, IconKind.Share, 330);
        // Rows are 250 high and start 350 apart. The first ends at 330 + 250 = 580, the 70-high
        // arrow fills 600 to 670, and the next row starts at 680; moving one row means moving its
        // arrow too.
        page.arrow1 = Arrow(card, 1, 600);
        (page.part2, page.txtComplete) = Step(card, 1, IconKind.Paw, 680);
        page.arrow2 = Arrow(card, 2, 950);
        (page.part3, page.txtWinRewards) = Step(card, 2, IconKind.Prize, 1030);

        var start = HelpLayout.FromBottom(card, "StartSlot", 250, new Vector2(640, Widgets.ButtonHeight));
        // The group sits on the slot and the button stretches to fill it, so fading or scaling the
        // slot carries the button along.
        page.okButton = start.AddComponent<CanvasGroup>();
        page.btnStart = Widgets.PrimaryButton(start, StartText, width: 640);
        page.btnStart.RectTransform.Stretch();
        var later = HelpLayout.FromBottom(card, "LaterSlot", 110, new Vector2(480, Widgets.ButtonHeight));
        page.laterButton = later.AddComponent<CanvasGroup>();
        page.btnLater = Widgets.SecondaryButton(later, LaterText, width: 480);
        page.btnLater.RectTransform.Stretch();
        page.txtFooter = Widgets.Text(HelpLayout.FromBottom(card, "Footer", 30, new Vector2(820, 60)), FooterText, Theme.Type.Small,
            Theme.Colors.InkFaint, Theme.MediumFont, name: "FooterText");
        page.btnClose = HelpLayout.CloseButton(card);
        // Binding has to follow the creation of all three buttons, because BindButtons silently
        // skips a button that is still null.
        page.BindButtons();
        return page;
    }

    private static (CanvasGroup Group, Label Text) Step(SceneObject card, int index, IconKind icon, float top)
    {
        var row = HelpLayout.FromTop(card, $"Step{index + 1}", top, new Vector2(840, 250));
        var group = row.AddComponent<CanvasGroup>();
        var badge = SocialLayout.At(row, "Badge", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(190, 190));
        var disc = badge.AddComponent<Image>();
        disc.Sprite = Theme.CircleSprite;
        disc.Color = Theme.Colors.PrimaryLight;
        disc.RaycastTarget = false;
        // Icons that cannot be tinted are given no colour.
        Widgets.Icon(badge, icon, 110, Icons.IsTintable(icon) ? Theme.Colors.PrimaryDark : null);
        var number = SocialLayout.Initial(SocialLayout.At(badge, "Number", new Vector2(1, 1), Vector2.Zero, new Vector2(64, 64)), 64,
            Theme.Colors.Secondary, "Disc").Letter;
        // The index counts from 0 and the badge from 1, so index 0 shows "1".
        number.Text = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = Widgets.Text(row, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "StepText");
        text.Owner.Rect().Stretch(230, 0, 0, 0);
        return (group, text);
    }

    private static CanvasGroup Arrow(SceneObject card, int index, float top)
    {
        var o = HelpLayout.FromTop(card, $"Arrow{index}", top, new Vector2(80, 70));
        var group = o.AddComponent<CanvasGroup>();
        var icon = Widgets.Icon(o, IconKind.BackArrow, 70, Theme.Colors.PrimaryLight);
        // A quarter turn about Z makes the sideways arrow stand upright, in line with the column
        // of steps.
        icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        return group;
    }
}
