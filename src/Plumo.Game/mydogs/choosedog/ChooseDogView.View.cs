/*
 * Builds the card's node tree in code: photo on the left, texts in the middle, the dog's avatar on
 * the right and the badge over the photo's top edge. It then adds the ChooseDogView component to
 * the root and hands it the parts that its other methods fill. The texts start empty and the
 * medical row hidden, so a built card shows no dog until Init runs and answers no tap until
 * SetButtonListener does.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class ChooseDogView
{
    /// <summary>
    /// Build does not apply this size: the card stretches over its parent, so the parent has to
    /// have it. The fixed offsets in Build count on it; the middle column, for one, is 980 - 345 -
    /// 292 = 343 wide.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 400);

    /// <summary>Builds one empty dog card under <paramref name="parent"/>, stretched over it.</summary>
    public static ChooseDogView Build(SceneObject parent)
    {
        var root = Widgets.Node("ChooseDogView", parent);
        root.Rect().Stretch();
        var face = Widgets.Surface(root, Theme.Colors.Surface, Theme.Radius.Large);

        var photoFrame = Widgets.Node("PhotoContainer", root, new Vector2(290, 340));
        photoFrame.Rect().Anchor = new Vector2(0, 0.5f);
        photoFrame.Rect().Pivot = new Vector2(0, 0.5f);
        photoFrame.Rect().AnchoredPosition = new Vector2(26, 0);
        var photoContainer = Widgets.Rounded(photoFrame, Theme.Colors.PrimaryLight, Theme.Radius.Medium);
        // Decorative graphics take no pointer hits, so a tap on them is left to the card's own
        // face.
        photoContainer.RaycastTarget = false;
        var photoMask = Widgets.Node("DogImageContainer", photoFrame);
        photoMask.Rect().Stretch(10, 10, 10, 10);
        // Clips whatever part of the photo reaches past the container when it is fitted there.
        photoMask.AddComponent<RectMask>();
        Widgets.Rounded(photoMask, Theme.Colors.SurfaceSunk, Theme.Radius.Medium - 8).RaycastTarget = false;
        var photo = Widgets.Node("DogImage", photoMask);
        photo.Rect().Stretch();
        var dogImage = photo.AddComponent<Image>();
        dogImage.RaycastTarget = false;
        dogImage.PreserveAspect = true;

        var badge = Widgets.Node("LeastPlumoedBadge", root, new Vector2(310, 70));
        badge.Rect().Anchor = new Vector2(0, 1);
        badge.Rect().Pivot = new Vector2(0, 0.5f);
        // The pivot is at mid-height, so the 70-high badge spans from 5 above the card's top edge
        // to 65 below it. It hangs on the root, not in the photo container, whose mask would cut
        // it.
        badge.Rect().AnchoredPosition = new Vector2(18, -30);
        Widgets.Surface(badge, Theme.Colors.Gold, 35, drop: 4, shadowAlpha: 0.2f);
        var badgeRow = Widgets.Text(badge, ChooseDogTexts.LeastPlumoed, Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont);
        // The 70 kept free on the right holds the info button, which takes 56 plus its inset of 8.
        badgeRow.Owner.Rect().Stretch(16, 0, 70, 0);
        var tooltip = Widgets.IconButton(badge, IconKind.Info, size: 56, face: Theme.Colors.GoldDark, ink: Theme.Colors.OnPrimary);
        tooltip.RectTransform.Anchor = new Vector2(1, 0.5f);
        tooltip.RectTransform.Pivot = new Vector2(1, 0.5f);
        tooltip.RectTransform.AnchoredPosition = new Vector2(-8, 2);

        var info = Widgets.Node("Info", root);
        // 345 clears the photo frame, which ends at 26 + 290 = 316; 292 clears the avatar, which
        // takes 250 + 28 = 278 from the right edge. Resize either one and these must follow.
        info.Rect().Stretch(345, 40, 292, 40);
        var name = Widgets.Text(info, "", Theme.Type.Heading + 6, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "DogName");
        // Leaves 70 on the right for the 64-wide gender icon; a longer name stays on one line and
        // ends in an ellipsis.
        name.Owner.Rect().Stretch(0, 220, 70, 40);
        name.Wrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        var gender = Widgets.Icon(info, IconKind.Female, 64);
        gender.Owner.Name = "GenderImage";
        gender.Owner.Rect().Anchor = new Vector2(1, 1);
        gender.Owner.Rect().Pivot = new Vector2(1, 1);
        gender.Owner.Rect().AnchoredPosition = new Vector2(0, -44);
        // The shelter's name is in the address line: "<pin> name, state".
        var address = Widgets.Text(info, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, "ShelterAddress");
        address.Owner.Rect().Stretch(0, 100, 0, 140);
        // Two entries because the address format asks for index 0 or 1 depending on the UI
        // version; both must exist for the pin to show.
        address.Sprites = [Icons.Get(IconKind.MapPin), Icons.Get(IconKind.MapPin)];
        address.Overflow = TextOverflow.Ellipsis;
        var medic = Widgets.Node("MedicIcon", info, new Vector2(0, 56));
        medic.Rect().AnchorMin = Vector2.Zero;
        // Anchored across the full width of the column's bottom edge, so the width of 0 given
        // above adds nothing to it.
        medic.Rect().AnchorMax = new Vector2(1, 0);
        medic.Rect().Pivot = new Vector2(0.5f, 0);
        var kit = Widgets.Icon(medic, IconKind.MedicalKit, 56);
        kit.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        kit.Owner.Rect().Pivot = new Vector2(0, 0.5f);
        var barTrack = Widgets.Node("MedicalTrack", medic);
        barTrack.Rect().Stretch(70, 14, 0, 14);
        Widgets.Rounded(barTrack, Theme.Colors.Track, 14).RaycastTarget = false;
        var barFill = Widgets.Node("MedicalBar", barTrack);
        barFill.Rect().Stretch(4, 4, 4, 4);
        var medicalBar = Widgets.Rounded(barFill, Theme.Colors.Danger, 10);
        medicalBar.RaycastTarget = false;
        medicalBar.Type = ImageType.Filled;
        medicalBar.FillAmount = 0;
        // Hidden until CheckMedicalAsync finds that the medical mode applies to this dog.
        medic.SetActive(false);

        var avatarFrame = Widgets.Node("Avatar", root, new Vector2(250, 330));
        avatarFrame.Rect().Anchor = new Vector2(1, 0.5f);
        avatarFrame.Rect().Pivot = new Vector2(1, 0.5f);
        avatarFrame.Rect().AnchoredPosition = new Vector2(-28, 0);
        avatarFrame.AddComponent<RectMask>();
        var raw = avatarFrame.AddComponent<RawImage>();
        raw.RaycastTarget = false;

        var view = root.AddComponent<ChooseDogView>();
        view.dogName = name;
        view.shelterAdress = address;
        view.leastPlumoedBadge = badge;
        view.leastPlumoedTooltipButton = tooltip;
        // The button sits on the root, which makes the whole card the tap area, and the face is
        // the graphic it drives.
        view.dogSelectButton = root.AddComponent<Button>();
        view.dogSelectButton.TargetGraphic = face;
        view.dogImage = dogImage;
        view.photoContainer = photoContainer;
        view.genderImage = gender;
        view.medicalBar = medicalBar;
        view.dogImageContainer = photoMask;
        view.rawImage = raw;
        view.medicIcon = medic;
        return view;
    }
}
