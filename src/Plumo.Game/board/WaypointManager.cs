/*
 * Holds the ring of tiles and decides each tile's kind, amount and place. SetTiles is the centre:
 * it works on a copy of the tiles, lays the built-in board and then the remote lists over it,
 * writes the result back and refreshes the tiles' views. MainProgressBarLogic then settles the
 * token tiles, and may itself call SetTiles when a campaign comes back. Road, header and monument
 * numbers come from ConvertIndex with the current dog's deliveries. OnCreate hooks the component
 * to static and shared events, so OnDestroy has to undo those hooks.
 */
using System.Numerics;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Rules;

/// <summary>
/// The ring of board tiles and how it is laid: the remote road (or ball board) over the built-in boards, the road
/// index by the current dog's delivered boxes, its header and monument, and the campaign's tokens on collectible
/// tiles. The getters never fail on a bad location. One per scene; main thread.
/// </summary>
public sealed partial class WaypointManager : Component
{
    public enum Tiles
    {
        dice = 0,
        throwingBall = 1,
    }

    public enum ProgressBarDisplayState
    {
        None = 0,
        TokensApplied = 1,
        KibblesApplied = 2,
    }

    public enum RewardDisplayType
    {
        Kibble = 0,
        Token = 1,
    }

    public const string ThrowingBallTilesKey = "ThrowingBallTiles";
    public const string DefaultHeader = "Default Header";

    private sealed class NoView : IBoardWalkerView;

    /// <summary>
    /// Static, so a name is reported once however often it is laid; Ordinal keeps names that differ
    /// in case apart.
    /// </summary>
    private static readonly HashSet<string> s_unknownKindsLogged = new(StringComparer.Ordinal);

    /// <summary>Lays the board: a dog opened on the main game screen, a road change.</summary>
    public static Action<Tiles>? setTilesAction;

    /// <summary>The road's monument was chosen.</summary>
    public static Action<MonumentType, MonumentColor>? OnMonumentLoad;

    private List<Waypoint> myWaypoints = [];
    public Tiles currentTiles;
    /// <summary>
    /// True after the fallback pass of MainProgressBarLogic. The token kind is then gone from the
    /// tiles, so only laying the board again can bring it back.
    /// </summary>
    public bool collectableToDefaultValue;
    public ProgressBarDisplayState _displayState;
    public string? _lastPetIdForTokenDisplay;

    /// <summary>The road designs and the monument as the scene shows them.</summary>
    public IBoardWalkerView BoardView { get; set; } = new NoView();

    public List<Waypoint> MyWaypoints
    {
        get => myWaypoints;
        set => myWaypoints = value;
    }

    /// <summary>Makes a ring of <paramref name="count"/> tiles, each with the view <paramref name="viewOf"/> gives its index.</summary>
    public void CreateTiles(int count, Func<int, IWaypointView?>? viewOf = null)
    {
        // ToList builds the tiles once; a lazy sequence would make new ones at each pass. A null
        // view leaves the tile its do-nothing default, and a new tile stays empty until the board
        // is laid.
        myWaypoints = Enumerable.Range(0, count).Select(i =>
        {
            var tile = new Waypoint { index = i };
            if (viewOf?.Invoke(i) is { } view) tile.View = view;
            return tile;
        }).ToList();
    }

    protected override void OnCreate()
    {
        if (myWaypoints.Count == 0) CreateTiles(Board.BuiltInTileCount);
        setTilesAction += SetTiles;
        Waypoint.dogInfoIsFullAction += OnDogInfoFull;
        BoardGameManager.boardLocationChanged += OnBoardLocationChanged;
        BoardNeighbours.Current.CampaignStateChanged += MainProgressBarLogic;
    }

    protected override void OnDestroy()
    {
        setTilesAction -= SetTiles;
        Waypoint.dogInfoIsFullAction -= OnDogInfoFull;
        BoardGameManager.boardLocationChanged -= OnBoardLocationChanged;
        BoardNeighbours.Current.CampaignStateChanged -= MainProgressBarLogic;
    }

    /// <summary>Lays the board for <paramref name="tiles"/>: the remote list of the mode over the built-in board.</summary>
    public void SetTiles(Tiles tiles)
    {
        // Reset first: a state left from the last lay would make MainProgressBarLogic below skip
        // the newly laid token tiles.
        _displayState = ProgressBarDisplayState.None;
        currentTiles = tiles;
        if (tiles is not (Tiles.dice or Tiles.throwingBall)) return;
        var source = CurrentSource(tiles == Tiles.throwingBall);
        if (tiles == Tiles.throwingBall) Waypoint.RaiseThrowingBall();
        else if (source.Roads != null) LoadMonument();

        // The copy starts from the tiles as they are, so whatever Lay leaves alone survives. The
        // casts go by number, so TileKind and TileType must keep equal values.
        var entries = myWaypoints.Select(w => new TileEntry((TileKind)w.tileType, w.rewardCount)).ToArray();
        // The with-expression drops the remote lists from a copy of the source only, so this pass
        // lays the built-in board and the next puts the remote entries on top. A remote kind that
        // isn't known thus leaves the built-in one.
        Board.Lay(entries, source with { Roads = null, BallTiles = null }, 0);
        Board.Lay(entries, source, ConvertBoxesToRoadIndex(), LogUnknownKind);
        for (var i = 0; i < myWaypoints.Count; i++)
        {
            var tile = myWaypoints[i];
            tile.tileType = (Waypoint.TileType)entries[i].Kind;
            tile.rewardCount = entries[i].RewardCount;
            tile.index = i;
            tile.SetRewardModel();
        }
        // A board laid again (the campaign getting ready, the ball mode) keeps a dog with every fact open off dog-info tiles.
        BoardGameManager.Reordertiles();
        MainProgressBarLogic();
        for (var i = 0; i < myWaypoints.Count; i++)
        {
            // The remainder closes the ring: of 30 tiles, tile 27 turns toward tile 2. With no
            // tiles the loop body doesn't run, so there is no division by zero.
            myWaypoints[i].View.TurnDynamicRotatorToward(myWaypoints[(i + 5) % myWaypoints.Count].ThrowPosition);
        }
    }

    public void ReloadTiles() => SetTiles(currentTiles);

    /// <summary>Where the tiles come from now: the remote road record, the remote ball list, the campaign.</summary>
    public static BoardSource CurrentSource(bool ballMode)
    {
        // A missing road list becomes an empty one rather than being dropped, so the later lists
        // keep their road index. Without a record or its groups, roads stays null, which also
        // keeps SetTiles from loading a monument.
        var road = RemoteConfig.RoadTilesConfig;
        IReadOnlyList<IReadOnlyList<RemoteTile>>? roads = road?.tilesGroup?
            .Select(list => (IReadOnlyList<RemoteTile>)(list ?? []).Select(Remote).ToList()).ToList();
        return new BoardSource(ballMode, roads, ballMode ? RemoteBallTiles() : null, road?.collectibleDefaultType,
            BoardNeighbours.Current.CampaignReady);
    }

    /// <summary>
    /// Null means no remote ball board: the value is blank, is the JSON word null, or fails to
    /// parse. A parse failure is reported and not thrown, so SetTiles goes on with the built-in
    /// tiles.
    /// </summary>
    private static List<RemoteTile>? RemoteBallTiles()
    {
        var text = RemoteConfig.GetValue(ThrowingBallTilesKey).Text;
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonConvert.DeserializeObject<List<TilesGroup>>(text)?.Select(Remote).ToList();
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    private static RemoteTile Remote(TilesGroup? entry) => new(entry?.tileType, entry?.rewardCount ?? 0);

    private static void LogUnknownKind(string? kind)
    {
        if (s_unknownKindsLogged.Add(kind ?? "")) Log.Warning("Unknown tile kind \"" + kind + "\": the tile keeps its kind.");
    }

    private void LoadMonument()
    {
        var road = RemoteConfig.RoadTilesConfig;
        var i = ConvertMonumentIndex();
        // The index is worked out from the length of monumentType alone, so monumentColor may be
        // shorter and is checked by itself.
        var typeText = road?.monumentType is { } types && i >= 0 && i < types.Length ? types[i] : null;
        var colorText = road?.monumentColor is { } colors && i >= 0 && i < colors.Length ? colors[i] : null;
        // TryParse is exact in case but also accepts a number in digits, so IsDefined is needed to
        // turn a number without a named value into none.
        var type = Enum.TryParse<MonumentType>(typeText, false, out var t) && Enum.IsDefined(t) ? t : MonumentType.none;
        var color = Enum.TryParse<MonumentColor>(colorText, false, out var c) && Enum.IsDefined(c) ? c : MonumentColor.red;
        BoardView.LoadMonument(type, color);
        OnMonumentLoad?.Invoke(type, color);
    }

    private void OnDogInfoFull()
    {
        var amount = RemoteConfig.RollsConfig?.smallKibblesInfoComplete ?? 8;
        foreach (var tile in myWaypoints) tile.OnDogInfoFull(amount);
    }

    private void OnBoardLocationChanged()
    {
        foreach (var tile in myWaypoints) tile.Regrow();
    }

    public Waypoint? GetCurrentWaypoint(int boardLocation)
    {
        if (myWaypoints.Count == 0) return null;
        // Wraps in both directions. The remainder keeps the sign in C#, so the count is added to a
        // negative one: with 30 tiles, 31 gives tile 1 and -1 gives tile 29.
        var i = boardLocation % myWaypoints.Count;
        return myWaypoints[i < 0 ? i + myWaypoints.Count : i];
    }

    /// <summary>
    /// Unlike GetCurrentWaypoint this doesn't wrap: with 30 tiles, 31 gives tile 0, not tile 1. It
    /// is null only for an empty ring, where the getters below fall back to empty, 0 or the zero
    /// vector.
    /// </summary>
    private Waypoint? TileOrFirst(int boardLocation) =>
        boardLocation >= 0 && boardLocation < myWaypoints.Count ? myWaypoints[boardLocation] : myWaypoints.FirstOrDefault();

    public Waypoint.TileType GetTileType(int boardLocation) => TileOrFirst(boardLocation)?.tileType ?? Waypoint.TileType.empty;

    public float GetRewardCount(int boardLocation) => TileOrFirst(boardLocation)?.rewardCount ?? 0;

    public Vector3 GetCurrentTileTransform(int boardLocation) => TileOrFirst(boardLocation)?.Position ?? Vector3.Zero;

    public Vector3 GetCurrentThrowPosition(int boardLocation) => TileOrFirst(boardLocation)?.ThrowPosition ?? Vector3.Zero;

    /// <summary>
    /// After the last tile comes the first, so location 29 of 30 gives tile 0; locations further
    /// out give tile 0 as well.
    /// </summary>
    public Waypoint? GetNextWaypoint(int boardLocation) =>
        boardLocation + 1 >= 0 && boardLocation + 1 < myWaypoints.Count ? myWaypoints[boardLocation + 1] : myWaypoints.FirstOrDefault();

    public Waypoint? GetPreviusWaypoint(int boardLocation) =>
        boardLocation - 1 >= 0 && boardLocation - 1 < myWaypoints.Count ? myWaypoints[boardLocation - 1] : myWaypoints.LastOrDefault();

    /// <summary>The road index for the current dog's delivered boxes (see <see cref="Board.ConvertIndex"/>).</summary>
    public static int ConvertIndex(int[]? thresholds, int cycleLength)
    {
        var index = Board.ConvertIndex(thresholds, cycleLength, RemoteConfig.RoadTilesConfig?.endlessLoop == true, CurrentDeliveries());
        Utility.Log("WaypointManager", "road index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return index;
    }

    public static int ConvertBoxesToRoadIndex() => ConvertIndex(RemoteConfig.RoadTilesConfig?.boxesForNextRoad, 3);

    /// <summary>
    /// Folds the index onto the three road designs, so 4 becomes 1.
    /// </summary>
    public static int ConvertBoxesToRoadIndexRound() => ConvertBoxesToRoadIndex() % 3;

    public static int ConvertHeaderIndex() =>
        ConvertIndex(RemoteConfig.RoadTilesConfig?.boxesForNextRoad, RemoteConfig.RoadTilesConfig?.headerRoad?.Length ?? 0);

    public static int ConvertMonumentIndex() =>
        ConvertIndex(RemoteConfig.RoadTilesConfig?.boxesForNextRoad, RemoteConfig.RoadTilesConfig?.monumentType?.Length ?? 0);

    /// <summary>The road's name, or "Default Header" for an index outside the headers.</summary>
    public static string GetRoadHeader()
    {
        var headers = RemoteConfig.RoadTilesConfig?.headerRoad;
        var i = ConvertHeaderIndex();
        if (headers != null && i >= 0 && i < headers.Length && headers[i] != null) return headers[i];
        Utility.Log("WaypointManager", $"Invalid roadIndex: {i}. Returning a default value.");
        return DefaultHeader;
    }

    public void SetRoadDesign(int currentRoadIndex) => BoardView.SetRoadDesign(currentRoadIndex);

    public void ResetRoadsDesign() => BoardView.ResetRoadsDesign();

    public RewardDisplayType GetRewardDisplayType() =>
        BoardNeighbours.Current.CampaignReady ? RewardDisplayType.Token : RewardDisplayType.Kibble;

    /// <summary>Collectible tiles show tokens while the campaign is ready and their default kind otherwise.</summary>
    public void MainProgressBarLogic()
    {
        var petId = DataBaseRef.currentPetIdStatic;
        // A new dog has to go through the token pass again even if the campaign's state is the
        // same.
        if (petId != _lastPetIdForTokenDisplay)
        {
            _lastPetIdForTokenDisplay = petId;
            _displayState = ProgressBarDisplayState.None;
        }
        if (BoardNeighbours.Current.CampaignReady)
        {
            if (collectableToDefaultValue)
            {
                // Cleared before SetTiles, because SetTiles ends by calling this method again;
                // with the flag still set the two would call each other without end. The inner
                // call goes to the texture branch instead.
                collectableToDefaultValue = false;
                SetTiles(currentTiles);
            }
            else if (_displayState != ProgressBarDisplayState.TokensApplied)
            {
                UpdateAllProgressBarTokenDynamicObjects();
            }
            return;
        }
        if (_displayState == ProgressBarDisplayState.KibblesApplied) return;
        var fallback = Board.DefaultCollectibleKind(RemoteConfig.RoadTilesConfig?.collectibleDefaultType);
        var kind = Enum.TryParse<Waypoint.TileType>(fallback, false, out var k) && Enum.IsDefined(k) ? k : Waypoint.TileType.kibbles;
        // Where tests each tile just before the body changes it, and the list itself stays
        // untouched, so kinds can change during the loop. The reward amount is left as it was.
        foreach (var tile in myWaypoints.Where(t => t.tileType == Waypoint.TileType.progressBarToken))
        {
            tile.tileType = kind;
            tile.SetRewardModel();
        }
        collectableToDefaultValue = true;
        _displayState = ProgressBarDisplayState.KibblesApplied;
    }

    /// <summary>Puts the campaign's textures on the token tiles.</summary>
    public void UpdateAllProgressBarTokenDynamicObjects()
    {
        if (_displayState == ProgressBarDisplayState.TokensApplied) return;
        // Null textures leave the model's maps as they are, so a call without a ready campaign
        // changes no texture but still marks the pass as done.
        var (albedo, normal) = BoardNeighbours.Current.CampaignReady ? BoardNeighbours.Current.TokenTextures() : (null, null);
        foreach (var tile in myWaypoints.Where(t => t.tileType == Waypoint.TileType.progressBarToken)) tile.View.SetTokenTextures(albedo, normal);
        _displayState = ProgressBarDisplayState.TokensApplied;
    }

    private static int CurrentDeliveries()
    {
        var id = DataBaseRef.currentPetIdStatic;
        return id != null && DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(id, out var pet) && pet != null ? pet.deliveries : 0;
    }
}
