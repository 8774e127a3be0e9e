using Plumo.Engine;

/// <summary>
/// The composition of the one scene, as a scene file would hold it: each feature adds its own objects here, and the
/// navigation hub builds the pages (see <see cref="AppUI"/>). Called at start and after every reload.
/// </summary>
public static class GameScene
{
    public static void Build()
    {
        GameComposition.Bind();
        Theme.RegisterFontNames();
        var app = new SceneObject("App");
        var shell = AppShell.Build(app);
        // The bootstrap survives reloads; the copy placed by a reload destroys itself.
        FirebaseInitializer.AddTo(new SceneObject("FirebaseInitializer", app), AppSettings.Current.Environment);
        AccountScene.Build(app);
        var store = StateScene.Build(app);
        ServicesScene.Build(app);
        MainProgressBarFeature.AddTo(app);
        AdsManager.AddTo(app);
        ShopScene.Build(app);
        AppUI.Build(app, shell, store);
        new SceneObject("ShareManager", app).AddComponent<ShareManager>();
#if DEVELOPMENT_BUILD
        if (FirebaseInitializer.environment == Environment.Development) DebugPanel.AddTo(app);
#endif
    }
}
