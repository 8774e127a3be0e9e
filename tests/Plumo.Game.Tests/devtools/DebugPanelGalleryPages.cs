#if DEVELOPMENT_BUILD
using Plumo.Engine;
using Plumo.Game.Tests.App.Gallery;

namespace Plumo.Game.Tests.DevTools;

/// <summary>The debug panel in the gallery, over the home screen.</summary>
internal static class DebugPanelGalleryPages
{
    [GalleryPage("debug-panel", Seconds = 1.2f, HomeTutorialDone = true)]
    public static void DebugPanel(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        Scene.FindFirst<global::DebugPanel>()!.Show();
    }
}
#endif
