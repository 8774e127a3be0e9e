using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Emulator;

public enum DocumentWrite { Set, Merge, Update, Delete }

/// <summary>
/// The security rules of the documents. A player reads only users/{own uid} and changes there none of the fields
/// the backend decides or writes after its own checks (<see cref="PlayerRecordFields"/>), never the whole record at
/// once, and the nickname only under the profile's rules (checked by the document write itself); reads
/// only its own event channel and there may only change "consumedAt" of an existing event; reads the public
/// collections. Only the backend (in process) and admin tools write anything else.
/// </summary>
public static class DocumentRules
{
    private static readonly string[] s_publicReadable = ["general", "campaign_updates_channel", "leaderboard_med"];

    public const string PushCollection = "_push";

    /// <summary>
    /// The fields of a player's record a player may not write through the documents: those the backend decides, and
    /// those written only by the property write and its check.
    /// </summary>
    public static readonly IReadOnlySet<string> EconomyFields =
        PlayerRecordFields.All.Where(f => PlayerRecordFields.ClosedToDocuments(f.Name)).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

    public static bool CanRead(EmulatorIdentity who, string[] segments)
    {
        if (who.Admin) return true;
        var root = segments[0];
        if (s_publicReadable.Contains(root)) return true;
        // Push inboxes are addressed by the unguessable registration token itself.
        if (root == PushCollection) return segments.Length >= 2;
        if (!who.SignedIn) return false;
        return root switch
        {
            "users" => segments.Length == 2 && segments[1] == who.Uid,
            "user_updates_channel" => segments.Length >= 2 && segments[1] == who.Uid,
            _ => false,
        };
    }

    /// <summary>The first field of a write to the caller's own record that the player may not write, or none.</summary>
    public static string? ClosedField(EmulatorIdentity who, string[] segments, IEnumerable<string> fields) =>
        !who.Admin && who.SignedIn && segments is ["users", var uid] && uid == who.Uid ? fields.FirstOrDefault(EconomyFields.Contains) : null;

    public static bool CanWrite(EmulatorIdentity who, string[] segments, DocumentWrite kind, IEnumerable<string> fields)
    {
        if (who.Admin) return true;
        if (!who.SignedIn) return false;
        return segments switch
        {
            ["users", var uid] => uid == who.Uid && kind is DocumentWrite.Merge or DocumentWrite.Update && !fields.Any(EconomyFields.Contains),
            ["user_updates_channel", var uid, "events", _] =>
                uid == who.Uid && kind == DocumentWrite.Update && fields.All(f => f == "consumedAt") && fields.Any(),
            _ => false,
        };
    }
}
