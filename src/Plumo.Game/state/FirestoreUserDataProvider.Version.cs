using Plumo.Platform.Hosted;

/// <summary>The live game-version document; the registration is static and outlives a scene reload.</summary>
public static partial class FirestoreUserDataProvider
{
    private static ListenerRegistration? s_Listener;

    /// <summary>Raised with each delivered version record; none when the document is missing.</summary>
    public static event Action<EndPointManager.VersionResponse?>? OnGameVersionChanged;

    /// <summary>Replaces the earlier registration, if any, with a new listener on general/version.</summary>
    public static void SetGameVersionListener()
    {
        StopGameVersionListener();
        var db = FirebaseInitializer.firebaseFirestore;
        if (db == null) return;
        s_Listener = db.Document(GetGameVersionDocument()).Listen(OnGameVersionDataChanged, Utility.LogAndReport);
    }

    public static void StopGameVersionListener()
    {
        s_Listener?.Stop();
        s_Listener = null;
    }

    public static bool HasGameVersionListener => s_Listener != null;

    public static void OnGameVersionDataChanged(DocumentSnapshot snapshot)
    {
        OnGameVersionChanged?.Invoke(ToVersionResponse(snapshot));
    }

    private static EndPointManager.VersionResponse? ToVersionResponse(DocumentSnapshot snapshot)
    {
        if (!snapshot.Exists) return null;
        return new EndPointManager.VersionResponse
        {
            minRequired = ToVersionText(snapshot.GetValue("minRequired")),
            minRequiredIOS = ToFloat(snapshot.GetValue("minRequiredIOS")),
            serversMaintenanceInfo = snapshot.GetValue("serversMaintenanceInfo") as string,
            serversOnline = snapshot.GetValue("isServersOnline") is true,
        };
    }

    // A number keeps its meaning as a number; text is kept as written.
    private static string? ToVersionText(object? value) => value switch
    {
        string s => s,
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => null,
    };

    private static float ToFloat(object? value) => value switch
    {
        long l => l,
        double d => (float)d,
        _ => 0f,
    };
}
