/*
 * Lays out the invitation popup as one card with two alternative panels, one for an invitation and
 * one for having none. Build creates the parts and stores them in the fields that Init,
 * InitNoInvites and Fill write to later. The close and accept buttons sit on the card itself,
 * outside both panels, so switching panels doesn't touch them. The texts that depend on the
 * invitation start empty here.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class VevAziriInvitePopUp
{
    public const string Header = "You're invited!";
    public const string AcceptText = "Join the team";
    public const string NoInvitesText = "You have no team invitations right now.";
    public const int DogSlots = 2;
    public const int MemberSlots = 5;

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static VevAziriInvitePopUp Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "VevAziriInvitePopUp");
        var card = HelpLayout.SolidCard(root, new Vector2(960, 1400));
        var popup = root.AddComponent<VevAziriInvitePopUp>();
        popup.btnClose = HelpLayout.CloseButton(card);

        var with = Widgets.Node("WithInvites", card);
        with.Rect().Stretch();
        popup.withInvitesPopUp = with;
        Widgets.Text(HelpLayout.FromTop(with, "Header", 70, new Vector2(760, 90)), Header, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont,
            name: "HeaderText");
        var me = SocialLayout.Initial(HelpLayout.FromTop(with, "Me", 190, new Vector2(140, 140)), 140, Theme.Colors.Secondary, "Disc").Letter;
        // Shows the letter literally, as it comes from a player's name and isn't escaped.
        me.RichText = false;
        popup.txtInviterInitial = me;
        popup.txtInviteeName = Widgets.Text(HelpLayout.FromTop(with, "Name", 340, new Vector2(760, 70)), "", Theme.Type.Heading - 6, Theme.Colors.Ink,
            Theme.BoldFont, name: "NameText");
        popup.txtDescription = Widgets.Text(HelpLayout.FromTop(with, "Description", 420, new Vector2(820, 130)), "", Theme.Type.Body,
            Theme.Colors.InkSoft, Theme.MediumFont, name: "DescriptionText");
        var shelter = HelpLayout.FromTop(with, "Shelter", 580, new Vector2(820, 130));
        popup.imgShelterProfile = SocialLayout.PhotoDisc(shelter, "Logo", new Vector2(0, 0.5f), Vector2.Zero, 120, rim: Theme.Colors.SurfaceSunk);
        popup.txtShelterName = Widgets.Text(SocialLayout.At(shelter, "Name", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(680, 120)), "",
            Theme.Type.Heading - 8, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "ShelterNameText");

        var dogs = HelpLayout.FromTop(with, "Dogs", 740, new Vector2(600, 220));
        for (var i = 0; i < DogSlots; i++)
        {
            // The index doubles as the horizontal anchor: 0 is the left edge of the row and 1 the
            // right edge, which leaves the middle for the count pill. A third slot would get
            // anchor 2, outside the row, so raising DogSlots needs another way to place them.
            var image = SocialLayout.PhotoDisc(dogs, $"Dog{i}", new Vector2(i, 0.5f), Vector2.Zero, 200);
            // Fill switches the image's parent on and off, so the whole disc goes away and not
            // just the picture in it.
            popup.dogProfiles.Add((image.Owner.Parent!, image));
        }
        popup.dogCountObject = Widgets.Pill(SocialLayout.At(dogs, "More", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 64)), "+0",
            Theme.Colors.Gold, Theme.Colors.Ink, "MoreDogs");
        // The popup is still inactive here, so the search is told to include inactive objects.
        popup.txtRemainingDogCount = popup.dogCountObject.GetComponentInChildren<Label>(true);

        var members = HelpLayout.FromTop(with, "Members", 990, new Vector2(700, 110));
        var row = members.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = TextAlignment.Center;
        // The slots keep their own size: five of 100 with four gaps of 20 take 580 of the row's
        // 700.
        row.ChildControlWidth = row.ChildControlHeight = false;
        for (var i = 0; i < MemberSlots; i++)
        {
            var slot = Widgets.Node($"Member{i}", members, new Vector2(100, 100));
            var letter = SocialLayout.Initial(slot, 100, Theme.Colors.Sky, "Disc").Letter;
            letter.RichText = false;
            popup.userProfiles.Add((slot, letter));
        }
        popup.btnAccept = Widgets.PrimaryButton(HelpLayout.FromBottom(card, "AcceptSlot", 80, new Vector2(640, Widgets.ButtonHeight)), AcceptText,
            width: 640);
        popup.btnAccept.RectTransform.Stretch();

        var without = Widgets.Node("WithoutInvites", card);
        without.Rect().Stretch();
        popup.withOutInvitesPopUp = without;
        Widgets.Icon(HelpLayout.FromTop(without, "Icon", 300, new Vector2(260, 260)), IconKind.Envelope, 260);
        Widgets.Text(HelpLayout.FromTop(without, "Text", 620, new Vector2(760, 200)), NoInvitesText, Theme.Type.Heading - 6, Theme.Colors.InkSoft,
            Theme.SemiBoldFont, name: "NoInvitesText");
        // The popup starts out in its invitation state; InitNoInvites swaps the two panels and
        // Init swaps them back.
        without.SetActive(false);
        return popup;
    }
}
