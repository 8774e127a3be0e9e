/*
 * Runs the adoption news from the fetch to the closing. OnEnable hides the nodes and starts
 * FetchAsync; OnFetchedGetLastAdoptedPets closes the page on an empty list, or else prepares the
 * counts and starts AnnouncementAsync. From there the buttons drive it: MainButtonLogic opens the
 * first card, CardEntryAsync reveals a dog and branches on its Kind, and ConfirmLogic leads to
 * ShowNext, through ClaimAsync for a Yours dog, and after the last card to GetOut. These sequences
 * share one cancellation source, which Stop ends. CardReset has to run before a card, because the
 * sequences animate from the zero scales and alphas it leaves.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// Once at start-up: the dogs adopted in real life since the last visit, an announcement, then one card per dog.
/// A dog the player delivered boxes to fills the deliveries bar pass by pass (hearts of levels 1, 3 and 7) and earns
/// a rank; confirming it flies the adopted icon into the total. Main thread only.
/// </summary>
public sealed partial class AdoptionPage : Component, IAdoptionFetch
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>
    /// Deliveries needed to complete the first, second and third pass of the bar. The limits
    /// written out in HeartFor, RankFor and YourDogAsync follow the same steps, so a change here
    /// has to be made there too.
    /// </summary>
    private static readonly int[] s_passLevels = [1, 3, 7];

    /// <summary>
    /// Static, so it outlives the page object and OnDestroy has to clear it. It turns true when an
    /// announcement starts, not when the page is activated, and an empty list never raises it.
    /// </summary>
    public static bool IsShowing { get; private set; }
    public static event Action? onOpenAdoptionPage;
    public static event Action? onCloseAdoptionpage;

    /// <summary>
    /// False from the start of a fetch until its result has been handled. A list handed in from
    /// outside does not touch it.
    /// </summary>
    public bool AreLastAdoptedPetsInfoFetched { get; private set; }
    public GameReview? RateUsPopup { get; set; }

    internal readonly List<AdoptedAnimal> adoptedAnimalsList = [];
    /// <summary>
    /// currentIndex points into adoptedAnimalsList. totalAdoptedCount comes from the game state,
    /// mineSeasonAdoptedCount is how many dogs of the news are of Kind.Yours, and adoptedShowed how
    /// many of those have had their card so far. The total on screen is worked out from these
    /// three.
    /// </summary>
    internal int currentIndex, totalAdoptedCount, mineSeasonAdoptedCount, adoptedShowed;
    internal readonly List<SceneObject> bulletsList = [];

    // Texts of the three kinds.
    public string yourDogHeader = "Your dog found a home!", yourZeroBoxDogHeader = "Your dog found a home!",
        notYourDogHeader = "A dog of your shelter found a home", yourDogDescription = "Thank you for caring!",
        notYourDogDescription = "Every box sent helps dogs like this one find a family.", yourDogConfirm = "Celebrate", notYourDogConfirm = "Next";
    public Vector4 yourDogColor = Theme.Colors.PrimaryDark, notYourDogColor = Theme.Colors.Ink;
    /// <summary>
    /// Indexed by RankFor's result minus one, so it needs at least three entries.
    /// </summary>
    public string[] heartRankNames = ["Friend", "Guardian", "Hero"];

    // Timings, in seconds.
    public float delay0 = 0.2f, delay1 = 0.1f, delay2 = 0.2f, delay3 = 0.35f, delay4 = 0.5f, popTime = 0.4f;
    /// <summary>
    /// blockEndDelay should not be shorter than dogBlockImageFadeInTime: the photo turns from black
    /// to its real colours when that delay ends, and only an opaque block hides the switch.
    /// </summary>
    public float startDelay = 0.2f, headerFadeInTime = 0.4f, dogImageFadeInTime = 0.3f, blockStartDelay = 0.2f, dogBlockImageFadeInTime = 0.3f,
        glowFadeInTime = 0.4f, nameLocationFadeInTime = 0.3f, dogRawImageFadeInTime = 0.3f, blockEndDelay = 0.3f, dogBlockImageFadeOutTime = 0.6f,
        shakeStrength = 0.7f, startTextAnimationDelay = 0.2f;
    public float fadeTime = 0.3f, textPopTime = 0.3f, confirmButtonPopTime = 0.3f;
    /// <summary>
    /// heartFade is longer than a pass, so the heart of a missed level goes on fading after the bar
    /// has stopped. impactAnimationTime is a result, not a setting: YourDogAsync overwrites it.
    /// </summary>
    public float deliveryScaleUpTime = 0.3f, roundingFill = 0.5f, shineFill = 1f, heartFade = 2f, minImpactAnimation = 1f, impactAnimationTime;
    public float rescueIconfadeOutTime = 0.3f, rescueCanvasGroupFadeDelay = 0.2f;

    private CancellationTokenSource? m_show;
    /// <summary>
    /// Kept apart from m_show because a photo load is replaced with each card, whereas the
    /// sequences run until the page closes.
    /// </summary>
    private CancellationTokenSource? m_photo;
    private Vector2 m_adoptedIconStart;
    /// <summary>
    /// True only during the SetActive call in OnFetchedGetLastAdoptedPets; it tells OnEnable that a
    /// list is already there and no fetch is needed.
    /// </summary>
    private bool m_handed;
    private bool m_wired;

    private enum Kind { Yours, YoursWithoutBoxes, NotYours }

    protected override void OnEnable()
    {
        if (confirmButtonImage != null) confirmButtonImage.Color = buttonGold;
        // Nothing shows while the list is fetched.
        foreach (var o in new[] { backGround, mainCon, headerTextCon, cardsCon, adoptedIcon, rescueIcon, achievementIcon }) o?.SetActive(false);
        mineSeasonAdoptedCount = adoptedShowed = 0;
        Wire(true);
        // Back to the lower end, from which the first card slides the header up. Later cards leave
        // it where it then is.
        if (headerTransform != null) headerTransform.AnchoredPosition = lowerPosition;
        if (dogMainImageCon != null) dogMainImageCon.Alpha = 0;
        // Darkened here for the first card; CardEntryAsync does it itself only for the later ones.
        if (dogImage != null) dogImage.Color = Black;
        CardReset();
        if (m_handed) return;
        AreLastAdoptedPetsInfoFetched = false;
        // Bound to the page's destruction and not to m_show, so closing the page does not stop the
        // fetch. A non-empty list that arrives after closing opens the page again.
        Utility.SafeFireAndForget(FetchAsync(DestroyCancellationToken));
    }

    protected override void OnDisable()
    {
        Wire(false);
        zeroDeliveryMessage?.SetActive(false);
        // Ends the running sequences also when the page is switched off by some other way than
        // GetOut.
        Stop();
    }

    protected override void OnDestroy()
    {
        if (IsShowing) IsShowing = HomeScreenSignals.IsAdoptionPageShowing = false;
        if (m_avatarRoot is { IsDestroyed: false } avatars) avatars.Destroy();
    }

    private void Wire(bool on)
    {
        // Adding the handlers twice would answer one press twice, so a call that asks for the
        // present state does nothing.
        if (on == m_wired) return;
        m_wired = on;
        // The delegates are created anew on each call, yet two delegates for the same method of
        // the same object compare equal, which is what the removal relies on.
        foreach (var (button, handler) in new (Button?, Action)[] { (mainConfirmButton, MainButtonLogic), (confirmButton, ConfirmLogic), (exitButton, ExitLogic) })
        {
            if (button == null) continue;
            if (on) button.OnClick.AddListener(handler);
            else button.OnClick.RemoveListener(handler);
        }
    }

    private async Task FetchAsync(CancellationToken ct)
    {
        AdoptedAnimal[]? list = null;
        try
        {
            list = await EndPointManager.GetLastAdoptedPetsAsync(ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A failed fetch is reported and leaves the list null, which then counts as no news
            // and closes the page. Cancellation is not caught here and leaves the method.
            Utility.LogAndReport(e);
        }
        try
        {
            if (!ct.IsCancellationRequested) OnFetchedGetLastAdoptedPets(list);
        }
        finally
        {
            // In a finally block, so that the flag is set even when handling the list throws.
            AreLastAdoptedPetsInfoFetched = true;
        }
    }

    /// <summary>The list arrived: close at once when it is empty, else count, mark and announce.</summary>
    public void OnFetchedGetLastAdoptedPets(IReadOnlyList<AdoptedAnimal>? list)
    {
        list ??= [];
        // Opening comes before the rest, because SetActive runs OnEnable, which hides the nodes
        // and zeroes the counters that are set further down.
        if (list.Count > 0 && !Owner.ActiveSelf)
        {
            // Handed a list while closed: open without a fetch of its own.
            m_handed = true;
            Owner.SetActive(true);
            m_handed = false;
        }
        foreach (var bullet in bulletsList) bullet.Destroy();
        bulletsList.Clear();
        for (var i = 0; i < list.Count && bulletsContainer != null; i++) bulletsList.Add(NewBullet(bulletsContainer, i == 0 ? selected : unSelect));
        currentIndex = 0;
        if (list.Count == 0)
        {
            // No announcement was made for this list, so the page closes without the notice and
            // without the close event.
            GetOut(false);
            return;
        }
        FirebaseAnalyticsEvents.AdoptionPage();
        // Each showing tells its own dogs: a list kept from an earlier showing would count those dogs again.
        adoptedAnimalsList.Clear();
        adoptedAnimalsList.AddRange(list);
        mainCon?.SetActive(true);
        backGround?.SetActive(true);
        headerTextCon?.SetActive(true);
        var n = adoptedAnimalsList.Count;
        Set(mainAdoptedCount, n == 1 ? n + " dog" + " was" : n + " dogs" + " were");
        totalAdoptedCount = DataBaseRef.pets == null ? 0 : DataBaseRef.GetAdoptedDogs();
        mineSeasonAdoptedCount += adoptedAnimalsList.Count(a => KindOf(a) == Kind.Yours);
        // The player's dogs in this list are first left out of the total and then added as they
        // are claimed. With a total of 5, of which 2 are in the list, the label starts at 3, and
        // ClaimAsync turns it into 4 and then 5.
        ShowTotal(totalAdoptedCount - mineSeasonAdoptedCount);
        foreach (var dog in list)
        {
            // Marks the local pet as adopted whatever the dog's Kind; a dog without a matching
            // petID is passed over.
            if (DataBaseRef.pets?.petCollection.Values.FirstOrDefault(p => p.petID == dog.petId) is { } pet) pet.Status = Status.ADOPTED;
        }
        foreach (var _ in list.Where(a => KindOf(a) == Kind.Yours)) AppsflyerEvents.LogPetAdopted();
        Run(AnnouncementAsync);
    }

    /// <summary>
    /// A missing or empty deliveries array means the dog is not the player's. Otherwise the first
    /// entry alone decides: delivered gives Yours, not delivered gives YoursWithoutBoxes. Three
    /// entries with the first one delivered thus make a Yours dog, whose card then works with d =
    /// 3.
    /// </summary>
    private static Kind KindOf(AdoptedAnimal dog) =>
        dog.deliveries is not { Length: > 0 } deliveries ? Kind.NotYours : deliveries[0].delivered ? Kind.Yours : Kind.YoursWithoutBoxes;

    private void Run(Func<CancellationToken, Task> work)
    {
        // Work started during one showing shares this source, and starting more does not cancel
        // what is already running. The link ends it on destruction as well.
        m_show ??= CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var ct = m_show.Token;
        Utility.SafeFireAndForget(Quietly(work, ct));
    }

    /// <summary>
    /// Swallows only a cancellation of the given token, as Stop or the page's destruction causes
    /// it. Other exceptions go on to SafeFireAndForget.
    /// </summary>
    private static async Task Quietly(Func<CancellationToken, Task> work, CancellationToken ct)
    {
        try
        {
            await work(ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
    }

    private void Stop()
    {
        m_show?.Cancel();
        m_show?.Dispose();
        // Cleared so that the next Run creates a fresh source, since a cancelled one cannot be
        // used again. It also makes a second Stop harmless, as when GetOut stops the work and then
        // deactivates the page.
        m_show = null;
    }

    /// <summary>
    /// The sequences do not await their tweens but wait for the same number of seconds, so a
    /// tween's time and the wait that follows it must be changed together.
    /// </summary>
    private Task Wait(float seconds, CancellationToken ct) => GameTask.Delay(seconds, TimeKind.Game, ct);

    private async Task AnnouncementAsync(CancellationToken ct)
    {
        // The open events go out before the flags are raised, and GetOut sends the close events
        // before it lowers them. A listener that reads IsShowing inside an event sees the state
        // from before the change.
        onOpenAdoptionPage?.Invoke();
        HomeScreenSignals.RaiseAdoptionPageOpened();
        IsShowing = HomeScreenSignals.IsAdoptionPageShowing = true;
        foreach (var o in new[] { adoptedNumCon, subText, mainConfirmButton?.Owner }) Scale(o, 0);
        if (headerTextImage != null) headerTextImage.Alpha = 0;
        // With the default times the count pops from 0.4 to 0.8 seconds, the headline fades in
        // from 0.5 to 0.9, the subtitle pops from 0.65 to 0.85 and the button from 0.8 to 1.2.
        await Wait(delay0 + 0.1f, ct);
        Pop(adoptedNumCon, popTime, delay1);
        Pop(subText, popTime / 2, delay3);
        Pop(mainConfirmButton?.Owner, popTime, delay4);
        if (headerTextImage != null) _ = Fade(headerTextImage, 1, popTime).SetDelay(delay2);
    }

    /// <summary>
    /// The object has to be at scale 0 beforehand, which the announcement and CardReset see to;
    /// otherwise there is nothing to see. OutBack overshoots the full size a little before it
    /// settles.
    /// </summary>
    private void Pop(SceneObject? o, float time, float delay = 0)
    {
        if (o != null) o.Transform.ScaleTo(1, time).SetDelay(delay).SetEase(Ease.OutBack).BindTo(o);
    }

    /// <summary>
    /// The group is set as the tween's target so that Kill can find the tween through the owner's
    /// components. FadeText does the same with its label.
    /// </summary>
    private Tween Fade(CanvasGroup group, float to, float time) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, to, time).SetTarget(group).BindTo(group.Owner);

    private void MainButtonLogic()
    {
        cardsCon?.SetActive(true);
        mainCon?.SetActive(false);
        Run(ct => CardEntryAsync(first: true, ct));
    }

    /// <summary>
    /// Plays one card up to its unlocked confirm button. With the default times the kind's own part
    /// starts after about 0.9 seconds on the first card (0.2 + 0.2 + 0.3 + 0.2) and 1.6 on later
    /// ones, which add 0.4 for the slide and 0.3 for the fade. The button stays locked meanwhile,
    /// so a press on it cannot move currentIndex.
    /// </summary>
    private async Task CardEntryAsync(bool first, CancellationToken ct)
    {
        await Wait(startDelay, ct);
        if (first)
        {
            LoadCardTexts();
            Kill(headerTransform?.Owner);
            if (headerTransform != null) MoveTo(headerTransform, startPosition, headerFadeInTime);
            if (dogMainImageCon != null) _ = Fade(dogMainImageCon, 1, dogImageFadeInTime);
        }
        else
        {
            if (dogMainImageCon != null)
            {
                MoveTo(dogMainImageCon.Owner.Rect(), dogMainImageLeftPosition, headerFadeInTime);
                _ = Fade(dogMainImageCon, 0, headerFadeInTime);
            }
            if (fakeDogSceenTransform != null) MoveTo(fakeDogSceenTransform, dogMainImageStartPosition, headerFadeInTime);
            if (fakeDogSceenCanGroup != null) _ = Fade(fakeDogSceenCanGroup, 1, headerFadeInTime);
            await Wait(headerFadeInTime, ct);
            // Done after the old picture has faded out and before LoadCardTexts replaces it, so
            // that neither the old photo turning dark nor the swap is seen.
            if (dogImage != null) dogImage.Color = Black;
            LoadCardTexts();
            if (dogMainImageCon != null)
            {
                // The picture jumps back from the left while its alpha is 0, then fades in on top
                // of the plate.
                dogMainImageCon.Owner.Rect().AnchoredPosition = dogMainImageStartPosition;
                _ = Fade(dogMainImageCon, 1, dogImageFadeInTime);
            }
            await Wait(dogImageFadeInTime, ct);
        }
        await Wait(blockStartDelay, ct);
        if (dogBlockImage != null) _ = Fade(dogBlockImage, 1, dogBlockImageFadeInTime);
        if (glowCon != null) _ = Fade(glowCon, 1, glowFadeInTime);
        if (nameAndLocationCon != null) _ = Fade(nameAndLocationCon, 1, nameLocationFadeInTime);
        dogRawImage?.Owner.Transform.ScaleTo(1, dogRawImageFadeInTime).BindTo(dogRawImage.Owner);
        await Wait(blockEndDelay, ct);
        // The black block shakes away from the photo.
        dogMainImageCon?.Owner.Transform.ShakePosition(dogBlockImageFadeOutTime, new Vector3(shakeStrength * 40, shakeStrength * 40, 0), 10, 90).BindTo(dogMainImageCon.Owner);
        if (dogImage != null) dogImage.Color = Vector4.One;
        if (dogBlockImage != null) _ = Fade(dogBlockImage, 0, dogBlockImageFadeOutTime);
        await Wait(startTextAnimationDelay, ct);
        await GameTask.NextFrame(ct);
        var dog = adoptedAnimalsList[currentIndex];
        switch (KindOf(dog))
        {
            // deliveries cannot be null here: KindOf gives Yours only for a non-empty array, so
            // the count passed on is at least 1.
            case Kind.Yours: await YourDogAsync(dog.deliveries!.Length, ct); break;
            case Kind.YoursWithoutBoxes: await WithoutBoxesAsync(ct); break;
            default: await NotYourDogAsync(ct); break;
        }
    }

    private static void MoveTo(RectTransform rect, Vector2 to, float time) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, time).SetTarget(rect).BindTo(rect.Owner);

    private void LoadCardTexts()
    {
        var dog = adoptedAnimalsList[currentIndex];
        Set(dogLocation, dog.shelterName + ", " + dog.shelterAddress.state);
        Set(dogName, dog.name);
        if (displayAvatar != null)
        {
            // Enabled before it is used, since Build and GetOut leave the avatar display turned
            // off.
            displayAvatar.EnableDisplayAvatar();
            displayAvatar.Init(0, Utility.ToAnimalType(dog.plumoAnimalType), dog.plumoBodyColors);
            displayAvatar.PlayAnimation(0, AnimalUnit.Animations.Sitting);
            if (dogRawImage != null) dogRawImage.Texture = displayAvatar.GetTexture(0);
        }
        if (dogImage == null) return;
        dogImage.Sprite = dogDefaultSprite;
        var rect = dogImage.Owner.Rect();
        // Centres the image again, so that an offset from fitting the previous dog's photo cannot
        // carry over to this one.
        rect.AnchorMin = rect.AnchorMax = Center;
        rect.AnchoredPosition = Vector2.Zero;
        // A photo still loading for the previous dog is cancelled, or it could arrive late and
        // land on this card.
        m_photo?.Cancel();
        m_photo = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        Utility.SafeFireAndForget(LoadPhotoAsync(dog, m_photo.Token));
    }

    private async Task LoadPhotoAsync(AdoptedAnimal dog, CancellationToken ct)
    {
        await GameTask.NextFrame(ct);
        // Without a usable first photo the default sprite set by LoadCardTexts stays.
        if (dog.photos is not { Length: > 0 } photos || string.IsNullOrEmpty(photos[0].large) || dogImage == null) return;
        dogImage.Sprite = AppUI.fallbackPetPhotoSprite;
        try
        {
            var sprite = await MediaLoader.LoadSpriteFromURLAsync(photos[0].large, ct);
            // The image may have been destroyed while the photo was loading, hence the second
            // check. A null result leaves the fallback picture in place.
            if (sprite != null && dogImage != null && IsAlive(dogImage)) Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, dog.faceLocation);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
    }

    /// <summary>The heart a count of deliveries reaches: none, then levels 1, 3 and 7.</summary>
    public Sprite? HeartFor(int d) => d <= 0 ? heartLV0 : d <= 2 ? heartLV1 : d <= 6 ? heartLV2 : heartLV3;

    /// <summary>The rank a count of deliveries earns: 1 up to two, 2 up to six, 3 from seven.</summary>
    public static int RankFor(int d) => d <= 2 ? 1 : d <= 6 ? 2 : 3;

    private async Task YourDogAsync(int d, CancellationToken ct)
    {
        Set(header, yourDogHeader);
        Set(description, "");
        Set(confirmText, yourDogConfirm);
        if (deliveryBarPanel != null)
        {
            deliveryBarPanel.SetActive(true);
            _ = deliveryBarPanel.Transform.ScaleTo(1.3f, deliveryScaleUpTime).BindTo(deliveryBarPanel);
        }
        if (deliveryBar != null) deliveryBar.FillAmount = 0;
        // One or two deliveries give two passes, the last one measured against 3; three or more
        // give three passes, the last one measured against 7. passes and level must follow the
        // same limits.
        var passes = d >= 3 ? 3 : d <= 0 ? 0 : 2;
        impactAnimationTime = Math.Max(passes, 1) * shineFill * minImpactAnimation;
        Set(deliveryCountTMP, "0/1");
        var level = d >= 3 ? 7 : d <= 0 ? 1 : 3;
        if (homed != null) homed.Sprite = HeartFor(d);
        achievementParent?.SetActive(true);
        Set(packagesSentText, d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rank = RankFor(d);
        if (heartRankImage != null) heartRankImage.Sprite = rank switch { 1 => heartRank1, 2 => heartRank2, _ => heartRank3 };
        Set(heartRankText, heartRankNames[rank - 1]);
        if (adoptedIcon != null) adoptedIcon.Rect().AnchoredPosition = m_adoptedIconStart;
        SetColor(header, yourDogColor);
        SetColor(description, yourDogColor);
        FadeText(header, 1, fadeTime);
        FadeText(description, 1, fadeTime);
        Pop(header?.Owner, textPopTime);
        achievementIcon?.SetActive(true);
        // Started without waiting, so that the bar fills while the texts appear. With the default
        // times three passes take 3 * 0.5 + 2 * 1 = 3.5 seconds and the rest of this method 5.3.
        var bar = RunPassesAsync(d, level, passes, ct);
        await Wait(fadeTime, ct);
        FadeText(confirmText, 1, fadeTime);
        await Wait(fadeTime, ct);
        // Counted before the claim, so that ClaimAsync already includes this dog in the total it
        // shows.
        adoptedShowed++;
        Pop(description?.Owner, textPopTime);
        await Wait(textPopTime, ct);
        if (rescueCanvasGroup != null) _ = Fade(rescueCanvasGroup, 1, textPopTime + impactAnimationTime);
        await Wait(textPopTime + impactAnimationTime, ct);
        Pop(achievementIcon, textPopTime);
        await Wait(textPopTime + 0.5f, ct);
        Pop(confirmButton?.Owner, confirmButtonPopTime);
        await Wait(confirmButtonPopTime, ct);
        // Keeps the button locked should longer pass times outlast the texts, and brings up an
        // exception thrown in the passes.
        await bar;
        if (confirmButton != null) confirmButton.Interactable = true;
    }

    /// <summary>
    /// Fills the bar once per pass. For d = 5 the level is 7 with three passes: the label reads 1/1
    /// and then 3/3 with a full bar each time, and the last pass stops at 5/7, about 0.71, while
    /// its heart fades. For d = 2 it reads 1/1 and then 2/3.
    /// </summary>
    private async Task RunPassesAsync(int d, int level, int passes, CancellationToken ct)
    {
        for (var k = 0; k < passes; k++)
        {
            var last = k == passes - 1;
            if (heart != null)
            {
                heart.Sprite = k switch { 0 => heartLV1, 1 => heartLV2, _ => heartLV3 };
                // The fade of a missed heart may still be running from an earlier card. It is
                // stopped before the alpha is restored, or it would pull it down again.
                Kill(heart.Owner);
                heart.Color = heart.Color with { W = 1 };
            }
            var passLevel = s_passLevels[k];
            Set(deliveryCountTMP, d + "/" + level);
            // Only the last pass can fall short, because the number of passes was chosen from d.
            // Its heart then fades out as a level not reached.
            if (d >= passLevel) Set(deliveryCountTMP, passLevel + "/" + passLevel);
            else if (heart != null) _ = Tween.Fade(() => heart.Color, c => heart.Color = c, 0, heartFade).SetTarget(heart).BindTo(heart.Owner);
            if (deliveryBar != null)
            {
                deliveryBar.FillAmount = 0;
                var bar = deliveryBar;
                // The cast prevents an integer division, and Min holds the bar at full beyond the
                // last level: 9 / 7 becomes 1.
                _ = Tween.To(() => bar.FillAmount, f => bar.FillAmount = f, last ? Math.Min(1f, (float)d / level) : 1f, roundingFill).SetTarget(bar).BindTo(bar.Owner);
            }
            await Wait(roundingFill, ct);
            // After the last pass the bar and the count stay as they are, without a shine.
            if (last) break;
            heart?.Owner.SetActive(false);
            if (shineVFX != null)
            {
                Scale(shineVFX, 0);
                _ = shineVFX.Transform.ScaleTo(1, shineFill).BindTo(shineVFX);
            }
            await Wait(shineFill, ct);
            Scale(shineVFX, 0);
            heart?.Owner.SetActive(true);
        }
    }

    private async Task WithoutBoxesAsync(CancellationToken ct)
    {
        deliveryIcon?.SetActive(true);
        Set(header, yourZeroBoxDogHeader);
        Set(confirmText, notYourDogConfirm);
        if (confirmButtonImage != null) confirmButtonImage.Color = buttonRed;
        SetColor(header, yourDogColor);
        Pop(header?.Owner, textPopTime);
        FadeText(header, 1, fadeTime);
        // The bar set up as for no delivery, the achievement hidden.
        deliveryBarPanel?.SetActive(true);
        // Set at once, because CardReset left the panel at scale 0 and this card does not animate
        // it in.
        Scale(deliveryBarPanel, 1);
        Set(deliveryCountTMP, "0/1");
        if (homed != null) homed.Sprite = heartLV0;
        achievementParent?.SetActive(false);
        if (deliveryBar != null)
        {
            var bar = deliveryBar;
            // The bar rises to 0.4 and sinks back to empty, half a second each way by default, so
            // it is empty again just before the button pops at 1.1 seconds.
            _ = Tween.Sequence().Append(Tween.To(() => bar.FillAmount, f => bar.FillAmount = f, 0.4f, roundingFill))
                .Append(Tween.To(() => bar.FillAmount, f => bar.FillAmount = f, 0f, roundingFill)).SetTarget(bar).BindTo(bar.Owner);
        }
        lowerDescription?.SetActive(true);
        achievementIcon?.SetActive(true);
        if (heart != null) _ = Tween.Fade(() => heart.Color, c => heart.Color = c, 0, heartFade).SetTarget(heart).BindTo(heart.Owner);
        zeroDeliveryMessage?.SetActive(true);
        FadeText(confirmText, 1, fadeTime);
        await Wait(fadeTime, ct);
        foreach (var o in new[] { lowerDescription, achievementIcon, zeroDeliveryMessage }) Pop(o, textPopTime);
        await Wait(textPopTime + 0.5f, ct);
        Pop(confirmButton?.Owner, confirmButtonPopTime);
        await Wait(confirmButtonPopTime, ct);
        if (confirmButton != null) confirmButton.Interactable = true;
    }

    /// <summary>
    /// Leaves the deliveries alone: CardReset has scaled the panel to zero and switched the
    /// achievement icon off, so nothing of the previous dog's boxes shows.
    /// </summary>
    private async Task NotYourDogAsync(CancellationToken ct)
    {
        Set(header, notYourDogHeader);
        Set(description, notYourDogDescription);
        Set(confirmText, notYourDogConfirm);
        SetColor(header, notYourDogColor);
        SetColor(description, notYourDogColor);
        foreach (var label in new[] { header, description, confirmText }) FadeText(label, 1, fadeTime);
        await Wait(fadeTime, ct);
        Pop(header?.Owner, textPopTime);
        Pop(description?.Owner, textPopTime);
        await Wait(textPopTime + 0.5f, ct);
        Pop(confirmButton?.Owner, confirmButtonPopTime);
        await Wait(confirmButtonPopTime, ct);
        if (confirmButton != null) confirmButton.Interactable = true;
    }

    private void ConfirmLogic()
    {
        // Locked at once, so that a second tap during the claim or the change of cards cannot
        // advance twice. The next card unlocks it at its end.
        if (confirmButton != null) confirmButton.Interactable = false;
        if (currentIndex < adoptedAnimalsList.Count && KindOf(adoptedAnimalsList[currentIndex]) == Kind.Yours) Run(ClaimAsync);
        else ShowNext();
    }

    private async Task ClaimAsync(CancellationToken ct)
    {
        adoptedIcon?.SetActive(true);
        Scale(adoptedIcon, 0);
        rescueIcon?.SetActive(true);
        Set(header, yourDogDescription);
        SetColor(header, notYourDogColor);
        Set(description, "");
        rescueIcon?.Transform.ScaleTo(0.5f, fadeTime / 2).BindTo(rescueIcon);
        deliveryBarPanel?.Transform.ScaleTo(0, deliveryScaleUpTime).BindTo(deliveryBarPanel);
        await Wait(deliveryScaleUpTime, ct);
        Pop(adoptedIcon, fadeTime);
        await Wait(fadeTime, ct);
        if (adoptedIcon != null && totalAdopted != null)
        {
            var rect = adoptedIcon.Rect();
            // Position is used instead of AnchoredPosition, because the icon and the label have
            // different parents and their anchored coordinates cannot be compared.
            var to = totalAdopted.Owner.Transform.Position;
            _ = Tween.To(() => rect.Position, p => rect.Position = p, to, fadeTime).SetTarget(rect).BindTo(adoptedIcon);
        }
        await Wait(fadeTime, ct);
        adoptedIcon?.Transform.ScaleTo(0, fadeTime).BindTo(adoptedIcon);
        ShowTotal(totalAdoptedCount + adoptedShowed - mineSeasonAdoptedCount);
        rescueIcon?.Transform.ScaleTo(0, rescueIconfadeOutTime).SetDelay(rescueCanvasGroupFadeDelay).BindTo(rescueIcon);
        // Waits for the later of the two shrinking icons, by default max(0.3, 0.2 + 0.3) = 0.5
        // seconds; the reset in ShowNext would cut them off sooner.
        await Wait(Math.Max(fadeTime, rescueCanvasGroupFadeDelay + rescueIconfadeOutTime), ct);
        adoptedIcon?.SetActive(false);
        ShowNext();
    }

    private void ShowNext()
    {
        // The reset comes before the next card is started, because CardEntryAsync animates from
        // the state it leaves.
        CardReset();
        currentIndex++;
        if (currentIndex >= adoptedAnimalsList.Count)
        {
            GetOut(true);
            return;
        }
        Run(ct => CardEntryAsync(first: false, ct));
        // Run comes back at the card's first wait, so the dots are recoloured before the pictures
        // begin to move.
        for (var i = 0; i < bulletsList.Count; i++)
        {
            if (bulletsList[i].GetComponent<Image>() is { } bullet) bullet.Color = i == currentIndex ? selected : unSelect;
        }
    }

    /// <summary>
    /// Brings a card's nodes to their hidden starting state, both on enabling and between cards.
    /// The picture's position and alpha are left alone, since CardEntryAsync still has to slide the
    /// old dog out.
    /// </summary>
    private void CardReset()
    {
        if (fakeDogSceenTransform != null) fakeDogSceenTransform.AnchoredPosition = dogMainImageRightPosition;
        foreach (var o in new[] { header?.Owner, description?.Owner, confirmText?.Owner, dogImage?.Owner, adoptedIcon, rescueIcon, achievementIcon })
        {
            // Running tweens are ended first, or they would go on writing over the values set
            // below.
            Kill(o, complete: true);
        }
        foreach (var o in new[] { adoptedIcon, rescueIcon, achievementIcon }) o?.SetActive(false);
        if (heart != null)
        {
            Kill(heart.Owner);
            heart.Color = heart.Color with { W = 1 };
            heart.Sprite = heartLV1;
        }
        foreach (var o in new[] { confirmButton?.Owner, header?.Owner, zeroDeliveryMessage, description?.Owner, lowerDescription, dogRawImage?.Owner, deliveryBarPanel, shineVFX })
        {
            Scale(o, 0);
        }
        deliveryIcon?.SetActive(false);
        // These short fades are over before the next card raises its texts, which happens at least
        // startDelay later.
        foreach (var label in new[] { header, description, confirmText }) FadeText(label, 0, 0.1f);
        foreach (var group in new[] { glowCon, dogBlockImage, rescueCanvasGroup, fakeDogSceenCanGroup, nameAndLocationCon })
        {
            if (group != null) group.Alpha = 0;
        }
        rescueIcon?.Transform.ScaleTo(0, 0.1f).BindTo(rescueIcon);
        achievementIcon?.Transform.ScaleTo(0, 0.1f).BindTo(achievementIcon);
        if (confirmButtonImage != null) confirmButtonImage.Color = buttonGold;
        if (confirmButton != null) confirmButton.Interactable = false;
    }

    private void ExitLogic() => GetOut(true);

    /// <summary>Closes the page; with <paramref name="save"/>, the notice, the rate-us popup and the close event.</summary>
    public void GetOut(bool save)
    {
        // Stopped first, so that a half-played card or claim does not carry on while the page
        // closes.
        Stop();
        // The count covers the whole list and not just the cards seen, so leaving from the
        // announcement has the same effect here as going through the cards.
        if (save && mineSeasonAdoptedCount > 0)
        {
            GameSettings.AdoptedNotification = "1";
            MyDogsPage.recheckBuild?.Invoke();
            if (!StoredSettings.HasKey(GameReview.AdoptionPageRateUsKey)) RateUsPopup?.Init();
        }
        // Not tied to save: the cards are fetched again whenever the news held a Yours dog.
        if (mineSeasonAdoptedCount > 0) MyDogsPage.FetchCards?.Invoke();
        if (save)
        {
            onCloseAdoptionpage?.Invoke();
            HomeScreenSignals.RaiseAdoptionPageClosed();
        }
        IsShowing = HomeScreenSignals.IsAdoptionPageShowing = false;
        displayAvatar?.DisableDisplayAvatar();
        // Comes last because it runs OnDisable, which takes the handlers off the buttons.
        Owner.SetActive(false);
    }

    // A game state that has not counted this news's dogs yet shows none rather than a negative total.
    private void ShowTotal(int total) => Set(totalAdopted, Math.Max(0, total).ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Ends tweens on the transform and those whose target is one of the object's components, such
    /// as a label's fade. With complete they jump to their end value instead of stopping halfway.
    /// </summary>
    private static void Kill(SceneObject? o, bool complete = false)
    {
        if (o == null) return;
        Tweens.Kill(o.Transform, complete);
        foreach (var c in o.Components) Tweens.Kill(c, complete);
    }

    private static void Scale(SceneObject? o, float scale)
    {
        if (o != null) o.Transform.LocalScale = new Vector3(scale);
    }

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    /// <summary>
    /// Keeps the label's current alpha, so that a change of colour cannot make a hidden text
    /// appear.
    /// </summary>
    private static void SetColor(Label? label, Vector4 color)
    {
        if (label != null) label.Color = color with { W = label.Color.W };
    }

    private static void FadeText(Label? label, float to, float time)
    {
        if (label != null) Tween.Fade(() => label.Color, c => label.Color = c, to, time).SetTarget(label).BindTo(label.Owner);
    }

    protected override void Start()
    {
        // Taken once, before a claim can have moved the icon.
        if (adoptedIcon != null) m_adoptedIconStart = adoptedIcon.Rect().AnchoredPosition;
    }
}
