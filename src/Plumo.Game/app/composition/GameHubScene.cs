/// <summary>
/// The hub's scene managers in the running game: the main game's dog scene with its touch care (built with the main
/// game page on its first open), the board, the health bar, the shelter buildings and the lights. Each call finds
/// its owner when it is made, so asking builds nothing: before the main game has opened there is no dog to touch,
/// clean or show, and the call does nothing. Main thread only.
/// </summary>
public sealed class GameHubScene : IHubScene
{
    private static MainGamePage? Main => AppUI.Instance?.BuiltMainGamePage;

    private static DogScene? Scene => Main?.Scene;

    public void SetDogTouchable(bool touchable) => Main?.animalManager?.SetDogTouchable(touchable);

    public void MakeDogClean(float time) => Scene?.Care.MakeDogClean(time);

    public void SetDogSceneEnabled(bool enabled)
    {
        if (Main?.animalManager is { } dog) dog.Enabled = enabled;
    }

    public void ShowDog() => Main?.animalManager?.Owner.SetActive(true);

    // The bar listens for the hide event; raising it with no bar alive is harmless.
    public void HideHealthBar() => DogHealth.RaiseHealthBarHide();

    public void SetRoadDesign(int design) => Main?.boardGameManager?.waypointManager?.SetRoadDesign(design);

    // The build manager shows the buildings itself and skips the shelter already shown; its loader is left unset by
    // the composition, so the two never call each other.
    public void CheckAndLoadBuild(BuildManager.BuildStruct build, string organizationID, Shelter shelter) =>
        BuildManager.CheckAndLoadBuild(build, organizationID, shelter);

    public void DeliveryCheck() => Main?.boardGameManager?.DeliveryCheck();

    public void RotateDogToCam() => Main?.boardGameManager?.RotateDogToCam(0, 0);

    public void TurnOffLights() => Scene?.Enviroment.TurnOffLights();

    public void SetLightTimeOfDay() => Scene?.Enviroment.SetLightTimeOfDay();

    public event Action? MiniGameNoPrizeExit
    {
        add => MainGamePage.OnMiniGameNoPrizeExit += value;
        remove => MainGamePage.OnMiniGameNoPrizeExit -= value;
    }
}
