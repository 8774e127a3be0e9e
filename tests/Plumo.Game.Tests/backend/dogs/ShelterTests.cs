/*
 * Checks how shelters received from the backend become the game's own records, and how the shelter
 * and package calls behave against a running local backend. The conversion tests need no backend:
 * a table pairs an input with a function that reads one aspect of the result, and a second table
 * drives the filter by app version. The operation tests adopt a dog to tie the player to its
 * shelter, wait for calls with Host.Await, then read the error lines and the request log to see
 * what was reported and sent. Steps inside those tests build on earlier ones, so their order
 * matters.
 */
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class ShelterConversionTests
{
    /// <summary>
    /// A row holds a label, the wire record, a reader for the converted shelter and the value it
    /// must give. Joining many members into one string lets a single row catch a swapped or dropped
    /// member, since the sample values differ by position.
    /// </summary>
    public static TheoryData<string, ShelterOutput, Func<Shelter, object?>, object?> Conversions()
    {
        // Kept in a local so that a later row can test for the same dictionary instance rather
        // than for equal contents.
        var meals = new Dictionary<string, double> { ["2026-01"] = 12.5 };
        var full = new ShelterOutput
        {
            name = "Sunny Paws", orgId = "sunny-paws", visitors = 7, shelterLink = "link", mail = "m", phone = "p",
            shelterLogo = "logo", shelterImage = "image", availableInSystem = true, monthlyNeedMeals = 3, monthlyNeedPlumos = 4,
            currentMonthPlumos = 5, earnedMealsLast30Days = meals, blacklisted = true, minSupportVersion = "1.2",
            ShelterTrueRescueFalse = true, rank = 9, lastCalculatedRankTime = "now", anchorX = 0.25f, anchorY = 0.75f,
            shelterAddress = new ShelterAddressOutput { address1 = "1 Road", city = "Town", latitude = "1.5", longitude = "-2.5" },
            comments = [new CommentOutput { comment = "kind", createdTime = "t1" }, new CommentOutput { comment = "clean", createdTime = "t2" }],
            contactPerson = ["Ann", "Bo"], rezuzContactPhones = ["555"],
        };
        // Its lists are empty rather than null, while the address and the meals map are left
        // unset; the rows below expect none for the lists and the map, but a default record for
        // the address.
        var bare = new ShelterOutput { orgId = "x", comments = [], contactPerson = [], rezuzContactPhones = [] };
        return new()
        {
            { "members copied", full, s => $"{s.name}|{s.orgId}|{s.visitors}|{s.shelterLink}|{s.mail}|{s.phone}|{s.shelterLogo}|{s.shelterImage}|{s.availableInSystem}|{s.monthlyNeedMeals}|{s.monthlyNeedPlumos}|{s.currentMonthPlumos}|{s.blacklisted}|{s.minSupportVersion}|{s.ShelterTrueRescueFalse}|{s.anchorX}|{s.anchorY}",
                "Sunny Paws|sunny-paws|7|link|m|p|logo|image|True|3|4|5|True|1.2|True|0.25|0.75" },
            { "address by member", full, s => $"{s.shelterAddress.address1}|{s.shelterAddress.city}|{s.shelterAddress.latitude}|{s.shelterAddress.longitude}|{s.shelterAddress.state}", "1 Road|Town|1.5|-2.5|" },
            { "comments in order", full, s => string.Join(",", s.comments!.Select(c => c.comment + "@" + c.createdTime)), "kind@t1,clean@t2" },
            { "lists in order", full, s => string.Join(",", s.contactPerson!.Concat(s.rezuzContactPhones!)), "Ann,Bo,555" },
            { "meals map shared", full, s => ReferenceEquals(s.earnedMealsLast30Days, meals), true },
            { "high necessity never set", full, s => s.highNecessity, false },
            { "empty comments are none", bare, s => s.comments == null, true },
            { "empty contacts are none", bare, s => s.contactPerson == null && s.rezuzContactPhones == null, true },
            { "missing address is the empty record", bare, s => s.shelterAddress.Equals(default(ShelterAddress)), true },
            { "missing map stays none", bare, s => s.earnedMealsLast30Days == null, true },
        };
    }

    [Theory]
    [MemberData(nameof(Conversions))]
    public void A_wire_shelter_converts_member_by_member(string what, ShelterOutput output, Func<Shelter, object?> read, object? expected)
    {
        // The static Equals compares boxed values by content and accepts null on either side; the
        // label becomes the failure message, naming the row that broke.
        Assert.True(Equals(expected, read(ConvertToShelter(output))), what);
    }

    /// <summary>
    /// The conversion hands over the dictionary itself, so a key written through the wire record
    /// after converting shows up in the game's record. A copy made during conversion would break
    /// this.
    /// </summary>
    [Fact]
    public void A_change_to_the_meals_map_is_seen_through_both_records()
    {
        var output = new ShelterOutput { earnedMealsLast30Days = new Dictionary<string, double>() };
        var shelter = ConvertToShelter(output);
        output.earnedMealsLast30Days["week"] = 3;
        Assert.Equal(3, shelter.earnedMealsLast30Days!["week"]);
    }

    /// <summary>
    /// The app is 2.4.0 here. Versions compare part by part: "2.10" is newer because 10 exceeds 4,
    /// though as a decimal it would be smaller. A missing or unreadable requirement does not hide
    /// the shelter, and "1e1" is not taken for the number ten.
    /// </summary>
    [Theory]
    [InlineData("2.4", true)]
    [InlineData("2.3", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("soon", true)]
    [InlineData(" 2.4 ", true)]
    [InlineData("2.5", false)]
    [InlineData("2.10", false)]
    [InlineData("2.4.1", false)]
    [InlineData("1e1", true)]
    public void Listing_hides_only_shelters_that_need_a_newer_app(string? minSupportVersion, bool listed)
    {
        // The second shelter is unavailable and sets no version, so it must be absent in all rows;
        // the result is either "a" alone or nothing.
        var shelters = new[]
        {
            new ShelterOutput { orgId = "a", availableInSystem = true, minSupportVersion = minSupportVersion },
            new ShelterOutput { orgId = "hidden", availableInSystem = false },
        };
        var ids = ListableShelters(shelters, new AppVersion(2, 4, 0)).Select(s => s.orgId).ToList();
        Assert.Equal(listed ? ["a"] : Array.Empty<string>(), ids);
    }
}

public sealed class ShelterOperationTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    [Fact]
    public void The_players_shelters_are_those_of_their_dogs_and_the_rest_are_next()
    {
        // A player without dogs gets a record with an empty list, not null; the adoption that
        // follows is what brings the shelter in.
        Assert.Empty(Host.Await(GetMySheltersAsync())!.shelters!);
        Adopt(100002);

        var mine = Host.Await(GetMySheltersAsync())!.shelters!;
        var item = Assert.Single(mine);
        Assert.Equal("sunny-paws", item.shelter!.orgId);
        Assert.True(item.enabled);
        Assert.True(item.hasMorePets);
        Assert.Equal("Sacramento", item.shelter.shelterAddress!.city);

        var next = Host.Await(GetNextEnabledSheltersAsync())!;
        // The adopted dog's shelter is left out of the next ones, which leaves 11.
        Assert.Equal(11, next.shelters!.Count);
        Assert.DoesNotContain(next.shelters, s => s.orgId == "sunny-paws");
        // The recommendation is an index into the returned list, so it holds for this list in this
        // order.
        Assert.Equal("evergreen-haven", next.shelters[next.recommended].orgId);
        Assert.Equal(11, Host.Await(GetAllSheltersAsync()).Count);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_shelter_is_found_by_id_in_any_letter_case_and_the_own_list_answers_first()
    {
        Adopt(100002);
        var mark = LogMark();
        var own = Host.Await(GetShelterAsync("SUNNY-PAWS"));
        Assert.Equal("Sunny Paws Rescue", own.name);
        // One request proves that a match in the player's own list ends the search, without asking
        // for the others.
        Assert.Equal(["GET /rest/shelters/my 200"], RequestsSince(mark, 1));

        Assert.Equal("Lone Star Tails", Host.Await(GetShelterAsync("lone-star-tails")).name);
        mark = LogMark();
        // An unknown id takes two requests before giving up and yields an empty record with a null
        // orgId, not an exception or a reported error.
        Assert.Null(Host.Await(GetShelterAsync("nowhere")).orgId);
        Assert.Equal(2, RequestsSince(mark, 2).Count);

        mark = LogMark();
        // An empty id is answered locally: the same empty record, with no request in the log.
        Assert.Null(Host.Await(GetShelterAsync("")).orgId);
        Assert.Empty(Errors.Lines);
        Assert.Empty(RequestsSince(mark));
    }

    [Fact]
    public void A_uid_header_that_is_not_the_callers_is_refused_and_reported()
    {
        // The session now names another user while the access token still belongs to the first, a
        // mismatch the backend answers with 403.
        Session.UserID = Backend.Host.Tokens.CreateUser();
        Assert.Null(Host.Await(GetMySheltersAsync()));
        Assert.StartsWith("[RequestError] HTTP/1.1 403", Assert.Single(Errors.Lines));
        // The two calls fail differently: the player's own shelters come back as null, the full
        // list as an empty list. Both report, hence two error lines.
        Assert.Empty(Host.Await(GetAllSheltersAsync()));
        Assert.Equal(2, Errors.Count);
    }

    [Fact]
    public void A_package_the_backend_does_not_have_is_none_unreported_and_a_sent_box_is_on_its_way_until_reported()
    {
        Assert.Null(Host.Await(GetPackageAsync("sunny-paws", "p-1")));
        Assert.Empty(Errors.Lines);

        Adopt(100002);
        var box = new Box { delivered = true, packageID = "0", meals = 2, plumos = 3, deliveredTime = DateTime.UtcNow };
        SeedClosedBox(100002, box);
        // The box must be stored as closed before this update, which then yields the package
        // "100002-0", made of the dog id and the box's package id.
        Host.Await(UpdatePetBoxesAsync("100002", box));
        // The package id is the backend's own, one per closed box.
        var package = Host.Await(GetPackageAsync("sunny-paws", "100002-0"))!;
        // The expected total of 5 equals the box's 2 meals plus 3 plumos.
        Assert.Equal(("ON_WAY", 5.0), (package.status, package.totalAmount));
        // Asking for the last deliveries is the report: afterwards the same package reads as
        // arrived. The lookup after it also shows that the shelter id ignores letter case.
        Host.Await(SendAsync<List<LastDeliveryDTO>>("GET", JsonRequest(RestEnvironments.GetLastDeliveries), default));
        Assert.Equal("ARRIVED", Host.Await(GetPackageAsync("SUNNY-PAWS", "100002-0"))!.status);

        // A malformed id also gives null, but unlike a package that is not there it is a bad
        // request and gets reported.
        Assert.Null(Host.Await(GetPackageAsync("sunny-paws", "bad id!")));
        Assert.StartsWith("[RequestError] HTTP/1.1 400", Assert.Single(Errors.Lines));
    }
}
