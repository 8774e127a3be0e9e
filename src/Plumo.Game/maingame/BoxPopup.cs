/*
 * Shows the player what the dog would lose by a plumos-only send, and runs that send only if the
 * player still wants it. Build makes the popup inactive, and enabling it attaches the buttons.
 * Init fills in the texts and stores the callback, then starts work that ends later: the photo's
 * load and, in medical mode, the check that fills the event's bars. The plumos button runs the
 * callback; the other two buttons just hide the popup.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>The warning before a box goes out with plumos only: the dog misses the meals and kibbles collected.</summary>
public sealed class BoxPopup : Component
{
    public const string MissOutText = " will miss out on the items you collected!";

    public Action? openAction;
    public int pet;
    public string? ShelterId;
    public FaceLocation? faceLocation;
    public int kibblesCount;
    public bool needMedical, medicalMode;

    internal Image? dogImage;
    internal Label? mainText, mealsTMP, medicalTMP;
    internal Button? plumoOnly, confirm, close;
    internal SceneObject? medicalIcon;
    internal ProgressBar? medicalFillCurrent, medicalFillBouns;
    private CancellationTokenSource? medicalCts;

    protected override void OnEnable()
    {
        plumoOnly?.OnClick.AddListener(PlumosOnly);
        // Despite its name this button sends nothing: its caption is "Keep collecting", and it
        // does the same as close.
        confirm?.OnClick.AddListener(Hide);
        close?.OnClick.AddListener(Hide);
    }

    protected override void OnDisable()
    {
        // Cleared at each hiding, so the next OnEnable does not add a second set and run the send
        // twice on one tap.
        plumoOnly?.OnClick.RemoveAllListeners();
        confirm?.OnClick.RemoveAllListeners();
        close?.OnClick.RemoveAllListeners();
    }

    public void Init(string? url, string? newName, int mealsCount, Action? newOpenAction, int newPet, FaceLocation? newFaceLocation,
        bool medicSupplyMode, string? newShelterId)
    {
        // The kibbles that go with the lost meals. If BoxInfo gave 50 here, 3 meals would show as
        // -3 in mealsTMP and -150 in medicalTMP, and the bonus bar would later add the same 150.
        kibblesCount = mealsCount * BoxInfo.GetDeliveryByFoodGrains(0);
        if (mealsTMP != null) mealsTMP.Text = "-" + mealsCount;
        if (medicalTMP != null) medicalTMP.Text = "-" + kibblesCount;
        if (mainText != null) mainText.Text = newName + MissOutText;
        (openAction, pet, faceLocation, ShelterId) = (newOpenAction, newPet, newFaceLocation, newShelterId);
        // Has to follow the assignment above: the load reads faceLocation once the photo is there,
        // and the medical check below uses pet and ShelterId as soon as it starts.
        Utility.SafeFireAndForget(LoadPhotoAsync(url));
        // Cancels a check still running for an earlier dog, so that its late answer does not fill
        // the bars for this one.
        medicalCts?.Cancel();
        medicalCts?.Dispose();
        medicalCts = null;
        if (medicSupplyMode)
        {
            // Linked to the popup's own life, so destroying the popup ends the check as well.
            medicalCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
            Utility.SafeFireAndForget(MedicalCheckAsync(medicalCts.Token));
        }
        else medicalIcon?.SetActive(false);
    }

    public void SetNeedMedicSupplies(bool need) => needMedical = need;

    // With the dog's medical event: how far the shelter's goal is, and how far this box would take it.
    private async Task MedicalCheckAsync(CancellationToken ct)
    {
        needMedical = false;
        // Whatever the called method's name suggests, a true answer is what lets the medical block
        // show, provided the player is also eligible for live events.
        needMedical = await EndPointManager.MedSuppliesIsCompletedAsync(pet, ShelterId, ct);
        medicalMode = LiveOpsManager.IsEligibleForLiveOps() && needMedical;
        // During the wait the popup may have been destroyed or given another dog, so this is
        // checked after each await before the view is touched.
        if (ct.IsCancellationRequested || !IsAlive(this)) return;
        medicalIcon?.SetActive(medicalMode);
        if (!medicalMode) return;
        var progress = await EndPointManager.GetMedSuppliesTargetAndCurrentAmountAsync(ShelterId ?? "", pet, ct);
        if (ct.IsCancellationRequested || !IsAlive(this) || medicalFillCurrent == null || medicalFillBouns == null) return;
        medicalFillCurrent.Value = BoxPageBeta.MedicalFill((float)progress.collected, (float)progress.target);
        // With 400 collected, a target of 1000 and 150 kibbles in the box, this bar gets 0.55 and
        // the current one 0.4.
        medicalFillBouns.Value = BoxPageBeta.MedicalFill((float)(kibblesCount + progress.collected), (float)progress.target);
    }

    private async Task LoadPhotoAsync(string? url)
    {
        if (dogImage == null) return;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, DestroyCancellationToken);
        // The image may be gone when the load ends. A face location fits only its own photo, so
        // none is passed when no sprite came.
        if (dogImage != null && IsAlive(dogImage)) Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, sprite != null ? faceLocation : null);
    }

    /// <summary>
    /// Without a callback nothing happens and the popup stays open.
    /// </summary>
    private void PlumosOnly()
    {
        if (openAction == null) return;
        openAction();
        Hide();
    }

    private void Hide() => Owner.SetActive(false);

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/>.</summary>
    public static BoxPopup Build(SceneObject layer)
    {
        var (root, content) = Widgets.PopupFrame(layer, "Send plumos only?", null, new Vector2(920, 1160), "BoxPopup");
        // Made inactive before the component is added, so OnEnable first runs when the buttons
        // below exist; it skips missing ones and would leave them without listeners.
        root.SetActive(false);
        var popup = root.AddComponent<BoxPopup>();
        var photo = BoxPage.At(Widgets.Node("Photo", content), 0, 0, new Vector2(260, 260));
        Widgets.Rounded(photo, Theme.Colors.PrimaryLight, Theme.Radius.Large).RaycastTarget = false;
        var image = Widgets.Node("Image", photo);
        image.Rect().Stretch(10, 10, 10, 10);
        image.AddComponent<RectMask>();
        popup.dogImage = image.AddComponent<Image>();
        popup.dogImage.Sprite = AppUI.fallbackPetPhotoSprite;
        popup.dogImage.PreserveAspect = true;
        popup.mainText = BoxPage.Txt(content, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, 0, -290, 780, 120, name: "MainText");
        popup.mainText.Wrap = true;
        var lost = BoxPage.At(Widgets.Node("Lost", content), 0, -440, new Vector2(700, 110));
        Widgets.Rounded(lost, Theme.Colors.Danger.WithAlpha(0.12f), Theme.Radius.Medium).RaycastTarget = false;
        BoxPage.At(Widgets.Icon(lost, IconKind.MealBowl, 80).Owner, -260, -15);
        popup.mealsTMP = BoxPage.Txt(lost, "", Theme.Type.Heading, Theme.Colors.Danger, Theme.BoldFont, -130, -20, 160, 70, TextAlignment.Left, "Meals");
        BoxPage.At(Widgets.Icon(lost, IconKind.Kibble, 80).Owner, 60, -15);
        popup.medicalTMP = BoxPage.Txt(lost, "", Theme.Type.Heading, Theme.Colors.Danger, Theme.BoldFont, 200, -20, 200, 70, TextAlignment.Left, "Kibbles");
        var medical = BoxPage.At(Widgets.Node("Medical", content), 0, -560, new Vector2(700, 60));
        BoxPage.At(Widgets.Icon(medical, IconKind.MedicalKit, 60).Owner, -320, 0);
        // Built before the current bar and at the same place, so what shows of it is the part this
        // box would add.
        popup.medicalFillBouns = Widgets.ProgressBar(medical, new Vector2(560, 36), 0, Theme.Colors.Success.WithAlpha(0.55f), "MedicalBonus");
        BoxPage.At(popup.medicalFillBouns.Owner, 40, -12);
        popup.medicalFillCurrent = Widgets.ProgressBar(medical, new Vector2(560, 36), 0, Theme.Colors.Success, "MedicalCurrent");
        BoxPage.At(popup.medicalFillCurrent.Owner, 40, -12);
        // The collected part draws over the bonus bar's own track.
        popup.medicalFillCurrent.Owner.GetComponent<Image>()!.Color = Vector4.Zero;
        // Stays hidden until MedicalCheckAsync finds that the event applies to the dog.
        medical.SetActive(false);
        popup.medicalIcon = medical;
        popup.confirm = Widgets.PrimaryButton(content, "Keep collecting", null, null, 640);
        BoxPage.At(popup.confirm.Owner, 0, -650);
        popup.plumoOnly = Widgets.SecondaryButton(content, BoxPage.SendPlumosOnly, null, IconKind.Snack, 640);
        BoxPage.At(popup.plumoOnly.Owner, 0, -800);
        // Reuses a button the frame may already have put on its root and adds one only when there
        // is none.
        popup.close = root.GetComponent<Button>() ?? root.AddComponent<Button>();
        popup.close.Transition = SelectableTransition.None;
        return popup;
    }
}
