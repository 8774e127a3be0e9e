namespace Plumo.LocalBackend.Emulator;

public enum DocumentWrite { Set, Merge, Update, Delete }

/// <summary>
/// The security rules of the documents. A player reads and writes only users/{own uid}; reads only its own event
/// channel and there may only change "consumedAt" of an existing event; reads the public collections. Only the
/// backend (in process) and admin tools write anything else.
/// </summary>
public static class DocumentRules
{
    private static readonly string[] s_publicReadable = ["general", "campaign_updates_channel", "leaderboard_med"];

    public const string PushCollection = "_push";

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
            ["users", var uid] => uid == who.Uid,
            ["user_updates_channel", var uid, "events", _] =>
                uid == who.Uid && kind == DocumentWrite.Update && fields.All(f => f == "consumedAt") && fields.Any(),
            _ => false,
        };
    }
}
