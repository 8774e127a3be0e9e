using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The dog's 3D scene behind the page: built on the first open, it draws the board's tiles and walk, the heart bar,
// the care and the poop. The page's flat ring and plain background step aside so the world shows through.
public sealed partial class MainGamePage
{
    /// <summary>Where the shower's tools wait on the screen, bottom left over the board.</summary>
    public static readonly Vector2 ShowerToolsAt = new(190, 700);

    private DogScene? m_scene;
    private AnimalManager? m_sceneAnimal;
    private (DragObject Soap, DragObject Dosh)? m_showerTools;

    /// <summary>The dog's scene, once the page has been opened.</summary>
    public DogScene? Scene => m_scene;

    /// <summary>The shower's soap and shower head while a shower runs.</summary>
    public (DragObject Soap, DragObject Dosh)? ShowerTools => m_showerTools;

    // Each open: the scene (built the first time) shows this dog on its tile, with its health and its poop.
    private void OpenScene()
    {
        m_scene ??= BuildScene();
        animalManager ??= m_sceneAnimal;
        HideShowerTools();
        var pet = CurrentPet();
        var shelter = pet?.localShelterData;
        m_scene.ShowDog(Utility.ToAnimalType(shelter?.plumoAnimalType), shelter?.plumoBodyColors ?? mainGameData.PlumoBodyColors);
        m_scene.PlaceDog(DataBaseRef.UserData?.boardLocation ?? 0);
        m_scene.ShowBall(mainGameData.throwingBall, DataBaseRef.UserData?.boardLocation ?? 0);
        if (pet != null) m_scene.HealthBar.UpdateHealthBar(pet.healthBar, pet.deliveries);
        m_scene.Poop.CheckPoopTime(mainGameData);
    }

    private DogScene BuildScene()
    {
        var holder = new SceneObject("MainGameScene", Owner.GetComponentInParent<AppUI>()?.world);
        holder.SetActive(false);
        var scene = DogScene.Build(holder);
        scene.BindCameras();
        m_sceneAnimal = scene.Owner.AddComponent<AnimalManager>();
        m_sceneAnimal.Care = scene.Care;

        if (m_waypointManager != null)
        {
            m_waypointManager.CreateTiles(scene.Board.Tiles.Count, i => scene.Board.Tiles[i]);
            m_waypointManager.BoardView = scene.Walker;
        }
        if (boardGameManager != null) boardGameManager.View = scene.Walker;
        if (m_view != null)
        {
            m_view.board.ShowRing(false);
            // The page's plain backdrop would hide the world, and as a touch target it would swallow the petting.
            if (m_view.Owner.GetComponent<Image>() is { } backdrop) backdrop.Enabled = false;
        }
        BindHooks();
        Owner.AddComponent<SceneLink>().Init(holder, this);
        return scene;
    }

    private void BindHooks()
    {
        DogSceneHooks.Current = new DogSceneHooks
        {
            IsDogWalking = () => boardGameManager?.dogMovingFlag == true || rollInProgress,
            IsAutoRollOn = () => autoRoll,
            IsTouchCovered = () => MainGameNeighbours.TutorialActive() || MainGameNeighbours.NotificationAskShowing(),
            IsMainPageActive = () => IsActiveAndEnabled,
            SetPettingUI = SetPettingUI,
            AddKibbles = (amount, from) => AddKibbles(amount, from, allowMultiplierAndAutoRoll: false, save: true, animate: true, skipDeliveryCheck: false),
            // The dog speaks in the scene, over its own head.
            ShowDogMessage = PetMessageManager.ShowDogMessage,
            PersonalMessages = () => PetMessageManager.PetMessagesLines.PersonalMessage,
            ShowerCompleted = () =>
            {
                HideShowerTools();
                BoardGameManager.showerCompletedAction?.Invoke();
            },
        };
    }

    // The page's bath has begun: the dog is muddy, the petting camera comes, the soap waits on the screen.
    private void OnWashingStarted()
    {
        if (m_scene == null || !IsActiveAndEnabled) return;
        m_scene.Care.MakeDogDirty();
        CamerasController.SelectCamera(CameraType.PettingCam);
        m_showerTools ??= global::ShowerTools.Create(m_scene.Overlay, ShowerToolsAt);
        m_showerTools.Value.Soap.Owner.SetActive(true);
        m_showerTools.Value.Dosh.Owner.SetActive(false);
    }

    private void HideShowerTools()
    {
        if (m_showerTools is not { } tools) return;
        tools.Soap.Owner.SetActive(false);
        tools.Dosh.Owner.SetActive(false);
    }

    /// <summary>Shows the page's scene while the page shows, and lets go of the scene's hooks with the page.</summary>
    private sealed class SceneLink : Component
    {
        private SceneObject m_holder = null!;
        private MainGamePage m_page = null!;
        private DogSceneHooks? m_hooks;

        public void Init(SceneObject holder, MainGamePage page)
        {
            m_holder = holder;
            m_page = page;
            m_hooks = DogSceneHooks.Current;
            m_holder.SetActive(IsActiveAndEnabled);
            if (IsActiveAndEnabled) DogCare.startShowerAction += page.OnWashingStarted;
        }

        protected override void OnEnable()
        {
            if (m_page == null) return;
            m_holder.SetActive(true);
            DogCare.startShowerAction += m_page.OnWashingStarted;
        }

        protected override void OnDisable()
        {
            if (m_page == null) return;
            DogCare.startShowerAction -= m_page.OnWashingStarted;
            m_page.HideShowerTools();
            if (!m_holder.IsDestroyed) m_holder.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (DogSceneHooks.Current == m_hooks) DogSceneHooks.Current = new DogSceneHooks();
            if (!m_holder.IsDestroyed) m_holder.Destroy();
        }
    }
}
