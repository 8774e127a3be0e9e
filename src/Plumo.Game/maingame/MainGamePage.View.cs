using System.Collections;
using System.Numerics;
using Plumo.Engine;

// The page's screen: built once with its board, refreshed from the page's state.
public sealed partial class MainGamePage
{
    private MainGameView? m_view;
    private WaypointManager? m_waypointManager;

    public MainGameView? View => m_view;

    /// <summary>The flat board the dog walks on until the 3D board replaces it.</summary>
    public BoardRingView? Board => m_view?.board;

    /// <summary>Builds the page, inactive, under <paramref name="parent"/> (a full-screen UI object), with its board.</summary>
    public static MainGamePage Build(SceneObject parent)
    {
        var root = Widgets.Node("MainGamePage", parent);
        root.Rect().Stretch();
        root.SetActive(false);
        var page = root.AddComponent<MainGamePage>();
        page.m_view = MainGameView.Build(root, page);
        var boardObject = new SceneObject("Board", root);
        var tiles = boardObject.AddComponent<WaypointManager>();
        tiles.CreateTiles(page.m_view.board.Tiles.Count, page.m_view.board.Tile);
        tiles.BoardView = page.m_view.board;
        var board = boardObject.AddComponent<BoardGameManager>();
        board.mainGamePage = page;
        board.waypointManager = tiles;
        board.View = page.m_view.board;
        page.boardGameManager = board;
        page.m_waypointManager = tiles;
        page.bubleManager = boardObject.AddComponent<BubleManager>();
        page.BuildRewardViews();
        page.CampaignBar = BuildCampaignBar(page);
        page.BuildTutorialScreens();
        return page;
    }

    // The page lays its own board: the tile manager joins the static tile call only once the page has been shown.
    private void LayBoard() =>
        m_waypointManager?.SetTiles(mainGameData.throwingBall ? WaypointManager.Tiles.throwingBall : WaypointManager.Tiles.dice);

    /// <summary>Refreshes every display from the player's and the dog's records.</summary>
    public void UpdateUI()
    {
        if (m_view == null) return;
        MileStoneUI();
        SetShields();
        m_view.Refresh(this);
        if (IsActiveAndEnabled) Utility.SafeFireAndForget(MedLeaderBoardInit());
        SetDogProifleNotification();
        if (m_waypointManager == null) return;
        for (var i = 0; i < m_waypointManager.MyWaypoints.Count && i < m_view.board.Tiles.Count; i++)
        {
            m_view.board.Tiles[i].SetAmount(m_waypointManager.MyWaypoints[i].rewardCount);
        }
    }

    public const float BubbleSeconds = 4f;
    private BubleManager.Request? m_bubbleShown;

    // The dog's bubbles, one after another, over the board; each closed bubble lets auto-roll go on.
    // A request is announced before the manager takes it up: look one frame later.
    private void OnBubbleRequested(BubleManager.Request request)
    {
        if (IsActiveAndEnabled) StartRoutine(ShowNextBubbleSoon());
    }

    private IEnumerator ShowNextBubbleSoon()
    {
        yield return null;
        ShowNextBubble();
    }

    private void ShowNextBubble()
    {
        if (!IsActiveAndEnabled || bubleManager?.Showing is not { } bubble || bubble == m_bubbleShown) return;
        m_bubbleShown = bubble;
        if (bubleManager.coninter == null) m_view?.ShowDogMessage(bubble.Text ?? "", bubble.OpenAfter, BubbleSeconds);
        StartRoutine(CloseBubble(bubble));
    }

    private IEnumerator CloseBubble(BubleManager.Request bubble)
    {
        yield return new WaitSeconds(bubble.OpenAfter + BubbleSeconds);
        if (bubleManager?.Showing == bubble)
        {
            bubleManager.CloseMessage();
            RaiseContinueAutoRoll();
        }
        m_bubbleShown = null;
        ShowNextBubble();
    }

    /// <summary>The dog's line over the board after <paramref name="delay"/> s, for <paramref name="seconds"/> s.</summary>
    public void ShowDogMessageWithDelay(string text, float delay, float seconds)
    {
        // A reply that comes in after the page was left (the daily grant's) has no board to say it over.
        if (!IsActiveAndEnabled) return;
        m_view?.ShowDogMessage(text, delay, seconds);
        // In ball mode the dog also says it in its bubble.
        if (mainGameData.throwingBall) StartRoutine(BubbleAfter(text, delay));
    }

    private IEnumerator BubbleAfter(string text, float delay)
    {
        yield return new WaitSeconds(delay);
        bubleManager?.Init(mainGameData.name, text, 3);
    }

    /// <summary>The box bar's press: the dog's box page.</summary>
    public void OnBoxConClick()
    {
        StopAutoRoll();
        gameToboxAction?.Invoke(new BoxPageRequest(mainGameData.animalID, medicSupplyMode, medicalTarget, medicalCurrentAmount, Delayed: false));
    }

    public void OpenProfile() => gameToProfileAction?.Invoke(mainGameData.animalID, true);

    public void OpenShopPage()
    {
        StopAutoRoll();
        shopPage?.Invoke(mainGameData.animalID);
    }

    // The dog's photo on the bar and on the board, and its token at its tile.
    private void ShowDog()
    {
        if (m_view == null) return;
        var sprite = mainGameData.cachedImage ?? Utility.fallbackPetPhotoSprite;
        m_view.photo.Sprite = sprite;
        m_view.board.DogPhoto.Sprite = sprite;
        var location = DataBaseRef.UserData?.boardLocation ?? 0;
        m_view.board.MoveDogTo(new Vector3(BoardRingView.PlaceOf(location), 0), 0);
    }

    private IEnumerator GrowControls()
    {
        if (m_view == null) yield break;
        var controls = m_view.rollButton.Owner.Transform.Parent!;
        controls.LocalScale = new Vector3(0.6f);
        controls.ScaleTo(1f, 0.4f);
        yield return new WaitSeconds(0.4f);
        // The controls are in: the left column, the tutorial overlays and the health warning come.
        ProcessLeftNavDisplay(1, 0.3f, true);
        Utility.SafeFireAndForget(ProcessFTUEs(false));
        Utility.SafeFireAndForget(ProcessHealthWarningFTUE());
    }
}
