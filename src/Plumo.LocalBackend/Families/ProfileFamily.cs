using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.Rules;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The player's public profile: PUT "/rest/users/profile" {"nickName"} renames the caller. A name is trimmed, passes
/// <see cref="NicknameRule"/> (which the backend's own default names pass too), and no other player may hold it in any
/// letter case; a refused name answers 400 and changes nothing. The name is written to the caller's document "users/{uid}".
/// </summary>
public sealed class ProfileFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPut("/rest/users/profile", PutRestUsersProfile).RequireCaller();
    }

    private static async Task<IResult> PutRestUsersProfile(HttpContext context, DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(context, 4 * 1024);
        var name = Checked(body["nickName"]);
        var uid = context.Caller().UserId;
        Rename(documents, uid, name, () => documents.Upsert(PlayerDocument.PathOf(uid), new JObject { ["nickName"] = name }));
        return Results.Ok();
    }

    /// <summary>
    /// Runs <paramref name="write"/> of the checked <paramref name="name"/> unless another player holds it in any
    /// letter case (400). The test and the write are one step, so two players cannot take one name at once.
    /// </summary>
    public static T Rename<T>(DocumentStore documents, string uid, string name, Func<T> write)
    {
        lock (PlayerDocument.Gate)
        {
            var taken = documents.Query("users", []).Any(d => d.Id != uid &&
                d.Data["nickName"] is JValue { Type: JTokenType.String } held &&
                string.Equals(((string)held!).Trim(), name, StringComparison.OrdinalIgnoreCase));
            if (taken) throw ApiException.BadRequest("That nickname is taken.");
            return write();
        }
    }

    /// <summary>The trimmed name, or the refusal.</summary>
    public static string Checked(JToken? value)
    {
        var name = value is JValue { Type: JTokenType.String } text ? ((string)text!).Trim() : null;
        if (name == null || !NicknameRule.Allows(name))
        {
            throw ApiException.BadRequest(
                $"A nickname has {NicknameRule.MinLength} to {NicknameRule.MaxLength} letters, digits, spaces or \"{NicknameRule.Marks}\".");
        }
        return name;
    }
}
