// The scripted first game's step event.
public sealed partial class FirebaseAnalyticsEvents
{
    public static void TutorialTrail() => LogWithDefaults("Tutorial_Trail");
}
