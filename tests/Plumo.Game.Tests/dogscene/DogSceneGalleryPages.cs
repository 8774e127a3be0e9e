using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Game.Tests.App.Gallery;

namespace Plumo.Game.Tests.DogScene;

/// <summary>
/// The board and the dog's care in the page gallery: the game's scene for a player with a seeded dog, the pages
/// put aside and the dog's 3D scene shown with the dog's own model and coat.
/// </summary>
internal static class DogSceneGalleryPages
{
    [GalleryPage("board", Dogs = [100003], Seconds = 1.2f)]
    public static void Board(GalleryContext g)
    {
        var s = Show(g, 2);
        s.Board.Tiles[5].SetSplashEffectEnabled(true);
        s.Board.LoadMonument(WaypointManager.MonumentType.gift, WaypointManager.MonumentColor.red);
    }

    [GalleryPage("board-medical-event", Dogs = [100024], Seconds = 1.2f)]
    public static void MedicalEvent(GalleryContext g)
    {
        var s = Show(g, 24, medical: true);
        s.Board.SetRoadDesign(1);
        s.PlaceDog(24);
        s.Board.LoadMonument(WaypointManager.MonumentType.kibbles, WaypointManager.MonumentColor.golden);
    }

    // The scene as a player meets it, under the night sky: the start tile looks across the ring to the doghouse and
    // the rising moon; lanterns, fireflies, mushrooms and the grass around the board.
    [GalleryPage("dog-scene-night", Dogs = [100007], Seconds = 2.5f)]
    public static void Night(GalleryContext g)
    {
        var s = Show(g, 0);
        s.Board.Tiles[3].SetSplashEffectEnabled(true);
    }

    [GalleryPage("dog-petting", Dogs = [100004], Seconds = 1.6f)]
    public static void Petting(GalleryContext g)
    {
        var s = Show(g, 2);
        CamerasController.SelectCamera(CameraType.PettingCam);
        s.Selector.CurrentUnit!.Animator!.SetBool(DogClips.PettingBool, true);
        s.Care.partical!.Play();
        s.Care.EnablePawGuideAnimation(3, isTutorial: true);
    }

    [GalleryPage("dog-shower", Dogs = [100028], Seconds = 1.4f)]
    public static void Shower(GalleryContext g)
    {
        var s = Show(g, 5);
        CamerasController.SelectCamera(CameraType.PettingCam);
        s.Care.MakeDogDirty();
        s.Care.Dirt = 0.6f;
        s.Selector.CurrentUnit!.PlayAnimation(AnimalUnit.Animations.Jumping, 0.4f);
        s.Selector.CurrentUnit.Animator!.Speed = 0;
        s.Care.soapEffectInProgress!.Play();
        s.Care.doshEffectInProgress!.Play();
        ShowerTools.Create(s.Overlay, new Vector2(200, 420));
        s.HealthBar.Owner.SetActive(false); // mid-jump it would sit on the dog's face

    }

    [GalleryPage("health-bar-levels", Dogs = [100033], Seconds = 1.4f)]
    public static void HealthBarLevels(GalleryContext g)
    {
        var s = Show(g, 2);
        var levels = new[] { (5, 0), (20, 2), (73, 5), (100, 9) };
        for (var i = 0; i < levels.Length; i++)
        {
            var bar = HealthBar.Create(s.Overlay);
            bar.Enabled = false;
            ((RectTransform)bar.HealthBarParent!.Transform).AnchoredPosition = new Vector2(180 + i * 240, 1500);
            bar.UpdateHealthBar(levels[i].Item1, levels[i].Item2);
        }
        s.HealthBar.Owner.SetActive(false);
    }

    [GalleryPage("ball-mode", Dogs = [100016], Seconds = 1.2f)]
    public static void BallMode(GalleryContext g)
    {
        var s = Show(g, 2);
        s.ShowBall(true, 2);
        s.Ball.combineMode = true;
        // The aim line toward the tile four ahead, as a finger drags it (held still for the picture).
        s.Ball.Enabled = false;
        var line = s.Ball.lineRenderer!;
        var from = s.Ball.Transform.Position;
        var to = s.Board.Tiles[6].ThrowPosition;
        line.Owner.SetActive(true);
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, from + Vector3.Normalize((to - from) with { Y = 0 }) * 2.2f);
        line.StartColor = line.EndColor = s.Ball.lineGradient.Evaluate(0.45f);
    }

    // The pages stand aside (their canvases hidden), the dog's scene is built on the shell with the player's dog
    // on a tile of the dice board, its heart bar showing the dog's health.
    private static global::DogScene Show(GalleryContext g, int tile, bool medical = false)
    {
        foreach (var canvas in Canvas.Live.ToArray())
        {
            if (canvas.IsRoot && canvas.SortingOrder != AppShell.OverlaySortingOrder) canvas.Owner.SetActive(false);
        }
        var scene = global::DogScene.Build(new SceneObject("DogSceneGallery"));
        scene.BindCameras();
        DogSceneFixture.Lay(scene.Board, DogSceneFixture.DiceBoard, medical);
        CamerasController.SelectCamera(CameraType.IdleCam);
        var pet = DataBaseRef.pets!.petCollection.Values.First();
        DataBaseRef.currentPetIdStatic = pet.id;
        scene.ShowDog(Utility.ToAnimalType(pet.localShelterData.plumoAnimalType), pet.localShelterData.plumoBodyColors);
        scene.PlaceDog(tile);
        RemoteConfig.ShowHeartPercentageOnDogPage = true;
        scene.HealthBar.UpdateHealthBar(pet.healthBar, pet.deliveries);
        return scene;
    }
}
