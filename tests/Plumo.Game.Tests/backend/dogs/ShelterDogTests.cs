/*
 * Checks how the game gets shelter dogs from a local backend: one by its ids, many through a
 * filter that becomes a JSON search body, and a dog's card that is kept as a JSON file on disk.
 * The card tests turn on RemoteConfig.LocalShelterDataVersion: a file with that version is served
 * without a request, and another version is loaded anew and written over it. The request log and
 * the file together show where an answer came from.
 */
using Newtonsoft.Json.Linq;
using Timestamp = Plumo.Platform.Hosted.Timestamp;
using Plumo.Platform.Rest;
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class ShelterDogTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void A_dog_comes_with_absolute_photos_and_its_pick_count()
    {
        Host.Await(IncrementPickedDogAsync("lone-star-tails", 100012));
        var dog = Host.Await(GetDogDataAsync("100012", "lone-star-tails"));
        Assert.Equal(100012, dog.id);
        Assert.Equal(Status.ADOPTABLE, dog.Status);
        Assert.StartsWith(BaseUrl + "/media/dogs/100012/", dog.photos![0].small);
        // Other picks of the dog may be counted too, so this is a lower bound.
        Assert.True(dog.usersPickedTheDog >= 1);

        // Gifts go only to the player's own dogs, out of what their boxes earned.
        var before = dog.dogGifts?.totalPlumosAmount ?? 0;
        Host.Await(UpdateTotalDogGiftsAsync(100012, "lone-star-tails", addPlumos: 4, addMeals: 2, addToys: 1));
        // This player has not adopted the dog, so the gift is answered 404 and the total stays. A
        // dog without gifts counts as 0 in both readings.
        Assert.Equal(before, Host.Await(GetDogDataAsync("100012", "lone-star-tails")).dogGifts?.totalPlumosAmount ?? 0);
        Assert.Contains("404", Assert.Single(Errors.Lines));
    }

    [Fact]
    public void A_dog_of_another_shelter_fails_the_caller_with_both_ids_and_is_not_reported()
    {
        var error = Assert.Throws<RequestError>(() => Host.Await(GetDogDataAsync("100012", "sunny-paws")));
        Assert.Equal(404, error.StatusCode);
        // The exception carries the dog and the shelter in its Data, so the caller can name the
        // missing pair without taking the address apart.
        Assert.Equal("100012 sunny-paws", error.Data[PetDoesNotExistKey]);
        Assert.EndsWith("/rest/shelter/sunny-paws/pet/100012", error.Request.Uri);
        Assert.Empty(Errors.Lines);
    }

    /// <summary>
    /// Each row is a label for the failure message, a filter and the exact body, so the order of
    /// properties and the written nulls count as well. Ages are joined by a comma without a space,
    /// and an empty age list becomes null, but missing ignoreIds become an empty list. An unset
    /// time is sent as the start of 1970, while a time before that becomes null. countNonQuery is
    /// not sent at all.
    /// </summary>
    public static TheoryData<string, AnimalsFilter, string> Bodies() => new()
    {
        {
            "all defaults", new AnimalsFilter(),
            "{\"gender\":null,\"age\":null,\"status\":null,\"plumoPublished\":null,\"statusUpdatedTime\":\"1970-01-01T00:00:00.0000000Z\",\"shelterOrgId\":null,\"id\":0,\"ignoreIds\":[],\"count\":0}"
        },
        {
            "every value", new AnimalsFilter
            {
                Gender = AnimalFilterGender.Female, Age = [AnimalFilterAge.Young, AnimalFilterAge.Adult], Status = AnimalFilterStatus.Adoptable,
                PlumoPublished = AnimalPublishedStatus.True, ShelterName = "org7", id = 4, ignoreIds = [1, 2], count = 3, countNonQuery = 3,
                StatusUpdatedTime = new Timestamp(new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc)),
            },
            "{\"gender\":\"FEMALE\",\"age\":\"Young,Adult\",\"status\":\"ADOPTABLE\",\"plumoPublished\":\"TRUE\",\"statusUpdatedTime\":\"2026-02-03T04:05:06.0000000Z\",\"shelterOrgId\":\"org7\",\"id\":4,\"ignoreIds\":[1,2],\"count\":3}"
        },
        {
            "before the minimum time", new AnimalsFilter { Age = [], StatusUpdatedTime = new Timestamp(new DateTime(1969, 12, 31, 0, 0, 0, DateTimeKind.Utc)) },
            "{\"gender\":null,\"age\":null,\"status\":null,\"plumoPublished\":null,\"statusUpdatedTime\":null,\"shelterOrgId\":null,\"id\":0,\"ignoreIds\":[],\"count\":0}"
        },
    };

    /// <summary>
    /// The filter passes through FilterRequest and ModelJson, so the mapping and the way it is
    /// written are held by one comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_filter_becomes_the_search_body(string what, AnimalsFilter filter, string expected) =>
        Assert.True(expected == ModelJson.Write(FilterRequest(filter)), what + ": " + ModelJson.Write(FilterRequest(filter)));

    [Fact]
    public void The_choose_dog_search_leaves_out_the_players_dogs_and_a_failed_search_is_reported_wrapped()
    {
        var filter = new AnimalsFilter
        {
            Status = AnimalFilterStatus.Adoptable, PlumoPublished = AnimalPublishedStatus.True, ShelterName = "sunny-paws",
            ignoreIds = [100002, 100004], count = 3, countNonQuery = 3,
        };
        var dogs = Host.Await(FetchDogsDataAsync(filter));
        Assert.Equal(3, dogs.Count);
        Assert.All(dogs, d => Assert.Equal("ADOPTABLE", d.status));
        // 100002 and 100004 are left out by ignoreIds; 100001 is not in that list and must be
        // missing because it is already adopted.
        Assert.DoesNotContain(dogs, d => d.id is 100002 or 100004 or 100001);

        // The copy made by with leaves the first filter unchanged for the failed search below.
        var males = Host.Await(FetchDogsDataAsync(filter with { Gender = AnimalFilterGender.Male, count = 0 }));
        Assert.All(males, d => Assert.Equal("Male", d.gender));
        Assert.Empty(Errors.Lines);

        Session.AccessToken = null;
        // A failed search gives the caller an empty list; that it failed shows only in the report.
        Assert.Empty(Host.Await(FetchDogsDataAsync(filter)));
        Assert.StartsWith("[BackendOperationException] Error fetching dogs: HTTP/1.1 401", Assert.Single(Errors.Lines));
    }

    /// <summary>
    /// Uses the game's own path function, so the tests look at the very file the game reads and
    /// writes.
    /// </summary>
    private string CardFile(int petId) => FirestoreUserDataProvider.GetLocalShelterDataPath(petId);

    [Fact]
    public void A_dogs_card_is_cached_as_json_and_served_from_the_cache_while_its_version_holds()
    {
        RemoteConfig.LocalShelterDataVersion = 3;
        var card = Host.Await(LoadShelterData(100002, "sunny-paws"));
        Assert.Equal((string)Backend.Host.World.Dog(100002)!["name"]!, card.name);
        Assert.Equal(card.name, (string?)JObject.Parse(File.ReadAllText(CardFile(100002)))["name"]);
        Assert.Equal(3, (long)JObject.Parse(File.ReadAllText(CardFile(100002)))["version"]!);

        var mark = LogMark();
        Assert.Equal(card.name, Host.Await(LoadShelterData(100002, "sunny-paws")).name);
        // The mark was set after the first load, so an empty log means that this card came from
        // the file.
        Assert.Empty(RequestsSince(mark));

        // The file still says 3, so raising the version makes it stale: one request follows and
        // the file is rewritten with 4.
        RemoteConfig.LocalShelterDataVersion = 4;
        Host.Await(LoadShelterData(100002, "sunny-paws"));
        Assert.Single(RequestsSince(mark, 1));
        Assert.Equal(4, (long)JObject.Parse(File.ReadAllText(CardFile(100002)))["version"]!);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_corrupt_card_file_is_reported_once_and_replaced_from_the_backend()
    {
        // WriteAllBytes does not create folders, and no card has been stored yet in this test that
        // would have made this one.
        Directory.CreateDirectory(LocalCaches.Folder);
        File.WriteAllBytes(CardFile(100003), [0x00, 0x01, 0x02, 0xFF, 0x7B]);
        var card = Host.Await(LoadShelterData(100003, "sunny-paws"));
        Assert.False(string.IsNullOrEmpty(card.name));
        // The single report is for the unreadable file; the load itself goes on and returns the
        // backend's card.
        Assert.Single(Errors.Lines);
        Assert.Equal(card.name, (string?)JObject.Parse(File.ReadAllText(CardFile(100003)))["name"]);
    }

    [Fact]
    public void A_failed_remote_card_load_is_not_cached_so_the_next_load_tries_again()
    {
        var mark = LogMark();
        // A failed load neither throws nor returns null, but gives a card without a name, so
        // callers have to look at the name.
        Assert.Null(Host.Await(LoadShelterData(100003, "lone-star-tails")).name);
        Assert.StartsWith("[RequestError] HTTP/1.1 404", Assert.Single(Errors.Lines));
        Assert.False(File.Exists(CardFile(100003)));

        Host.Await(LoadShelterData(100003, "lone-star-tails"));
        // One request for each load: had the nameless card been stored, the second load would have
        // found it and asked nothing.
        Assert.Equal(2, RequestsSince(mark, 2).Count);

        // Called directly, the remote load fails in the same way and adds the third report.
        Assert.Null(Host.Await(LoadShelterDataRemotely(100003, "lone-star-tails")).name);
        Assert.Equal(3, Errors.Count);
    }
}
