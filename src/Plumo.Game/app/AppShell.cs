using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The app shell's part of the scene: the start settings, the app clock, the sound manager, the camera rig, and an
/// overlay canvas over every page with the cloud transition, the tooltip, the shared dialogs and the connectivity
/// popups (in that order, the last on top). The composition keeps the references the hub and the pages use.
/// Main thread only.
/// </summary>
public sealed class AppShell
{
    /// <summary>Draws over the pages' canvases.</summary>
    public const int OverlaySortingOrder = 100;

    private AppShell() { }

    /// <summary>The shell of the current scene; replaced by every build.</summary>
    public static AppShell? Current { get; private set; }

    public OnlineTime OnlineTime { get; private set; } = null!;
    public SoundManager SoundManager { get; private set; } = null!;
    public CamerasController Cameras { get; private set; } = null!;
    public InternetConnection InternetConnection { get; private set; } = null!;
    public TransitionPage TransitionPage { get; private set; } = null!;
    public ToolTipManager ToolTips { get; private set; } = null!;
    public AlertDialog AlertDialog { get; private set; } = null!;
    public GeneralPopUpUI GeneralPopUp { get; private set; } = null!;
    public SimplePopUpPage SimplePopUp { get; private set; } = null!;
    public TextPopUpPage TextPopUp { get; private set; } = null!;
    public AttentionPopUp AttentionPopUp { get; private set; } = null!;
    public LoadingPopup LoadingPopup { get; private set; } = null!;
    public FirebaseErrorPopUp FirebaseErrorPopUp { get; private set; } = null!;

    /// <summary>
    /// Builds the shell's objects under <paramref name="parent"/>. They are put together inactive and woken at the end,
    /// as a scene file's objects are, so every component starts with its references set.
    /// </summary>
    public static AppShell Build(SceneObject parent)
    {
        var root = new SceneObject("AppShell", parent);
        root.SetActive(false);
        var shell = new AppShell();

        new SceneObject("ApplicationBootstrap", root).AddComponent<ApplicationBootstrap>();
        var services = new SceneObject("Services", root);
        shell.OnlineTime = services.AddComponent<OnlineTime>();
        var sound = services.AddComponent<SoundManager>();
        sound.sounds = SoundManager.DefaultSounds();
        shell.SoundManager = sound;
        shell.Cameras = CamerasController.Create(root);

        var overlay = SceneObject.Create<RectTransform>("Overlay", root);
        overlay.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;
        shell.TransitionPage = TransitionPage.Create(overlay);
        shell.TextPopUp = TextPopUpPage.Create(overlay);
        shell.ToolTips = ToolTipManager.Create(overlay);
        shell.AlertDialog = AlertDialog.Create(overlay);
        shell.GeneralPopUp = GeneralPopUpUI.Create(overlay);
        shell.SimplePopUp = SimplePopUpPage.Create(overlay);
        shell.AttentionPopUp = AttentionPopUp.Create(overlay);
        shell.LoadingPopup = LoadingPopup.Create(overlay);
        shell.FirebaseErrorPopUp = FirebaseErrorPopUp.Create(overlay);
        shell.InternetConnection = InternetConnection.Create(overlay, shell.FirebaseErrorPopUp);
        shell.FirebaseErrorPopUp.Owner.SetAsLastSibling();

        FirebaseAnalyticsEvents.ServerTime = OnlineTime.GetRealTime;
        Current = shell;
        root.SetActive(true);
        return shell;
    }
}
