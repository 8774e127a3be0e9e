/*
 * Works out what a dog's latest delivered box has earned and plays it back on the milestones page.
 * Init takes the shipped data, creates cards for new milestones and icons for the bar's stages,
 * and shows the earlier boxes; StartAnimation then plays the newest box, the bar step and the
 * cards once. The view must have been built before Init, and Init must come before StartAnimation,
 * which reads the stored data, cards and icons. To reuse the page, call ResetAnimation and
 * ResetMilestones before the next Init, because Init adds to what is already there.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The shipped page's second page: the dog's delivery milestones. A bar of seven cells (one per box delivered to
/// the dog) with icons where something is earned, a stack of boxes of which the newest falls into place, and cards
/// for what this delivery unlocked. Prepared when the shipped page opens, animated once when the player reaches it.
/// Main thread only.
/// </summary>
public sealed partial class UnlockExperiencesPage : Component
{
    /// <summary>
    /// The hearts at box 7 and the icon offset for the last cell are written for this value, so
    /// they have to follow if it changes.
    /// </summary>
    public const int MaxBarLength = 7;
    private const int CardsPerHolder = 3;

    public List<MilestoneData> milestoneDatas = [];
    public ShippedData shippedData = new();
    public Action? closeAction;
    public event Action? onClickClaim;

    /// <summary>
    /// Measured from the bar in Init: 616 / 7 gives 88 and 44. InitBarMilestones places its icons
    /// by them, so they must be set before it runs.
    /// </summary>
    public float barCellWidth, barCellHalfWidth;
    public bool isAnimationStarted;
    /// <summary>
    /// Keyed by box number counted from 1, so key 3 is the icon over the third cell.
    /// </summary>
    public readonly Dictionary<int, UnlockExperienceBarMilestone> barMilestones = [];
    public readonly List<UnlockExperienceMilestone> milestones = [];
    private CancellationTokenSource? photoCts;
    private Sequence? sequence;

    public void Init(ShippedData data, Action? close)
    {
        var v = Parts;
        barCellWidth = v.barRect.SizeDelta.X / MaxBarLength;
        barCellHalfWidth = barCellWidth / 2;
        shippedData = data;
        closeAction = close;
        LoadPhoto(data);
        var n = data.deliveriesPerDog;
        CheckNewMilestones(n);
        InitBarMilestones(n);

        v.closeButton.OnClick.RemoveAllListeners();
        v.closeButton.OnClick.AddListener(InvokeCloseAction);
        v.claimButton.OnClick.RemoveAllListeners();
        v.claimButton.OnClick.AddListener(OnClaimButtonClick);

        // Past seven boxes the bar is full, so the progress line and the "+1" badge are left out.
        v.textContainer.SetActive(n <= MaxBarLength);
        v.rezuzObject.Owner.SetActive(n <= MaxBarLength);
        v.totalBoxesText.Text = v.progressBoxesCurrentText.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        v.progressBoxesTargetText.Text = "/" + MaxBarLength;
        v.dogNameText.Text = data.dogName + "'s <color=white>Milestones</color>";
        for (var i = 0; i < v.fallingBoxes.Count; i++)
        {
            // Shows the boxes delivered before this one. With n = 3, boxes 1 and 2 stand and the
            // third stays hidden for StartAnimation to drop; with n = 8 all seven stand.
            if (i + 1 < n) v.fallingBoxes[i].RevealBoxInstantly();
            else v.fallingBoxes[i].HideBox();
        }
    }

    private void LoadPhoto(ShippedData data)
    {
        // A load still running for earlier data is cancelled first, so its late result cannot
        // replace the new dog's photo.
        photoCts?.Cancel();
        photoCts?.Dispose();
        // Linked to the image's own lifetime: destroying the image cancels the load as well.
        photoCts = CancellationTokenSource.CreateLinkedTokenSource(Parts.dogImage.Owner.DestroyCancellationToken);
        Utility.SafeFireAndForget(LoadPhotoAsync(data, photoCts.Token));
    }

    private async Task LoadPhotoAsync(ShippedData data, CancellationToken ct)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(data.image, ct);
        // The page can be reset or destroyed during the await, so cancellation, the view and the
        // image are checked again before anything is drawn.
        if (ct.IsCancellationRequested || v == null || !IsAlive(v.dogImage)) return;
        Utility.SetPetSpriteAndFitInContainer(v.dogImage, sprite, sprite != null ? data.faceLocation : null);
    }

    /// <summary>Shown when this delivery unlocked something, or while the bar is still filling.</summary>
    public bool ShouldShow() => milestones.Count > 0 || shippedData.deliveriesPerDog <= MaxBarLength;

    /// <summary>The medal of the box stage at position <paramref name="k"/>.</summary>
    public static MilestoneType MedalOfStage(int k) => k switch
    {
        1 => MilestoneType.DogProfileSilver,
        2 => MilestoneType.DogProfileGold,
        _ => MilestoneType.DogProfileRed,
    };

    /// <summary>The heart earned by the dog's n-th box, if any.</summary>
    public static MilestoneType? HeartOf(int n) => n switch
    {
        1 => MilestoneType.RedHeart,
        3 => MilestoneType.GoldHeart,
        7 => MilestoneType.DiamondHeart,
        _ => null,
    };

    /// <summary>
    /// What the dog's n-th box unlocks, given the box stages of the profile medals, the steps between dog slots
    /// and the player's delivered boxes. A missing stage or step list unlocks no medal or slot.
    /// </summary>
    public static List<MilestoneType> NewMilestones(int n, int[]? boxesStage, int[]? arrayTarget, int deliveredBoxes)
    {
        var found = new List<MilestoneType>();
        if (HeartOf(n) is { } heart) found.Add(heart);
        // The position of n in the stage list picks the medal: for stages 2, 5, 10 and n = 5 the
        // position is 1, which gives silver. No match or no list gives -1 and no medal.
        var k = boxesStage == null ? -1 : Array.IndexOf(boxesStage, n);
        if (k >= 0) found.Add(MedalOfStage(k));
        // Steps are increments, so their running total is compared: 3, 5, 10 give 3, 8 and 18, and
        // a slot is earned on reaching exactly 8, not at 9. This uses the player's boxes, not the
        // dog's.
        var sum = 0;
        foreach (var step in arrayTarget ?? [])
        {
            sum += step;
            if (sum != deliveredBoxes) continue;
            found.Add(MilestoneType.DogSlot);
            // Leaves after the first match, since a following step of 0 would repeat the total and
            // add a second slot.
            break;
        }
        return found;
    }

    private void CheckNewMilestones(int n)
    {
        var types = NewMilestones(n, RemoteConfig.DogProfileAchievements?.boxesStage, RemoteConfig.BoxesTargetConfig?.arrayTarget,
            DataBaseRef.UserData?.deliveredBoxes ?? 0);
        foreach (var type in types)
        {
            // A type with no entry in milestoneDatas is skipped without a card.
            if (Entry(type) is { } entry) InstantiateMilestone(entry);
        }
    }

    private MilestoneData? Entry(MilestoneType type) => milestoneDatas.FirstOrDefault(d => d.Type == type);

    private void InstantiateMilestone(MilestoneData entry)
    {
        var holder = Parts.milestoneHolders.FirstOrDefault(h => h.Children.Count < CardsPerHolder);
        // With both holders full the milestone gets no card and is not added to the list.
        if (holder == null) return;
        var card = BuildCard(holder);
        // Hidden by scale until StartAnimation pops the cards in one by one.
        card.Owner.Transform.LocalScale = Vector3.Zero;
        card.SetData(entry.Sprite, entry.Title, entry.TitleColor);
        milestones.Add(card);
        // The cards of a row stand centred side by side.
        var row = holder.Children;
        // The whole row is placed again because each new card shifts the centre: two cards stand
        // at -145 and 145, three at -290, 0 and 290.
        for (var i = 0; i < row.Count; i++) row[i].Rect().AnchoredPosition = new Vector2((i - (row.Count - 1) / 2f) * CardPitch, 0);
    }

    private void InitBarMilestones(int n)
    {
        // Hearts go in before the medals, so a medal on the same box finds the heart's icon and
        // joins it instead of replacing it in the dictionary.
        foreach (var (stage, type) in new[] { (1, MilestoneType.RedHeart), (3, MilestoneType.GoldHeart), (7, MilestoneType.DiamondHeart) })
        {
            if (Entry(type) is { } entry) InstantiateBarMilestone(stage, entry);
        }
        var stages = RemoteConfig.DogProfileAchievements?.boxesStage ?? [];
        for (var k = 0; k < stages.Length; k++)
        {
            var s = stages[k];
            // Stages past the seventh box have no cell to stand over.
            if (s > MaxBarLength || Entry(MedalOfStage(k)) is not { } medal) continue;
            if (barMilestones.TryGetValue(s, out var icon)) icon.AddNewIcon(medal.Sprite);
            else InstantiateBarMilestone(s, medal);
        }
        foreach (var (stage, icon) in barMilestones)
        {
            // Strictly less: the icon for box n itself is completed by StartAnimation when the
            // fill reaches it.
            if (stage < n) icon.MarkAsCompleted();
        }
    }

    private void InstantiateBarMilestone(int stage, MilestoneData entry)
    {
        var icon = BuildBarIcon(Parts.barMilestoneParent);
        icon.milestoneImage.Sprite = entry.Sprite;
        // Middle stages stand over their cell's centre: stage 3 gives 44 + 88 * 2 = 220. The end
        // icons are pulled inwards, to 55 instead of 44 and 562 instead of 572.
        icon.rectTransform.AnchoredPosition = stage switch
        {
            1 => new Vector2(55, 6),
            MaxBarLength => new Vector2(562, 6),
            _ => new Vector2(barCellHalfWidth + barCellWidth * (stage - 1), 2),
        };
        barMilestones[stage] = icon;
    }

    public void StartAnimation()
    {
        if (isAnimationStarted || v == null) return;
        isAnimationStarted = true;
        var n = shippedData.deliveriesPerDog;
        var rezuz = v.rezuzObject;
        var s = Tween.Sequence();
        s.Append(X(v.claimButtonRect, 0, 0.3f));
        if (n <= MaxBarLength)
        {
            // Runs at once while the sequence is still being put together; the 0.7 s interval
            // leaves time for the fall. The lower bound keeps the index valid when n is 0.
            v.fallingBoxes[Math.Max(n - 1, 0)].RevealBox();
            s.AppendInterval(0.7f);
            s.Append(X(rezuz, -72, 0.3f));
        }
        s.AppendInterval(0.15f);
        var bar = v.barCanvasGroup;
        s.Join(Tween.To(() => bar.Alpha, a => bar.Alpha = a, 1f, 0.3f));
        s.Join(bar.Owner.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBounce));
        if (n <= MaxBarLength)
        {
            var fill = v.barFill;
            // Starts at the previous box's share and fills one cell: for n = 3 from 2/7 to 3/7.
            fill.FillAmount = (n - 1) / (float)MaxBarLength;
            s.AppendInterval(0.15f);
            s.Append(Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, n / (float)MaxBarLength, 0.33f).OnComplete(() =>
            {
                if (barMilestones.TryGetValue(n, out var icon)) icon.AnimateCompleted();
            }));
            s.Join(rezuz.Owner.Transform.PunchScale(new Vector3(0.2f), 0.4f, 1, 1));
            s.Append(X(rezuz, 200, 0.3f));
        }
        s.AppendInterval(0.15f);
        if (milestones.Count > 0)
        {
            var header = v.milestoneHeaderCanvasGroup;
            s.Append(Tween.To(() => header.Alpha, a => header.Alpha = a, 1f, 0.3f));
        }
        foreach (var card in milestones) s.Append(card.Owner.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBounce));
        // Kept so that ResetAnimation can kill it midway, and bound to the page's lifetime.
        sequence = s.BindTo(this);
    }

    /// <summary>
    /// Changes x alone and reads y afresh on each step, so the layout's height is kept.
    /// </summary>
    private static Tween X(RectTransform rt, float x, float duration) =>
        Tween.To(() => rt.AnchoredPosition.X, value => rt.AnchoredPosition = rt.AnchoredPosition with { X = value }, x, duration);

    public void ResetAnimation()
    {
        isAnimationStarted = false;
        sequence?.Kill();
        sequence = null;
        if (v == null) return;
        v.barCanvasGroup.Alpha = 0;
        v.barCanvasGroup.Owner.Transform.LocalScale = Vector3.Zero;
        // These offsets put the badge and the claim button outside their masked lanes, where
        // StartAnimation slides them in from.
        v.rezuzObject.AnchoredPosition = v.rezuzObject.AnchoredPosition with { X = 200 };
        v.claimButtonRect.AnchoredPosition = v.claimButtonRect.AnchoredPosition with { X = 1000 };
        v.milestoneHeaderCanvasGroup.Alpha = 0;
    }

    public void ResetMilestones()
    {
        if (v == null) return;
        // Iterates over a copy because destroying a child changes the list. Removal is immediate
        // since InstantiateMilestone counts a holder's children to find room.
        foreach (var child in v.barMilestoneParent.Children.ToArray()) child.DestroyImmediate();
        barMilestones.Clear();
        foreach (var holder in v.milestoneHolders)
        {
            foreach (var child in holder.Children.ToArray()) child.DestroyImmediate();
        }
        milestones.Clear();
    }

    public void OnClaimButtonClick()
    {
        // The claim goes out before the close action, so its listeners run while the page is still
        // open.
        InvokeClaimAction();
        InvokeCloseAction();
    }

    public void InvokeClaimAction() => onClickClaim?.Invoke();

    public void InvokeCloseAction() => closeAction?.Invoke();

    protected override void OnDestroy()
    {
        // Ends a photo load still under way and releases the link to the image's token.
        photoCts?.Cancel();
        photoCts?.Dispose();
    }
}
