/*
 * Builds the in-memory state that store tests read. Much of that state is static on DataBaseRef
 * and StoreNeighbours, so it outlives a test, and callers run Reset before they build and again
 * when they finish. The usual order is Reset, AddStore for a component in a headless host, then
 * Load with a player, shelters and dogs made by Pet and Shelter.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests;

/// <summary>A fixture world of the store: a player, dogs and loaded shelters, built in memory.</summary>
internal static class StoreWorld
{
    /// <summary>
    /// Fixed server time that Reset installs. Week counts rest on it: from the dogs' published_at,
    /// 1 December 12:00, to here is 45 days, or 6 full weeks.
    /// </summary>
    public static readonly DateTime Now = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);

    public static Shelter Shelter(string orgId, string name, string city, string state = "TX") =>
        new() { orgId = orgId, name = name, shelterAddress = new ShelterAddress { city = city, state = state } };

    /// <summary>
    /// With no boxes passed the dog gets a single empty one, so a test that needs a dog without
    /// boxes must null the field afterwards.
    /// </summary>
    public static MyPets Pet(int id, string orgId, Status status = Status.ADOPTABLE, int deliveries = 0, int health = 50,
        bool photos = true, params Box[] boxes) => new()
    {
        petID = id,
        organizationID = orgId,
        Status = status,
        deliveries = deliveries,
        healthBar = health,
        boxes = boxes.Length > 0 ? boxes : [new Box()],
        bondData = new BondData(),
        localShelterData = new LocalShelterData
        {
            name = "Dog " + id,
            published_at = "2025-12-01T12:00:00Z",
            photos = photos ? [new DogPhotos { small = $"s{id}", medium = $"m{id}", large = $"l{id}" }, new DogPhotos { medium = $"m{id}b" }] : null,
        },
    };

    /// <summary>Puts the player and the dogs in the store; the shelters in its loaded list.</summary>
    public static void Load(DataBaseRef store, UserData? user, IEnumerable<Shelter> shelters, params MyPets[] dogs)
    {
        DataBaseRef.UserData = user;
        DataBaseRef.pets = new Pets();
        // The key is the id as text, so petID 7 is found under "7".
        foreach (var dog in dogs) DataBaseRef.pets.petCollection[dog.id] = dog;
        store.ChooseDogShelters.Clear();
        store.ChooseDogShelters.AddRange(shelters);
    }

    public static DataBaseRef AddStore(HeadlessHost host)
    {
        DataBaseRef? store = null;
        // The component is created inside the host's build callback, which hands it out through
        // the captured local.
        host.Build(() => store = new SceneObject("Store").AddComponent<DataBaseRef>());
        return store!;
    }

    /// <summary>Leaves the process-wide store state as a fresh start has it.</summary>
    public static void Reset()
    {
        DataBaseRef.UserData = null;
        DataBaseRef.pets = null;
        DataBaseRef.MainGameData = null;
        DataBaseRef.currentPetIdStatic = "";
        DataBaseRef.sharedMealData = null;
        DataBaseRef.victimDogIDStatic = "";
        DataBaseRef.thereIsVictimStatic = false;
        // Pins the clock again, in case a test replaced it.
        StoreNeighbours.ServerNow = () => Now;
        StoreNeighbours.UpdateMainGameDataAction = null;
        StoreNeighbours.FetchCards = null;
    }
}
