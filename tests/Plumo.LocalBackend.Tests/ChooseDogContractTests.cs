/*
 * Tests how a player picks dogs and how many dogs and shelters they may hold, through HTTP calls
 * to the backend of BackendFixture. A test first sets the served limits with ServeLimits, then
 * adopts dogs with AddPet and checks the status of each next step. The limits belong to the shared
 * host and outlast a test, so each test has to set its own before it adopts. Players are new in
 * each test, which keeps their dogs and allowances apart.
 */
using Microsoft.Extensions.DependencyInjection;
using Newtonsoft.Json.Linq;

namespace Plumo.LocalBackend.Tests;

/// <summary>The choose-dog paths over real HTTP: a shelter's available dogs, the dog limits and the shelter allowance.</summary>
public sealed class ChooseDogContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Looks the dog's shelter up in the backend's world so that the pair in the body matches. A
    /// dog id unknown to the world fails here, before a request is sent. Returns the status only,
    /// for example 201 for an adoption and 403 at a limit.
    /// </summary>
    private int AddPet(string token, int dogId) =>
        Call(HttpMethod.Post, "/rest/users/pets", token,
            $"{{\"organizationId\":\"{backend.Host.World.Dog(dogId)!["organizationID"]}\",\"petId\":\"{dogId}\"}}").Status;

    /// <summary>
    /// Replaces the limits for every player of this host, at once and without a restart, so a test
    /// can change them between two calls.
    /// </summary>
    private void ServeLimits(int withoutShield, int overall) =>
        backend.Host.Services.GetRequiredService<Emulator.RemoteConfigTemplate>().Set("SharedMealsWall",
            $"{{\"dogsWithoutShieldsLimit\":{withoutShield},\"overallLimit\":{overall}}}");

    [Fact]
    public void Available_animals_want_a_token_and_offer_at_most_three_free_dogs_in_the_offer_shape()
    {
        ServeLimits(8, 8);
        Assert.Equal(401, backend.Send(backend.Request(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/available-animals")).Status);
        var (_, token) = backend.NewUser();
        // Adopting 100002 takes it out of the offers, which is why the expected list starts at
        // 100003.
        Assert.Equal(201, AddPet(token, 100002));

        var (status, offers) = Call(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/available-animals?save_animal_ids=", token);
        Assert.Equal(200, status);
        var list = Assert.IsType<JArray>(offers);
        Assert.Equal([100003, 100004, 100005], list.Select(o => (int)o["id"]!));
        var first = (JObject)list[0];
        // Compares names in order, so a field that is added, dropped or moved fails the test.
        Assert.Equal(["id", "shelterName", "shelterLogo", "shelterAddress", "dogName", "dogImage", "shelterId", "faceLocation",
            "plumoBodyColors", "plumoAnimalType", "gender", "isAvailableForMedical"], first.Properties().Select(p => p.Name));
        Assert.Equal(("Sunny Paws Rescue", "CA", "sunny-paws"),
            ((string?)first["shelterName"], (string?)first["shelterAddress"]!["state"], (string?)first["shelterId"]));
        Assert.StartsWith(backend.Host.BaseUrl + "/media/dogs/100003/", (string)first["dogImage"]!);

        // The dogs shown last come after the others; the shelter's adopted dog is never offered.
        var (_, refreshed) = Call(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/available-animals?save_animal_ids=100003,100004,100005", token);
        Assert.Equal([100006, 100007, 100008], refreshed!.Select(o => (int)o["id"]!));
        var (_, allShown) = Call(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/available-animals?save_animal_ids=100003,100004,100005,100006,100007,100008", token);
        // With all six free dogs named as shown, none is left to go first, and the list starts
        // again at 100003 instead of coming back empty.
        Assert.Equal([100003, 100004, 100005], allShown!.Select(o => (int)o["id"]!));

        // A dog id that is not a number and a shelter id with a space are malformed, hence 400. A
        // well-formed shelter id that does not exist is 404.
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/shelter/v2/sunny-paws/available-animals?save_animal_ids=x", token).Status);
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/shelter/v2/sunny%20paws/available-animals", token).Status);
        Assert.Equal(404, Call(HttpMethod.Get, "/rest/shelter/v2/nowhere/available-animals", token).Status);
    }

    [Fact]
    public void The_dog_limits_are_the_served_ones_and_a_dog_beyond_them_is_refused_and_not_stored()
    {
        // The overall limit of 2 is the one that bites here, as two dogs stay well below the 5
        // allowed without a shield.
        ServeLimits(withoutShield: 5, overall: 2);
        var (_, token) = backend.NewUser();
        Assert.Equal(201, AddPet(token, 100002));
        Assert.Equal(201, AddPet(token, 100003));

        // The 99s in the query must have no effect: the reply carries the served 5 and 2. Both
        // dogs count under withoutShield because neither has a shield yet.
        var (_, limits) = Call(HttpMethod.Get, "/rest/users/pets/restrictions?withoutShield=99&overall=99", token);
        Assert.Equal("{\"unlimited\":false,\"withoutShield\":{\"limit\":5,\"current\":2},\"overall\":{\"limit\":2,\"current\":2}}",
            limits!.ToString(Newtonsoft.Json.Formatting.None));
        var (status, error) = Call(HttpMethod.Post, "/rest/users/pets", token, "{\"organizationId\":\"sunny-paws\",\"petId\":\"100004\"}");
        Assert.Equal(403, status);
        Assert.NotNull(error!["message"]);
        Assert.Equal(2, Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!.Count());

        // The shield allowance holds on its own too.
        ServeLimits(withoutShield: 2, overall: 9);
        // Now the overall limit leaves room (2 of 9), so the refusal can only come from the two
        // dogs without a shield.
        Assert.Equal(403, AddPet(token, 100004));
        ServeLimits(withoutShield: 9, overall: 9);
        // The dog refused twice is accepted once there is room, so the refusals left no trace of
        // it.
        Assert.Equal(201, AddPet(token, 100004));
    }

    [Fact]
    public void The_shelter_allowance_rises_only_by_what_the_players_shelters_and_dogs_earn()
    {
        ServeLimits(9, 9);
        var (uid, token) = backend.NewUser();
        // Builds the body with the whole new allowance, not a step to add.
        string Max(int value) => $"{{\"property\":\"MAX_SHELTERS_AMOUNT\",\"value\":{value}}}";

        // A new player: no shelter, one slot; one more than that is allowed, a jump is not.
        Assert.Equal(403, Call(HttpMethod.Put, "/rest/users", token, Max(3)).Status);
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users", token, Max(2)).Status);
        // After 2 has been accepted, going back to 1 is refused, so the value cannot be lowered.
        Assert.Equal(403, Call(HttpMethod.Put, "/rest/users", token, Max(1)).Status);

        // Four dogs of one shelter pass its first target (3): two slots, so three is allowed now.
        foreach (var id in new[] { 100002, 100003, 100004, 100005 }) Assert.Equal(201, AddPet(token, id));
        // Two slots plus one gives 3, and 4 is one too many.
        Assert.Equal(200, Call(HttpMethod.Put, "/rest/users", token, Max(3)).Status);
        Assert.Equal(403, Call(HttpMethod.Put, "/rest/users", token, Max(4)).Status);
        // Reads the stored user document directly to show that the refused 4 did not overwrite the
        // accepted 3.
        Assert.Equal(3, (int)backend.Host.Documents.Get($"users/{uid}")!.Data["maxSheltersAmount"]!);
    }
}
