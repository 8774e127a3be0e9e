using Newtonsoft.Json.Linq;

namespace Plumo.Game.Tests;

/// <summary>
/// A signed-in player against the class's local backend, with the remote records the dog calls read, and the
/// backend's request log to see what was sent.
/// </summary>
public abstract class DogOpsTest : BackendTest
{
    protected DogOpsTest(LocalBackendFixture backend) : base(backend)
    {
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { plumosStage = [25, 50], boxesStage = [3, 6] };
        RemoteConfig.PetsRestrictionsConfig = new PetsRestrictionsConfig { dogsWithoutShieldsLimit = 2, overallLimit = 6 };
        DataBaseRef.IsServerAvailable = true;
        DataBaseRef.pets = null;
        DataBaseRef.currentPetIdStatic = null;
        DataBaseRef.MainGameData = null;
        DataBaseRef.UserData = null;
        Uid = SignIn();
        ServedConfig.Restore("SharedMealsWall");
    }

    private Plumo.LocalBackend.Emulator.RemoteConfigTemplate ServedConfig =>
        (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;

    /// <summary>The dog limits the backend serves in "SharedMealsWall" for the rest of this test.</summary>
    protected void ServeDogLimits(int withoutShield, int overall) =>
        ServedConfig.Set("SharedMealsWall", $"{{\"dogsWithoutShieldsLimit\":{withoutShield},\"overallLimit\":{overall}}}");

    protected string Uid { get; private set; }

    /// <summary>Another backend user is the class's player from now on: a test that needs a player of a kind picks one.</summary>
    protected void SignInAs(string uid)
    {
        Session.UserID = uid;
        Session.AccessToken = Backend.Host.Tokens.Issue(uid);
        Uid = uid;
    }

    protected string OrgOf(int dogId) => (string)Backend.Host.World.Dog(dogId)!["organizationID"]!;

    /// <summary>Books a reward for the player as a landing of <paramref name="dogId"/> would: the box's, the boards' and the health's credit.</summary>
    protected void Earn(int dogId, string item, double amount)
    {
        var db = Backend.Host.Database;
        lock (Plumo.LocalBackend.Economy.Economy.GateOf(Uid))
        {
            var ledger = Plumo.LocalBackend.Economy.Economy.Ledger(db, Uid);
            Plumo.LocalBackend.Economy.Economy.Credit(ledger, dogId, item, amount);
            Plumo.LocalBackend.Economy.Economy.Save(db, Uid, ledger);
        }
    }

    /// <summary>The dog's last poop is a day and more old on the backend: a clean-up is due.</summary>
    protected void PoopDue(int dogId)
    {
        var db = Backend.Host.Database;
        var pet = Plumo.LocalBackend.Families.PlayerPets.Get(db, Uid, dogId)!;
        pet.Data["poopTime"] = Plumo.LocalBackend.Families.FamilyValues.Iso(Backend.Clock.GetUtcNow() - TimeSpan.FromHours(30));
        Plumo.LocalBackend.Families.PlayerPets.Save(db, Uid, dogId, pet.Data);
    }

    /// <summary>Takes the world's dogs as the player's, through the game's own call.</summary>
    protected void Adopt(params int[] dogIds)
    {
        foreach (var id in dogIds) Host.Await(EndPointManager.AddPetAsync(id.ToString(System.Globalization.CultureInfo.InvariantCulture), OrgOf(id)));
        Assert.Empty(Errors.Lines);
    }

    /// <summary>Closes a box of the player's dog on the backend, as an order leaves it (the economy's checks are not this test's).</summary>
    protected void SeedClosedBox(int petId, Box box)
    {
        var db = Backend.Host.Database;
        var stored = Plumo.LocalBackend.Families.PlayerPets.Get(db, Uid, petId)!;
        var boxes = (JArray)stored.Data["boxes"]!;
        var deliveries = (int)stored.Data["deliveries"]!;
        boxes.Insert(deliveries, new JObject
        {
            ["foodGrains"] = box.foodGrains, ["plumos"] = box.plumos, ["meals"] = box.meals, ["toys"] = box.toys,
            ["medSupplies"] = box.medSupplies, ["delivered"] = true, ["packageID"] = "0", ["deliveredTime"] = "2026-01-15T00:00:00Z",
        });
        stored.Data["deliveries"] = deliveries + 1;
        Plumo.LocalBackend.Families.PlayerPets.Save(db, Uid, petId, stored.Data);
    }

    /// <summary>Fills the open box of the player's dog on the backend, as its landings would.</summary>
    protected void SeedOpenBox(int petId, float kibbles, float plumos = 0)
    {
        var db = Backend.Host.Database;
        var stored = Plumo.LocalBackend.Families.PlayerPets.Get(db, Uid, petId)!;
        var open = (JObject)((JArray)stored.Data["boxes"]!)[(int)stored.Data["deliveries"]!];
        open["foodGrains"] = kibbles;
        open["plumos"] = plumos;
        Plumo.LocalBackend.Families.PlayerPets.Save(db, Uid, petId, stored.Data);
    }
}
