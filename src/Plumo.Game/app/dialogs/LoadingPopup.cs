using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The loading overlay: a spinner shown where the caller asks (over the button that started the wait) and hidden
/// again. Its static operations do nothing while no overlay is registered. Main thread only.
/// </summary>
public sealed partial class LoadingPopup : Component
{
    /// <summary>The overlay of the live component; none before it is created and after it is destroyed.</summary>
    public static SceneObject? loading { get; private set; }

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
        if (SceneObject.IsAlive(loading)) loading!.SetActive(false);
    }

    protected override void OnCreate() => loading = _loading;

    protected override void Start() => _loading?.SetActive(false);

    protected override void OnDestroy()
    {
        if (loading == _loading) loading = null;
    }
}
