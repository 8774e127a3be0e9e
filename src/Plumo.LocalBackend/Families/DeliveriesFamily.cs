/*
 * Records sent boxes in the deliveries table and answers from it. Book adds a box, the
 * last-deliveries route returns the caller's unreported rows and then marks them reported, and the
 * package route uses that same flag to tell a box on its way from one that arrived.
 * PlumosThisMonth sums the table for a shelter across players, whether reported or not.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The last deliveries: every delivered box that the player sent reaches its shelter at once here, and is
/// reported once, in the order sent, one delivery per box. Also a shelter's packages, which are the boxes.
/// </summary>
public sealed class DeliveriesFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/rest/users/last-deliveries", GetRestUsersLastDeliveries).RequireCaller();

        routes.MapGet("/rest/shelters/{shelterId}/packages/{packageId}", GetRestSheltersPackages).RequireCaller();
    }

    private static IResult GetRestUsersLastDeliveries(HttpContext context, Database db)
    {
        var uid = context.Caller().UserId;
        using var c = db.Open();
        // Listing and marking share one transaction. Otherwise a box booked between the two would
        // be marked as reported without ever being listed.
        using var tx = c.BeginTransaction();
        var deliveries = new JArray();
        using (var cmd = c.Command(
                   "SELECT pet_id, plumos, meals, medicals FROM deliveries WHERE user_id = $u AND reported = 0 ORDER BY seq", tx, ("$u", uid)))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read())
            {
                // Boxes are not merged: two boxes for the same animal give two entries.
                deliveries.Add(new JObject
                {
                    ["animalsForArrived"] = new JArray(new JObject
                    {
                        ["animalId"] = r.GetInt64(0), ["plumos"] = r.GetDouble(1), ["meals"] = r.GetDouble(2), ["medicals"] = r.GetDouble(3),
                    }),
                });
            }
        }
        // Must keep the same filter as the select above, so that exactly the listed rows are
        // marked.
        using (var mark = c.Command("UPDATE deliveries SET reported = 1 WHERE user_id = $u AND reported = 0", tx, ("$u", uid)))
        {
            mark.ExecuteNonQuery();
        }
        // Commits before the reply is built, so a box appears in one report at most.
        tx.Commit();
        return WireJson.Json(deliveries);
    }

    private static IResult GetRestSheltersPackages(string shelterId, string packageId, HttpContext context, Database db)
    {
        using var c = db.Open();
        // The user id is part of the filter, so another player's package gives the same 404 as an
        // unknown one.
        using var cmd = c.Command(
            "SELECT plumos, meals, medicals, toys, kibbles, delivered_at, reported FROM deliveries " +
            "WHERE user_id = $u AND org_id = $o COLLATE NOCASE AND package_id = $p", null,
            ("$u", context.Caller().UserId), ("$o", shelterId), ("$p", packageId));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) throw ApiException.NotFound("No such package.");
        var items = new JArray();
        // Listed in the order of the first five selected columns, since the loop uses one index
        // for both. Two names differ from their columns: medicals goes out as medSupplies and
        // kibbles as foodGrains.
        var names = new[] { "plumos", "meals", "medSupplies", "toys", "foodGrains" };
        var total = 0.0;
        // Zero amounts are left out of the items: 2, 0, 1.5, 0, 0 gives two items and a total of
        // 3.5.
        for (var i = 0; i < names.Length; i++)
        {
            var amount = r.GetDouble(i);
            total += amount;
            if (amount > 0) items.Add(new JObject { ["type"] = names[i], ["amount"] = amount });
        }
        // Only the booking time is stored, so it serves as start, update and, once reported,
        // arrival date.
        var at = r.GetString(5);
        // On its way until the last-deliveries report has told the player it reached the shelter.
        var arrived = r.GetInt64(6) != 0;
        return WireJson.Json(new JObject
        {
            ["status"] = arrived ? "ARRIVED" : "ON_WAY", ["orderId"] = packageId, ["startDate"] = at, ["arrivedDate"] = arrived ? at : null,
            ["updatedDate"] = at, ["items"] = items, ["totalAmount"] = total, ["additionalTaxes"] = 0.0,
        });
    }

    /// <summary>Books a delivered box once (a box saved again with its package id is not booked twice); true when it was new.</summary>
    internal static bool Book(Database db, string uid, long petId, string orgId, JObject box, DateTimeOffset now)
    {
        var items = Economy.Economy.Values(box);
        using var c = db.Open();
        using var cmd = c.Command(
            "INSERT OR IGNORE INTO deliveries (user_id, pet_id, org_id, package_id, plumos, meals, medicals, toys, kibbles, delivered_at) " +
            "VALUES ($u, $p, $o, $k, $pl, $m, $md, $t, $f, $at)", null,
            ("$u", uid), ("$p", petId), ("$o", orgId), ("$k", (string?)box["packageID"] ?? ""),
            ("$pl", (double)items.Plumos), ("$m", (double)items.Meals), ("$md", (double)items.MedSupplies),
            ("$t", (long)items.Toys), ("$f", (double)items.FoodGrains), ("$at", FamilyValues.Iso(now)));
        // An ignored duplicate changes no row, so a count of 1 means the box was new.
        return cmd.ExecuteNonQuery() == 1;
    }

    /// <summary>The plumos the shelter received this month, from every player.</summary>
    internal static double PlumosThisMonth(Database db, string orgId, DateTimeOffset now)
    {
        // Months follow UTC: at 01:00 +02:00 on the first of a month, the previous month is still
        // the one summed. The text is matched as a prefix of delivered_at.
        var month = now.UtcDateTime.ToString("yyyy-MM", CultureInfo.InvariantCulture);
        using var c = db.Open();
        // Without COALESCE the sum over no rows would be NULL, which the conversion below cannot
        // turn into a number.
        using var cmd = c.Command("SELECT COALESCE(SUM(plumos), 0) FROM deliveries WHERE org_id = $o COLLATE NOCASE AND delivered_at LIKE $m",
            null, ("$o", orgId), ("$m", month + "%"));
        return Convert.ToDouble(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
