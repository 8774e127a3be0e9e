/// <summary>
/// What the hub asks of scene managers that other features own: the dog scene (touch, dirt, the component itself
/// and its object), the health bar, the board's road, delivery check and dog turn, the shelter buildings, the
/// lights, and the mini-game bus. The composition binds <see cref="Current"/> to <see cref="GameHubScene"/>; until then
/// <see cref="HubSceneDefaults"/> does nothing. Main thread only.
/// </summary>
public interface IHubScene
{
    void SetDogTouchable(bool touchable);

    void MakeDogClean(float time);

    /// <summary>Enables or disables the dog scene's component (mini-games run without it).</summary>
    void SetDogSceneEnabled(bool enabled);

    /// <summary>Activates the dog scene's object.</summary>
    void ShowDog();

    /// <summary>Raises the health bar's hide event, when it has handlers.</summary>
    void HideHealthBar();

    void SetRoadDesign(int design);

    /// <summary>Loads the shelter's buildings from the record unless they are the loaded ones.</summary>
    void CheckAndLoadBuild(BuildManager.BuildStruct build, string organizationID, Shelter shelter);

    /// <summary>The board's check whether the current box is full.</summary>
    void DeliveryCheck();

    void RotateDogToCam();

    void TurnOffLights();

    void SetLightTimeOfDay();

    /// <summary>The main game's event of a mini-game left without a prize.</summary>
    event Action? MiniGameNoPrizeExit;
}

public static class HubScene
{
    public static IHubScene Current { get; set; } = new HubSceneDefaults();
}

/// <summary>The hub scene before the composition binds the game's own; each member only logs that it is not bound.</summary>
public sealed class HubSceneDefaults : IHubScene
{
    public void SetDogTouchable(bool touchable) => Waits(nameof(SetDogTouchable));
    public void MakeDogClean(float time) => Waits(nameof(MakeDogClean));
    public void SetDogSceneEnabled(bool enabled) => Waits(nameof(SetDogSceneEnabled));
    public void ShowDog() => Waits(nameof(ShowDog));
    public void HideHealthBar() => Waits(nameof(HideHealthBar));
    public void SetRoadDesign(int design) => Waits(nameof(SetRoadDesign));
    public void CheckAndLoadBuild(BuildManager.BuildStruct build, string organizationID, Shelter shelter) => Waits(nameof(CheckAndLoadBuild));
    public void DeliveryCheck() => Waits(nameof(DeliveryCheck));
    public void RotateDogToCam() => Waits(nameof(RotateDogToCam));
    public void TurnOffLights() => Waits(nameof(TurnOffLights));
    public void SetLightTimeOfDay() => Waits(nameof(SetLightTimeOfDay));

    public event Action? MiniGameNoPrizeExit
    {
        add => Waits(nameof(MiniGameNoPrizeExit));
        remove { }
    }

    private static void Waits(string member) => Seam.NotBound(nameof(IHubScene), member);
}
