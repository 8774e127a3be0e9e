namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The dog scene's pages: a shelter's build page with one home built and the shelter raised once.</summary>
internal static class DogSceneGalleryPages
{
    [GalleryPage("build-page", Dogs = [100002, 100005, 100011], Seconds = 0.6f)]
    public static void BuildPage(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        var org = (string)g.Backend!.World.Dog(100002)!["organizationID"]!;
        var record = new BuildManager.BuildStruct { houseLevel = 1, houseTarget = 2, shelterLevel = 1, shelterTarget = 2 };
        var save = EndPointManager.SaveBuildData(record, g.UserId!, org);
        g.ReadyWhen = () =>
        {
            if (!save.IsCompleted) return false;
            if (g.Hub.buildPage is { Opening: null })
            {
                // The village of the page's shelter, as the home screen shows it before its build button opens the page.
                BuildManager.CheckAndLoadBuild(record, org, default);
                g.Hub.InitBuildPage(org);
            }
            return g.Hub.buildPage is { Opening.IsCompleted: true, currentBuildStruct: not null };
        };
    }
}
