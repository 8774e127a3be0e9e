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
    public FirebaseErrorPopUp FirebaseErrorPopUp { get; private set; } = null!;

    // The popups are built the first time they are asked for: most starts show none of them before the welcome
    // page's first frame, and building them all cost that frame a few MiB and a few hundred milliseconds.
    public TextPopUpPage TextPopUp => m_textPopUp ??= Place(1, TextPopUpPage.Create);
    public ToolTipManager ToolTips => m_toolTips ??= Place(2, ToolTipManager.Create);
    public AlertDialog AlertDialog => m_alertDialog ??= Place(3, AlertDialog.Create);
    public GeneralPopUpUI GeneralPopUp => m_generalPopUp ??= Place(4, GeneralPopUpUI.Create);
    public SimplePopUpPage SimplePopUp => m_simplePopUp ??= Place(5, SimplePopUpPage.Create);
    public AttentionPopUp AttentionPopUp => m_attentionPopUp ??= Place(6, AttentionPopUp.Create);
    public LoadingPopup LoadingPopup => m_loadingPopup ??= Place(7, LoadingPopup.Create);

    private TextPopUpPage? m_textPopUp;
    private ToolTipManager? m_toolTips;
    private AlertDialog? m_alertDialog;
    private GeneralPopUpUI? m_generalPopUp;
    private SimplePopUpPage? m_simplePopUp;
    private AttentionPopUp? m_attentionPopUp;
    private LoadingPopup? m_loadingPopup;

    private SceneObject m_overlay = null!;
    private SceneObject m_staging = null!;
    // The overlay's children in drawing order, by rank: the cloud transition first, the error popup last on top.
    private readonly List<(int Rank, SceneObject Owner)> m_ranks = [];
    private const int ConnectionRank = 8;
    private const int ErrorRank = 9;

    /// <summary>The current shell while its overlay lives, for the popups' statics that build on first use.</summary>
    internal static AppShell? Live => Current is { } shell && SceneObject.IsAlive(shell.m_overlay) ? shell : null;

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
        shell.m_overlay = overlay;
        shell.m_staging = new SceneObject("OverlayStaging", root);
        shell.m_staging.SetActive(false);
        shell.TransitionPage = TransitionPage.Create(overlay);
        shell.m_ranks.Add((0, shell.TransitionPage.Owner));
        shell.FirebaseErrorPopUp = FirebaseErrorPopUp.Create(overlay);
        shell.InternetConnection = InternetConnection.Create(overlay, shell.FirebaseErrorPopUp);
        shell.m_ranks.Add((ConnectionRank, shell.InternetConnection.Owner));
        shell.FirebaseErrorPopUp.Owner.SetAsLastSibling();
        shell.m_ranks.Add((ErrorRank, shell.FirebaseErrorPopUp.Owner));

        FirebaseAnalyticsEvents.ServerTime = OnlineTime.GetRealTime;
        Current = shell;
        root.SetActive(true);
        return shell;
    }

    // Builds a popup out of sight, so that it wakes with its references set, then moves it into the overlay under
    // every popup that draws over it.
    private T Place<T>(int rank, Func<SceneObject, T> create) where T : Component
    {
        var popup = StagedBuild.Build(m_staging, create, m_overlay, () =>
        {
            var at = m_overlay.Children.Count;
            foreach (var (r, owner) in m_ranks)
            {
                if (r > rank && owner.Parent == m_overlay) at = Math.Min(at, owner.SiblingIndex);
            }
            return at;
        });
        m_ranks.Add((rank, popup.Owner));
        return popup;
    }
}
