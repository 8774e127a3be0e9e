/*
 * Checks over HTTP who may read a row of a medical clan, and that pets carry the start and end of
 * their dog's medical event. Reading a dog's progress route opens its event, so the tests call
 * that route before they expect a row or a window. The status codes are checked from refusals to
 * success, with the same user and token throughout.
 */
using Newtonsoft.Json.Linq;

namespace Plumo.LocalBackend.Tests;

/// <summary>The player's own row in a dog's medical clan and the event window the pets carry, over real HTTP.</summary>
public sealed class LiveEventsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Drops the third value that the fixture's Send returns, as these tests look at status and
    /// body alone.
    /// </summary>
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    [Fact]
    public void The_own_row_is_the_callers_only_and_needs_a_running_event()
    {
        var (me, token) = backend.NewUser();
        var (other, _) = backend.NewUser();
        // No event has opened for this medical dog yet.
        Assert.Equal(404, Call(HttpMethod.Get, $"/rest/users/med-leaderboard-item/100011/user/{me}", token).Status);
        // Called for its effect: it opens the event for 100005, without which the 200 further down
        // would be a 404.
        Call(HttpMethod.Get, "/rest/shelter/sunny-paws/animals/100005/leaderboard-med/progress", token);
        Assert.Equal(403, Call(HttpMethod.Get, $"/rest/users/med-leaderboard-item/100005/user/{other}", token).Status);
        // Malformed input gives 400, not 404 or 403: "5x" is not a number, and "a%20b" decodes to
        // a user id with a space in it.
        Assert.Equal(400, Call(HttpMethod.Get, $"/rest/users/med-leaderboard-item/5x/user/{me}", token).Status);
        Assert.Equal(400, Call(HttpMethod.Get, "/rest/users/med-leaderboard-item/100005/user/a%20b", token).Status);
        // A dog that takes no medical supplies has no event.
        Assert.Equal(404, Call(HttpMethod.Get, $"/rest/users/med-leaderboard-item/100003/user/{me}", token).Status);

        // The row exists before the player has given anything, with 0 bags.
        var (status, row) = Call(HttpMethod.Get, $"/rest/users/med-leaderboard-item/100005/user/{me}", token);
        Assert.Equal(200, status);
        Assert.Equal(0, (int)row!["medBags"]!);
        Assert.Equal(me, (string?)row["uid"]);
    }

    [Fact]
    public void A_new_pet_and_the_pet_list_carry_the_dogs_event_window()
    {
        var (_, token) = backend.NewUser();
        // Opens the event first and keeps its window, which the new pet and the list must then
        // repeat exactly.
        var (_, progress) = Call(HttpMethod.Get, "/rest/shelter/sunny-paws/animals/100004/leaderboard-med/progress", token);
        var (status, pet) = Call(HttpMethod.Post, "/rest/users/pets", token, "{\"organizationId\":\"sunny-paws\",\"petId\":\"100004\"}");
        Assert.Equal(201, status);
        Assert.Equal((string?)progress!["startTime"], (string?)pet!["medicalClanStartTime"]);
        Assert.Equal((string?)progress["endTime"], (string?)pet["medicalClanEndTime"]);

        // A second pet without a medical event, so the list has to tell the two apart: the window
        // on 100004 and null on 100003.
        Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, "{\"organizationId\":\"sunny-paws\",\"petId\":\"100003\"}").Status);
        var list = (JArray)Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!;
        var medical = list.Single(p => (int)p["petID"]! == 100004);
        Assert.Equal((string?)progress["endTime"], (string?)medical["medicalClanEndTime"]);
        Assert.Null((string?)list.Single(p => (int)p["petID"]! == 100003)["medicalClanEndTime"]);
    }
}
