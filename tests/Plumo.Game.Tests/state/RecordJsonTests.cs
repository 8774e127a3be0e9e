/*
 * Checks how the game's records go to and from the backend's JSON, and the small conversions that
 * hang on their members. The sample builders at the end give linked records (dog 42 of
 * organisation org-1) that feed the round-trip cases and several single checks. The round trip
 * writes, reads and writes again, while the other tests parse the written text or read hand-made
 * replies to pin which names appear and which are ignored. The rest covers ids, adoption states,
 * dates, timestamps and breed texts, mostly at the edges where input is missing or malformed.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Plumo.Game.Tests;

public sealed class RecordJsonTests : GameStateTest
{
    /// <summary>
    /// Carries the UTC kind and whole seconds, so the same instant can be compared after any of the
    /// conversions.
    /// </summary>
    private static readonly DateTime s_when = new(2025, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    /// <summary>
    /// Each entry becomes one theory case. Nested records, lists, dictionaries and
    /// DateTime.MaxValue are filled on purpose: a member left at its default would not show whether
    /// its value survives.
    /// </summary>
    public static TheoryData<object> Records => new()
    {
        new UserData
        {
            deliveredBoxes = 7, currentShelters = ["org-1"], loginTime = s_when, nickName = "Ada", os = "Android",
            onBoarding = new OnBoarding { chooseDog = true, healthBar = true },
            rollsDetails = new RollsDetails { rollCountMaxInDay = 20, rollGivenDate = s_when },
            planInfo = new PlanInfo { meal1Plan = 1, planSubscriptionDetails = [new PlanSubscriptionDetail { planName = "MEAL_1", cancelOn = DateTime.MaxValue }] },
            locationData = new LocationData { country = "Italy", lat = 45.07f },
            permittedNotifications = new() { ["foundAHome"] = true },
            abTestValues = new() { ["BackendMessagesEnabled"] = true },
            userEarning = new UserEarning { foodGrains = 12.5f, medSupplies = 2 },
            myPets = [SamplePet()],
        },
        SamplePet(),
        new List<Shelter> { SampleShelter() },
        SampleDog(),
        LocalShelterData.From(SampleDog()),
        new PlanInfoDTO { meal3Plan = 2, planSubscriptionDetails = [new PlanSubscriptionDetailDTO { planId = "p1", cancelOn = new JavaTimestamp { seconds = 1_900_000_000 } }] },
        new Pets { petCollection = { ["42"] = SamplePet() } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_survive_a_round_trip_through_the_backends_json(object record)
    {
        // The comparison is between two texts, so the records need no equality of their own.
        var json = ModelJson.Write(record);
        // The parameter is typed object, so the runtime type has to be passed; otherwise Json.NET
        // would return a JObject and the second text would prove nothing about the record.
        var back = JsonConvert.DeserializeObject(json, record.GetType(), ModelJson.Default);

        Assert.Equal(json, ModelJson.Write(back));
        // Some bad values are reported as a line instead of thrown, as the pet id test shows, so a
        // clean round trip must also leave this list empty.
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_pet_json_carries_the_derived_id_and_state_number_but_never_reads_the_number_back()
    {
        var pet = SamplePet();
        // Replaces the sample's ADOPTABLE with a name the state does not know: the text is written
        // unchanged, while the derived number falls back to 0.
        pet.status = "RETURNED_TO_OWNER";

        var json = JObject.Parse(ModelJson.Write(pet));
        Assert.Equal("42", (string?)json["id"]);
        Assert.Equal("RETURNED_TO_OWNER", (string?)json["status"]);
        Assert.Equal(0, (int)json["Status"]!);

        // Whichever comes first, the text is the state: an unknown name does not turn into ADOPTED.
        var back = ModelJson.Read<MyPets>("{\"Status\": 0, \"status\": \"RETURNED_TO_OWNER\", \"petID\": 42}")!;
        Assert.Equal("RETURNED_TO_OWNER", back.status);
        // FOSTERED is number 3, as the state cases below show, so the 1 that comes last here would
        // change the result if the number were read.
        var reordered = ModelJson.Read<MyPets>("{\"status\": \"FOSTERED\", \"Status\": 1}")!;
        Assert.Equal(Status.FOSTERED, reordered.Status);
    }

    [Fact]
    public void Derived_members_stay_out_of_the_json()
    {
        // mealName gets a value so that its absence means it is left out, not merely empty. The
        // JObject indexer gives a C# null only for a missing name; a member written as null would
        // come back as a token and fail Assert.Null.
        var detail = JObject.Parse(ModelJson.Write(new PlanSubscriptionDetail { paymentType = "GOOGLE_PLAY", mealName = "x" }));
        Assert.Null(detail["PaymentType"]);
        Assert.Null(detail["IsActive"]);
        Assert.Null(detail["details"]);
        Assert.Null(detail["mealName"]);

        var shelter = JObject.Parse(ModelJson.Write(SampleShelter()));
        Assert.Null(shelter["Anchor"]);
        Assert.Null(shelter["storedShelterSprite"]);
        // The two stored coordinates are what travels; Anchor is rebuilt from them and would only
        // repeat them.
        Assert.Equal(3.5f, (float)shelter["anchorX"]!);

        Assert.Null(JObject.Parse(ModelJson.Write(SampleDog()))["Status"]);
        Assert.Null(JObject.Parse(ModelJson.Write(new Puzzle()))["pieces"]);
    }

    [Fact]
    public void The_user_details_reply_fills_the_player_record()
    {
        // Gathers what a real reply may hold: a null, a name in other casing (OS for os), a member
        // the record lacks, and no onBoarding at all.
        const string reply = "{\"deliveredBoxes\": 3, \"nickName\": null, \"OS\": \"Android\", \"unknownMember\": 1, " +
                             "\"abTestValues\": {\"BackendMessagesEnabled\": false}}";

        var user = JsonConvert.DeserializeObject<UserData>(reply, ModelJson.SkipNulls)!;

        Assert.Equal(3, user.deliveredBoxes);
        Assert.Equal("Android", user.os);
        // onBoarding is missing from the reply, so it must equal an untouched value with no step
        // passed.
        Assert.Equal(default, user.onBoarding);
        Assert.Equal(false, user.abTestValues!["BackendMessagesEnabled"]);
    }

    [Fact]
    public void A_value_record_read_from_the_player_is_a_copy()
    {
        var user = new UserData();
        // Reading onBoarding copies it, so a change to the copy is lost until the whole value is
        // assigned back. Code that marks a step as passed has to read, change and store.
        var steps = user.onBoarding;
        steps.chooseDog = true;
        Assert.False(user.onBoarding.chooseDog);

        user.onBoarding = steps;
        Assert.True(user.onBoarding.chooseDog);
    }

    [Fact]
    public void A_pet_id_text_sets_the_number_and_a_bad_one_is_reported()
    {
        // Spaces around the number are dropped, giving 42. Is compares with the number's plain
        // text, so "042" does not match although it has the same numeric value.
        var pet = new MyPets { id = " 42 " };
        Assert.Equal(42, pet.petID);
        Assert.True(pet.Is("42"));
        Assert.False(pet.Is("042"));

        // A text that is no number leaves the earlier 42 in place and adds one error line instead
        // of throwing.
        pet.id = "4x2";
        Assert.Equal(42, pet.petID);
        Assert.Single(Errors.Lines);
    }

    /// <summary>
    /// Names match by exact case, so "lost" is unknown and falls back to ADOPTED, as null does. A
    /// numeric text is taken as the state's number, so "3" gives FOSTERED. Both record types must
    /// agree on this.
    /// </summary>
    [Theory]
    [InlineData("LOST", Status.LOST)]
    [InlineData("lost", Status.ADOPTED)]
    [InlineData("3", Status.FOSTERED)]
    [InlineData(null, Status.ADOPTED)]
    public void The_adoption_state_is_read_by_its_exact_name(string? text, Status expected)
    {
        Assert.Equal(expected, new MyPets { status = text }.Status);
        Assert.Equal(expected, new DogData { status = text }.Status);
    }

    [Fact]
    public void Setting_the_adoption_state_stores_its_name()
    {
        var pet = new MyPets { Status = Status.FOSTERED };
        Assert.Equal("FOSTERED", pet.status);
    }

    /// <summary>
    /// Texts that are no real date go to one end of the DateTime range instead of throwing:
    /// 9999-99-99 and 1000-13-45 to the top, the 0001 texts, words, empty and null to the bottom.
    /// </summary>
    public static TheoryData<string?, DateTime> DateTexts => new()
    {
        { "2024-05-06T07:08:09Z", new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc) },
        { "0001/xx", DateTime.MinValue },
        { "9999-99-99", DateTime.MaxValue },
        { "1000-13-45", DateTime.MaxValue },
        { "0001-9999", DateTime.MinValue },
        { "soon", DateTime.MinValue },
        { "", DateTime.MinValue },
        { null, DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(DateTexts))]
    public void Backend_date_texts_read_tolerantly(string? text, DateTime expected)
    {
        Assert.Equal(expected, MyPetsDTO.EnsureDateTimeRange(text));
    }

    [Fact]
    public void A_backend_dog_becomes_the_games_record_sharing_its_facts_and_bond()
    {
        // The empty box list is needed, because the conversion refuses a dog without one.
        // cleanTime is left out to show that a missing date becomes DateTime.MinValue.
        var dto = ModelJson.Read<MyPetsDTO>(
            "{\"id\": \"42\", \"deliveries\": 2, \"boxes\": [], \"status\": \"ADOPTABLE\", " +
            "\"poopTime\": \"2024-05-06T07:08:09Z\", \"lastFeedTime\": \"9999-12-31\", " +
            "\"dogInfo\": {\"breed\": \"OPEN\"}, \"bondData\": {\"trust\": {\"level\": 40}}}")!;

        var pet = MyPetsDTO.From(dto);

        Assert.Equal(42, pet.petID);
        Assert.Empty(pet.boxes!);
        Assert.Equal(2, pet.deliveries);
        Assert.Equal(Status.ADOPTABLE, pet.Status);
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), pet.poopTime);
        Assert.Equal(DateTime.MinValue, pet.cleanTime);
        // The facts and the bond are handed over by reference, so a change made through either
        // record shows in the other.
        Assert.Same(dto.dogInfo, pet.dogInfo);
        Assert.Same(dto.bondData, pet.bondData);
        // Neither number is in the JSON, so both must stay 0 after the conversion.
        Assert.Equal(0, pet.dogInfo!.breedMultiplier);
        Assert.Equal(0, pet.rollSum);
    }

    [Fact]
    public void A_backend_dog_without_a_box_list_cannot_be_converted()
    {
        // Without "boxes" the conversion throws, unlike the empty list above, which gives a pet
        // with no boxes.
        var dto = ModelJson.Read<MyPetsDTO>("{\"id\": \"42\"}")!;
        Assert.Throws<InvalidDataException>(() => MyPetsDTO.From(dto));
    }

    [Fact]
    public void Seconds_and_nanos_become_utc_times_and_float_toys_are_rounded_down()
    {
        // A tick is 100 nanoseconds and the remainder is cut: 999,999,999 nanos give 9,999,999
        // ticks, where rounding up would reach the next second. Likewise 150 nanos give 1 tick,
        // and 2.9 toys give 2.
        var box = BoxRestDto.From(new BoxRestDto
        {
            toys = 2.9f, medSupplies = 3,
            deliveredTime = new TimeStamp { seconds = 60, nanos = 999_999_999 },
        });
        Assert.Equal(2, box.toys);
        Assert.Equal(3f, box.medSupplies);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(60).AddTicks(9_999_999), box.deliveredTime);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, box.deliveredTime.Kind);

        Assert.Equal(DateTime.UnixEpoch.AddTicks(1), new JavaTimestamp { seconds = 0, nanos = 150 }.ToDateTime());
    }

    /// <summary>
    /// Unknown wins over the names, a mixed dog joins both with a space (which stays at the end
    /// when the second is empty), and a dog that is not mixed shows just the first.
    /// </summary>
    [Theory]
    [InlineData(true, true, "x", "y", "Unknown")]
    [InlineData(false, true, "Beagle", "", "Beagle ")]
    [InlineData(false, true, "Beagle", "Boxer", "Beagle Boxer")]
    [InlineData(false, false, "Beagle", "Boxer", "Beagle")]
    public void The_breed_text_shown_to_the_player(bool unknown, bool mixed, string primary, string secondary, string shown)
    {
        Assert.Equal(shown, new Breeds { unknown = unknown, mixed = mixed, primary = primary, secondary = secondary }.ToString());
    }

    [Fact]
    public void Organisation_ids_match_ignoring_case()
    {
        Assert.True(SampleShelter().Is("ORG-1"));
        // Two missing ids count as equal, a missing and a present one do not.
        Assert.True(Shelter.Equals((string?)null, null));
        Assert.False(Shelter.Equals(null, "org-1"));
        // Distinct compares hash codes before equality, so this also shows that the comparer
        // hashes both spellings alike.
        Assert.Single(new[] { "org-1", "ORG-1" }.Distinct(Shelter.OrgIdComparer));
    }

    /// <summary>
    /// Builds a new pet on each call, so a test may change its copy. Setting id also sets petID to
    /// 42.
    /// </summary>
    internal static MyPets SamplePet() => new()
    {
        id = "42", organizationID = "org-1", status = "ADOPTABLE", healthBar = 80, deliveries = 1, plan = "NONE",
        poopTime = s_when, boxes = [new Box { delivered = true, deliveredTime = s_when, foodGrains = 320 }, new Box { packageID = "0" }],
        localShelterData = LocalShelterData.From(SampleDog()), dogInfo = new DogInfo(3), bondData = new BondData(),
        dogTrophies = new DogTrophy { goldAmount = 1 }, plumoVideos = ["v1.mp4"],
    };

    /// <summary>
    /// Id and organisation match the sample pet and shelter. The second photo has no full picture,
    /// so a partly filled entry goes through the round trip too.
    /// </summary>
    internal static DogData SampleDog() => new()
    {
        id = 42, name = "Luna", organizationID = "org-1", status = "ADOPTABLE", age = "Young", gender = "Female",
        breeds = new Breeds { primary = "Beagle" }, plumoUpdatedDate = s_when, published_at = "2024-01-02T00:00:00Z",
        photos = [new DogPhotos { small = "s1.jpg", full = "f1.jpg" }, new DogPhotos { small = "s2.jpg" }],
        plumoBodyColors = new PlumoBodyColors { body = "#c08040", nose = "#202020" },
        faceLocation = new FaceLocation { centerXPivot = 0.4f, centerYPivot = 0.6f, orgId = "org-1" },
        dogGifts = new DogGifts { totalMealsAmount = 4 }, plumoVideos = ["v1.mp4"],
    };

    /// <summary>
    /// The anchors and the meal count are exact in binary, so their checks need no tolerance.
    /// </summary>
    internal static Shelter SampleShelter() => new()
    {
        name = "Happy Tails", orgId = "org-1", availableInSystem = true, minSupportVersion = "1.2",
        shelterAddress = new ShelterAddress { city = "Turin", latitude = "45.07" }, anchorX = 3.5f, anchorY = -1.25f,
        comments = [new Comment { comment = "Lovely", createdTime = "2024-01-01" }],
        earnedMealsLast30Days = new() { ["2024-05"] = 12.5 },
    };
}
