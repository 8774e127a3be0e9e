using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The loading overlay: a spinner shown where the caller asks (over the button that started the wait) and hidden
/// again. Its static operations do nothing while no overlay is registered. Main thread only.
/// </summary>
public sealed partial class LoadingPopup : Component
{
    /// <summary>The overlay of the live component; else the shell's, built on first use; none without a live shell.</summary>
    public static SceneObject? loading
    {
        get => s_loading ?? AppShell.Live?.LoadingPopup._loading;
        private set => s_loading = value;
    }

    private static SceneObject? s_loading;

    public SceneObject? _loading { get; set; }

    /// <summary>Moves the overlay to a world position and shows it.</summary>
    public static void ShowLoading(Vector3 position)
    {
        if (!SceneObject.IsAlive(loading)) return;
        loading!.Transform.Position = position;
        loading.SetActive(true);
    }

    public static void HideLoading()
    {
        if (SceneObject.IsAlive(s_loading)) s_loading!.SetActive(false); // one never built is not showing
    }

    protected override void OnCreate() => loading = _loading;

    protected override void OnDestroy()
    {
        if (s_loading == _loading) s_loading = null;
    }
}
