using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A watch-ad button. A press shows the rewarded ad with the listeners subscribed at that moment and hides the
/// button; when the ad pays, every subscribed listener's reward runs once, and every close runs when it closes. A
/// listener is subscribed at most once, so an owner that subscribes again grants one reward per ad. Main thread.
/// </summary>
public sealed class RewardedVideoManager : Component
{
    /// <summary>What gets a rewarded ad's outcome.</summary>
    public interface IShowRewardListener
    {
        void OnDoneWatchingRewardedAds();
        void OnCloseAds();
    }

    public const string WatchCaption = "Watch to unlock";

    public SceneObject pageParent = null!;
    public Button btnPlayVideo = null!;

    public event Action? onDoneWatchingAds;
    public event Action? onCloseAds;

    private readonly List<IShowRewardListener> m_listeners = [];

    public bool IsSubscribed(IShowRewardListener listener) => m_listeners.Contains(listener);

    public void Subscribe(IShowRewardListener listener)
    {
        if (m_listeners.Contains(listener)) return;
        m_listeners.Add(listener);
        onCloseAds += listener.OnCloseAds;
        onDoneWatchingAds += listener.OnDoneWatchingRewardedAds;
    }

    public void Unsubscribe(IShowRewardListener listener)
    {
        if (!m_listeners.Remove(listener)) return;
        onCloseAds -= listener.OnCloseAds;
        onDoneWatchingAds -= listener.OnDoneWatchingRewardedAds;
    }

    public void ShowButton() => pageParent.SetActive(true);

    public void HideButton() => pageParent.SetActive(false);

    /// <summary>One more press handler, until the button is disabled.</summary>
    public void HookOnClickWatchAds(Action onClick) => btnPlayVideo.OnClick.AddListener(onClick);

    protected override void OnEnable()
    {
        btnPlayVideo.OnClick.AddListener(OnClickPlay);
        btnPlayVideo.Interactable = true;
    }

    protected override void OnDisable() => btnPlayVideo.OnClick.RemoveAllListeners();

    private void OnClickPlay()
    {
        AdsManager.ShowRewarded(onDoneWatchingAds, onCloseAds);
        HideButton();
    }

    /// <summary>A watch-ad button under <paramref name="parent"/> with the caption given, hidden until its owner shows it.</summary>
    public static RewardedVideoManager Build(SceneObject parent, string caption = WatchCaption, float width = 480)
    {
        var holder = Widgets.Node("RewardedVideo", parent, new System.Numerics.Vector2(width, Widgets.ButtonHeight));
        holder.SetActive(false);
        var manager = holder.AddComponent<RewardedVideoManager>();
        manager.btnPlayVideo = Widgets.SecondaryButton(holder, caption, null, IconKind.Play, width);
        manager.pageParent = manager.btnPlayVideo.Owner;
        manager.pageParent.SetActive(false);
        holder.SetActive(true);
        return manager;
    }
}
