using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The account feature's objects in the scene: the social network's start and the welcome door.</summary>
public static class AccountScene
{
    /// <summary>Adds them under <paramref name="app"/>; the welcome page gets a canvas of its own until the hub owns the pages.</summary>
    public static WelcomePage Build(SceneObject app)
    {
        new SceneObject("FacebookInitializer", app).AddComponent<FacebookInitializer>();
        var canvas = SceneObject.Create<RectTransform>("AccountCanvas");
        canvas.AddComponent<Canvas>();
        return WelcomePage.Build(canvas);
    }
}
