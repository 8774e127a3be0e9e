using Plumo.Engine;

/// <summary>The shop's objects in the scene: the purchase processor with the price model, and the store manager.</summary>
public static class ShopScene
{
    public static void Build(SceneObject app)
    {
        var shop = new SceneObject("Shop", app);
        shop.AddComponent<ShopProcessor>();
        shop.AddComponent<IAPManager>();
        // The payment plug-in's receiver lives for the process, not the scene.
        new SceneObject("BlueSnapWrapper").AddComponent<BlueSnapWrapper>();
    }
}
