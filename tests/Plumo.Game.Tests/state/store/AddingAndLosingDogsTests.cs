/*
 * Covers how the store adds a dog, loses the dog at risk, and marks dogs that were adopted in real
 * life. The tests place pets straight into DataBaseRef or load them from the backend, call one
 * Store method and compare the memory copy with what the backend holds. Adding reports through
 * callbacks, so those tests step the host until the callback has run, while the other operations
 * are awaited. The home screen's cards in Store.MyDogsData are built from the pet collection and
 * checked along with it.
 */
using Plumo.Engine;
using static Plumo.Game.Tests.StoreWorld;

namespace Plumo.Game.Tests;

public sealed class AddingAndLosingDogsTests(LocalBackendFixture backend) : StoreBackendTest(backend)
{
    /// <summary>
    /// Serves the target list through remote config and fetches it at once, so it must be called
    /// before the dog is added.
    /// </summary>
    private void ShelterTargets(string json)
    {
        var config = BindRemoteConfig(withTemplate: false);
        config.Server[DataBaseRef.UnlockedShelterTargetCountKey] = json;
        Fetch();
    }

    /// <summary>
    /// A shelter is unlocked when the new count equals a target: two dogs and the new one make 3,
    /// which is in the list, while 3 + 1 = 4 and 4 + 1 = 5 must be told apart by the rows.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void A_picked_dog_joins_the_player_and_the_backend_and_the_shelter_target_unlocks_a_shelter(int dogsAlready, int maxShelters)
    {
        ShelterTargets("{\"TargetList\": [3, 5, 8]}");
        DataBaseRef.UserData!.currentShelters = ["Sunny-Paws"];
        // The existing dogs belong to "sunny-paws" while the player's list holds "Sunny-Paws", so
        // counting them also has to ignore letter case.
        for (var i = 0; i < dogsAlready; i++) DataBaseRef.pets!.petCollection[(200 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)] = Pet(200 + i, "sunny-paws");
        var added = 0;

        Store.AddUserPet("100008", "sunny-paws", () => added++, shouldUpdateUsersPickedDogAmount: true, failed: e => Assert.Fail(e.Message));
        Host.StepUntil(() => added == 1, what: "the dog added");

        var dog = DataBaseRef.pets!.petCollection["100008"];
        Assert.Equal(("sunny-paws", 1), (dog.organizationID, dog.boxes!.Length));
        Assert.Contains("100008", BackendPetIds());
        // The shelter was already the player's, in other letter case: no second entry.
        Assert.Equal(["Sunny-Paws"], DataBaseRef.UserData.currentShelters);
        Assert.Equal(maxShelters, DataBaseRef.UserData.maxSheltersAmount);
        if (maxShelters > 1) Host.StepUntil(() => (int?)PlayerField("maxSheltersAmount") == maxShelters, what: "the shelter limit saved");
        Assert.NotNull(DataBaseRef.sharedMealData);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_failed_add_calls_back_with_the_failure_and_leaves_no_half_added_dog()
    {
        // With a target of one dog, an add that was wrongly counted could unlock a shelter, which
        // the check of maxSheltersAmount would reveal.
        ShelterTargets("{\"TargetList\": [1]}");
        var owned = Pet(100010, "lone-star-tails");
        DataBaseRef.pets!.petCollection[owned.id] = owned;
        var failures = new List<Exception>();
        var added = 0;

        // A dog its shelter does not have, then a dog the player already cares for.
        Store.AddUserPet("100009", "sunny-paws", () => added++, false, failures.Add);
        // The first failure is awaited before the second add starts, so the two cannot overlap.
        Host.StepUntil(() => failures.Count == 1, what: "the first failure");
        Store.AddUserPet("100010", "lone-star-tails", () => added++, false, failures.Add);
        Host.StepUntil(() => failures.Count == 2, what: "the second failure");

        Assert.Equal(0, added);
        // The same object must still be there, so the refused second add did not replace the dog
        // already in care.
        Assert.Same(owned, Assert.Single(DataBaseRef.pets.petCollection).Value);
        Assert.Empty(DataBaseRef.UserData!.currentShelters!);
        Assert.Equal(1, DataBaseRef.UserData.maxSheltersAmount);
        // The owned dog was placed in memory only, so the backend list stays empty unless a failed
        // add got through.
        Assert.Empty(BackendPetIds());
        Host.StepUntil(() => Errors.Count >= 2, what: "both failures reported");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Losing_the_dog_at_risk_deletes_it_on_the_backend_and_keeps_it_as_lost_only_after_deliveries(int deliveries, bool kept)
    {
        Adopt(100002, 100003);
        LoadBackendPets();
        var victim = DataBaseRef.pets!.petCollection["100002"];
        victim.deliveries = deliveries;
        // One box more than the deliveries keeps the pet consistent: the closed boxes and the open
        // one.
        victim.boxes = [.. Enumerable.Repeat(new Box(), deliveries + 1)];
        Store.VictimDogID = "100002";
        var rebuilt = 0;
        // Counts how often the home screen's cards are fetched again.
        StoreNeighbours.FetchCards = () => rebuilt++;

        Host.Await(Store.RemoveDogAsync());

        Assert.Equal(["100003"], BackendPetIds());
        // A dog with no deliveries disappears from both the pets and the cards; one with
        // deliveries stays in both with the status LOST, although the backend has deleted it in
        // either case.
        Assert.Equal(kept, DataBaseRef.pets.petCollection.ContainsKey("100002"));
        Assert.Equal(kept, Store.MyDogsData.CardData.ContainsKey(100002));
        if (kept) Assert.Equal(Status.LOST, Store.MyDogsData.CardData[100002].status);
        Assert.Equal(1, rebuilt);

        // No dog at risk: nothing is lost, the home screen is still rebuilt.
        Store.VictimDogID = "";
        Host.Await(Store.RemoveDogAsync());
        Assert.Equal(2, rebuilt);
        Assert.Equal(["100003"], BackendPetIds());
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Kibbles move when the dog is reported as adopted, the player has a shipment plan and another
    /// dog is in care: 100 + 30 = 130, leaving 0. Each later row takes away one of these
    /// conditions, and both boxes keep their 100 and 30.
    /// </summary>
    public static TheoryData<string, Status, bool, bool, float, float> AdoptionChecks => new()
    {
        // dog, pet's status, shipment plan, other dog in care -> adopted dog's kibbles, other dog's kibbles
        { "100001", Status.ADOPTABLE, true, true, 0, 130 },
        { "100001", Status.ADOPTABLE, false, true, 100, 30 },
        { "100001", Status.ADOPTABLE, true, false, 100, 30 },
        { "100036", Status.ADOPTABLE, true, true, 100, 30 },
    };

    [Theory]
    [MemberData(nameof(AdoptionChecks))]
    public void A_dog_adopted_in_real_life_is_marked_and_a_paying_players_box_moves_to_another_dog(string dogId, Status petStatus,
        bool shipping, bool otherInCare, float adoptedKibbles, float otherKibbles)
    {
        var org = OrgOf(int.Parse(dogId, System.Globalization.CultureInfo.InvariantCulture));
        var pet = Pet(int.Parse(dogId, System.Globalization.CultureInfo.InvariantCulture), org, petStatus,
            boxes: new Box { foodGrains = 100, plumos = 2, meals = 1, toys = 1, medSupplies = 4 });
        // The other dog is always in the collection; its status decides whether it can receive the
        // box, and a LOST one cannot.
        var other = Pet(100002, "sunny-paws", otherInCare ? Status.FOSTERED : Status.LOST, boxes: new Box { foodGrains = 30 });
        Load(Store, new UserData { planInfo = new PlanInfo { shipmentPlan = shipping } }, [], pet, other);
        DataBaseRef.sharedMealData = new EndPointManager.SharedMealData();

        Host.Await(Store.CheckIfTheDogWasAdopted(dogId));

        Assert.Equal(dogId == "100001" ? Status.ADOPTED : petStatus, pet.Status);
        Assert.Equal((adoptedKibbles, otherKibbles), (pet.boxes![0].foodGrains, other.boxes![0].foodGrains));
        // Medical supplies stay in the adopted dog's box even when its kibbles move.
        Assert.Equal(4f, pet.boxes[0].medSupplies);
        // The shared meal data is dropped in the one case where the dog was adopted and the plan
        // is active but no other dog can take the box.
        Assert.Equal(shipping && !otherInCare && dogId == "100001", DataBaseRef.sharedMealData == null);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_home_screen_build_checks_each_dog_for_a_real_adoption_once_per_device_whatever_the_app_version()
    {
        var version = Application.Version;
        try
        {
            Load(Store, new UserData { deliveredBoxes = 3, rollsSum = 12 }, [], Pet(100001, "sunny-paws"), Pet(100009, "lone-star-tails", Status.ADOPTED));
            Application.Version = "1.0.0";
            Host.Await(Store.LoadMyDogsData());
            Assert.Equal(Status.ADOPTED, Store.MyDogsData.CardData[100001].status);
            // A stored key for each dog records that the check was made. The dog already marked
            // ADOPTED is not checked and so has no key.
            Assert.True(StoredSettings.HasKey("CheckIfTheDogWasAdopted_100001"));
            Assert.False(StoredSettings.HasKey("CheckIfTheDogWasAdopted_100009"));
            Assert.Equal((3, 12, "Dog 100001", "s100001", -1), (Store.MyDogsData.deliveredBoxes, Store.MyDogsData.rollsSum,
                Store.MyDogsData.CardData[100001].name, Store.MyDogsData.CardData[100001].image, Store.MyDogsData.CardData[100001].trophyID));

            // A new dog gets her full card in place; a dog gone keeps its card until the next full build.
            DataBaseRef.pets!.petCollection.Remove("100009");
            DataBaseRef.pets.petCollection["100003"] = Pet(100003, "sunny-paws");
            Store.ReloadMyDogsData();
            Assert.Equal(("Dog 100003", "s100003", -1),
                (Store.MyDogsData.CardData[100003].name, Store.MyDogsData.CardData[100003].image, Store.MyDogsData.CardData[100003].trophyID));
            Assert.True(Store.MyDogsData.CardData.ContainsKey(100009));
            Host.Await(Store.LoadMyDogsData());
            Assert.False(Store.MyDogsData.CardData.ContainsKey(100009));
        }
        finally
        {
            // The version is static and shared with other tests, so it is put back whatever
            // happens.
            Application.Version = version;
        }
    }
}
