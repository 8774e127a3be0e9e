using Newtonsoft.Json.Linq;

namespace Plumo.Game.Tests;

/// <summary>A signed-in player with the store in the scene, against the class's local backend.</summary>
public abstract class StoreBackendTest : DogOpsTest
{
    protected StoreBackendTest(LocalBackendFixture backend) : base(backend)
    {
        StoreWorld.Reset();
        Store = StoreWorld.AddStore(Host);
        DataBaseRef.pets = new Pets();
        DataBaseRef.UserData = new UserData { currentShelters = [], maxSheltersAmount = 1 };
    }

    protected DataBaseRef Store { get; }

    public override void Dispose()
    {
        StoreWorld.Reset();
        base.Dispose();
    }

    protected JToken? PlayerField(string name) => Backend.Host.Documents.Get($"users/{Uid}")?.Data[name];

    protected List<string> BackendPetIds() => Host.Await(EndPointManager.FetchPetsDataAsync(100, -1)).Keys.ToList();

    /// <summary>The player's dogs as the backend has them, loaded into the store.</summary>
    protected void LoadBackendPets()
    {
        DataBaseRef.pets!.petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(100, -1));
    }
}
