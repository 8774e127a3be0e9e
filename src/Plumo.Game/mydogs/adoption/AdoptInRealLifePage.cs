/*
 * Shows how to reach the shelter of a real dog, with buttons that hand its phone number or e-mail
 * address to the system. Build creates the page and, outside its own tree, the objects that draw
 * the avatar. Init fills the texts, keeps the phone and mail for later taps, starts loading the
 * map and the photo, and switches the avatar on. OnDisable switches the avatar off and OnEnable
 * does not bring it back, so each opening needs its own Init. A tap goes through Open to Address,
 * and only an address that passes its gate is opened.
 */
using System.Numerics;
using System.Text;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The real dog behind the virtual one: its photo and avatar, who to call or write to at its shelter, and where the
/// shelter is. Opened from the dog's profile book. Main thread only.
/// </summary>
public sealed class AdoptInRealLifePage : Component
{
    public const string Call = "Call";
    public const string EMail = "E-mail";

    // "name", "temp1", "temp2" and "shelter" are filled in.
    public string descriptionTextStart = "name waits for a family at shelter. temp1 home: call or write to temp2 in real life!";

    public DisplayAvatar? displayAvatar;
    internal Label? toMeetText, descriptionText, mailAndPhone, shelterAddressText;
    internal Image? shelterAddressImage, dogImage;
    internal Button? callNow, sendMail, exit;
    internal RawImage? avatarImage;
    internal SceneObject? container;
    /// <summary>
    /// Set by Init and read when a button is tapped; a missing value is kept as an empty string.
    /// </summary>
    internal string phoneNumber = "", mail = "";
    /// <summary>
    /// Holds the avatar's scene objects. It has no parent, so destroying the page does not take it
    /// along and OnDestroy has to.
    /// </summary>
    private SceneObject? m_avatarRoot;

    /// <summary>
    /// Needs a shelter with its address, as both are read unchecked; a missing name, mail or phone
    /// just leaves its place in the text empty.
    /// </summary>
    public void Init(string? dogImageURL, string? orgID, Shelter shelter, string? dogName, PlumoBodyColors plumoBodyColors, string? gender,
        FaceLocation? faceLocation, AnimalUnit.AnimalType animalType)
    {
        Set(toMeetText, "To meet " + dogName + "!");
        Set(descriptionText, Describe(descriptionTextStart, dogName ?? "", gender, shelter.name + ", " + shelter.shelterAddress.state));
        Set(mailAndPhone, shelter.mail + "\n" + shelter.phone);
        phoneNumber = shelter.phone ?? "";
        mail = shelter.mail ?? "";
        Set(shelterAddressText, shelter.name + ", " + shelter.shelterAddress.state);
        // An id that would leave the maps' folder loads no map.
        if (ShippedPage.ShelterMapPath(orgID) is { } path) Utility.SafeFireAndForget(MediaLoader.LoadImageFromStorageAsync(shelterAddressImage, path, DestroyCancellationToken));
        else Utility.Log(nameof(AdoptInRealLifePage), $"no shelter map for the id \"{orgID}\"");
        Utility.SafeFireAndForget(LoadPetImageAsync(dogImageURL, faceLocation, default));
        // The avatar comes last because a page without one returns here; a step added below would
        // be skipped for it.
        if (displayAvatar == null) return;
        displayAvatar.EnableDisplayAvatar();
        displayAvatar.Init(0, animalType, plumoBodyColors);
        // Index 0 is the slot that was filled by the Init call just above.
        if (avatarImage != null) avatarImage.Texture = displayAvatar.GetTexture(0);
    }

    /// <summary>
    /// The template with its four words replaced in one pass, so that a name or shelter holding one of the words is
    /// shown as it is.
    /// </summary>
    public static string Describe(string template, string dogName, string? gender, string shelter)
    {
        // The comparison is exact, so a null, "male" or any other value gives "her".
        var pronoun = gender == "Male" ? "him" : "her";
        (string Word, string Value)[] words = [("name", dogName), ("temp1", "Take " + pronoun), ("temp2", "adopt " + pronoun), ("shelter", shelter)];
        // With "Rex", "Male" and "Sunny, Ohio" the default template becomes "Rex waits for a
        // family at Sunny, Ohio. Take him home: call or write to adopt him in real life!"
        var text = new StringBuilder();
        for (var i = 0; i < template.Length;)
        {
            // With no match the default tuple comes back, whose Word is null. Near the template's
            // end the comparison uses just the characters left, so it fails to match and does not
            // throw. Words match inside longer ones too: "shelters" would become the shelter's
            // text and an "s".
            var hit = words.FirstOrDefault(w => string.CompareOrdinal(template, i, w.Word, 0, w.Word.Length) == 0);
            if (hit.Word != null)
            {
                text.Append(hit.Value);
                // Steps over the word in the template; the inserted value is never scanned.
                i += hit.Word.Length;
            }
            else text.Append(template[i++]);
        }
        return text.ToString();
    }

    /// <summary>
    /// The system's address for a scheme and a value, the value escaped (an e-mail keeps its "@"), so that nothing in
    /// it can add a second address or a query; null when the gate refuses it.
    /// </summary>
    public static string? Address(string scheme, string value) =>
        Plumo.Platform.Device.SystemBrowser.IsAllowed(scheme + ":" + Uri.EscapeDataString(value).Replace("%40", "@", StringComparison.Ordinal), out var uri)
            ? uri!.AbsoluteUri
            : null;

    private async Task LoadPetImageAsync(string? url, FaceLocation? faceLocation, CancellationToken ct)
    {
        Sprite? sprite;
        try
        {
            sprite = await MediaLoader.LoadSpriteFromURLAsync(url, ct);
        }
        catch (OperationCanceledException)
        {
            // A cancelled load leaves the picture as it is, without the fallback photo. Other
            // exceptions go on to the caller's fire-and-forget wrapper.
            return;
        }
        // Init passes no cancellation token for the photo, so the load can outlast the page and
        // its image must be checked after the wait.
        if (dogImage == null || !IsAlive(dogImage)) return;
        if (sprite != null) Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, faceLocation);
        else Utility.SetPetSpriteAndFitInContainer(dogImage, AppUI.fallbackPetPhotoSprite, null);
    }

    /// <summary>
    /// Named methods are used so that OnDisable can remove exactly these listeners. The pairs must
    /// stay matched, or reopening the page would make one tap act twice.
    /// </summary>
    protected override void OnEnable()
    {
        callNow?.OnClick.AddListener(CallLogic);
        sendMail?.OnClick.AddListener(MailLogic);
        exit?.OnClick.AddListener(ExitLogic);
    }

    protected override void OnDisable()
    {
        callNow?.OnClick.RemoveListener(CallLogic);
        sendMail?.OnClick.RemoveListener(MailLogic);
        exit?.OnClick.RemoveListener(ExitLogic);
        displayAvatar?.DisableDisplayAvatar();
    }

    protected override void OnDestroy()
    {
        if (m_avatarRoot is { IsDestroyed: false } avatars) avatars.Destroy();
    }

    private void CallLogic()
    {
        Open("tel", phoneNumber);
        // Logged for every tap, whether or not an address was opened.
        FirebaseAnalyticsEvents.AdoptInRealLifeCall();
    }

    private void MailLogic()
    {
        Open("mailto", mail);
        FirebaseAnalyticsEvents.AdoptInRealLifeEmail();
    }

    /// <summary>
    /// A value that the gate refuses opens nothing, and the player sees no message from here.
    /// </summary>
    private static void Open(string scheme, string value)
    {
        if (Address(scheme, value) is { } address) ExternalOpeners.Open(address, value);
    }

    /// <summary>
    /// Deactivating the page triggers OnDisable, which releases the listeners and the avatar.
    /// </summary>
    private void ExitLogic() => Owner.SetActive(false);

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static AdoptInRealLifePage Build(SceneObject layer)
    {
        // The dimmed background is not kept, so the card's close button is the one control this
        // page wires for closing.
        var (root, _) = ShopLayout.DimmedRoot(layer, "AdoptInRealLifePage");
        var page = root.AddComponent<AdoptInRealLifePage>();
        var (card, close) = ShopLayout.ClosableCard(root, new Vector2(960, 1700), "Container");
        ShopLayout.At(card, 0, -110);
        page.container = card;
        page.exit = close;
        page.toMeetText = ShopLayout.Txt(card, "", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont, 0, -60, 780, 90, name: "ToMeet");
        page.dogImage = ShopLayout.Photo(card, -150, -180, new Vector2(460, 560), Theme.Radius.Large);
        var avatar = ShopLayout.At(Widgets.Node("Avatar", card), 250, -300, new Vector2(304, 400));
        page.avatarImage = avatar.AddComponent<RawImage>();
        // The picture is only for show and must not catch taps.
        page.avatarImage.RaycastTarget = false;
        page.descriptionText = ShopLayout.Txt(card, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, 0, -770, 860, 170, name: "Description");
        page.descriptionText.Wrap = true;
        page.mailAndPhone = ShopLayout.Txt(card, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -950, 860, 100, name: "MailAndPhone");
        var map = ShopLayout.At(Widgets.Node("ShelterMap", card), 0, -1070, new Vector2(860, 300));
        Widgets.Rounded(map, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        var mapImage = Widgets.Node("MapImage", map);
        mapImage.Rect().Stretch(8, 8, 8, 8);
        page.shelterAddressImage = mapImage.AddComponent<Image>();
        page.shelterAddressImage.PreserveAspect = true;
        page.shelterAddressImage.RaycastTarget = false;
        var pin = ShopLayout.At(Widgets.Icon(map, IconKind.MapPin, 80).Owner, 0, -90, new Vector2(80));
        _ = pin;
        page.shelterAddressText = ShopLayout.Txt(card, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.SemiBoldFont, 0, -1385, 860, 60, name: "ShelterAddress");
        page.callNow = Widgets.PrimaryButton(card, Call, null, IconKind.Phone, 400);
        // The buttons are 400 wide and their positions 430 apart, which leaves 30 between them.
        ShopLayout.At(page.callNow.Owner, -215, -1490);
        page.sendMail = Widgets.SecondaryButton(card, EMail, null, IconKind.Mail, 400);
        ShopLayout.At(page.sendMail.Owner, 215, -1490);
        // Created without a parent, so hiding the page does not switch these objects off; the
        // display is enabled and disabled explicitly instead.
        page.m_avatarRoot = new SceneObject("AdoptInRealLifeAvatars");
        page.displayAvatar = DisplayAvatar.Create(page.m_avatarRoot);
        // Stays off until Init has a dog to show.
        page.displayAvatar.DisableDisplayAvatar();
        return page;
    }
}
