/*
 * Fills and reveals one entry of the recap list, and keeps the unread count on a badge. An entry
 * is filled through InitRecapList, which sets texts, prize lines and sprites at once and the photo
 * when it has loaded. ResetScales then Animate plays its reveal, with isAnimationStopped telling
 * Update when that is over. Each prize line is a copy of the entry's template, filled by its own
 * Init. The badge works apart from the entries: it takes its list from RecapManager, by event
 * while enabled or from the last answer on enabling, and counts what is unseen.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;
using static RecapStructures;

/// <summary>One recap entry: kind icon, photo, title and text, its prize lines, and its reveal. Main thread.</summary>
public sealed class RecapListItem : Component
{
    public const float PhotoSize = 120;

    public SceneObject? container;
    public HorizontalLayoutGroup? containerLayoutGroup;
    public SceneObject? prizes;
    public VerticalLayoutGroup? verticalLayoutGroup;
    public Label? title, description;
    public Image? photo;
    public PivotAwareAspectRatioFitter? photoFitter;
    public RecapPrizeListItem? prizeTemplate;
    public Image? containerImage, typeImage;
    public Sprite? defaultNotificationSprite, goldenNotificationSprite, rollsAvailableTypeSprite, boxTypeSprite, rescuedTypeSprite;
    public Sprite? lowHealthTypeSprite, expiringFoodSprite, goldTrophy, silverTrophy, bronzeTrophy, lostDogSprite, kibblesSprite;
    public Vector4 defaultNotificationColor = Vector4.One;
    public Vector4 goldenNotificationColor = Vector4.One;
    public RecapStruct? notificationStruct;
    /// <summary>
    /// False from creation, not only from Animate, and set to true only when the reveal's sequence
    /// completes; Update reads it every frame.
    /// </summary>
    public bool isAnimationStopped;
    public float defaultTextWidth = 316;

    public static readonly Vector4 FoodExpiredColor = new(106 / 255f, 95 / 255f, 95 / 255f, 1);

    /// <summary>
    /// The struct is stored before Init runs because SetNotificationPhoto reads the face location
    /// from it, not from a parameter. A direct call to Init leaves the stored struct, and so the
    /// pivot source, as it was.
    /// </summary>
    public Task InitRecapList(RecapStruct item)
    {
        notificationStruct = item;
        return Init(item.title, item.description, item.photoURL, item.RecapType, item.prizes, item.data);
    }

    public async Task Init(string? titleString, string? descriptionString, string? photoURL, RecapTypes recapType, Prize[]? prizesArray,
        string? data)
    {
        var width = GetTextSize(prizesArray);
        foreach (var label in new[] { title, description })
        {
            if (label != null) label.RectTransform.SizeDelta = new Vector2(width, label.RectTransform.SizeDelta.Y);
        }
        if (prizesArray is { Length: > 0 })
        {
            prizes?.SetActive(true);
            InitializePrizes(prizesArray);
        }
        else
        {
            prizes?.SetActive(false);
        }
        // Backend texts are shown as they are, never as markup.
        if (title != null) title.Text = RichText.Escape(titleString);
        if (description != null) description.Text = RichText.Escape(descriptionString);
        if (containerImage != null)
        {
            containerImage.Sprite = GetNotificationContainerSprite(recapType);
            containerImage.Color = GetNotificationContainerColor(recapType);
        }
        if (typeImage != null)
        {
            typeImage.Sprite = GetNotificationTypeSprite(recapType, data);
            // An entry without a kind icon keeps its place, so its photo lines up with the others.
            typeImage.Enabled = typeImage.Sprite != null;
            SetNotificationTypeColor(recapType, typeImage);
        }
        // Everything above has run before the first wait, so a caller that doesn't await the task
        // still gets a complete entry, with only the photo arriving later.
        await SetNotificationPhoto(photoURL);
    }

    /// <summary>
    /// Adds one line per prize and removes none, so a second call on the same entry appends to the
    /// lines already there.
    /// </summary>
    public void InitializePrizes(Prize[] prizesArray)
    {
        if (prizeTemplate == null || prizes == null) return;
        foreach (var prize in prizesArray)
        {
            var line = SceneObject.Instantiate(prizeTemplate.Owner, prizes).GetComponent<RecapPrizeListItem>()!;
            // The copy is switched on explicitly, so the template itself can stay inactive in the
            // scene.
            line.Owner.SetActive(true);
            line.Init(prize);
        }
    }

    /// <summary>
    /// Without prizes the text also takes the row's side paddings and two gaps. With paddings of 10
    /// and 10 and a spacing of 8 that gives 316 + 10 + 10 + 16 = 352; with prizes, or without a
    /// layout group, it stays 316.
    /// </summary>
    public float GetTextSize(Prize[]? prizesArray)
    {
        if (prizesArray is { Length: > 0 } || containerLayoutGroup == null) return defaultTextWidth;
        var padding = containerLayoutGroup.Padding;
        return defaultTextWidth + Math.Abs(padding.Left) + Math.Abs(padding.Right) + 2 * containerLayoutGroup.Spacing;
    }

    public Sprite? GetNotificationContainerSprite(RecapTypes recapType) =>
        recapType == RecapTypes.UserDogsAdopted ? goldenNotificationSprite : defaultNotificationSprite;

    public Vector4 GetNotificationContainerColor(RecapTypes recapType) =>
        recapType == RecapTypes.UserDogsAdopted ? goldenNotificationColor : defaultNotificationColor;

    /// <summary>
    /// A trophy whose data is none of the three metals gives null, which makes Init disable the
    /// icon; a kind not listed here gets the box.
    /// </summary>
    public Sprite? GetNotificationTypeSprite(RecapTypes recapType, string? data) => recapType switch
    {
        RecapTypes.AddKibbles => kibblesSprite,
        RecapTypes.ShelterDogsAdopted or RecapTypes.UserDogsAdopted or RecapTypes.NoDeliveriesAdopted => rescuedTypeSprite,
        RecapTypes.LowHealth => lowHealthTypeSprite,
        RecapTypes.LeaderboardTrophy => data switch { "gold" => goldTrophy, "silver" => silverTrophy, "bronze" => bronzeTrophy, _ => null },
        RecapTypes.FoodExpiring or RecapTypes.FoodExpired => expiringFoodSprite,
        RecapTypes.RollsAvailable => rollsAvailableTypeSprite,
        RecapTypes.LostDog or RecapTypes.LostDogCompletely => lostDogSprite,
        _ => boxTypeSprite,
    };

    /// <summary>
    /// Expiring and expired food share one sprite, so this tint is what tells them apart. Other
    /// kinds are set back to white, which clears a tint left from an earlier fill.
    /// </summary>
    public static void SetNotificationTypeColor(RecapTypes recapType, Image image) =>
        image.Color = recapType == RecapTypes.FoodExpired ? FoodExpiredColor : Vector4.One;

    public async Task SetNotificationPhoto(string? photoURL)
    {
        if (string.IsNullOrEmpty(photoURL)) return;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(photoURL, CancellationToken.None);
        // The load isn't cancelled when the entry goes away, so the entry or its image may have
        // been destroyed during the wait.
        if (IsDestroyed || photo == null || photo.IsDestroyed) return;
        photo.Sprite = sprite;
        photo.RectTransform.SizeDelta = new Vector2(PhotoSize, PhotoSize);
        if (notificationStruct?.faceLocation is { } face) photo.RectTransform.Pivot = Utility.GetFaceImagePivot(face);
        // The pattern rules out a missing texture and a zero height before the division, and the
        // cast keeps the fraction: 800 x 600 gives 1.33, not 1.
        if (sprite?.Texture is { Height: > 0 } t && photoFitter != null) photoFitter.aspectRatio = t.Width / (float)t.Height;
    }

    /// <summary>
    /// Call before Animate, which grows each part from the scale it has at that moment.
    /// </summary>
    public void ResetScales()
    {
        foreach (var t in Parts()) t.LocalScale = Vector3.Zero;
    }

    public void Animate()
    {
        // The parts overlap: container 0 to 0.3 s, title 0.2 to 0.4, description 0.25 to 0.45,
        // photo 0.3 to 0.5. With a photo the sequence therefore completes after 0.5 s.
        isAnimationStopped = false;
        var sequence = Tween.Sequence();
        if (container != null) sequence.Insert(0, container.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack));
        if (title != null) sequence.Insert(0.2f, title.Transform.ScaleTo(1, 0.2f).SetEase(Ease.OutBack));
        if (description != null) sequence.Insert(0.25f, description.Transform.ScaleTo(1, 0.2f).SetEase(Ease.OutBack));
        if (photo != null) sequence.Insert(0.3f, photo.Transform.ScaleTo(1, 0.2f).SetEase(Ease.OutBack));
        sequence.OnComplete(() => isAnimationStopped = true).For(this);
    }

    protected override void Update()
    {
        // Adds about one unit of spacing per second, whatever the frame rate, so a reveal of half
        // a second widens the gaps by about 0.5.
        if (!isAnimationStopped && verticalLayoutGroup != null) verticalLayoutGroup.Spacing += Time.DeltaTime;
    }

    /// <summary>
    /// The same four parts that Animate grows. A part added only here would stay at zero scale
    /// after ResetScales.
    /// </summary>
    private IEnumerable<Transform> Parts()
    {
        if (container != null) yield return container.Transform;
        if (title != null) yield return title.Transform;
        if (description != null) yield return description.Transform;
        if (photo != null) yield return photo.Transform;
    }
}

/// <summary>One prize line of a recap entry.</summary>
public sealed class RecapPrizeListItem : Component
{
    public Image? prizeImage;
    public Label? prizeAmount;
    public Sprite? plumoSprite;
    public Prize prize;

    public void Init(Prize newPrize)
    {
        // Stored first, since GetPrizeSprite reads the field.
        prize = newPrize;
        if (prizeImage != null) prizeImage.Sprite = GetPrizeSprite();
        if (prizeAmount != null) prizeAmount.Text = newPrize.prizeAmount.ToString(CultureInfo.InvariantCulture);
    }

    public Sprite? GetPrizeSprite() => prize.PrizeType == PrizeType.Plumos ? plumoSprite : null;
}

/// <summary>The unread count on the home screen's profile button; listens while shown.</summary>
public sealed class RecapCountView : Component
{
    public Label? notificationsCount;

    /// <summary>The badge's dot, shown only while something is unread.</summary>
    public Image? dot;

    protected override void OnEnable()
    {
        RecapManager.OnNotificationsReceived += UpdateNotificationsCount;
        // The feed may have answered while the badge was hidden (the home screen still behind its clouds).
        if (RecapManager.Last.Received) UpdateNotificationsCount(RecapManager.Last.Notifications);
    }

    /// <summary>
    /// The event is static and outlives the view, so without this a hidden or destroyed badge would
    /// still be called.
    /// </summary>
    protected override void OnDisable() => RecapManager.OnNotificationsReceived -= UpdateNotificationsCount;

    public void UpdateNotificationsCount(List<RecapStruct>? notifications)
    {
        // Without a label nothing else happens either: the dot stays as it is and no setting is
        // stored. Show relies on this check.
        if (notificationsCount == null) return;
        if (notifications == null)
        {
            Show(0);
            return;
        }
        Show(Count(notifications));
        // Written for any list that isn't null, even one that counts to 0; a null list returns
        // above and leaves the setting alone.
        StoredSettings.SetInt(RecapPage.FirstNotificationsKey, 1);
        StoredSettings.Save();
    }

    private void Show(int count)
    {
        // Nothing unread shows no badge: a dot reading "0" looked like news.
        notificationsCount!.Text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) : "";
        notificationsCount.Enabled = count > 0;
        if (dot != null) dot.Enabled = count > 0;
    }

    /// <summary>One per unseen item, adoptions counted once per place and local day, as the page folds them.</summary>
    public static int Count(IEnumerable<RecapStruct> notifications)
    {
        // Made a list because it is gone through twice below.
        var unseen = notifications.Where(n => !n.seenByUser).ToList();
        var others = unseen.Count(n => n.RecapType != RecapTypes.ShelterDogsAdopted);
        // The description stands for the place, and a missing one counts as empty text. Three
        // unseen adoptions with one description on one day, a fourth on the next day and one
        // low-health item give 2 groups + 1 other = 3.
        var groups = unseen.Where(n => n.RecapType == RecapTypes.ShelterDogsAdopted)
            .Select(n => (n.description ?? "", n.timestamp.Date)).Distinct().Count();
        return others + groups;
    }
}
