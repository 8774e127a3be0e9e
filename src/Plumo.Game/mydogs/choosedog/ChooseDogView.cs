/*
 * Fills a card with one offer and keeps it up to date while its photo and medical progress arrive.
 * Init sets the texts at once and starts two independent background tasks, LoadPhotoAsync and
 * CheckMedicalAsync; each checks that the card still exists before it touches the UI after a wait.
 * The offer object is shared with the caller, and the card writes to it: the photo address is
 * rewritten and the loaded sprite is kept there. Taps go to the action given to SetButtonListener,
 * together with the card's id and the card itself.
 */
using Utils.Media;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// One dog card of the choose-dog page: the offer's photo, name, shelter line and gender, the dog in 3D beside
/// them, the least-plumoed badge and, in a live medical event, the medical-supplies progress. Main thread only.
/// </summary>
public sealed partial class ChooseDogView : Component
{
    public const float TooltipSeconds = 6f;
    /// <summary>
    /// Text rather than a number because it is joined straight into the photo's query string.
    /// </summary>
    public const string PhotoWidth = "500";

    public Label? shelterName { get; set; }
    public Label? shelterAdress { get; set; }
    public Label? dogName { get; set; }
    public SceneObject? leastPlumoedBadge { get; set; }
    public Button? leastPlumoedTooltipButton { get; set; }
    public Button? dogSelectButton { get; set; }
    public Image? shelterLogo { get; set; }
    public Image? dogImage { get; set; }
    public Image? photoContainer { get; set; }
    public Image? genderImage { get; set; }
    public Image? medicalBar { get; set; }
    public SceneObject? dogImageContainer { get; set; }
    public RawImage? rawImage { get; set; }
    public SceneObject? medicIcon { get; set; }
    public Sprite? deselectedSprite { get; set; }
    public Sprite? selectedSprite { get; set; }

    private string shelterID = "";
    private int dogID;
    /// <summary>
    /// The caller's own object, not a copy, so the changes Init and LoadPhotoAsync make to it are
    /// seen by its other holders.
    /// </summary>
    private ChooseDogOffer? dogOffer;
    private int cardID;
    /// <summary>
    /// Chooses the pin's sprite index in the address line and decides whether Shake does anything.
    /// </summary>
    private bool isNewUI;
    /// <summary>
    /// True when live events are open to the player and the backend check for this dog returned
    /// true; set by CheckMedicalAsync, so it is false until the first check is done.
    /// </summary>
    private bool medicalMode;
    private bool needMedical;
    private Action<int, ChooseDogView>? m_onSelect;

    public RawImage? RawImage { get => rawImage; set => rawImage = value; }
    public Image? GenderImage { get => genderImage; set => genderImage = value; }
    public SceneObject? MedicIcon { get => medicIcon; set => medicIcon = value; }
    public string ShelterID { get => shelterID; set => shelterID = value; }
    public int DogID { get => dogID; set => dogID = value; }
    public ChooseDogOffer? Offer => dogOffer;
    public int CardID => cardID;
    public bool MedicalMode => medicalMode;

    public void Init(ChooseDogOffer offer, bool isLeastPlumoed, int cardID, bool isNewUI)
    {
        leastPlumoedBadge?.SetActive(isLeastPlumoed);
        dogID = offer.id;
        if (leastPlumoedTooltipButton != null)
        {
            // Clears the listener of an earlier Init, or one tap would show a tooltip for each
            // offer the card has held.
            leastPlumoedTooltipButton.OnClick.RemoveAllListeners();
            leastPlumoedTooltipButton.OnClick.AddListener(() =>
                ToolTipManager.ShowToolTip(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    ChooseDogTexts.LeastPlumoedTooltipFormat, offer.shelterName), TooltipSeconds));
        }
        if (shelterName != null) shelterName.Text = offer.shelterName ?? "";
        if (shelterAdress != null)
        {
            shelterAdress.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ChooseDogTexts.ShelterAddressFormat,
                isNewUI ? 1 : 0, offer.shelterName, offer.shelterAddress?.state);
        }
        // Invariant casing keeps the result the same in every device language; Turkish rules, for
        // one, would turn "i" into a dotted capital.
        if (dogName != null) dogName.Text = (offer.dogName ?? "").ToUpperInvariant();
        dogOffer = offer;

        var crashes = FirebaseInitializer.App?.Crashes;
        var id = offer.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(offer.dogImage))
        {
            crashes?.SetCustomKey("dogImageUrl", "null image for dog: " + id);
        }
        else
        {
            crashes?.SetCustomKey("dogImageUrl", $"dog {id}: {offer.dogImage}");
            // Must come before LoadPhotoAsync starts, since that reads the address from the offer.
            // Running Init again on the same offer does no harm: the old width is replaced, not
            // added to.
            offer.dogImage = WithPhotoWidth(offer.dogImage);
        }

        // Both tasks run on this thread up to their first real wait, so a photo already cached on
        // the offer is on the card before Init returns.
        Utility.SafeFireAndForget(LoadPhotoAsync(offer, DestroyCancellationToken));
        Utility.SafeFireAndForget(CheckMedicalAsync(offer, DestroyCancellationToken));
        this.cardID = cardID;
        this.isNewUI = isNewUI;
    }

    /// <summary>The photo address asking for a 500-pixel-wide picture: "width" set once, the other query values kept.</summary>
    public static string WithPhotoWidth(string url)
    {
        // The fragment is cut off first, so that a "?" inside it is not taken for the query and
        // the width lands before the "#". For example "dog.jpg?Width=900&q=80#top" becomes
        // "dog.jpg?q=80&width=500#top".
        var fragmentAt = url.IndexOf('#');
        var fragment = fragmentAt >= 0 ? url[fragmentAt..] : "";
        var rest = fragmentAt >= 0 ? url[..fragmentAt] : url;
        var queryAt = rest.IndexOf('?');
        var path = queryAt >= 0 ? rest[..queryAt] : rest;
        var values = queryAt >= 0
            ? rest[(queryAt + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries)
                .Where(p => !string.Equals(p.Split('=')[0], "width", StringComparison.OrdinalIgnoreCase)).ToList()
            : new List<string>();
        values.Add("width=" + PhotoWidth);
        return path + "?" + string.Join("&", values) + fragment;
    }

    public void SetButtonListener(Action<int, ChooseDogView>? action)
    {
        m_onSelect = action;
        dogSelectButton?.OnClick.RemoveAllListeners();
        // The action and the card id are read at the tap, not captured here, so this may be called
        // before or after Init. A null action leaves the tap without effect.
        dogSelectButton?.OnClick.AddListener(() => m_onSelect?.Invoke(cardID, this));
    }

    public void SelectCard()
    {
        // Without a sprite for this state the frame keeps its present look instead of going blank.
        if (photoContainer != null && selectedSprite != null) photoContainer.Sprite = selectedSprite;
    }

    public void DeselectCard()
    {
        if (photoContainer != null && deselectedSprite != null) photoContainer.Sprite = deselectedSprite;
    }

    public void Shake()
    {
        if (!isNewUI) return;
        // Completes a shake still running before the next one starts, so repeated calls do not
        // pile up.
        Transform.KillTweens(complete: true);
        Transform.ShakePosition(1f, new System.Numerics.Vector3(10, 10, 0), 10, 90, snapping: false, fadeOut: true).BindTo(this);
    }

    public void SetNeedMedicSupplies(bool value) => needMedical = value;

    public void UpdateMed(double target, double count)
    {
        // A target of 0 would divide to NaN or infinity, so the bar then keeps its fill. With a
        // target of 12 and a count of 3 it fills to 0.25.
        if (target != 0 && medicalBar != null) medicalBar.FillAmount = (float)(count / target);
    }

    private async Task LoadPhotoAsync(ChooseDogOffer offer, CancellationToken ct)
    {
        var photo = offer.cachedPhoto;
        // A sprite kept on the offer may have been destroyed since; only a live one spares the
        // download.
        if (!Sprite.IsAlive(photo))
        {
            photo = await MediaLoader.LoadSpriteFromURLAsync(offer.dogImage, ct);
            offer.cachedPhoto = photo;
        }
        // The card can be destroyed during the download. The sprite is stored on the offer before
        // this check, so a finished load is still there for the next card.
        if (Owner.IsDestroyed || dogImage == null || dogImage.IsDestroyed) return;
        // The face location describes the photo, so without a photo none is passed.
        Utility.SetPetSpriteAndFitInContainer(dogImage, photo, photo != null ? offer.faceLocation : null);
    }

    private async Task CheckMedicalAsync(ChooseDogOffer offer, CancellationToken ct)
    {
        // Cleared first, so an earlier answer does not stand while the new request is under way.
        needMedical = false;
        needMedical = await EndPointManager.MedSuppliesIsCompletedAsync(offer.id, offer.shelterId, ct);
        // Eligibility is asked after the reply, so what counts is the state at that moment, not
        // when the card was filled.
        medicalMode = ChooseDogNeighbours.IsEligibleForLiveOps() && needMedical;
        if (Owner.IsDestroyed) return;
        medicIcon?.SetActive(medicalMode);
        // The second request, for the progress, is made only when the row is shown.
        if (!medicalMode) return;
        var progress = await EndPointManager.GetMedSuppliesTargetAndCurrentAmountAsync(offer.shelterId ?? "", offer.id, ct);
        if (!Owner.IsDestroyed) UpdateMed(progress.target, progress.collected);
    }

    protected override void OnDestroy()
    {
        dogSelectButton?.OnClick.RemoveAllListeners();
        leastPlumoedTooltipButton?.OnClick.RemoveAllListeners();
    }
}
