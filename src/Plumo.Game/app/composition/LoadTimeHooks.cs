/// <summary>
/// The hooks that run once per process after the code is loaded and before the first scene is built. The program
/// calls <see cref="Run"/> before it builds the scene; tests call it too. In development builds it also registers
/// the debug panel's options.
/// </summary>
public static class LoadTimeHooks
{
    public static void Run()
    {
#if DEVELOPMENT_BUILD
        DebugPanelOptions.Register();
#endif
        BackEnd.RestHelper.Initialize();
        Utils.Media.MediaLoader.Initialize();
        Session.Initialize();
        FirebaseAnalyticsEvents.Initialize();
        AppsflyerEvents.Initialize();
    }
}
