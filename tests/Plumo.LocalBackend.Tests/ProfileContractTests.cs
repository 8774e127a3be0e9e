/*
 * Sends profile and property writes over HTTP, then reads the user's document from the store to
 * see what was kept. Put gives only the status, so each rule is checked twice: by that status and
 * by the stored value from Field. Players from NewUser start without a nickname, so a refused
 * first name shows as null, while players made by anonymous sign-up already have a given one. The
 * backend is shared by the tests here, which is why names that must be free carry a random part.
 */
using Newtonsoft.Json.Linq;

namespace Plumo.LocalBackend.Tests;

public sealed class ProfileContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// A null token sends the request without a caller, which the profile route answers with 401.
    /// </summary>
    private int Put(string path, string? token, string json) => backend.Send(backend.Request(HttpMethod.Put, path, token, json)).Status;

    private JToken? Field(string uid, string field) => backend.Host.Documents.Get($"users/{uid}")?.Data[field];

    /// <summary>
    /// Building the body through JObject escapes quotes and backslashes, so the name reaches the
    /// backend exactly as the case gives it.
    /// </summary>
    private static string Name(string nickName) => new JObject { ["nickName"] = nickName }.ToString();

    /// <summary>
    /// Length counts after trimming: "  a " is four characters as sent but one when trimmed, so it
    /// is refused, while "  Sam Rivera  " is kept as 10. "twenty-one characters" is 21, one too
    /// many.
    /// </summary>
    public static TheoryData<string, int, string?> Names => new()
    {
        // sent, status, stored
        { "  Sam Rivera  ", 200, "Sam Rivera" },
        { "dog_friend-2.0", 200, "dog_friend-2.0" },
        { "Zoë", 200, "Zoë" },
        { "S", 400, null },
        { "  a ", 400, null },
        { "twenty-one characters", 400, null },
        { "Robert'); DROP--", 400, null },
        { "<b>me</b>", 400, null },
        { "<color=#F00>Me", 400, null },
        { "Sam & Co", 400, null },
        { "HappyPaw#0042", 200, "HappyPaw#0042" },
        { "#1 dog fan", 200, "#1 dog fan" },
        { "", 400, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_nickname_is_trimmed_and_must_be_2_to_20_letters_digits_spaces_or_the_marks_of_the_rule(string sent, int status, string? stored)
    {
        var (me, token) = backend.NewUser();
        Assert.Equal(status, Put("/rest/users/profile", token, Name(sent)));
        // Stored is null for the refused cases, which holds because this player had no nickname
        // before the write.
        Assert.Equal(stored, (string?)Field(me, "nickName"));
    }

    [Fact]
    public void The_name_a_new_player_is_given_is_one_the_backend_takes_back_and_lets_the_player_edit()
    {
        // Given names can differ from one sign-up to the next, so several are tried rather than
        // one.
        for (var i = 0; i < 12; i++)
        {
            var (status, reply, _) = backend.Send(backend.Request(HttpMethod.Post, "/v1/auth/anonymous-signup"));
            Assert.Equal(200, status);
            var (uid, token) = ((string)reply!["userId"]!, (string)reply["accessToken"]!);
            var given = (string)Field(uid, "nickName")!;
            Assert.Contains('#', given);

            // Sending back the name one already holds must not count as taking another player's.
            Assert.Equal(200, Put("/rest/users/profile", token, Name(given)));
            // The player's small edit of it, as the field shows it: one digit fewer.
            var edited = given[..^1];
            // A name such as HappyPaw#0042 becomes HappyPaw#004, so the rule can't demand a fixed
            // number of digits after the mark.
            Assert.Equal(200, Put("/rest/users/profile", token, Name(edited)));
            Assert.Equal(edited, (string?)Field(uid, "nickName"));
        }
    }

    [Fact]
    public void A_nickname_another_player_holds_in_any_case_is_refused_and_the_holder_may_keep_it()
    {
        var (first, firstToken) = backend.NewUser();
        var (second, secondToken) = backend.NewUser();
        var taken = "Luna" + Guid.NewGuid().ToString("N")[..6];
        Assert.Equal(200, Put("/rest/users/profile", firstToken, Name(taken)));

        Assert.Equal(400, Put("/rest/users/profile", secondToken, Name(taken.ToUpperInvariant())));
        // The refused player still has no name at all, so nothing was written before the check.
        Assert.Null(Field(second, "nickName"));
        Assert.Equal(200, Put("/rest/users/profile", firstToken, Name(taken.ToLowerInvariant())));
        Assert.Equal(taken.ToLowerInvariant(), (string?)Field(first, "nickName"));
        Assert.Equal(401, Put("/rest/users/profile", null, Name("Nobody")));
        // A nickname must be a JSON string; a number is refused, not turned into text.
        Assert.Equal(400, Put("/rest/users/profile", firstToken, "{\"nickName\":42}"));
    }

    [Fact]
    public void The_profile_picture_is_none_or_one_of_the_callers_own_dogs()
    {
        var (me, token) = backend.NewUser();
        var (_, otherToken) = backend.NewUser();
        var dog = backend.Host.World.Dogs[0];
        var body = $"{{\"organizationId\":\"{dog["organizationID"]}\",\"petId\":\"{dog["id"]}\"}}";
        // Another player takes the dog first, so the refusal below shows that a dog must be the
        // caller's own and not merely somebody's.
        Assert.Equal(201, backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", otherToken, body)).Status);
        // The id goes in without quotes, as a JSON number.
        string Picture(object id) => $"{{\"property\":\"PROFILE_IMAGE_DOG_ID\",\"value\":{id}}}";

        Assert.Equal(400, Put("/rest/users", token, Picture(dog["id"]!)));
        Assert.Null(Field(me, "profileImageDogId"));
        // The same dog can be held by two players; once the caller has it too, the same picture
        // request is accepted.
        Assert.Equal(201, backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", token, body)).Status);
        Assert.Equal(200, Put("/rest/users", token, Picture(dog["id"]!)));
        Assert.Equal((long)dog["id"]!, (long)Field(me, "profileImageDogId")!);
        // Zero means no picture and is stored as 0; the field is not removed.
        Assert.Equal(200, Put("/rest/users", token, Picture(0)));
        Assert.Equal(0, (long)Field(me, "profileImageDogId")!);
        Assert.Equal(400, Put("/rest/users", token, Picture(999999999)));
        // The unknown id was refused and the earlier 0 is still there.
        Assert.Equal(0, (long)Field(me, "profileImageDogId")!);
    }
}
