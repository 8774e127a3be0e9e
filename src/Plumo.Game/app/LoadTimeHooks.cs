/// <summary>
/// The hooks that run once per process after the code is loaded and before the first scene is built. The program
/// calls <see cref="Run"/> before it builds the scene; tests call it too.
/// </summary>
public static class LoadTimeHooks
{
    public static void Run()
    {
        BackEnd.RestHelper.Initialize();
        Utils.Media.MediaLoader.Initialize();
        Session.Initialize();
        FirebaseAnalyticsEvents.Initialize();
        AppsflyerEvents.Initialize();
    }
}
