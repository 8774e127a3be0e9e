/*
 * Draws the current dog's box and turns the player's pick of a send option into an order on the
 * board. Build makes the page inactive, enabling it attaches the listeners, and the long Init must
 * follow to hand over data and callbacks; the short Init redraws with newer data. Both run
 * UpdateUI, which decides from the box and the stored plan state what is shown and whether an
 * option can be picked. Pick stores the option and brings up the send button, and Send acts on
 * that option, with a plan check for meals and medical supplies.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;
using static BoxPage;

/// <summary>
/// The current dog's box as one card: the box's progress and, once full, three send options to pick from (meals,
/// plumos only, medical supplies) and one send button. Sends go to the board's order flow. Main thread only.
/// </summary>
public sealed class BoxPageBeta : Component
{
    public const string HeaderFull = "Your box is full!";
    public const string HeaderInProgress = "Fill the box to send it";

    public enum SendOptions
    {
        meals = 0,
        plumos = 1,
        medical = 2,
    }

    public BoardGameManager? boardGameManager;
    public BoxData boxData = new();
    public int myDogID;
    public bool medicSupplyMode;
    public float medicalTarget, medicalCurrentAmount;
    /// <summary>
    /// Read from the plan state in OnEnable and again in PlanAllowsSend. UpdateUI uses the stored
    /// value to hide the plumos option from a player with an active plan, so the page has to be
    /// enabled before the long Init draws it.
    /// </summary>
    public bool payingUser;
    public bool boxIsFull;
    /// <summary>
    /// Neither Init resets it. UpdateUI hides the send button instead and Pick brings it back, so a
    /// tap on send follows a pick made after the last redraw.
    /// </summary>
    public SendOptions currentOption = SendOptions.meals;

    private Action<Component>? backToGameAction;
    private Action<string, string, string, Action<int>?, int>? confirmPopUp;
    private Action<int>? toShopPage;
    private Action? toCancelSubAction;
    private BoxPopupAction? boxPopup;
    private Action<Action>? showBoxTutorial;
    /// <summary>
    /// Cancels the photo loads. The long Init replaces it, a refresh reuses it, and OnDisable
    /// cancels it without replacing it, so each new opening needs the long Init for a live token.
    /// </summary>
    private CancellationTokenSource? cts;
    /// <summary>
    /// True from the first Close until CloseRoutine resumes a frame later. Further closes and
    /// refreshes are ignored meanwhile, so a box update set off by the send does not redraw a page
    /// that is going away.
    /// </summary>
    private bool closing;

    internal sealed class View
    {
        public SceneObject mainPanel = null!, OptionsPanel = null!, or = null!, barReady = null!, collectKibbles = null!;
        public Image image = null!, userProfileImage = null!;
        public AspectRatioFitter userProfileFitter = null!;
        public Label header = null!, namePack1 = null!, shelterAddress = null!, deliveryText = null!, mealsCount = null!, plumosCount = null!;
        public Label plumosCount2 = null!, mealsToMedical = null!;
        public ProgressBar deliveryBar = null!, medicalTotalBar = null!, medicalImpactBar = null!;
        public Button mealsOption = null!, plumoOption = null!, medicalOption = null!, send = null!, backButton = null!, upgrade = null!, howDoesItWorks = null!;
        public SceneObject mealsSelect = null!, plumoSelect = null!, medicalSelect = null!;
    }

    internal View? v;

    internal View Parts => v ?? throw new InvalidOperationException("The box page has no view.");

    /// <summary>
    /// N and C are worked out from boxData on each read, so they follow a refresh without being
    /// stored.
    /// </summary>
    private int N => MealsOfBox(boxData.petDeliveries);
    private int C => KibblesCapacity(boxData.petDeliveries);

    /// <summary>
    /// Subscribed for the component's whole life and not per showing, so updates also arrive while
    /// the page is hidden; the short Init drops those. OnDestroy has to unsubscribe, or the event
    /// would go on calling a destroyed page.
    /// </summary>
    protected override void Start() => DataBaseRef.boxDataUpdated += Init;

    protected override void OnDestroy() => DataBaseRef.boxDataUpdated -= Init;

    protected override void OnEnable()
    {
        if (v == null) return;
        payingUser = BoardGameManager.HasActiveNonFailedDeliveries() == BoardGameManager.UnlimitedPlanState.active;
        // Added at each enabling and removed at each disabling; without that pair a page opened
        // twice would answer one tap twice. The lambdas are not kept anywhere, so they cannot be
        // removed one by one.
        v.howDoesItWorks.OnClick.AddListener(() => showBoxTutorial?.Invoke(() => { }));
        v.backButton.OnClick.AddListener(Close);
        v.mealsOption.OnClick.AddListener(() => Pick(SendOptions.meals));
        v.plumoOption.OnClick.AddListener(() => Pick(SendOptions.plumos));
        v.medicalOption.OnClick.AddListener(() => Pick(SendOptions.medical));
        v.send.OnClick.AddListener(Send);
        v.upgrade.OnClick.AddListener(() => toShopPage?.Invoke(myDogID));
        Bluesnap.CardUpdated += OnCardUpdated;
    }

    // Whatever the card update's result, the plan state and the send options are read again.
    private void OnCardUpdated(bool _) => Init(boxData);

    protected override void OnDisable()
    {
        Bluesnap.CardUpdated -= OnCardUpdated;
        cts?.Cancel();
        if (v == null) return;
        // Clears whatever is attached to these buttons, so a listener added from elsewhere would
        // also be lost when the page hides.
        foreach (var b in new[] { v.howDoesItWorks, v.backButton, v.mealsOption, v.plumoOption, v.medicalOption, v.send, v.upgrade }) b.OnClick.RemoveAllListeners();
    }

    /// <summary>Opens the page for the current dog's box; the hub has made it visible.</summary>
    public void Init(BoxData newBoxData, int dogID, Action<Component>? backToGame, Action<string, string, string, Action<int>?, int>? confirm,
        float newMedicalTarget, float newMedicalCurrentAmount, Action<int>? toShop, Action? toCancelSub, bool newMedicSupplyMode,
        BoxPopupAction? newBoxPopup, Action<Action>? newShowBoxTutorial)
    {
        // A flag left over from an earlier close would make Close and the short Init return at
        // once.
        closing = false;
        if (v != null) foreach (var marker in new[] { v.mealsSelect, v.plumoSelect, v.medicalSelect }) marker.SetActive(false);
        (medicalTarget, medicalCurrentAmount, medicSupplyMode) = (newMedicalTarget, newMedicalCurrentAmount, newMedicSupplyMode);
        (boxPopup, showBoxTutorial, boxData, myDogID) = (newBoxPopup, newShowBoxTutorial, newBoxData, dogID);
        (backToGameAction, confirmPopUp, toShopPage, toCancelSubAction) = (backToGame, confirm, toShop, toCancelSub);
        // The loads of the previous opening are cancelled, and the new source must exist before
        // UpdateUI, which takes its token for both photos.
        cts?.Cancel();
        cts = new CancellationTokenSource();
        UpdateUI();
        FirebaseAnalyticsEvents.LogBoxClicked();
    }

    /// <summary>Refreshes the open page with new data; an inactive page ignores it.</summary>
    public void Init(BoxData newBoxData)
    {
        // A closing page stays active for one more frame, so visibility alone would not keep a
        // refresh out.
        if (!Owner.ActiveInHierarchy || closing) return;
        boxData = newBoxData;
        UpdateUI();
    }

    /// <summary>A bar's fill toward the medical goal; no goal leaves it empty.</summary>
    public static float MedicalFill(float amount, float target) => target > 0 ? Math.Clamp(amount / target, 0, 1) : 0;

    /// <summary>
    /// Redraws the page from the stored fields, for an opening and a refresh alike, so a refresh
    /// also replays the panels' entrance and takes the send button away. Needs the view that Build
    /// sets.
    /// </summary>
    private void UpdateUI()
    {
        var v = this.v!;
        v.send.Owner.SetActive(false);
        // Shrunk to nothing so that the next Pick can grow it from zero.
        v.send.Owner.Transform.LocalScale = Vector3.Zero;
        var plumos = (int)MathF.Floor(boxData.boxItems.plumos);
        v.plumosCount.Text = "x" + plumos;
        // The plumos option reads at least one, while the count in the meals row may read zero:
        // 0.6 plumos give x0 there and x1 here, 3.7 give x3 in both.
        v.plumosCount2.Text = "x" + Math.Max(plumos, 1);
        v.mealsCount.Text = "x" + N;
        PanelAnimation();
        // There is no token source before the first long Init; a redraw without one leaves the
        // photos alone.
        if (cts != null)
        {
            Utility.SafeFireAndForget(MediaLoader.LoadImageFromURLAsync(v.image, boxData.image, cts.Token));
            Utility.SafeFireAndForget(MediaLoader.LoadUserImageAsync(v.userProfileImage, v.userProfileFitter, -1, cts.Token));
        }
        v.namePack1.Text = boxData.name ?? "";
        v.shelterAddress.Text = "<color=#CB8A6A>To: </color>" + string.Join(", ", boxData.shelterName, boxData.shelterAddress.state, boxData.shelterAddress.country);
        v.mealsToMedical.Text = "+" + C;
        // A capacity of zero leaves the bar empty instead of dividing by it. With 37.8 food grains
        // and a capacity of 50 the bar stands at 0.756 and the text reads 37/50, since the text
        // drops the fraction.
        v.deliveryBar.Value = C > 0 ? boxData.boxItems.foodGrains / C : 0;
        v.deliveryText.Text = $"{(int)MathF.Floor(boxData.boxItems.foodGrains)}/{C}";
        v.plumoOption.Owner.SetActive(!payingUser);
        v.or.SetActive(!payingUser);
        v.medicalOption.Owner.SetActive(medicSupplyMode);
        // The height follows the rows laid out in Build: the plumos row ends at 340 + 170 = 510
        // and fits in 560, the medical row ends at 540 + 170 = 710 and needs 760.
        v.OptionsPanel.Rect().SizeDelta = new Vector2(980, medicSupplyMode ? 760 : 560);

        // The board's answer comes first. Without a board the current pet's box is checked, and
        // with no pet either the box counts as not full. The rest of the redraw depends on this
        // value, and Pick reads it later.
        boxIsFull = boardGameManager?.BoxIsFull() ?? (MainGamePage.CurrentPet() is { } pet && BoxesManager.BoxIsFull(pet));
        if (boxIsFull) boardGameManager?.mainGamePage?.StopAutoRoll();
        v.header.Text = boxIsFull ? HeaderFull : HeaderInProgress;
        v.barReady.SetActive(boxIsFull);
        v.collectKibbles.SetActive(!boxIsFull);
        // With a full box the back button is gone, so the page then closes itself only through a
        // send.
        v.backButton.Owner.SetActive(!boxIsFull);
        // Replaces the pair written above, such as 50/50, with the capacity alone.
        if (boxIsFull) v.deliveryText.Text = Number(C);
        foreach (var option in new[] { v.mealsOption, v.plumoOption, v.medicalOption })
        {
            option.Interactable = boxIsFull;
            option.Owner.GetComponent<CanvasGroup>()!.Alpha = boxIsFull ? 1 : 0.55f;
        }
        // A box that is not full cannot be sent, so the mark of an earlier pick is cleared.
        if (!boxIsFull) foreach (var marker in new[] { v.mealsSelect, v.plumoSelect, v.medicalSelect }) marker.SetActive(false);
        if (medicSupplyMode)
        {
            // Shows where the goal would stand after this box: with 400 collected, a target of
            // 1000 and a capacity of 50 this bar gets 0.45 and the total bar 0.4. MedicalFill
            // holds both at 1 once the goal is passed.
            v.medicalImpactBar.Value = MedicalFill(medicalCurrentAmount + C, medicalTarget);
            v.medicalTotalBar.Value = MedicalFill(medicalCurrentAmount, medicalTarget);
        }
    }

    /// <summary>
    /// Both panels grow from nothing. The options start 0.2 seconds late and settle at 0.6 seconds,
    /// after the main panel's 0.4.
    /// </summary>
    private void PanelAnimation()
    {
        var v = this.v!;
        v.mainPanel.Transform.LocalScale = Vector3.Zero;
        v.OptionsPanel.Transform.LocalScale = Vector3.Zero;
        _ = v.mainPanel.Transform.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack).BindTo(this);
        _ = v.OptionsPanel.Transform.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack).SetDelay(0.2f).BindTo(this);
    }

    /// <summary>
    /// Ignored until the box is full, whoever calls it. The send button grows only on the first
    /// pick after a redraw; a later pick just moves the mark, as one of the three comparisons holds
    /// at a time.
    /// </summary>
    public void Pick(SendOptions option)
    {
        if (!boxIsFull || v == null) return;
        if (!v.send.Owner.ActiveSelf)
        {
            v.send.Owner.SetActive(true);
            _ = v.send.Owner.Transform.ScaleTo(1f, 0.3f).BindTo(this);
        }
        currentOption = option;
        v.mealsSelect.SetActive(option == SendOptions.meals);
        v.plumoSelect.SetActive(option == SendOptions.plumos);
        v.medicalSelect.SetActive(option == SendOptions.medical);
    }

    /// <summary>
    /// On a refusal the player has already been led on. A failed payment with a shipment plan opens
    /// the popup for updating the card; any other state but active, including a failed one without
    /// such a plan, opens the shop.
    /// </summary>
    private bool PlanAllowsSend()
    {
        var state = BoardGameManager.HasActiveNonFailedDeliveries();
        payingUser = state == BoardGameManager.UnlimitedPlanState.active;
        if (state == BoardGameManager.UnlimitedPlanState.failed && DataBaseRef.MainGameData?.planInfo.planSubscriptionDetails?.Any(d => d.IsShipmentPlan) == true)
        {
            AttentionPopUp.Instance?.ShowAttentionPopup(FailedPaymentTitle, FailedPaymentText, true, false, true, null, toCancelSubAction, UpdateCard);
            return false;
        }
        if (!payingUser)
        {
            toShopPage?.Invoke(myDogID);
            return false;
        }
        return true;
    }

    /// <summary>
    /// The plan check sits in the case guards, so it runs once and only for the picked option. When
    /// it refuses, no case matches and the page stays open with nothing sent. Plumos go out without
    /// this check.
    /// </summary>
    private void Send()
    {
        switch (currentOption)
        {
            case SendOptions.meals when PlanAllowsSend():
                // Close hides the page a frame later, so the order below starts while the page is
                // still active.
                Close();
                if (boardGameManager != null) Utility.SafeFireAndForget(boardGameManager.Ordered());
                break;
            case SendOptions.medical when PlanAllowsSend():
                Close();
                boardGameManager?.ExtendPetBoxByMed();
                break;
            case SendOptions.plumos:
                // Decides whether the player is warned first: from the configured minimum of
                // delivered boxes with the new popup, from two with the older one. Each warning
                // gets SendOnlyPlumos as its callback, so the page neither closes nor sends until
                // that is called.
                var delivered = boxData.deliveredBoxes;
                if (RemoteConfig.UseNewBoxPopup)
                {
                    if (delivered >= RemoteConfig.MinDeliveriesToShowNewBoxPopup)
                        boxPopup?.Invoke(boxData.image, boxData.name, SendOnlyPlumos, boxData.animalID, N, boxData.faceLocation, medicSupplyMode, boxData.shelterId);
                    else SendOnlyPlumos();
                }
                else if (delivered > 1) confirmPopUp?.Invoke(LoseKibblesHeader, LoseKibblesText, SendPlumosOnly, _ => SendOnlyPlumos(), myDogID);
                else SendOnlyPlumos();
                break;
        }
    }

    private void SendOnlyPlumos()
    {
        Close();
        if (boardGameManager != null) Utility.SafeFireAndForget(boardGameManager.ExtendPetBoxByPlumosOnly());
    }

    private void Close()
    {
        if (closing) return;
        closing = true;
        StartRoutine(CloseRoutine());
    }

    private System.Collections.IEnumerator CloseRoutine()
    {
        yield return null;
        // The flag is cleared and the page hidden before the callback runs, so a receiver that
        // opens the page again at once does not have it hidden by this routine.
        closing = false;
        var back = backToGameAction;
        Owner.SetActive(false);
        back?.Invoke(this);
    }

    /// <summary>
    /// Builds one option row and hands back its mark, which Pick switches, and its count label,
    /// which UpdateUI fills. UpdateUI dims the row through the CanvasGroup added here and fetches
    /// it without a null check.
    /// </summary>
    private static Button Option(SceneObject parent, string name, float y, IconKind icon, string caption, out SceneObject marker, out Label count)
    {
        var o = At(Widgets.Node(name, parent), 0, y, new Vector2(900, 170));
        o.AddComponent<CanvasGroup>();
        marker = Widgets.Node("Select", o);
        // The mark is made before the face and reaches 8 units past the row on each side, so its
        // rim shows around the face. It takes no raycasts, which leaves the taps to the row's
        // button.
        marker.Rect().Stretch(-8, -8, -8, -8);
        Widgets.Rounded(marker, Theme.Colors.Primary, Theme.Radius.Large + 8).RaycastTarget = false;
        var face = Widgets.Node("Face", o);
        face.Rect().Stretch();
        var image = Widgets.Rounded(face, Theme.Colors.SurfaceSunk, Theme.Radius.Large);
        At(Widgets.Icon(face, icon, 110).Owner, -360, -30);
        Txt(face, caption, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, -40, -50, 480, 70, TextAlignment.Left, "Caption");
        count = Txt(face, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, 330, -50, 180, 70, TextAlignment.Right, "Count");
        var b = o.AddComponent<Button>();
        b.TargetGraphic = image;
        return b;
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static BoxPageBeta Build(SceneObject layer)
    {
        var root = Widgets.Node("BoxPageBeta", layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        // This button gets no listener here, so a tap on the dimmer beside the cards does not
        // close the page.
        root.AddComponent<Button>().Transition = SelectableTransition.None;
        var v = new View();

        var main = At(Widgets.Card(root, new Vector2(980, 700), "MainPanel"), 0, -120);
        v.mainPanel = main;
        v.header = Txt(main, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -40, 700, 90, name: "Header");
        v.backButton = Widgets.IconButton(main, IconKind.Close, null, 100, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        At(v.backButton.Owner, 400, -30);
        v.howDoesItWorks = Widgets.IconButton(main, IconKind.Question, null, 100);
        At(v.howDoesItWorks.Owner, -400, -30);
        var photo = At(Widgets.Node("Photo", main), -290, -160, new Vector2(240, 240));
        Widgets.Rounded(photo, Theme.Colors.PrimaryLight, Theme.Radius.Large).RaycastTarget = false;
        var photoImage = Widgets.Node("Image", photo);
        photoImage.Rect().Stretch(10, 10, 10, 10);
        photoImage.AddComponent<RectMask>();
        v.image = photoImage.AddComponent<Image>();
        v.image.Sprite = AppUI.fallbackPetPhotoSprite;
        (v.userProfileImage, v.userProfileFitter) = BoxPage.SenderPhoto(photo);
        v.image.PreserveAspect = true;
        v.namePack1 = Txt(main, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 130, -190, 560, 80, TextAlignment.Left, "Name");
        v.shelterAddress = Txt(main, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 130, -280, 560, 100, TextAlignment.TopLeft, "Shelter");
        v.shelterAddress.Wrap = true;
        At(Widgets.Icon(main, IconKind.Kibble, 90).Owner, -400, -440);
        v.deliveryBar = Widgets.ProgressBar(main, new Vector2(720, 70), 0, Theme.Colors.Gold, "DeliveryBar");
        At(v.deliveryBar.Owner, 40, -450);
        v.deliveryText = Txt(v.deliveryBar.Owner, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, 0, 0, 720, 70, name: "DeliveryText");
        v.barReady = Txt(main, "Ready to send!", Theme.Type.Body, Theme.Colors.Success, Theme.BoldFont, 0, -550, 800, 60, name: "Ready").Owner;
        v.collectKibbles = Txt(main, "Collect kibbles to fill the box", Theme.Type.Body, Theme.Colors.InkSoft, Theme.SemiBoldFont, 0, -550, 800, 60, name: "Collect").Owner;
        v.upgrade = Widgets.SecondaryButton(main, "Upgrade", null, IconKind.Star, 400);
        At(v.upgrade.Owner, 0, -600);
        v.upgrade.Owner.SetActive(false);

        var options = At(Widgets.Card(root, new Vector2(980, 760), "OptionsPanel"), 0, -860);
        v.OptionsPanel = options;
        Txt(options, "Pick how to send", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -30, 800, 70, name: "Pick");
        v.mealsOption = Option(options, "Meals", -120, IconKind.MealBowl, "Meals + plumos", out v.mealsSelect, out v.mealsCount);
        // Fits between two rows: meals ends at 120 + 170 = 290, this label runs from 295 to 335,
        // and plumos starts at 340.
        v.or = Txt(options, "or", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, 0, -295, 200, 40, name: "Or").Owner;
        v.plumoOption = Option(options, "Plumos", -340, IconKind.Snack, "Plumos only", out v.plumoSelect, out v.plumosCount2);
        v.medicalOption = Option(options, "Medical", -540, IconKind.MedicalKit, "Medical supplies", out v.medicalSelect, out v.mealsToMedical);
        // Sits inside the meals row because that send carries the plumos too; plumosCount2 belongs
        // to the plumos row.
        v.plumosCount = Txt(v.mealsOption.Owner, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, 330, -115, 180, 40, TextAlignment.Right, "Plumos");
        v.medicalTotalBar = Widgets.ProgressBar(v.medicalOption.Owner, new Vector2(460, 26), 0, Theme.Colors.Secondary, "MedicalTotal");
        At(v.medicalTotalBar.Owner, -40, -125);
        // Lies exactly over the total bar and is built after it; half opacity keeps the collected
        // part visible beneath.
        v.medicalImpactBar = Widgets.ProgressBar(v.medicalOption.Owner, new Vector2(460, 26), 0, Theme.Colors.Heart.WithAlpha(0.5f), "MedicalImpact");
        At(v.medicalImpactBar.Owner, -40, -125);

        v.send = Widgets.PrimaryButton(root, "Send", null, IconKind.Truck, 600);
        At(v.send.Owner, 0, 90, anchorY: 0);
        v.send.Owner.SetActive(false);

        var page = root.AddComponent<BoxPageBeta>();
        // Set while the root is still inactive, so the first OnEnable finds the view; without one
        // it would attach no listeners.
        page.v = v;
        return page;
    }
}
