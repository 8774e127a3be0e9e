using System.Collections;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The navigation hub: the one place where pages open. It holds a reference to every page, popup and scene manager;
/// a route builds a page's view record, hands the page callbacks that lead back into the hub, calls its
/// <c>Init</c> and activates it. There is no page stack: every way back is a callback. Main thread only.
/// <para>
/// How a feature adds its page: its folder builds the page with a static builder (<c>MyDogsPage.Build(parent)</c>),
/// and <see cref="AddPageSlots"/> gets one line naming the builder, with a property below it that reads the page
/// (built on first use, in the place its line gives it among the pages); a page not landed yet is a plain field
/// (typed <see cref="Component"/>). The routes test each such page: while it is null a route runs its other
/// steps, keeps the current page open and logs "[AppUI] {route}: {page} not available yet"; the feature replaces
/// that test in the routes that open its page with the call of its <c>Init</c>, as the route's comment names it
/// (the home screen's wiring is in <c>InitMyDogsPage</c>, the main game's in <c>InitMainGamePage</c>). Managers of other features are reached
/// through <see cref="HubScene"/>, whose <c>Current</c> the owner binds; the live events through
/// <see cref="LiveOpsManager.Source"/>. Each page also joins the page gallery with one <c>[GalleryPage]</c> method
/// in the tests.
/// </para>
/// </summary>
public sealed partial class AppUI : Component
{
    public const float DefaultBoxOpeningDelay = 0.75f;

    private CancellationTokenSource? m_lifetime;

    // Pages built here or by the shell; the rest are built on first use (AppUI.Pages.cs).
    public WelcomePage? welcomePage;
    public TransitionPage? transitionPage;
    // The shell's popups, built when first asked for (see AppShell); a page or test may put its own in their place.
    public SimplePopUpPage? simplePopUpPage { get => m_simplePopUpPage ?? m_shell?.SimplePopUp; set => m_simplePopUpPage = value; }
    public TextPopUpPage? textPopUpPage { get => m_textPopUpPage ?? m_shell?.TextPopUp; set => m_textPopUpPage = value; }
    public AlertDialog? alertDialog { get => m_alertDialog ?? m_shell?.AlertDialog; set => m_alertDialog = value; }
    private SimplePopUpPage? m_simplePopUpPage;
    private TextPopUpPage? m_textPopUpPage;
    private AlertDialog? m_alertDialog;
    private AppShell? m_shell;
    public SoundManager? soundManager;
    public DataBaseRef? dataBaseRef;

    // Pages, popups and explainers that their features fill in (null until they land).
    public Component? attractionPage;
    public Component? shopPaymentMethodChoose;

    /// <summary>The root of the 3D world; the dog scene builds under it.</summary>
    public SceneObject? world;

    /// <summary>The full-screen canvas every page is built on.</summary>
    public SceneObject Pages { get; private set; } = null!;

    public float boxOpeningDelay = DefaultBoxOpeningDelay;
    public Sprite? fallbackPetPhoto;

    public int dogID;
    public bool hasShownBoxTutorial;
    private WaitSeconds? boxOpeningWait;
    private Routine? boxOpeningCoroutine;

    /// <summary>The placeholder wherever a dog photo is missing; set when the hub is created.</summary>
    public static Sprite fallbackPetPhotoSprite
    {
        get => Utility.fallbackPetPhotoSprite;
        set => Utility.fallbackPetPhotoSprite = value;
    }

    /// <summary>Raising it opens the choose-dog page.</summary>
    public static event Action? OpenMyDogToChooseDogAction;

    public static void RaiseOpenMyDogToChooseDog() => OpenMyDogToChooseDogAction?.Invoke();

    /// <summary>The hub of the current scene.</summary>
    public static AppUI? Instance { get; private set; }

    /// <summary>Work bound to the hub's lifetime (the start-up popups, the shelter reload).</summary>
    public CancellationToken Lifetime => m_lifetime?.Token ?? CancellationToken.None;

    /// <summary>
    /// Builds the hub under <paramref name="app"/> with its pages canvas and the welcome page; every other page is
    /// built when first read (see AppUI.Pages.cs). The shell's dialogs and the store come from <paramref name="shell"/> and
    /// <paramref name="store"/>. The hub wakes last, as a scene's objects do, so its start sees every reference.
    /// </summary>
    public static AppUI Build(SceneObject app, AppShell shell, DataBaseRef? store)
    {
        var owner = new SceneObject("AppUI", app);
        owner.SetActive(false);
        var hub = owner.AddComponent<AppUI>();
        var pages = SceneObject.Create<RectTransform>("Pages", owner);
        pages.AddComponent<Canvas>();
        hub.Pages = pages;
        hub.world = new SceneObject("World", owner);
        hub.world.SetActive(false);
        hub.transitionPage = shell.TransitionPage;
        hub.m_shell = shell;
        hub.soundManager = shell.SoundManager;
        hub.dataBaseRef = store;

        hub.welcomePage = WelcomePage.Build(pages);
        hub.m_staging = SceneObject.Create<RectTransform>("PageStaging", owner);
        hub.m_staging.SetActive(false);
        hub.AddPageSlots();
        BuildManager.Build(hub.world);
        owner.SetActive(true);
        return hub;
    }

    protected override void OnCreate()
    {
        if (IsAlive(Instance) && Instance != this) Instance!.Destroy();
        Instance = this;
        m_lifetime = new CancellationTokenSource();
        DataBaseRef.userDataLoaded -= GetShelterList;
        DataBaseRef.userDataLoaded += GetShelterList;
        // Without a photo of its own the hub keeps the drawn placeholder.
        if (fallbackPetPhoto != null) fallbackPetPhotoSprite = fallbackPetPhoto;
        HubScene.Current.MakeDogClean(0);
    }

    protected override void Start()
    {
        HubScene.Current.SetDogTouchable(false);
        hasShownBoxTutorial = GameSettings.HasShownBoxTutorial;
        boxOpeningWait = new WaitSeconds(boxOpeningDelay);
        welcomePage?.Init(WelcomeToMyDogs, WelcomeToAccount);
        // The result page, the store's and the payment processor's callbacks are wired by the shop when it lands.
        TransitionIn(welcomePage);
        HubScene.Current.MiniGameNoPrizeExit += OnMiniGameNoPrizeExit;
        OpenMyDogToChooseDogAction += MyDogToChooseDog;
    }

    protected override void OnDisable()
    {
        if (boxOpeningCoroutine != null) StopRoutine(boxOpeningCoroutine);
        boxOpeningCoroutine = null;
    }

    protected override void OnDestroy()
    {
        DataBaseRef.userDataLoaded -= GetShelterList;
        OpenMyDogToChooseDogAction -= MyDogToChooseDog;
        HubScene.Current.MiniGameNoPrizeExit -= OnMiniGameNoPrizeExit;
        m_lifetime?.Cancel();
        m_lifetime?.Dispose();
        m_lifetime = null;
        if (Instance == this) Instance = null;
    }

    /// <summary>Handler of <see cref="DataBaseRef.userDataLoaded"/>: the shelters and dogs reload for a signed-in player.</summary>
    public void GetShelterList()
    {
        if (!Session.IsSignedIn || dataBaseRef == null) return;
        Utility.SafeFireAndForget(dataBaseRef.ReloadSheltersAndPetsAsync(), Lifetime);
    }

    public static void TransitionIn(Component? page) => page?.Owner.SetActive(true);

    public static void TransitionInScaling(Component? page) => TransitionIn(page);

    /// <summary>Hides the page, then runs <paramref name="then"/> before returning.</summary>
    public static void TransitionOut(Component? page, Action? then = null)
    {
        page?.Owner.SetActive(false);
        then?.Invoke();
    }

    public static void SimpleTransitionOut(Component? page) => page?.Owner.SetActive(false);

    public void BackTransitionOut(Component? page)
    {
        SimpleTransitionOut(page);
        Play("plop3");
    }

    /// <summary>Activates the page <paramref name="delay"/> seconds from now, whatever opened meanwhile.</summary>
    public Routine TransitionInWithDelay(Component? page, float delay) => StartRoutine(DelayedIn(page, delay));

    public Routine StartVCam(SceneObject camera) => StartRoutine(PulseCamera(camera));

    private static IEnumerator DelayedIn(Component? page, float delay)
    {
        yield return new WaitSeconds(delay);
        TransitionIn(page);
    }

    private static IEnumerator PulseCamera(SceneObject camera)
    {
        camera.SetActive(true);
        yield return new WaitSeconds(0.5f);
        camera.SetActive(false);
    }

    private void Play(string sound) => soundManager?.Play(sound);

    /// <summary>
    /// False, with the development log line "[AppUI] {route}: {page} not available yet", while a page's feature has
    /// not filled its field; the route then runs its other steps and skips the page's Init and opening, and the
    /// page it would have closed stays open.
    /// </summary>
    private static bool Available(Component? page, string route, string pageName)
    {
        if (IsAlive(page)) return true;
        Utility.Log(nameof(AppUI), $"{route}: {pageName} not available yet");
        return false;
    }

    /// <summary>
    /// Replaces <paramref name="currentPage"/> with <paramref name="page"/>. While the page is not available the
    /// current page stays open, so that no route leaves the player on an empty canvas.
    /// </summary>
    private static void ReplacePage(Component? currentPage, Component? page, string route, string pageName)
    {
        if (Available(page, route, pageName)) TransitionOut(currentPage, () => TransitionIn(page));
    }

    /// <summary>The page is shown and its component runs.</summary>
    public static bool IsOpen(Component? page) => IsAlive(page) && page!.IsActiveAndEnabled;
}
