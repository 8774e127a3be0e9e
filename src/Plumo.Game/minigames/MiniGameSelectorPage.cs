/*
 * Lets the player choose between two mini-games on a page that is built in code. Build returns the
 * page inactive, Init hands it the callbacks and the dog id, and each enabling decides afresh
 * which tiles are locked and hooks up the buttons. A press goes through the tile's SelectGame,
 * which runs the page's open method only while the lock is hidden. Both open methods end in
 * OpenGame, which hides the page and counts a session; Skip pays kibbles and hides the page
 * without that count. Init has to run before a game is opened, because a callback that is still
 * null is passed over silently.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One game tile of the selector: locked exactly while its lock shows. Main thread only.</summary>
public sealed class SelectorPageGame : Component
{
    public SceneObject? lockObject;
    public Image? gameImage;

    /// <summary>
    /// With no lock object the null compares unequal to true, so the tile counts as open.
    /// </summary>
    public bool IsGameLocked => lockObject?.ActiveSelf == true;

    public void LockGame()
    {
        lockObject?.SetActive(true);
        // Only the colour channels are halved and alpha stays 1; UnlockGame puts plain white back.
        if (gameImage != null) gameImage.Color = new Vector4(0.5f, 0.5f, 0.5f, 1);
    }

    public void UnlockGame()
    {
        lockObject?.SetActive(false);
        if (gameImage != null) gameImage.Color = Vector4.One;
    }

    public void SelectGame(Action? startGame)
    {
        // The lock is read at the press, not when the listener was added, so a later LockGame
        // still holds the game back.
        if (!IsGameLocked) startGame?.Invoke();
    }
}

/// <summary>
/// The page on which the player picks find-the-dog or fetch, each a tile that can be locked, or skips for a few
/// kibbles. Main thread only.
/// </summary>
public sealed class MiniGameSelectorPage : Component
{
    public const string MiniGameKibblesEarnedKey = "MiniGameKibblesEarned";
    public const string FetchMiniGameKey = "FetchMiniGame";
    public const string SourceName = "MiniGameSelectorPage";
    public const int SkipKibbles = 8;
    /// <summary>
    /// Inclusive: a stored total of exactly 50 unlocks the tile, 49.5 does not.
    /// </summary>
    public const float FindTheDogUnlockKibbles = 50;

    public SceneObject? skipButton, findTheDog;
    public SelectorPageGame? findTheDogGame, fetchGame;
    public Button? findTheDogGameButton, fetchGameButton;
    private Action<int>? toFetchGame;
    private Action<string, string>? miniGameTransition;
    public int dogID;

    public void Init(Action<int>? toFetchGame, int petID, Action<string, string>? miniGameTransition)
    {
        this.toFetchGame = toFetchGame;
        dogID = petID;
        this.miniGameTransition = miniGameTransition;
    }

    protected override void OnEnable()
    {
        // Hidden at 0, 1 and 2 counted sessions, shown from 3 on.
        skipButton?.SetActive(GetMiniGameSessions() > 2);
        if (StoredSettings.GetFloat(MiniGameKibblesEarnedKey, 0) >= FindTheDogUnlockKibbles) findTheDogGame?.UnlockGame();
        else findTheDogGame?.LockGame();
        if (RemoteConfig.GetValue(FetchMiniGameKey).BooleanValue) fetchGame?.UnlockGame();
        else
        {
            fetchGame?.LockGame();
            // Overrides the kibble check above, so it has to come after it: with 10 kibbles earned
            // and fetch switched off, the tile is locked first and opened here. At least one of
            // the two games is thus open after every enabling.
            findTheDogGame?.UnlockGame();
        }
        // Added on each enabling and dropped in OnDisable; without that pairing, a page shown
        // twice would start the game twice on one press.
        findTheDogGameButton?.OnClick.AddListener(() => findTheDogGame?.SelectGame(OpenFindTheDogGame));
        fetchGameButton?.OnClick.AddListener(() => fetchGame?.SelectGame(OpenFetchGame));
    }

    protected override void OnDisable()
    {
        // Clears the whole list, since the lambdas from OnEnable are not kept for removal one by
        // one. A listener that other code puts on these buttons goes with them.
        findTheDogGameButton?.OnClick.RemoveAllListeners();
        fetchGameButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>The name the clouds show for find-the-dog.</summary>
    public static string FindTheDogName(int playedTimes, long findYourDogSessions) =>
        playedTimes >= findYourDogSessions && playedTimes % 4 != 0 ? MiniGameTexts.SelectorFindYourDog : MiniGameTexts.SelectorFindTheDog;

    public void OpenFindTheDogGame()
    {
        var played = StoredSettings.GetInt(FindTheDogGame.PlayedTimesKey, 0);
        var sessions = RemoteConfig.GetValue(FindTheDogGame.FindYourDogSessionsKey).LongValue;
        // With 3 sessions configured, 5 games played give "Find your Dog" (5 >= 3 and 5 % 4 is 1),
        // while 8 played give "Find the Dog" as a multiple of four, and so do 2 as too few.
        miniGameTransition?.Invoke(MiniGameTexts.DogPark, FindTheDogName(played, sessions));
        findTheDog?.SetActive(true);
        OpenGame();
    }

    public void OpenFetchGame()
    {
        toFetchGame?.Invoke(dogID);
        OpenGame();
    }

    /// <summary>
    /// Runs after the caller has started its game. The session counted here feeds the check in
    /// OnEnable that reveals the skip button.
    /// </summary>
    public void OpenGame()
    {
        Owner.SetActive(false);
        FirebaseAnalyticsEvents.LogMiniGameSelected();
        CountMiniGameSession();
    }

    public void Skip()
    {
        MainGamePage.RaiseAddKibbles(SkipKibbles, SourceName, allowMultiplierAndAutoRoll: true, save: true, animate: true, skipDeliveryCheck: false);
        FirebaseAnalyticsEvents.LogMiniGameSkipped();
        Owner.SetActive(false);
    }

    public static void CountMiniGameSession() => Utility.IncreaseMiniGameSessions();

    public static int GetMiniGameSessions() => Utility.GetMiniGameSessions();

    public static MiniGameSelectorPage Build(SceneObject parent)
    {
        var root = Widgets.Node("MiniGameSelectorPage", parent);
        // Kept inactive while it is filled, so that OnEnable finds the tiles and buttons in place;
        // it would skip missing ones and leave them without listeners.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var page = root.AddComponent<MiniGameSelectorPage>();
        var title = Widgets.Text(root, MiniGameTexts.ChooseAGame, Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont);
        title.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        title.Owner.Rect().SizeDelta = new Vector2(1000, 120);
        title.Owner.Rect().AnchoredPosition = new Vector2(0, -260);
        (page.findTheDogGame, page.findTheDogGameButton) = Tile(root, 260, MiniGameTexts.SelectorFindTheDog, CardsPicture());
        (page.fetchGame, page.fetchGameButton) = Tile(root, -420, MiniGameTexts.Fetch, Icons.Get(IconKind.ToyBall));
        var skip = Widgets.SecondaryButton(root, MiniGameTexts.Skip, page.Skip, width: 420);
        skip.Owner.Rect().AnchoredPosition = new Vector2(0, -820);
        page.skipButton = skip.Owner;
        return page;
    }

    private static (SelectorPageGame Game, Button Button) Tile(SceneObject root, float y, string name, Sprite picture)
    {
        // The two tiles are placed 680 apart (260 and -420), so a height of 600 leaves 80 units
        // between them.
        var tile = Widgets.Card(root, new Vector2(820, 600), "Tile");
        tile.Rect().AnchoredPosition = new Vector2(0, y);
        var image = Widgets.Node("GameImage", tile, new Vector2(420, 420));
        image.Rect().AnchoredPosition = new Vector2(0, 50);
        var game = tile.AddComponent<SelectorPageGame>();
        game.gameImage = image.AddComponent<Image>();
        game.gameImage.Sprite = picture;
        game.gameImage.PreserveAspect = true;
        // Lets a press on the picture reach the card, which carries the button.
        game.gameImage.RaycastTarget = false;
        var label = Widgets.Text(tile, name, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        // The insets of 20 and 500 leave an 80-unit strip of the 600-unit card for the name.
        label.Owner.Rect().Stretch(20, 20, 20, 500);
        var lockObject = Widgets.Node("Lock", tile, new Vector2(200));
        lockObject.Rect().AnchoredPosition = new Vector2(0, 50);
        Widgets.Surface(lockObject, Theme.Colors.Ink.WithAlpha(0.75f), 100, circle: true);
        Widgets.Icon(lockObject, IconKind.Lock, 120);
        game.lockObject = lockObject;
        return (game, tile.AddComponent<Button>());
    }

    private static Sprite? s_cards;

    // Three cards side by side, the raised middle one marked as the right pick.
    private static Sprite CardsPicture()
    {
        // Drawn once and shared by later pages; drawn again only if the kept sprite is no longer
        // alive.
        if (Sprite.IsAlive(s_cards)) return s_cards!;
        var c = new VectorCanvas(420, 420, 100);
        foreach (var x in new[] { 6f, 54f })
        {
            c.FillRoundedRect(x, 30, 40, 50, 6, Theme.Colors.Outline);
            c.FillRoundedRect(x + 2, 32, 36, 46, 5, Theme.Hex("#FFF1DE"));
            c.FillCircle(x + 20, 55, 9, Theme.Hex("#E9A23B"));
        }
        // Painted after the side cards because it overlaps them: it spans x 26 to 74, covering the
        // inner 20 units of the cards at 6 to 46 and 54 to 94.
        c.FillRoundedRect(26, 16, 48, 62, 8, Theme.Colors.PrimaryDark);
        c.FillRoundedRect(29, 19, 42, 56, 6, Theme.Colors.Surface);
        c.FillCircle(50, 47, 12, Theme.Colors.Gold);
        c.Fill(new VectorPath().Ellipse(46, 43, 4, 3), Vector4.One);
        return s_cards = c.ToSprite("selector-cards");
    }
}
