using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Store;

/// <summary>What a store receipt vouches for.</summary>
public sealed record StoreReceipt(string OrderId, string ProductId, string Uid, string Kind, string PurchaseTime);

/// <summary>
/// The store stand-in's purchase tokens: base64url(JSON receipt) + "." + base64url(HMAC-SHA256 of that part) under
/// the backend's <see cref="BackendSettings.StoreReceiptSecret"/>. The game only carries them.
/// </summary>
public sealed class StoreReceipts(BackendSettings settings)
{
    public const string PlanKind = "PLAN";
    public const string OneTimeKind = "ONE_TIME";

    public string Sign(StoreReceipt receipt)
    {
        var body = Base64Url(Encoding.UTF8.GetBytes(new JObject
        {
            ["orderId"] = receipt.OrderId, ["productId"] = receipt.ProductId, ["uid"] = receipt.Uid,
            ["kind"] = receipt.Kind, ["purchaseTime"] = receipt.PurchaseTime,
        }.ToString(Formatting.None)));
        return body + "." + Base64Url(Mac(body));
    }

    /// <summary>The receipt a token carries, or none when it is not one this backend signed.</summary>
    public StoreReceipt? Verify(string? token)
    {
        var dot = token?.IndexOf('.') ?? -1;
        if (token == null || dot <= 0) return null;
        var body = token[..dot];
        byte[] given;
        try
        {
            given = FromBase64Url(token[(dot + 1)..]);
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(given, Mac(body))) return null;
        try
        {
            var o = WireJson.ParseObject(Encoding.UTF8.GetString(FromBase64Url(body)));
            string? Text(string name) => o[name] is JValue { Type: JTokenType.String } v ? (string?)v : null;
            return Text("orderId") is { } order && Text("productId") is { } product && Text("uid") is { } uid
                   && Text("kind") is { } kind && Text("purchaseTime") is { } time
                ? new StoreReceipt(order, product, uid, kind, time)
                : null;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return null;
        }
    }

    private byte[] Mac(string body) => HMACSHA256.HashData(settings.StoreReceiptKey, Encoding.ASCII.GetBytes(body));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // Strict: one text per byte string. A last character that differs only in its unused low bits (or padding, or
    // the other alphabet) decodes to the same bytes, and would make one receipt many.
    private static byte[] FromBase64Url(string text)
    {
        if (text.Length % 4 == 1 || text.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))) throw new FormatException("Not base64url.");
        var s = text.Replace('-', '+').Replace('_', '/');
        var bytes = Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
        if (Base64Url(bytes) != text) throw new FormatException("Not canonical base64url.");
        return bytes;
    }
}
