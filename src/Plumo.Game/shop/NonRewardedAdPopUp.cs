using Plumo.Engine;

/// <summary>
/// The interstitial-ad popup. Its callers continue in the continuation whether an ad was shown or not; with no
/// ad network here it shows none and runs the continuation at once. Main thread only.
/// </summary>
public sealed class NonRewardedAdPopUp : Component
{
    private Action? m_onSuccessDisplayAd;

    public void HookSuccessDisplayAd(Action callback) => m_onSuccessDisplayAd += callback;

    public void UnhookSuccessDisplayAd(Action callback) => m_onSuccessDisplayAd -= callback;

    public void ShowPopup(Action continuation, bool condition) => continuation();

    /// <summary>Whether the player is one an interstitial may be shown to; none is while no ad network runs.</summary>
    public static bool CommonCriteriaToShow => false;

    /// <summary>The condition of the last request to show the popup (null before any); no ad shows.</summary>
    public bool? LastShowRequest { get; private set; }

    public void ShowPopUp(bool condition) => LastShowRequest = condition;

    /// <summary>The popup's holder under <paramref name="parent"/>; it draws nothing while no ad network runs.</summary>
    public static NonRewardedAdPopUp Build(SceneObject parent) => Widgets.Node("OverlayAdPopUp", parent).AddComponent<NonRewardedAdPopUp>();
}
