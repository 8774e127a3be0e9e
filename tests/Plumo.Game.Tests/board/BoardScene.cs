using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests;

/// <summary>The board's own components on one object, wired as the main game page wires them, for the board's tests.</summary>
internal static class BoardScene
{
    /// <summary>
    /// Builds the board for the store's current game data (with <paramref name="alongside"/> built in the same scene),
    /// lays the dice board and sets the board up.
    /// </summary>
    public static (BoardGameManager Board, MainGamePage Page, WaypointManager Tiles) Build(HeadlessHost host, Action? alongside = null)
    {
        BoardGameManager? board = null;
        MainGamePage? page = null;
        WaypointManager? tiles = null;
        host.Build(() =>
        {
            var scene = new SceneObject("Board");
            tiles = scene.AddComponent<WaypointManager>();
            page = scene.AddComponent<MainGamePage>();
            page.mainGameData = DataBaseRef.MainGameData!;
            board = scene.AddComponent<BoardGameManager>();
            board.mainGamePage = page;
            board.waypointManager = tiles;
            page.boardGameManager = board;
            alongside?.Invoke();
        });
        tiles!.SetTiles(WaypointManager.Tiles.dice);
        board!.Init();
        return (board, page!, tiles);
    }
}
