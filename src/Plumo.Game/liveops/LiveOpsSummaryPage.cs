using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The summary of the player's running live events: one card per dog with its time left and tag, and one play
/// button for the named dog whose event ends last. The generic how-it-works behaviour on the same object reveals,
/// closes and counts the close. Main thread.
/// </summary>
public sealed partial class LiveOpsSummaryPage : Component, ILiveEventPage
{
    public const string PlayButtonText = "Play with";

    public SceneObject? dogsSummaryParent;
    public LiveOpsSummaryDog? cardTemplate;
    public Button? playButton;
    public HorizontalLayoutGroup? playButtonGroup;
    public Label? playButtonText;
    public readonly List<LiveOpsSummaryDog> dogsSummaryObjects = [];
    public HowItWorksGeneric? howItWorksGeneric;

    /// <summary>The dog the play button opens; none when no running event has a named dog.</summary>
    public LiveOpsDog? PlayDog { get; private set; }

    protected override void OnCreate() => howItWorksGeneric ??= Owner.GetComponent<HowItWorksGeneric>();

    public void Init(Action<int, object?>? myDogsToGame)
    {
        foreach (var card in dogsSummaryObjects) card.Owner.Destroy();
        dogsSummaryObjects.Clear();
        var dogs = LiveOpsManager.GetAllActiveDogs() ?? [];
        if (cardTemplate != null && dogsSummaryParent != null)
        {
            foreach (var dog in dogs)
            {
                var card = SceneObject.Instantiate(cardTemplate.Owner, dogsSummaryParent).GetComponent<LiveOpsSummaryDog>()!;
                card.Owner.SetActive(true);
                card.Init(dog);
                dogsSummaryObjects.Add(card);
            }
        }
        PlayDog = null;
        foreach (var dog in dogs)
        {
            if (string.IsNullOrEmpty(dog.dogName) || dog.endTime == DateTime.MinValue) continue;
            if (PlayDog == null || dog.endTime > PlayDog.endTime) PlayDog = dog;
        }
        playButton?.OnClick.RemoveAllListeners();
        if (PlayDog is { } chosen)
        {
            if (playButtonText != null) playButtonText.Text = PlayButtonText + " " + RichText.Escape(chosen.dogName);
            if (IsActiveAndEnabled) StartRoutine(RefreshPlayButton());
            playButton?.OnClick.AddListener(() =>
            {
                howItWorksGeneric?.CloseLogic(HowItWorksGeneric.PlayButtonSource);
                myDogsToGame?.Invoke(chosen.petId, this);
                FirebaseAnalyticsEvents.LiveOpsSummaryPopupPlayPressed();
            });
        }
        FirebaseAnalyticsEvents.LiveOpsSummaryPopupViewed();
    }

    private IEnumerator RefreshPlayButton()
    {
        if (playButtonGroup == null) yield break;
        playButtonGroup.Spacing += 0.1f;
        yield return new WaitSeconds(0.01f);
        playButtonGroup.Spacing -= 0.1f;
    }
}

/// <summary>One running event on the summary: the dog's name, photo, time left and its tag.</summary>
public sealed class LiveOpsSummaryDog : Component
{
    public const string DurationFormat = "{0}d{1}h{2}m";
    public const string NewTag = "<color=#ECFF00>New!</color>";
    public const string EndingSoonTag = "Ending Soon!";

    /// <summary>The red outline of an event ending soon, where the scene had a second font material.</summary>
    public static readonly Vector4 RedOutline = new(0.86f, 0.12f, 0.16f, 1);

    public Image? dogImage;
    public Label? dogNameText, eventDurationText, dogStatusText;

    /// <summary>The tag's pill, shown and hidden with its text.</summary>
    public SceneObject? statusTag;

    private SceneObject? Tag => statusTag ?? dogStatusText?.Owner;

    public static string DurationText(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, DurationFormat, remaining.Days, remaining.Hours, remaining.Minutes);

    public void Init(LiveOpsDog petData)
    {
        var now = OnlineTime.GetRealTime();
        if (dogNameText != null) dogNameText.Text = RichText.Escape(petData.dogName);
        var remaining = petData.endTime - now;
        var elapsed = now - petData.startTime;
        if (eventDurationText != null) eventDurationText.Text = DurationText(remaining);
        var config = RemoteConfig.LiveOpsRemoteConfig;
        Tag?.SetActive(true);
        if (elapsed.TotalHours <= (config?.NewDogHours ?? 0))
        {
            SetStatus(NewTag, red: false);
        }
        else if (remaining.TotalHours <= (config?.EndingSoonHours ?? 0))
        {
            SetStatus(EndingSoonTag, red: true);
        }
        else
        {
            Outline(eventDurationText, false);
            Tag?.SetActive(false);
        }
        Utility.SafeFireAndForget(ShowPhotoAsync(petData));
    }

    private void SetStatus(string text, bool red)
    {
        if (dogStatusText != null) dogStatusText.Text = text;
        Outline(dogStatusText, red);
        Outline(eventDurationText, red);
    }

    private static void Outline(Label? label, bool red)
    {
        if (label == null) return;
        label.OutlineColor = red ? RedOutline : Vector4.Zero;
        label.OutlineWidth = red ? 3 : 0;
    }

    private async Task ShowPhotoAsync(LiveOpsDog dog)
    {
        var token = DestroyCancellationToken;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(dog.SmallPhoto, token);
        if (token.IsCancellationRequested || IsDestroyed || dogImage == null) return;
        Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, sprite != null ? dog.faceLocation : null);
    }
}
