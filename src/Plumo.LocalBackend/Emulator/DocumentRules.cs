namespace Plumo.LocalBackend.Emulator;

public enum DocumentWrite { Set, Merge, Update, Delete }

/// <summary>
/// The security rules of the documents. A player reads only users/{own uid} and changes there only fields outside
/// the economy (rolls, board, boxes delivered, earnings are the backend's), never the whole record at once; reads
/// only its own event channel and there may only change "consumedAt" of an existing event; reads the public
/// collections. Only the backend (in process) and admin tools write anything else.
/// </summary>
public static class DocumentRules
{
    private static readonly string[] s_publicReadable = ["general", "campaign_updates_channel", "leaderboard_med"];

    public const string PushCollection = "_push";

    /// <summary>The fields of a player's record that only the backend writes.</summary>
    public static readonly IReadOnlySet<string> EconomyFields = new HashSet<string>(StringComparer.Ordinal)
    {
        "rolls", "rollsSum", "boardLocation", "deliveredBoxes", "deliveredBoxesTarget", "userEarning", "rollsDetails", "key", "keysTarget",
    };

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
