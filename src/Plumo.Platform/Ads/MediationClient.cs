/*
 * Keeps one load state per ad unit and turns loads and shows of that unit into events. A load
 * moves the unit from Loading to Ready or Failed after a delay; a show needs Ready, sets Showing
 * and hands over to AdScreen, whose callbacks come back here to clear the unit and raise the
 * matching event. State is changed before the closing or failing event is raised, so a handler can
 * ask for the next load right away. The debugger page draws the same states.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Platform.Ads;

/// <summary>
/// The ad-mediation network's client: rewarded and interstitial ads kept by unit id, with global events. Loads take
/// <see cref="AdSettings.loadSeconds"/> of game time and fail at <see cref="AdSettings.failureRate"/>; every event is
/// raised on the main thread. Main thread only.
/// </summary>
public sealed class MediationClient(AdViewRecorder recorder, AdSettings? settings = null)
{
    public const string Network = "AppLovin MAX";
    public const string DebuggerTitle = "Mediation Debugger";

    /// <summary>
    /// Current is read when the client is made: replacing it later does not reach this client, but
    /// changing the same object's values does.
    /// </summary>
    private readonly AdSettings m_settings = settings ?? AdSettings.Current;
    private readonly Dictionary<string, UnitState> m_units = [];

    public enum UnitState { Loading, Ready, Failed, Showing }

    public bool IsInitialized { get; private set; }

    public event Action? OnSdkInitialized;

    public event Action<string, string>? OnRewardedAdLoadFailed;
    public event Action<string>? OnRewardedAdDisplayed;
    public event Action<string, AdRevenue>? OnRewardedAdRevenuePaid;
    public event Action<string>? OnRewardedAdHidden;
    public event Action<string>? OnRewardedAdReceivedReward;

    public event Action<string>? OnInterstitialHidden;
    public event Action<string, string>? OnInterstitialDisplayFailed;
    public event Action<string, AdRevenue>? OnInterstitialRevenuePaid;

    /// <summary>Every load asked for, by unit, in order.</summary>
    public List<string> RequestedUnits { get; } = [];

    /// <summary>The units asked for and their load state.</summary>
    public IReadOnlyDictionary<string, UnitState> Units => m_units;

    public async void InitializeSdk()
    {
        // The frame's wait lets the caller attach its handler after this call; the flag is set
        // before the event, so handlers read it as true.
        await GameTask.NextFrame();
        IsInitialized = true;
        OnSdkInitialized?.Invoke();
    }

    public void LoadRewardedAd(string unit) => Load(unit, failed => OnRewardedAdLoadFailed?.Invoke(unit, failed));

    public bool IsRewardedAdReady(string unit) => m_units.GetValueOrDefault(unit, UnitState.Failed) == UnitState.Ready;

    public void ShowRewardedAd(string unit)
    {
        // A unit never loaded counts as Failed, so showing it does nothing and raises no event,
        // unlike an interstitial.
        if (!IsRewardedAdReady(unit)) return;
        m_units[unit] = UnitState.Showing;
        // AdScreen ends a rewarded ad through its close even when a record fails, so the unit is
        // hidden either way. The events are read when the callbacks run, so handlers attached
        // while the ad is up are called too.
        AdScreen.Show(recorder, m_settings, Network, AdKind.REWARDED, unit, () => OnRewardedAdReceivedReward?.Invoke(unit),
            () => Hidden(unit, OnRewardedAdHidden), _ => Hidden(unit, OnRewardedAdHidden));
        // Display and revenue are reported without waiting for the backend to record the view.
        OnRewardedAdDisplayed?.Invoke(unit);
        OnRewardedAdRevenuePaid?.Invoke(unit, new AdRevenue(0.011, "USD", Network));
    }

    /// <summary>
    /// A failed load raises no event here; the caller learns of it from IsInterstitialReady or from
    /// the failure that ShowInterstitial raises.
    /// </summary>
    public void LoadInterstitial(string unit) => Load(unit, _ => { });

    public bool IsInterstitialReady(string unit) => m_units.GetValueOrDefault(unit, UnitState.Failed) == UnitState.Ready;

    public void ShowInterstitial(string unit)
    {
        if (!IsInterstitialReady(unit))
        {
            OnInterstitialDisplayFailed?.Invoke(unit, "The interstitial is not ready.");
            return;
        }
        m_units[unit] = UnitState.Showing;
        AdScreen.Show(recorder, m_settings, Network, AdKind.INTERSTITIAL, unit, null, () => Hidden(unit, OnInterstitialHidden), e =>
        {
            // Set before the event: a handler that reloads the unit puts it at Loading, which a
            // later write would overwrite.
            m_units[unit] = UnitState.Failed;
            OnInterstitialDisplayFailed?.Invoke(unit, e);
        });
        OnInterstitialRevenuePaid?.Invoke(unit, new AdRevenue(0.005, "USD", Network));
    }

    /// <summary>Draws a page of the units and their load state over the game; its "Close" removes it.</summary>
    public SceneObject ShowMediationDebugger()
    {
        var root = SystemLook.Overlay("MediationDebugger", AdScreen.SortingOrder + 1);
        var back = SystemLook.Node("Backdrop", root);
        back.Stretch();
        back.Owner.AddComponent<Image>().Color = SystemLook.Pale;
        Row(root, DebuggerTitle, 64, Fonts.Bold, SystemLook.Ink, 0);
        Row(root, $"{Network}  ·  SDK {(IsInitialized ? "initialised" : "not initialised")}", 38, Fonts.Medium, SystemLook.Soft, 1);
        // Rows 0 and 1 hold the title and the SDK line. The page shows the states as they are now
        // and does not follow later changes.
        var line = 2;
        foreach (var (unit, state) in m_units) Row(root, $"{unit}   {state}", 40, Fonts.Regular, SystemLook.Ink, line++);
        if (m_units.Count == 0) Row(root, "No ad units requested yet.", 40, Fonts.Regular, SystemLook.Soft, line);
        var close = SystemLook.Button(root, "Close", SystemLook.Blue, Vector4.One, new Vector2(600, 120), () => root.Destroy());
        var rt = close.RectTransform;
        rt.Anchor = new Vector2(0.5f, 0);
        rt.AnchoredPosition = new Vector2(0, 160);
        return root;
    }

    /// <summary>
    /// Places a row by its index: each is 80 high with a gap of 10, so index 2 runs from 380 to 460
    /// below the top edge.
    /// </summary>
    private static void Row(SceneObject root, string text, float size, Font font, Vector4 color, int index)
    {
        var label = SystemLook.Text(root, text, size, color, font, TextAlignment.Left);
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(60, -200 - index * 90 - 80);
        rt.OffsetMax = new Vector2(-60, -200 - index * 90);
    }

    private void Hidden(string unit, Action<string>? hidden)
    {
        // Removed before the event, so that a reload started by a handler is not wiped out again.
        m_units.Remove(unit);
        hidden?.Invoke(unit);
    }

    private async void Load(string unit, Action<string> failed)
    {
        // The fallback must be Failed: Loading is the enum's zero value, and with it a unit never
        // asked for would look as if it were loading and would not start. A call while the unit is
        // loading or ready is ignored and not listed in RequestedUnits.
        if (m_units.GetValueOrDefault(unit, UnitState.Failed) is UnitState.Loading or UnitState.Ready) return;
        RequestedUnits.Add(unit);
        m_units[unit] = UnitState.Loading;
        await GameTask.Delay(m_settings.loadSeconds);
        if (m_units.GetValueOrDefault(unit) != UnitState.Loading) return;
        // NextDouble is at least 0 and below 1, so a rate of 0 lets each load through and a rate
        // of 1 fails each one.
        if (Random.Shared.NextDouble() < m_settings.failureRate)
        {
            m_units[unit] = UnitState.Failed;
            failed("No fill.");
            return;
        }
        m_units[unit] = UnitState.Ready;
    }
}
