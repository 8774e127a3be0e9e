using System.Collections;
using Newtonsoft.Json;
using Plumo.Engine;

// The roll-count milestones after each landing and the road change after a delivered box.
public sealed partial class BoardGameManager
{
    public const string MileStoneKey = "MileStone";
    public const string AddFriendShownKey = "mileStone.addFriend";
    public const string AddFriendButton = "Add friend";
    public const string NewRoadHeaderSuffix = " unlocked a new road:";

    /// <summary>Remote "MileStone": roll counts compared with the player's total rolls.</summary>
    public sealed class MileStone
    {
        public int poop;
        public int dogTouch;
        public int timer;
        public int myDogsToRemoteFoster;
        public int dogTouch_2;
        public int addFriend;
        public int addFriend_2;
        public int addFriend_3;
    }

    public MileStone? mileStone;

    /// <summary>Opens the generic popup (header, text, button) with its confirm action; the app shell sets it.</summary>
    public static Action<string, string, string, Action>? SimplePopUp = (_, _, _, _) => Seam.NotBound(nameof(BoardGameManager), nameof(SimplePopUp));

    /// <summary>Keeps a complete record; reads the remote one again while poop, timer or petting count is 0.</summary>
    public void CatchMileStoneData()
    {
        if (mileStone is { poop: not 0, timer: not 0, dogTouch: not 0 }) return;
        var text = RemoteConfig.GetValue(MileStoneKey).Text;
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            mileStone = JsonConvert.DeserializeObject<MileStone>(text) ?? mileStone;
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(e);
        }
    }

    public IEnumerator MilestoneRollPrize()
    {
        CatchMileStoneData();
        if (mileStone is not { } m) yield break;
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        if (rolls == m.dogTouch || rolls == m.dogTouch_2) AnimalManager.playDogTouchAnimation?.Invoke(5, true);
        if (rolls == m.addFriend || rolls == m.addFriend_2 || rolls == m.addFriend_3 ||
            (rolls > m.addFriend_3 && !StoredSettings.HasKey(AddFriendShownKey)))
        {
            AddFriend();
        }
        if (rolls == m.poop && MainGamePage.CurrentPet() is { } pet)
        {
            pet.poopTime = DateTime.MinValue;
            yield return new WaitSeconds(1);
            MainGamePage.PoopLogic(0);
        }
    }

    public void AddFriend()
    {
        FirebaseAnalyticsEvents.AddfriendBubble();
        SimplePopUp?.Invoke("", RemoteConfig.GetValue("mainGame_addFriend_Text").StringValue, AddFriendButton,
            () => MainGamePage.openFriendPage?.Invoke());
        StoredSettings.SetInt(AddFriendShownKey, 1);
    }

    /// <summary>The shipped page closed: the road may change, then the delivery check runs.</summary>
    public void OnBackFromShippedPage(float medSuppliesCount)
    {
        animalManager?.SetDogTouchable(true);
        StartRoutine(ChangeRoadHandler(medSuppliesCount));
    }

    private IEnumerator ChangeRoadHandler(float medSuppliesCount)
    {
        MainGamePage.UpdateUI();
        yield return medSuppliesCount > 0 ? ChangeRoadAndPlayMedAnimation(medSuppliesCount) : ChangeRoad();
        DeliveryCheck();
    }

    private IEnumerator ChangeRoadAndPlayMedAnimation(float medSuppliesCount)
    {
        MainGamePage.BlockTheScreen();
        yield return ChangeRoad();
        yield return new WaitSeconds(2);
        PlayMedAnimation(medSuppliesCount);
    }

    /// <summary>The medical delivery's reward animation (its look comes with the reward overlay).</summary>
    public void PlayMedAnimation(float medSuppliesCount)
    {
        MedAnimationPlayed?.Invoke(medSuppliesCount * 320);
        MainGamePage.UnblockTheScreen();
        MainGamePage.UpdateUI();
    }

    /// <summary>The kibbles of a medical delivery's reward animation.</summary>
    public static event Action<float>? MedAnimationPlayed;

    /// <summary>When the delivered boxes crossed a road threshold: the board starts again on tile 0 of the new road.</summary>
    public IEnumerator ChangeRoad()
    {
        var road = WaypointManager.ConvertBoxesToRoadIndexRound();
        if (road == startRoad) yield break;
        startRoad = road;
        if (DataBaseRef.UserData is { } user) user.boardLocation = 0;
        MainGamePage.startLocation = 0;
        Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.BoardLocation, 0));
        MainGamePage.SetRoadTiles();
        yield return RoadAnimation();
    }

    private IEnumerator RoadAnimation()
    {
        Utility.Log(this, "startRoad: " + startRoad.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (animalManager != null) animalManager.Enabled = false;
        yield return GameTask.EndOfFrame();
        CamerasController.SelectCamera(CameraType.ShelterBirdsEyeView);
        MainGamePage.OpenTextPopUpPage(mainGameData.name + NewRoadHeaderSuffix, WaypointManager.GetRoadHeader());
        yield return new WaitSeconds(4);
        SetRoad();
        InitPet(dogAppearTime);
        yield return new WaitSeconds(dogAppearTime);
        View.PlayDogAnimation(AnimalUnit.Animations.Jumping);
        CamerasController.SelectCamera(CameraType.IdleCam);
        yield return GameTask.EndOfFrame();
        if (animalManager != null) animalManager.Enabled = true;
        Utility.SafeFireAndForget(MainGamePage.ProcessHomeButtonFTUEAsync());
    }
}
