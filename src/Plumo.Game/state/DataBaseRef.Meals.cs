using Plumo.Engine;

/// <summary>Meal promotion, the shared-meal settings, the loyalty shield, the restart after a purchase and the onboarding write.</summary>
public partial class DataBaseRef
{
    public const string LandingOnEmptyTileKey = "LandingOnEmptyTile";

    private static readonly TimeSpan s_promoteAfterAbsence = TimeSpan.FromHours(40);
    private const int PromoteAfterRolls = 40;
    private const int LowHealth = 30;
    private const int LowHealthDogsToPromote = 2;

    /// <summary>Decides whether the My Dogs page and the main game promote meal plans; the flags only ever turn on.</summary>
    public void PromotingMealsCalculating()
    {
        StoredSettings.SetInt(LandingOnEmptyTileKey, 1);
        if (!RemoteConfig.PromoteMeals) return;
        // loginTime is still the previous login: the load saves the new one later.
        if (UserData is { } user && StoreNeighbours.ServerNow() - user.loginTime >= s_promoteAfterAbsence &&
            user.rollsSum >= PromoteAfterRolls)
        {
            promotingMealsMyDogs = true;
        }
        var weak = 0;
        foreach (var pet in PetMap.Values)
        {
            if (pet.healthBar > LowHealth || ++weak < LowHealthDogsToPromote) continue;
            promotingMealsMainGame = true;
            break;
        }
    }

    /// <summary>The player's shared-meal settings, fetched first when none are cached; a failed fetch fails the caller.</summary>
    public static async Task<EndPointManager.SharedMealData?> GetSharedMealsDataAsync(CancellationToken ct)
    {
        if (sharedMealData == null) await UpdateSharedMealData(ct);
        return sharedMealData;
    }

    /// <summary>Fetches the player's shared-meal settings into <see cref="sharedMealData"/>; a failure leaves them as they were.</summary>
    public static async Task UpdateSharedMealData(CancellationToken ct)
    {
        var request = EndPointManager.JsonRequest(RestEnvironments.GetSharedMealData);
        if (Session.UserID is { } uid) request.Headers["uid"] = uid;
        sharedMealData = await EndPointManager.SendAsync<EndPointManager.SharedMealData>("GET", request, ct);
    }

    /// <summary>True when the dog's three shield bonds are full.</summary>
    public bool LoyaltyShield(string petID) => PetMap.TryGetValue(petID, out var pet) && LoyaltyShield(pet);

    public static bool LoyaltyShield(MyPets pet) =>
        pet.bondData is { } bond && bond.discipline.level >= 100 && bond.wellBeing.level >= 100 && bond.trust.level >= 100;

    /// <summary>Gives the dog full health, in memory only.</summary>
    public void SetMaxHealth(string petID)
    {
        if (PetMap.TryGetValue(petID, out var pet)) pet.healthBar = 100;
    }

    /// <summary>Restarts the game with fresh data after a purchase, once the login date is saved.</summary>
    public void AddPlan() => Utility.SafeFireAndForget(AddPlanAsync());

    private async Task AddPlanAsync()
    {
        await SaveLoginDateStep();
        Scene.Reload();
    }

    /// <summary>Sends the player's onboarding flags while the server is available.</summary>
    public void UpdateTutorial()
    {
        if (IsServerAvailable && UserData is { } user) EndPointManager.UpdateUserOnBoarding(user.onBoarding);
    }
}
