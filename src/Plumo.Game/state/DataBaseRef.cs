using Plumo.Engine;
using Plumo.Platform.Hosted;

/// <summary>
/// The game-state store: the signed-in player's records for the whole process (statics survive scene reloads),
/// the loads it starts, the live listeners and the message bus of the game's data. One component in the scene.
/// Main thread only. This file holds its state; behaviour lives in the other partial files.
/// </summary>
public partial class DataBaseRef : Component
{
    private static MainGameData? s_mainGameData;
    private static Sprite? s_userProfileSprite;

    /// <summary>The player record; none until the first load and after sign-out.</summary>
    public static UserData? UserData { get; set; }

    /// <summary>The player's dogs by pet id text; an empty collection after sign-out.</summary>
    public static Pets? pets { get; set; }

    /// <summary>The main game screen's view data of the current dog.</summary>
    public static MainGameData? MainGameData
    {
        get => s_mainGameData;
        set => s_mainGameData = value;
    }

    public static List<UserPaymentModel>? UserPayments;
    public static string[]? FunFacts;
    public static EndPointManager.SharedMealData? sharedMealData;
    public static string? currentPetIdStatic = "";
    public static string victimDogIDStatic = "";
    public static bool thereIsVictimStatic;
    public static bool userLoginAfter3DaysStatic;

    /// <summary>False while the backend is in maintenance or this version is no longer allowed.</summary>
    public static bool IsServerAvailable { get; set; }

    /// <summary>The signed-in user id (the session's).</summary>
    public static string? UserID
    {
        get => Session.UserID;
        set => Session.UserID = value;
    }

    /// <summary>The player's profile picture; setting it always raises <see cref="UserProfileSpriteChanged"/>.</summary>
    public static Sprite? UserProfileSprite
    {
        get => s_userProfileSprite;
        set
        {
            s_userProfileSprite = value;
            UserProfileSpriteChanged?.Invoke(value);
        }
    }

    // The message bus of the game's data.
    public static Action? userDataLoaded;
    public static event Action? gameServerReady;
    public static Action? reloadPetsDataAction;
    public static event Action<string?>? userNicknameUpdated;
    public static event Action<Sprite?>? UserProfileSpriteChanged;
    public static Action<MainGameData, bool, Action?>? mainGameInfoUpdateAction;
    public static Action<float>? setCurrentDog;
    public static Action? onMainGameDataUpdated;
    public static event Action<BoxData>? boxDataUpdated;
    public static event Action<MyDogsData>? myDogsDataUpdated;
    public static event Action<DogProfileData>? dogProfileDataUpdated;
    public static Action? userHandShakeDoneAction;
    public static Action<string>? userHandShakeNoAuthAction;
    public static Action<MainGameData>? mainGameRollsUpdate;

    internal static void RaiseGameServerReady() => gameServerReady?.Invoke();
    internal static void RaiseUserNicknameUpdated(string? nickname) => userNicknameUpdated?.Invoke(nickname);
    internal static void RaiseBoxDataUpdated(BoxData data) => boxDataUpdated?.Invoke(data);
    internal static void RaiseMyDogsDataUpdated(MyDogsData data) => myDogsDataUpdated?.Invoke(data);
    internal static void RaiseDogProfileDataUpdated(DogProfileData data) => dogProfileDataUpdated?.Invoke(data);

    // Instance state: one store per scene; a reload starts from these defaults.
    public MyDogsData MyDogsData = new();
    private List<Shelter> chooseDogShelters = new();
    public int fixVisitors = 140;
    public BackgroundEventManager? backgroundEventManager;
    public CampaignEventManager? campaignEventManager;
    public bool promotingMealsMyDogs;
    public bool promotingMealsMainGame;
    private string victimDogID = "";
    public BuildData buildData = new();
    internal ListenerRegistration? listenerRegistration_UserData;
    internal ListenerRegistration? listenerRegistration_Pet;
    internal ListenerRegistration? listenerRegistration_Campaigns;
    public string currentPetId = "";
    public bool dataBaseListener;
    public bool userPaymentListener;
    internal string? uid;
    internal CancellationTokenSource? m_LoadUserCTS;

    public List<Shelter> ChooseDogShelters => chooseDogShelters;

    /// <summary>The dog at risk of being lost; the setter keeps the static copy in step.</summary>
    public string VictimDogID
    {
        get => victimDogID;
        set
        {
            victimDogID = value ?? "";
            victimDogIDStatic = victimDogID;
            thereIsVictimStatic = victimDogID.Length > 0;
        }
    }

    public IDeliveryDataProvider? DeliveryDataProvider { get; set; }

    /// <summary>The remote setting of the same name: for the player's n-th shelter, the dogs from one shelter that unlock one more.</summary>
#pragma warning disable IDE1006 // the remote key's name
    public sealed class Unlocked_shelter_target_count
#pragma warning restore IDE1006
    {
        public List<int>? TargetList { get; set; }
    }

    /// <summary>Forgets the player's record and dogs (sign-out, account switch).</summary>
    public static void ClearStaticDataForAccountSwitching()
    {
        EndPointManager.ResetWriteOrder();
        UserData = null;
        pets = new Pets();
        DogHealth.ForgetShieldRequests();
    }

    // The reloads of the game state, called by the load, the listeners and the server events. Their bodies live
    // with the reload rules (the partial hooks below); until those exist a reload does nothing.
    public Task ReloadDataOnTheGame()
    {
        var task = Task.CompletedTask;
        ReloadDataOnTheGameCore(ref task);
        return task;
    }

    public Task ReloadPetsDataAsync()
    {
        var task = Task.CompletedTask;
        ReloadPetsDataAsyncCore(ref task);
        return task;
    }

    public Task ReloadSheltersAndPetsAsync()
    {
        var task = Task.CompletedTask;
        ReloadSheltersAndPetsAsyncCore(ref task);
        return task;
    }

    public void ReloadPetsData() => ReloadPetsDataCore();
    public void ReloadSheltersAndPets() => ReloadSheltersAndPetsCore();

    partial void ReloadDataOnTheGameCore(ref Task task);
    partial void ReloadPetsDataAsyncCore(ref Task task);
    partial void ReloadSheltersAndPetsAsyncCore(ref Task task);
    partial void ReloadPetsDataCore();
    partial void ReloadSheltersAndPetsCore();
}

// The view records the store builds for pages; their members live with their builders.
public partial class MainGameData { }
public partial class BoxData { }
public partial class ShippedData { }
public partial class DogProfileData { }
public partial class RemoteFosterData { }
public partial class ShopData { }
public partial class BuildData { }
public partial class CancelSubscriptionData { }
public partial class MyDogsData { }
public partial class MyDogsCardData { }

// Receivers of the channel snapshots; their behaviour comes with the live-state work.
public partial class BackgroundEventManager : Component { }
public partial class CampaignEventManager : Component { }
