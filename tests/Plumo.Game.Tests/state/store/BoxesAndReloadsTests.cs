/*
 * Covers the box arithmetic, the meal promotion and shield rules, and the reloads that bring pets
 * back from the backend. Boxes fill up to a limit that grows with the pet's deliveries, and
 * closing one passes the rest on to a new box, which may be full in turn. The reload tests watch
 * the static events of DataBaseRef, which the pages listen to, and the request log. Values are
 * compared in memory, and for the delivery target also in the player's document.
 */
using Plumo.Engine;
using static Plumo.Game.Tests.StoreWorld;

namespace Plumo.Game.Tests;

public sealed class BoxesAndReloadsTests(LocalBackendFixture backend) : StoreBackendTest(backend)
{
    /// <summary>
    /// The number of dogs in care picks the step: two dogs take the second, so 5 + 3 = 8. No dogs
    /// take the first (5 + 2 = 7), and four dogs with two steps take the last (5 + 3 = 8). Nine
    /// deliveries against 5 still add a single step, and 2 - 4 is held at 1. A target not yet
    /// reached stays.
    /// </summary>
    public static TheoryData<int, int, int, int[], int> Targets => new()
    {
        // delivered, target, dogs in care, steps -> new target
        { 4, 5, 2, [2, 3, 5], 5 },
        { 5, 5, 2, [2, 3, 5], 8 },
        { 9, 5, 0, [2, 3], 7 },
        { 5, 5, 4, [2, 3], 8 },
        { 5, 2, 1, [-4], 1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_delivery_target_grows_one_step_by_the_dogs_in_care_once_reached(int delivered, int target, int inCare, int[] steps, int expected)
    {
        RemoteConfig.BoxesTargetConfig = new BoxesTargetConfig { arrayTarget = steps };
        // The added ADOPTED dog must not count as in care; if it did, the second row would take
        // the third step and give 10 instead of 8.
        var dogs = Enumerable.Range(1, inCare).Select(i => Pet(i, "sunny-paws")).Append(Pet(99, "sunny-paws", Status.ADOPTED)).ToArray();
        Load(Store, new UserData { deliveredBoxes = delivered, deliveredBoxesTarget = target }, [], dogs);

        Host.Await(Store.CalculateNextDeliveryTarget());

        Assert.Equal(expected, DataBaseRef.UserData!.deliveredBoxesTarget);
        // An unchanged target is not written, so the player's document has no such field.
        Assert.Equal(expected == target ? null : expected, (int?)PlayerField("deliveredBoxesTarget"));
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// The kibble limit is 320 times the deliveries plus one, up to 960. With one delivery it is
    /// 640, so 700 leaves 640 and passes on 60; with four it is 960, so 1000 passes on 40. The old
    /// box's meals become 1, 2 or 3 in step with that limit. Of 3.75 plumos the whole 3 stay and
    /// 0.75 moves on. In the first row the overflow is negative, and all 50 kibbles go to the new
    /// box.
    /// </summary>
    public static TheoryData<float, float, float, int, float, float, float, float, float, float> Transfers => new()
    {
        // kibbles, meals, plumos, deliveries -> old kibbles, old meals, old plumos, new kibbles, new meals, new plumos
        { 50, 2.5f, 0, 0, 0, 1, 0, 50, 1.5f, 0 },
        { 400, 0, 3.75f, 0, 320, 1, 3, 80, 0, 0.75f },
        { 700, 0, 1, 1, 640, 2, 1, 60, 0, 0 },
        { 1000, 0, 0, 4, 960, 3, 0, 40, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Transfers))]
    public void A_full_box_settles_and_hands_its_overflow_to_the_next(float kibbles, float meals, float plumos, int deliveries,
        float oldKibbles, float oldMeals, float oldPlumos, float newKibbles, float newMeals, float newPlumos)
    {
        var pet = Pet(1, "sunny-paws", deliveries: deliveries);
        var box = new Box { foodGrains = kibbles, meals = meals, plumos = plumos, medSupplies = 2 };
        // The box is passed by reference and settled in place, while the next box is the return
        // value. Medical supplies are not handed on.
        var next = DataBaseRef.BoxTransfer(ref box, kibbles - Math.Min(320 * (deliveries + 1), 960), deliveries, pet);
        Assert.Equal((oldKibbles, oldMeals, oldPlumos), (box.foodGrains, box.meals, box.plumos));
        Assert.Equal((newKibbles, newMeals, newPlumos, 0f), (next.foodGrains, next.meals, next.plumos, next.medSupplies));
    }

    [Fact]
    public void Closing_a_box_that_holds_two_deliveries_closes_it_twice_and_leaves_the_count_to_the_caller()
    {
        var pet = Pet(1, "sunny-paws", boxes: new Box { foodGrains = 1000, plumos = 2.5f });
        Load(Store, new UserData { deliveredBoxes = 4 }, [], pet);

        // The 1000 kibbles cover a first box of 320 and a second of 640, so one call closes both
        // and leaves 1000 - 320 - 640 = 40 in the open third box.
        Store.DeliveryCheck("1");

        // The player's delivered boxes are raised by the order that saves the pet, not by the closing.
        Assert.Equal((2, 4, 3), (pet.deliveries, DataBaseRef.UserData!.deliveredBoxes, pet.boxes!.Length));
        Assert.Equal((true, 1f, 0f, "0", Now), (pet.boxes[0].delivered, pet.boxes[0].meals, pet.boxes[0].foodGrains, pet.boxes[0].packageID, pet.boxes[0].deliveredTime));
        Assert.Equal((true, 2f), (pet.boxes[1].delivered, pet.boxes[1].meals));
        Assert.Equal((40f, DateTime.MaxValue, false), (pet.boxes[2].foodGrains, pet.boxes[2].deliveredTime, pet.boxes[2].delivered));
        // An unknown pet ID is reported as an error and does not throw.
        Store.ExtendPetBox("42");
        Assert.Contains(Errors.Lines, l => l.Contains("Pet not found: 42", StringComparison.Ordinal));
    }

    [Fact]
    public void Meal_promotion_the_shield_and_the_shared_meal_settings()
    {
        RemoteConfig.PromoteMeals = true;
        var shielded = Pet(2, "sunny-paws", health: 30);
        shielded.bondData!.SetInitialBondValues(100);
        Load(Store, new UserData { loginTime = Now.AddHours(-40), rollsSum = 40 }, [], Pet(1, "sunny-paws", health: 31), shielded);
        Store.PromotingMealsCalculating();
        Assert.Equal((true, false, 1), (Store.promotingMealsMyDogs, Store.promotingMealsMainGame, StoredSettings.GetInt(DataBaseRef.LandingOnEmptyTileKey)));
        // Nothing else changes between the two calculations, so it is this drop from 31 to 12 that
        // turns the main game's promotion on.
        DataBaseRef.pets!.petCollection["1"].healthBar = 12;
        Store.PromotingMealsCalculating();
        Assert.True(Store.promotingMealsMainGame);

        Assert.True(Store.LoyaltyShield("2"));
        // The shield needs the full 100: lowering a single bond level to 99.9 is enough to lose
        // it.
        shielded.bondData.discipline.level = 99.9f;
        Assert.False(Store.LoyaltyShield("2"));
        Store.SetMaxHealth("2");
        Assert.Equal(100, shielded.healthBar);

        Plumo.LocalBackend.Families.SharedMealsFamily.Set(Backend.Host.Documents, Uid, true, 12.5);
        var mark = LogMark();
        var first = Host.Await(DataBaseRef.GetSharedMealsDataAsync(default));
        var second = Host.Await(DataBaseRef.GetSharedMealsDataAsync(default));
        // The second call must return the object of the first without asking the backend again, as
        // the single logged request confirms.
        Assert.Same(first, second);
        Assert.Equal((true, 12.5f), (first!.enabled, first.kibblesToEachAnimal));
        Assert.Single(RequestsSince(mark, 1), l => l.Contains("shared-meals-details", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_brings_the_dogs_back_and_raises_each_page_event_once()
    {
        Adopt(100002, 100003);
        Load(Store, new UserData { deliveredBoxes = 2 }, [Shelter("sunny-paws", "Sunny Paws", "Austin")]);
        // The box and profile events concern the current dog, so one has to be chosen before the
        // reload.
        Store.currentPetId = "100002";
        var raised = new List<string>();
        // The handlers are named functions so that the same ones can be removed again; the events
        // are static and would otherwise keep calling into this test.
        void OnBox(BoxData d) => raised.Add("box " + d.animalID);
        void OnMyDogs(MyDogsData d) => raised.Add("dogs " + d.CardData.Count);
        void OnProfile(DogProfileData d) => raised.Add("profile " + d.name);
        StoreNeighbours.UpdateMainGameDataAction = d => raised.Add("main " + d.shelter.name);
        DataBaseRef.boxDataUpdated += OnBox;
        DataBaseRef.myDogsDataUpdated += OnMyDogs;
        DataBaseRef.dogProfileDataUpdated += OnProfile;
        try
        {
            var holder = DataBaseRef.pets;
            Host.Await(Store.ReloadPetsDataAsync());
            // The list fixes the order of the events as well as their number: main game, box,
            // dogs, profile.
            Assert.Equal(["main Sunny Paws", "box 100002", "dogs 2", "profile Luna"], raised);
            // The reload fills the existing holder and does not replace it, so code that keeps a
            // reference to it sees the new dogs.
            Assert.Same(holder, DataBaseRef.pets);
            Assert.Equal("Luna", DataBaseRef.pets!.petCollection["100002"].localShelterData.name);

            // A failed pet list: the dogs stay, nothing is raised, the failure is reported.
            raised.Clear();
            // A token the backend does not accept makes the pet list fail.
            Session.AccessToken = "expired";
            Host.Await(Store.ReloadPetsDataAsync());
            Assert.Empty(raised);
            Assert.Equal(2, DataBaseRef.pets.petCollection.Count);
            Assert.NotEmpty(Errors.Lines);
        }
        finally
        {
            DataBaseRef.boxDataUpdated -= OnBox;
            DataBaseRef.myDogsDataUpdated -= OnMyDogs;
            DataBaseRef.dogProfileDataUpdated -= OnProfile;
        }
    }

    [Fact]
    public void A_shelters_and_pets_reload_waits_for_the_session_and_asks_nothing_when_signed_out()
    {
        Session.IsInitialized = false;
        Session.AccessToken = null;
        try
        {
            var mark = LogMark();
            var reload = Store.ReloadSheltersAndPetsAsync();
            // A few steps are enough to show that the reload is held back by the uninitialised
            // session; it goes on once the flag is set, finds no token and ends without a request.
            Host.Step(5);
            Assert.False(reload.IsCompleted);
            Session.IsInitialized = true;
            Host.Await(reload);
            Assert.Empty(RequestsSince(mark));
        }
        finally
        {
            Session.IsInitialized = false;
        }
    }
}
