using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The question sets of the feedback popup.</summary>
public enum FeedbackType { general = 0, purchase = 1, rateUs = 2, cancelledSubscription = 3, test = 4 }

/// <summary>
/// The feedback popup as the rate-us popup needs it. Until the onboarding feature's popup is bound, the default
/// only notes the request: the rate-us popup has hidden itself either way.
/// </summary>
public interface IUserFeedbackPopup
{
    void Activate(FeedbackType type, object? additionalData);
}

public sealed class LoggedFeedbackPopup : IUserFeedbackPopup
{
    public void Activate(FeedbackType type, object? additionalData) => Seam.NotBound(nameof(IUserFeedbackPopup), nameof(Activate));
}

/// <summary>
/// The popup that asks the player to rate the game: send feedback, go to the store page to review, or close (the
/// close button works only after <see cref="CloseDelaySeconds"/>). It decides nothing about when it shows; it only
/// remembers that the player went to the store. Main thread only.
/// </summary>
public sealed partial class GameReview : Component
{
    public const string AdoptionPageRateUsKey = "AdoptionPageRateUs";
    public const string ShowedRateUsKey = "ShowedRateUs";
    public const float CloseDelaySeconds = 2f;

    private Routine? m_closeLogic;

    public SceneObject? rateUsPopup { get; set; }
    public Button? sendFeedbackButton { get; set; }
    public Button? sendReviewButton { get; set; }
    public Button? closeButton { get; set; }

    /// <summary>The questionnaire a rate-us popup opens when it is given none of its own; the composition binds it.</summary>
    public static IUserFeedbackPopup FeedbackPopup { get; set; } = new LoggedFeedbackPopup();

    public IUserFeedbackPopup? UserFeedbackPopup { get; set; }

    /// <summary>Opens the store page; the system's browser or store app by default.</summary>
    public static Action<string> OpenStorePage { get; set; } = Application.OpenUrl;

    /// <summary>Asks for the popup; it shows once ever, and only while the popup is initialised.</summary>
    public static event Action? OnReviewWindowRequest;

    public static void RequestReviewWindow() => OnReviewWindowRequest?.Invoke();

    /// <summary>Shows the popup and wires its buttons; an earlier showing's bindings are dropped first.</summary>
    public void Init()
    {
        Unbind();
        OnReviewWindowRequest += ShowRateUsPopup;
        sendFeedbackButton?.OnClick.AddListener(OpenFeedbackPopup);
        sendReviewButton?.OnClick.AddListener(ShowGameReview);
        Owner.SetActive(true);
        rateUsPopup?.SetActive(true);
        m_closeLogic = StartRoutine(ConnectCloseLogic());
    }

    public void ShowRateUsPopup()
    {
        if (StoredSettings.HasKey(ShowedRateUsKey)) return;
        rateUsPopup?.SetActive(true);
        StoredSettings.SetInt(ShowedRateUsKey, 1);
        StoredSettings.Save();
    }

    public void OpenFeedbackPopup()
    {
        rateUsPopup?.SetActive(false);
        (UserFeedbackPopup ?? FeedbackPopup).Activate(FeedbackType.rateUs, null);
    }

    public void ShowGameReview()
    {
        StoredSettings.SetInt(AdoptionPageRateUsKey, 1);
        StoredSettings.Save();
        Utility.Log(nameof(GameReview), "requested game review windows rate us");
        rateUsPopup?.SetActive(false);
        OpenStorePage(AppSettings.Current.storePageUrl);
    }

    public void CloseRateUsPopup() => rateUsPopup?.SetActive(false);

    /// <summary>True while the popup's panel shows.</summary>
    public bool IsShowing => rateUsPopup?.ActiveInHierarchy == true;

    public System.Collections.IEnumerator ConnectCloseLogic()
    {
        yield return new WaitSeconds(CloseDelaySeconds);
        closeButton?.OnClick.AddListener(CloseRateUsPopup);
    }

    protected override void OnDisable() => Unbind();

    private void Unbind()
    {
        StopRoutine(m_closeLogic);
        m_closeLogic = null;
        OnReviewWindowRequest -= ShowRateUsPopup;
        sendFeedbackButton?.OnClick.RemoveAllListeners();
        sendReviewButton?.OnClick.RemoveAllListeners();
        closeButton?.OnClick.RemoveAllListeners();
    }
}
