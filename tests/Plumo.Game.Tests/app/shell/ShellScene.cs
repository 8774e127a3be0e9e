using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App.Shell;

/// <summary>Builds one piece of the shell on a canvas of its own, put together inactive and woken as the composition does.</summary>
internal static class ShellScene
{
    public static T Build<T>(HeadlessHost host, Func<SceneObject, T> create)
    {
        T made = default!;
        host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.SetActive(false);
            canvas.AddComponent<Canvas>();
            made = create(canvas);
            canvas.SetActive(true);
        });
        host.Step();
        return made;
    }
}
