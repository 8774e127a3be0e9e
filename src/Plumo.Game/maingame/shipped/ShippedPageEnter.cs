/*
 * Plays the shipped page's opening in two variants, ordered and arrived, and handles the shelter
 * video popup that can come before the ordered one. AnimatePageEnter either starts the entrance or
 * opens the video, and then CloseShelterVideo starts it later. StartAnimating and
 * StartAnimatingArrived reset the elements with HidePopup, type the header and pass a coroutine to
 * Run, which replaces the one before. The coroutines start tweens without awaiting them and keep
 * time by separate waits, so tween lengths and waits must be tuned together.
 */
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The shipped page's entrance: a delivery truck pops up, opens its door and drives along a little road past
/// growing bars and check marks, then the page's buttons fade in. The first two shipments to a shelter open the
/// shelter's video first; the entrance plays when the player closes it. Main thread only.
/// </summary>
public sealed partial class ShippedPageEnter : Component
{
    public string textToShow = "Ordered!";
    public string singlePackageArrivedText = "Delivery Arrived!";
    public string multiplePackagesArrivedFormat = "{0} Deliveries Arrived!";
    public float popDuration = 0.6f;
    public float letterDelay = 0.1f;
    /// <summary>
    /// Seconds. They serve as tween lengths and as waits between steps, some of them scaled, so
    /// changing one shifts several steps in both entrances.
    /// </summary>
    public float time1 = 0.8f, time_a_b = 0.6f, time_truck_door = 0.35f, time_buttons_pop = 0.4f;
    public Ease truckDoorEase = Ease.OutBack, truckScaleEase = Ease.InOutSine, truckToRoad = Ease.InOutSine, truckOnRoadEase = Ease.Linear,
        pinEase = Ease.OutBack;

    public const float OrderedHeaderSize = 110;
    public const float ArrivedHeaderSize = 74;
    public const float ShareAndSkipDelay = 6;
    private static readonly Vector4 StatusGrey = new(167 / 255f, 171 / 255f, 166 / 255f, 1);

    /// <summary>
    /// Holds a SceneObject or a Component; ShowFaqPage activates either and does nothing for null
    /// or another type.
    /// </summary>
    public object? faqPage;
    public NonRewardedAdPopUp? nativeOverlayPopUp;
    /// <summary>
    /// One-shot: CloseShelterVideo clears it before calling it. AnimatePageEnter stores it even
    /// when it opens no video, so a video the player opens later from the button still triggers it
    /// on closing.
    /// </summary>
    public Action? onVideoClose;
    public Action<bool>? showOverlayAd;
    private Routine? entrance, shareAndSkip;

    /// <summary>The typed header of the running entrance.</summary>
    public string HeaderText { get; private set; } = "";

    /// <summary>
    /// A missing ads config compares as false, so the overlay is refused until remote settings ask
    /// for it.
    /// </summary>
    public bool ShouldShowOverlayAd => RemoteConfig.AdsConfigV2?.isSendingPackageAdsEnabled == true && NonRewardedAdPopUp.CommonCriteriaToShow;

    public void SetFaqPage(object? page) => faqPage = page;

    public void SetOverlayAdPopUp(NonRewardedAdPopUp? popUp) => nativeOverlayPopUp = popUp;

    /// <summary>
    /// The event is reached through the type and outlives the page, so OnDestroy must detach the
    /// handler or the event would keep calling a destroyed component.
    /// </summary>
    protected override void OnCreate() => PlayVideoFromString.theVideoIsLoaded += VideoIsReady;

    protected override void OnDestroy() => PlayVideoFromString.theVideoIsLoaded -= VideoIsReady;

    protected override void OnEnable()
    {
        if (v == null) return;
        // Clearing before adding leaves one listener however often the page is enabled.
        v.btnHowItWorks.OnClick.RemoveAllListeners();
        v.btnHowItWorks.OnClick.AddListener(ShowFaqPage);
        HidePopup();
    }

    protected override void OnDisable()
    {
        if (v != null)
        {
            v.btnHowItWorks.OnClick.RemoveAllListeners();
            v.closeShelterVideo.OnClick.RemoveAllListeners();
            v.openShelterVideo.OnClick.RemoveAllListeners();
        }
        showOverlayAd = null;
    }

    /// <summary>Starts the ordered entrance, or opens the shelter's video first; true when the video opened.</summary>
    public bool AnimatePageEnter(ShippedData data, Action? closeCallback)
    {
        onVideoClose = closeCallback;
        var org = data.orgID ?? "";
        var n = GameSettings.GetShelterVideoWatchCount(org);
        // Counts 0 and 1 open the video and are stored as 1 and 2; from 2 on the entrance starts
        // at once and the count no longer moves.
        if (n > 1)
        {
            showOverlayAd = nativeOverlayPopUp != null ? nativeOverlayPopUp.ShowPopUp : null;
            StartAnimating();
            return false;
        }
        GameSettings.SetShelterVideoWatchCount(org, n + 1);
        if (v != null)
        {
            // ShareAndSkip ends early when the open and close buttons are both active, so the
            // close button has to be hidden before the popup opens or the timed reveal would not
            // run.
            v.shareShelterVideo.Owner.SetActive(false);
            v.closeShelterVideo.Owner.SetActive(false);
        }
        OpenShelterVideo(true);
        // The entrance that follows the video therefore ends without an overlay ad.
        showOverlayAd = null;
        return true;
    }

    public void StartAnimatingArrived(IReadOnlyCollection<DeliveryAnimalDTO>? packages)
    {
        // Null counts as no packages. Just a count of 1 takes the single text; 0 goes through the
        // plural format and reads "0 Deliveries Arrived!".
        var count = packages?.Count ?? 0;
        HidePopup();
        Type(count == 1 ? singlePackageArrivedText : string.Format(System.Globalization.CultureInfo.InvariantCulture, multiplePackagesArrivedFormat, count));
        Run(Arrived());
    }

    public void StartAnimating()
    {
        // The reset has to come first: it blanks the headers and kills their tweens, so after Type
        // it would wipe the new text.
        HidePopup();
        Type(textToShow);
        Run(OrderedEntrance());
    }

    /// <summary>
    /// Skips HidePopup, so the elements move on from whatever state the last run left them in.
    /// </summary>
    public void TestAnimation()
    {
        Type(textToShow);
        Run(OrderedEntrance());
    }

    public void TestAnimationArrived()
    {
        Type(singlePackageArrivedText);
        Run(Arrived());
    }

    private void Run(IEnumerator steps)
    {
        // Two live coroutines would both steer the truck and the bars, so the previous one is
        // stopped first.
        StopRoutine(entrance);
        entrance = StartRoutine(steps);
        if (v == null) return;
        v.openShelterVideo.OnClick.RemoveAllListeners();
        v.openShelterVideo.OnClick.AddListener(OpenShelterVideo);
    }

    private void Type(string text)
    {
        HeaderText = text;
        if (v == null) return;
        foreach (var header in v.headers)
        {
            var label = header;
            label.Text = text;
            // Typing is done by raising the visible character count from 0 at 0.04 s per
            // character: the 8 characters of "Ordered!" take 0.32 s. The tween belongs to the
            // label, not to this component, which is why HidePopup kills tweens per header too.
            label.MaxVisibleCharacters = 0;
            _ = Tween.To(() => label.MaxVisibleCharacters, c => label.MaxVisibleCharacters = c, text.Length, 0.04f * text.Length).For(label);
        }
    }

    public void PlaySound() => Sound("medWin");

    private static void Sound(string name) => SoundManager.instance?.PlayOneShot(name);

    public void ShowFaqPage()
    {
        if (faqPage is SceneObject o) o.SetActive(true);
        else if (faqPage is Component c) c.Owner.SetActive(true);
    }

    public void OpenShelterVideo() => OpenShelterVideo(false);

    public void OpenShelterVideo(bool openedInstantly)
    {
        if (v == null) return;
        // The open button stays without a listener while the popup is up; CloseShelterVideo and
        // Run put it back.
        v.openShelterVideo.OnClick.RemoveAllListeners();
        v.shelterVideoPopup.SetActive(true);
        // Opened by the page, the popup shows the loading object until VideoIsReady swaps it for
        // the video; opened by the button, it shows the video straight away.
        v.videoObject.SetActive(!openedInstantly);
        v.videoLoadingObject.SetActive(openedInstantly);
        if (openedInstantly)
        {
            StopRoutine(shareAndSkip);
            shareAndSkip = StartRoutine(ShareAndSkip());
        }
        v.closeShelterVideo.OnClick.RemoveAllListeners();
        v.closeShelterVideo.OnClick.AddListener(CloseShelterVideo);
    }

    // The player watches for a while before the video can be skipped.
    private IEnumerator ShareAndSkip()
    {
        var v = Parts;
        if (v.openShelterVideo.Owner.ActiveSelf && v.closeShelterVideo.Owner.ActiveSelf) yield break;
        yield return new WaitSeconds(ShareAndSkipDelay);
        foreach (var b in new[] { v.shareShelterVideo, v.closeShelterVideo })
        {
            // Scaled to zero before activation, so the button does not flash at full size ahead of
            // its pop.
            b.Owner.Transform.LocalScale = Vector3.Zero;
            b.Owner.SetActive(true);
            _ = b.Owner.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).For(this);
        }
    }

    public void VideoIsReady()
    {
        if (v == null) return;
        v.videoObject.SetActive(true);
        v.videoLoadingObject.SetActive(false);
    }

    public void CloseShelterVideo()
    {
        if (v == null) return;
        // Removed first so that a second click cannot restart the entrance.
        v.closeShelterVideo.OnClick.RemoveAllListeners();
        StartAnimating();
        // Copied and cleared before the call, so the callback runs once even if it leads back into
        // this method.
        var close = onVideoClose;
        onVideoClose = null;
        close?.Invoke();
        v.shelterVideoPopup.SetActive(false);
        v.openShelterVideo.OnClick.RemoveAllListeners();
        v.openShelterVideo.OnClick.AddListener(OpenShelterVideo);
    }

    /// <summary>Every element back to where the entrance starts.</summary>
    public void HidePopup()
    {
        if (v == null) return;
        // Stops the tweens bound to this component before values are reset; a live tween would
        // overwrite them on its next update. The entrance coroutine itself is left to Run.
        Tweens.Kill(this);
        foreach (var h in v.headers)
        {
            Tweens.Kill(h);
            h.Text = "";
        }
        v.subHeader.Alpha = v.mapCon.Alpha = 0;
        v.btnHowItWorks.Owner.Transform.LocalScale = Vector3.Zero;
        v.headerPartical.SetActive(false);
        v.partical.SetActive(false);
        v.DogImage.AnchoredPosition = v.DogImageStartPos;
        v.collectedCheckMark.Alpha = v.orderedCheckMark.Alpha = v.shippedCheckMark.Alpha = 0;
        v.imageHeaderGroup.Alpha = 0;
        v.imageHeader.LocalScale = new Vector3(0.8f);
        foreach (var chart in v.charts) chart.LocalScale = new Vector3(1, 0, 1);
        v.truck.AnchoredPosition = v.positions['A'];
        v.truckGroup.Alpha = 0;
        // The truck starts at scale 3, pops to 4 and shrinks to 1 as it sets off.
        v.truck.LocalScale = new Vector3(3);
        // Turned by -84 degrees; the ordered entrance rotates it back to zero, the arrived one
        // sets it there at once.
        v.truckDoor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -84 * MathF.PI / 180);
        foreach (var g in v.ButtonGroups) g.Alpha = 0;
        v.orderStatGroup.Alpha = 0;
        // The first status is white from the start; the others turn white as the truck passes
        // their stops.
        v.collected.Color = Vector4.One;
        v.ordered.Color = v.shipped.Color = v.arrived.Color = StatusGrey;
    }

    private Tween Fade(CanvasGroup g, float alpha, float d) => Tween.To(() => g.Alpha, a => g.Alpha = a, alpha, d).For(this);

    private Tween Grow(RectTransform chart, float d) => chart.ScaleYTo(1, d).SetEase(Ease.OutBack).For(this);

    /// <summary>
    /// Moves the truck from where it is now to the named point, so calls chain without passing a
    /// start position.
    /// </summary>
    private Tween Drive(char point, float d, Ease ease)
    {
        var t = Parts.truck;
        return Tween.To(() => t.AnchoredPosition, p => t.AnchoredPosition = p, Parts.positions[point], d).SetEase(ease).For(this);
    }

    private Tween White(Label label, float d) => Tween.To(() => label.Color, c => label.Color = c, Vector4.One, d).For(this);

    private void HeaderIn(float fontSize, float scaleTime)
    {
        var v = Parts;
        foreach (var h in v.headers) h.FontSize = fontSize;
        v.imageHeaderGroup.Alpha = 0.8f;
        Fade(v.imageHeaderGroup, 1, 0.5f);
        _ = v.imageHeader.ScaleTo(1f, scaleTime).For(this);
        Sound("bigWin");
    }

    /// <summary>
    /// Closing step of both entrances; it undoes the zero scale and alphas set by HidePopup.
    /// </summary>
    private void ButtonsIn()
    {
        var v = Parts;
        _ = v.btnHowItWorks.Owner.Transform.ScaleTo(1f, 1f).For(this);
        Sound("shipped");
        Fade(v.exitButton, 1, 1);
        Fade(v.nextPageButton, 1, 0.3f);
        Fade(v.itemsButton, 1, 0.4f);
        Fade(v.subHeader, 1, 0.4f);
        Fade(v.shareButton, 1, 1);
        Fade(v.shelterVidButton, 1, 1);
    }

    /// <summary>
    /// With the default durations the waits add up to 4.15 s before the buttons come in.
    /// </summary>
    private IEnumerator OrderedEntrance()
    {
        var v = Parts;
        HeaderIn(OrderedHeaderSize, 0.5f);
        yield return new WaitSeconds(0.8f);

        Fade(v.truckGroup, 1, 0.4f);
        _ = v.truck.ScaleTo(4f, popDuration).SetEase(Ease.OutBack).For(this);
        yield return new WaitSeconds(popDuration);

        _ = v.truckDoor.LocalRotateTo(Vector3.Zero, time_truck_door).SetEase(truckDoorEase).For(this);
        yield return new WaitSeconds(time_truck_door);

        Sound("step");
        v.partical.SetActive(true);
        Fade(v.orderStatGroup, 1, 0.5f);
        yield return new WaitSeconds(popDuration);

        Drive('B', time_a_b, truckToRoad);
        _ = v.truck.ScaleTo(1f, time_a_b).SetEase(truckScaleEase).For(this);
        Grow(v.charts[0], time1 * 0.5f);
        Sound("plop3");
        // Waits popDuration although the drive lasts time_a_b. Both default to 0.6 s, so the truck
        // reaches B as the next drive starts; with unequal values it would pause there or the
        // drives would overlap.
        yield return new WaitSeconds(popDuration);

        Fade(v.mapCon, 1, 0.4f);
        Sound("plop3");
        // Takes 1.6 s by default, while the three waits after it total 1.2 s, so the buttons
        // appear during the last 0.4 s of the drive.
        Drive('E', time1 * 2, truckOnRoadEase);
        Grow(v.charts[1], time1 * 0.5f);
        yield return new WaitSeconds(time1 * 0.5f);

        Fade(v.mapCon, 1, 0.4f);
        Fade(v.collectedCheckMark, 1, 0.4f);
        Sound("plop3");
        Grow(v.charts[2], time1 * 0.5f);
        yield return new WaitSeconds(time1 * 0.5f);

        Sound("plop3");
        Grow(v.charts[3], time1 * 0.5f);
        White(v.ordered, 0.25f);
        yield return new WaitSeconds(time_buttons_pop);

        ButtonsIn();
        showOverlayAd?.Invoke(ShouldShowOverlayAd);
    }

    private IEnumerator Arrived()
    {
        var v = Parts;
        // By default move is 0.4 s and grow 0.2 s. Stops are grow apart, so each drive in the loop
        // begins while the one before it is still running.
        float move = time_a_b / 1.5f, grow = time1 * 0.25f;
        HeaderIn(ArrivedHeaderSize, 0.3f);
        v.truckDoor.LocalRotation = Quaternion.Identity;
        yield return new WaitSeconds(0.4f);

        Fade(v.truckGroup, 1, 0.2f);
        _ = v.truck.ScaleTo(4f, popDuration * 0.5f).SetEase(Ease.OutBack).For(this);
        yield return new WaitSeconds(popDuration * 0.5f);
        yield return new WaitSeconds(time_truck_door * 0.5f);

        Sound("step");
        v.partical.SetActive(true);
        Fade(v.orderStatGroup, 1, 0.3f);
        _ = v.truck.ScaleTo(1f, time_a_b * 0.5f).SetEase(truckScaleEase).For(this);
        Grow(v.charts[0], grow);
        Fade(v.mapCon, 1, 0.2f);
        Grow(v.charts[1], grow);
        Fade(v.collectedCheckMark, 1, 0.2f);
        Grow(v.charts[2], grow);
        Sound("plop3");
        Drive('E', move, truckToRoad);
        Grow(v.charts[3], grow);
        White(v.ordered, 0.25f);
        yield return new WaitSeconds(time1 * 0.5f);

        // The truck drives on, a bar growing at each stop.
        foreach (var (point, chart) in new[] { ('F', 4), ('G', 5), ('H', 6), ('I', 7), ('J', 8), ('K', 9) })
        {
            // Bars 0 to 3 have grown before the loop, so stops F to K use bars 4 to 9 and the view
            // needs at least ten.
            Sound("plop3");
            if (point == 'G') Fade(v.orderedCheckMark, 1, 0.2f);
            if (point == 'J')
            {
                Fade(v.shippedCheckMark, 1, 0.2f);
                var dog = v.DogImage;
                _ = Tween.To(() => dog.AnchoredPosition, p => dog.AnchoredPosition = p, v.DogImageFinalPos, time_a_b * 1.5f).SetEase(pinEase).For(this);
            }
            Drive(point, move, truckToRoad);
            Grow(v.charts[chart], grow);
            if (point == 'H') White(v.shipped, 0.2f);
            if (point == 'K') White(v.arrived, 0.2f);
            yield return new WaitSeconds(point == 'K' ? time_buttons_pop * 0.5f : grow);
        }

        v.headerPartical.SetActive(true);
        ButtonsIn();
    }
}
