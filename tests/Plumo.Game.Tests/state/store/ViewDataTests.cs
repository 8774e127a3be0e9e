/*
 * Checks the view data that DataBaseRef computes for the game's pages from the player, dogs and
 * shelters loaded through StoreWorld. A test loads a small world, calls one or more getters and
 * compares the returned fields, the static fields they set and the error lines they log. Some
 * getters depend on an earlier call: GetNewGameData chooses the current dog, and the box and
 * shipped pages then show that dog's shelter. The store's state is static, so the constructor and
 * Dispose both reset it.
 */
using Plumo.Engine.Testing;
using static Plumo.Game.Tests.StoreWorld;

namespace Plumo.Game.Tests;

public sealed class ViewDataTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();
    private readonly DataBaseRef m_store;

    public ViewDataTests()
    {
        // Clears static state left by an earlier test before the new store component is built on
        // it.
        Reset();
        Session.Settings = new MemorySessionStore();
        Session.SetEnvironment(Environment.Development);
        // GetCancelSubscriptionData reports this id, which the plan test compares.
        Session.UserID = "player1";
        m_store = AddStore(m_host);
    }

    public override void Dispose()
    {
        // Static store state goes first, while the host that owns the component still exists.
        Reset();
        m_host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The ids and states vary in letter case on purpose: dogs say "sunny-paws" where the list says
    /// "Sunny-Paws", and "TX" and "tx" must fall into one state group.
    /// </summary>
    private static readonly Shelter[] s_shelters = [Shelter("Sunny-Paws", "Sunny Paws", "Austin"), Shelter("lone-star", "Lone Star", "Dallas", "tx")];

    /// <summary>
    /// In "several shelters" dogs 7 and 8 share a shelter despite their case and dog 9 is
    /// elsewhere, so the counts are 3 dogs, 2 of the same shelter and 1 of them adopted. In
    /// "unknown shelter" dog 9 exists but its shelter is not in the list, so the dog is counted
    /// once while the shelter name stays null.
    /// </summary>
    public static TheoryData<string, string, int, int, int, string?> Players => new()
    {
        // player, dog asked for -> dogs, same shelter, adopted of them, shelter shown
        { "no dogs", "7", 0, 0, 0, null },
        { "one dog", "7", 1, 1, 0, "Sunny Paws" },
        { "several shelters", "7", 3, 2, 1, "Sunny Paws" },
        { "unknown shelter", "9", 1, 0, 0, null },
    };

    private void LoadPlayer(string player)
    {
        var user = new UserData { nickName = "Ana", deliveredBoxesTarget = 5, currentShelters = ["sunny-paws"], profileImageDogId = 7 };
        // The default arm serves "unknown shelter", so a new player name in the table without an
        // arm here would silently get that world.
        MyPets[] dogs = player switch
        {
            "no dogs" => [],
            "one dog" => [Pet(7, "sunny-paws")],
            "several shelters" => [Pet(7, "sunny-paws"), Pet(8, "SUNNY-PAWS", Status.ADOPTED, deliveries: 1), Pet(9, "lone-star")],
            _ => [Pet(9, "far-away")],
        };
        Load(m_store, user, s_shelters, dogs);
    }

    [Theory]
    [MemberData(nameof(Players))]
    public void The_main_game_data_counts_the_dogs_of_the_shelter_found_ignoring_case(string player, string petId, int dogs,
        int sameShelter, int adopted, string? shelterName)
    {
        LoadPlayer(player);
        // Null means the callback was not called, which differs from a call with a shield of 0.
        float? shield = null;
        DataBaseRef.setCurrentDog = s => shield = s;
        try
        {
            var data = m_store.GetNewGameData(petId);

            Assert.Equal((dogs, sameShelter, adopted, shelterName), (data.dogsCount, data.dogsFromSameShelterCount, data.adoptedFromSameShelterCount, data.shelter.name));
            // The result is also published in the static field as the same object, not a copy.
            Assert.Same(data, DataBaseRef.MainGameData);
            // The asked id becomes current on the instance and in the static field, even when no
            // such dog exists.
            Assert.Equal((petId, petId), (m_store.currentPetId, DataBaseRef.currentPetIdStatic));
            Assert.Equal(("Ana", 5, 7), (data.nickName, data.deliveredBoxesTarget, data.profileImageDogId));
            // The shelter list is shared with the user data, so a change through one is seen
            // through the other.
            Assert.Same(DataBaseRef.UserData!.currentShelters, data.currentShelters);
            // Without the dog the getter logs an error and skips the callback, but still returns
            // data with the player's fields filled.
            if (dogs == 0)
            {
                Assert.Null(shield);
                Assert.Contains(Errors.Lines, l => l.Contains("Pet with petID 7 not found.", StringComparison.Ordinal));
            }
            else
            {
                Assert.Equal(0f, shield);
                // The picture is the medium size of the first photo, "m7" for dog 7, and the
                // fixture gives a dog two photos.
                Assert.Equal(("m" + petId, 2), (data.image, data.imagesCount));
            }
        }
        finally
        {
            // StoreWorld.Reset does not clear this static callback, so it is removed here even
            // when an assertion fails.
            DataBaseRef.setCurrentDog = null;
        }
    }

    [Fact]
    public void A_dog_without_boxes_gets_one_open_box_and_an_id_that_is_no_number_gives_zero()
    {
        var pet = Pet(7, "sunny-paws");
        // Pet fills in a box when none is passed, so the missing list has to be made by hand.
        pet.boxes = null;
        Load(m_store, new UserData(), s_shelters, pet);
        Assert.Equal(7, m_store.GetNewGameData("7").animalID);
        // The getter writes the new box into the dog itself. A delivery time of DateTime.MaxValue
        // marks it as not delivered yet.
        Assert.Equal(DateTime.MaxValue, Assert.Single(pet.boxes!).deliveredTime);
        Assert.Equal(0, m_store.GetNewGameData("x7").animalID);
    }

    [Fact]
    public void The_box_and_shipped_pages_show_the_current_dogs_shelter_and_report_a_bad_box_index()
    {
        // Dog 9 has two deliveries and exactly two boxes, so its next box would be index 2 in a
        // list of length 2. That forces the out-of-range branch.
        var delivered = new Box { plumos = 3, meals = 2, toys = 1, medSupplies = 0.5f, delivered = true };
        Load(m_store, new UserData { deliveredBoxes = 6, planInfo = new PlanInfo { shipmentPlan = true } }, s_shelters,
            Pet(7, "sunny-paws"), Pet(9, "lone-star", deliveries: 2, photos: false, boxes: [delivered, delivered]));
        // Makes dog 7 current. The pages below are asked for dog 9 but take the shelter's name and
        // address from this choice.
        m_store.GetNewGameData("7");

        var box = m_store.GetBoxData("9");
        // The name and city come from the current dog 7, while shelterId is dog 9's own. The 6 is
        // the player's total of delivered boxes, not the dog's 2.
        Assert.Equal(("Sunny Paws", "Austin", true, 6, "lone-star"), (box.shelterName, box.shelterAddress.city, box.thereIsDeliveryPlan, box.deliveredBoxes, box.shelterId));
        Assert.Null(box.image);
        // A bad index leaves the items at their default and logs an error instead of throwing.
        Assert.Equal(default, box.boxItems);
        Assert.Contains(Errors.Lines, l => l.Contains("Pet has no photos: 9", StringComparison.Ordinal));
        Assert.Contains(Errors.Lines, l => l.Contains("Box index out of range: {petID: 9, index: 2, length: 2}", StringComparison.Ordinal));

        var shipped = m_store.GetShippedData("9");
        // The figures are those of a single box. Adding up both would have given 6 plumos and 4
        // meals.
        Assert.Equal(("Sunny Paws", 3f, 2f, 1, 0.5f), (shipped.shelterName, shipped.plumoCount, shipped.mealCount, shipped.toysCount, shipped.medSuppliesCount));
        // The total of 6 is the player's and the 2 is the dog's. A dog without photos gives an
        // empty image string here, whereas GetBoxData gives null.
        Assert.Equal((6, 2, 0, ""), (shipped.deliveriesTotal, shipped.deliveriesPerDog, shipped.deliveriesTarget, shipped.image));

        // An unknown dog yields an object with default values, so callers get no null and no
        // exception.
        Assert.Equal(0, m_store.GetBoxData("42").animalID);
        Assert.Null(m_store.GetShippedData("42").dogName);
        Assert.Contains(Errors.Lines, l => l.Contains("Pet not found: 42", StringComparison.Ordinal));
    }

    [Fact]
    public void The_profile_counts_weeks_to_today_or_to_the_adoption_and_finds_its_shelter_ignoring_case()
    {
        var adopted = Pet(8, "SUNNY-PAWS", Status.ADOPTED);
        // An adopted dog's weeks stop at this date: 1 December 12:00 to 16 December 00:00 is 14.5
        // days, which makes 2 weeks, not the 6 up to today.
        adopted.localShelterData = adopted.localShelterData with { plumoUpdatedDate = new DateTime(2025, 12, 16, 0, 0, 0, DateTimeKind.Utc) };
        var undated = Pet(9, "nowhere");
        // This text is no date, so the dog has no usable start. The profile then falls back to 2
        // weeks.
        undated.localShelterData = undated.localShelterData with { published_at = "soon" };
        Load(m_store, new UserData(), s_shelters, Pet(7, "sunny-paws"), adopted, undated);

        var today = m_store.GetProfileData("7");
        // 45 days make 6 full weeks, and visitors are 139 per week, so 834. The fixture sets no
        // breed, which is shown as "Unknown".
        Assert.Equal((6, 6 * 139, "Sunny Paws", "Unknown"), (today.weeksInShelter, today.visitors, today.shelter.name, today.breed));
        Assert.Equal<string?>(["m7", "m7b"], today.images.AsEnumerable());
        Assert.Same(DataBaseRef.pets!.petCollection["7"].bondData, today.Bond);
        Assert.Equal((2, "Sunny Paws"), (m_store.GetProfileData("8").weeksInShelter, m_store.GetProfileData("8").shelter.name));
        // The fallback of 2 weeks also feeds the visitors: 2 × 139 = 278.
        Assert.Equal((2, 278, null), (m_store.GetProfileData("9").weeksInShelter, m_store.GetProfileData("9").visitors, m_store.GetProfileData("9").shelter.name));

        Assert.Equal("Austin, Sunny Paws", m_store.GetRemoteFosterData("7").shelterText);
        // An unknown shelter leaves both halves of the text empty but keeps the separator.
        Assert.Equal(", ", m_store.GetRemoteFosterData("9").shelterText);
        Assert.Null(m_store.GetRemoteFosterData("42").name);
    }

    /// <summary>
    /// A shipment plan or a shared meal plan makes the player paying, while a free delivery
    /// subscription alone does not. With cancel years 2030 and 9999 together the state is active;
    /// with 2030 alone it is activeCancelled, although that date is still ahead of the fixture's
    /// clock.
    /// </summary>
    public static TheoryData<PlanInfo, bool, freeDeliveryState> Plans => new()
    {
        { new PlanInfo(), false, freeDeliveryState.notActive },
        { new PlanInfo { shipmentPlan = true }, true, freeDeliveryState.notActive },
        { new PlanInfo { meal12Shared = 1 }, true, freeDeliveryState.notActive },
        {
            new PlanInfo { planSubscriptionDetails = [ShipPlan(2030, "SUCCESS"), ShipPlan(9999, "SUCCESS")] },
            false, freeDeliveryState.active
        },
        { new PlanInfo { planSubscriptionDetails = [ShipPlan(2030, "SUCCESS")] }, false, freeDeliveryState.activeCancelled },
    };

    private static PlanSubscriptionDetail ShipPlan(int cancelYear, string state) => new()
    {
        planName = "FREE_DELIVERY_ROLLS",
        cancelOn = new DateTime(cancelYear, 1, 1, 0, 0, 0, DateTimeKind.Utc),
        blueSnapResponseDetails = state,
    };

    [Fact]
    public void The_shop_lists_every_dog_but_counts_only_those_in_care_and_the_queries_agree()
    {
        var full = Pet(8, "lone-star", Status.ADOPTED, deliveries: 1);
        // Gives dog 8 the full bond that HasDogWithFullShield looks for.
        full.bondData!.SetInitialBondValues(100);
        // The dogs differ in status, deliveries and the case of the shelter id. Dogs 8 and 11 are
        // both ADOPTED, but 8 has one delivery and 11 has none.
        Load(m_store, new UserData(), s_shelters, Pet(7, "sunny-paws"), full, Pet(9, "lone-star", Status.LOST, deliveries: 2),
            Pet(10, "LONE-STAR", Status.FOSTERED), Pet(11, "lone-star", Status.ADOPTED));

        var shop = DataBaseRef.GetShopData(7);
        // The list holds all five dogs while the total is 2. The shop takes the large picture,
        // "l7", unlike the medium one of the main page.
        Assert.Equal((7, "l7", "Dog 7", 2, 5), (shop.animalID, shop.image, shop.name, shop.dogsTotalCount, shop.myPets.Count));
        // An id the player has no dog for is echoed back with an empty name.
        Assert.Equal((42, ""), (DataBaseRef.GetShopData(42).animalID, DataBaseRef.GetShopData(42).name));
        // Two dogs have the status ADOPTED, yet the count of adopted dogs is 1.
        Assert.Equal((1, 1, true), (DataBaseRef.GetAdoptedDogs(), DataBaseRef.GetAdoptableDogs(), DataBaseRef.HasDogWithFullShield()));
        Assert.True(m_store.UserOwnsDog("10"));
        // Ids are matched as text, so "010" is not dog 10.
        Assert.False(m_store.UserOwnsDog("010"));

        var build = m_store.GetBuildData("Lone-Star");
        // Four dogs belong to this shelter when case is ignored, but 3 are counted, and 1 of them
        // as adopted.
        Assert.Equal((3, 1), (build.dogsFromSameShelterCount, build.adoptedFromSameShelterCount));

        var byState = m_store.GetSheltersGroupedByState(["sunny-paws", "nowhere", "LONE-STAR", "sunny-paws"]);
        // "TX" and "tx" share one group, the unknown id is dropped, and the repeated id stays
        // twice in the order asked.
        Assert.Equal(["Sunny Paws", "Lone Star", "Sunny Paws"], Assert.Single(byState).Value.Select(s => s.name));

        // With nobody signed in the static queries must answer with empty values rather than
        // throw.
        DataBaseRef.UserData = null;
        Assert.Empty(DataBaseRef.GetShopData(7).myPets);
        Assert.False(DataBaseRef.IsPayingUser());
    }

    [Theory]
    [MemberData(nameof(Plans))]
    public void Plans_decide_paying_and_the_free_delivery_state(PlanInfo plan, bool paying, freeDeliveryState state)
    {
        Load(m_store, new UserData { planInfo = plan }, s_shelters);
        // No dogs are loaded, so the delivery state has to come from the plan alone.
        Assert.Equal((paying, state), (DataBaseRef.IsPayingUser(), DataBaseRef.GetShopData(1).freeDeliveryState));
        var cancel = m_store.GetCancelSubscriptionData();
        Assert.Equal((plan.shipmentPlan, "player1"), (cancel.planInfo.shipmentPlan, cancel.userID));
    }

    [Fact]
    public void The_dog_at_risk_reaches_the_static_readers_through_its_setter()
    {
        m_store.VictimDogID = "9";
        Assert.Equal(("9", true), (DataBaseRef.victimDogIDStatic, DataBaseRef.thereIsVictimStatic));
        // Null clears the victim: the static id becomes an empty string, not null, and the flag
        // goes down.
        m_store.VictimDogID = null!;
        Assert.Equal(("", false), (DataBaseRef.victimDogIDStatic, DataBaseRef.thereIsVictimStatic));
    }
}
