/*
 * Serves one build record per player and shelter from the build_data table. Both handlers take the
 * user from the authenticated caller and do not read the uid in the route themselves. PUT checks
 * the four values, upserts the row and answers through Read, which GET uses too, so both replies
 * have the same shape.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The shelter scene's build record per player and shelter: read (404 while the player has none for that
/// shelter) and written whole; the four levels and targets are whole numbers in a sane range.
/// </summary>
public sealed class BuildsFamily : IBackendFamily
{
    public const int MaxLevel = 10_000;

    /// <summary>
    /// The order is a contract: position 1, houseTarget, is bound to $b in PutBuild and read from
    /// column 1 in Read. Reordering here alone would swap stored values.
    /// </summary>
    private static readonly string[] s_members = ["houseLevel", "houseTarget", "shelterLevel", "shelterTarget"];

    public void Map(IEndpointRouteBuilder routes)
    {
        var build = routes.MapGroup("/migration/rest/build/user/{uid}/shelter/{orgId}").RequireCaller();

        build.MapGet("", GetBuild);

        build.MapPut("", PutBuild);
    }

    private static IResult GetBuild(string orgId, HttpContext context, Database db) =>
        Read(db, context.Caller().UserId, orgId) is { } record ? WireJson.Json(record) : throw ApiException.NotFound("No build record yet.");

    private static async Task<IResult> PutBuild(string orgId, HttpContext context, Database db, SeedWorld world)
    {
        var shelter = FamilyValues.ShelterOf(world, orgId);
        var body = await WireJson.ReadObjectAsync(context);
        // ToArray runs the four checks now, so a bad value stops the request before anything is
        // written.
        var values = s_members.Select(m => FamilyValues.Whole(body[m], m, 0, MaxLevel)).ToArray();
        // The row gets the shelter's own orgId, not the route's spelling; Read ignores case to
        // bridge the two.
        using (var c = db.Open())
        using (var cmd = c.Command(
                   "INSERT INTO build_data (user_id, org_id, house_level, house_target, shelter_level, shelter_target) " +
                   "VALUES ($u, $o, $a, $b, $c, $d) ON CONFLICT(user_id, org_id) DO UPDATE SET " +
                   "house_level = $a, house_target = $b, shelter_level = $c, shelter_target = $d", null,
                   ("$u", context.Caller().UserId), ("$o", (string)shelter["orgId"]!),
                   ("$a", values[0]), ("$b", values[1]), ("$c", values[2]), ("$d", values[3])))
        {
            cmd.ExecuteNonQuery();
        }
        // Reads the row back, so the reply shows what was stored.
        return WireJson.Json(Read(db, context.Caller().UserId, orgId)!);
    }

    /// <summary>
    /// Null means no record yet, which GetBuild turns into a 404.
    /// </summary>
    private static JObject? Read(Database db, string uid, string orgId)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT house_level, house_target, shelter_level, shelter_target FROM build_data WHERE user_id = $u AND org_id = $o COLLATE NOCASE",
            null, ("$u", uid), ("$o", orgId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var record = new JObject();
        for (var i = 0; i < s_members.Length; i++) record[s_members[i]] = r.GetInt64(i);
        return record;
    }
}
