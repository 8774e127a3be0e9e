using Plumo.Engine;

/// <summary>The account feature's objects in the scene: the social network's start. Its pages live on the hub's canvas.</summary>
public static class AccountScene
{
    public static void Build(SceneObject app) => new SceneObject("FacebookInitializer", app).AddComponent<FacebookInitializer>();
}
