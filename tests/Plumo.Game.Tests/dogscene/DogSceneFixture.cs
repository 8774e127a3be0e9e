using System.Numerics;
using Plumo.Engine;
using static Waypoint.TileType;

namespace Plumo.Game.Tests.DogScene;

/// <summary>The dog's scene as the game builds it, with the camera rig, and the board laid as the dice board.</summary>
internal static class DogSceneFixture
{
    /// <summary>The built-in dice board, tile by tile.</summary>
    public static readonly Waypoint.TileType[] DiceBoard =
    [
        smallPlumo, dogInfo, kibbles, smallKibbles, kibbles, shower, smallKibbles, smallPlumo, funFact, plumoGame,
        kibbles, empty, manyKibbles, smallKibbles, dogInfo, empty, smallPlumo, empty, kibbles, empty,
        smallKibbles, plumoGame, manyKibbles, smallPlumo, plumo, smallKibbles, kibbles, dogInfo, plumoGame, questionMark,
    ];

    /// <summary>Builds the rig and the scene under one object activated at the end, as the app shell does.</summary>
    public static global::DogScene Build(bool medical = false, Waypoint.TileType[]? layout = null)
    {
        var app = new SceneObject("App");
        app.SetActive(false);
        var cameras = CamerasController.Create(app);
        var scene = global::DogScene.Build(app);
        app.SetActive(true);
        scene.BindCameras();
        Lay(scene.Board, layout ?? DiceBoard, medical);
        CamerasController.SelectCamera(CameraType.IdleCam);
        return scene;
    }

    public static void Lay(BoardView board, Waypoint.TileType[] layout, bool medical)
    {
        for (var i = 0; i < board.Tiles.Count; i++)
        {
            board.Tiles[i].SetIndex(i);
            board.Tiles[i].SetRewardModel(layout[i % layout.Length], medical);
        }
    }

    public static PlumoBodyColors Coat(string body, string ears, string earLeft, string chest = "#F4EDE4", string nose = "#1D1A19", string dots = "#59351A") =>
        new() { body = body, ears = ears, earLeft = earLeft, chest = chest, nose = nose, dots = dots };

    public static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}
