using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A returning player with one dog, whose shelter is ready for its next level: the home screen's build icon opens
/// the build page with the shelter's counts, the upgrade reaches the backend, and the page's back button returns
/// to the home screen.
/// </summary>
public sealed class BuildRoadTests(LocalBackendFixture backend) : HubTest(backend)
{
    private const int Dog = 100002;

    private (long HouseLevel, long HouseTarget, long ShelterLevel, long ShelterTarget)? StoredBuild(string org)
    {
        using var c = Backend.Host.Database.Open();
        using var cmd = c.Command("SELECT house_level, house_target, shelter_level, shelter_target FROM build_data WHERE user_id = $u AND org_id = $o",
            null, ("$u", Uid), ("$o", org));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)) : null;
    }

    private void SeedBuild(string org, int houseLevel, int houseTarget, int shelterLevel, int shelterTarget) =>
        SeedBuild(Backend, Uid, org, houseLevel, houseTarget, shelterLevel, shelterTarget);

    /// <summary>A player's build record of a shelter, written straight into the backend's store.</summary>
    internal static void SeedBuild(LocalBackendFixture backend, string uid, string org, int houseLevel, int houseTarget, int shelterLevel,
        int shelterTarget)
    {
        using var c = backend.Host.Database.Open();
        using var cmd = c.Command(
            "INSERT INTO build_data (user_id, org_id, house_level, house_target, shelter_level, shelter_target) VALUES ($u, $o, $a, $b, $c, $d)",
            null, ("$u", uid), ("$o", org), ("$a", houseLevel), ("$b", houseTarget), ("$c", shelterLevel), ("$d", shelterTarget));
        cmd.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        StoredSettings.DeleteAll();
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    [Fact]
    public void The_build_icon_opens_the_page_an_upgrade_reaches_the_backend_and_back_returns_home()
    {
        Adopt(Dog);
        var org = OrgOf(Dog);
        // One dog taken and a first level that asks for one: the shelter may rise, no house yet.
        SeedBuild(org, houseLevel: 0, houseTarget: 1, shelterLevel: 0, shelterTarget: 1);
        PlayerDocument.Change(Backend.Host.Documents, Uid, p => p["onBoarding"] = new JObject { ["myDogs"] = true });
        StartHub();
        Hub.WelcomeToMyDogs();

        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.MyDogCards.Count == 1, what: "the home screen with the dog");
        Host.StepUntil(() => home.BuildButton!.Owner.ActiveInHierarchy && home.redAlert!.ActiveSelf, what: "the build icon with its dot");
        var extra = RemoteConfig.AdditionalDogCountForShelterUpgrade;

        Host.Click(home.BuildButton!);
        var page = Hub.buildPage!;
        Host.StepUntil(() => page.Owner.ActiveInHierarchy && page.Opening is { IsCompleted: true } && page.currentBuildStruct != null, what: "the build page");
        var texts = Host.VisibleTexts();
        Assert.Contains("Level 1 of 4", texts);
        Assert.Equal(("0/1", "1/1"), (page.houseUpgradeTMP!.Text, page.shelterUpgradeTMP!.Text));
        // The page shows the shelter's own village: no home yet, the building at its first level.
        var village = BuildManager.Instance!;
        Assert.Equal(org, BuildManager.LoadedOrgId);
        Assert.Same(village.View, page.villageView!.Texture);
        Assert.Equal(0, village.ShownShelterLevel);
        Assert.False(village.HouseShown(0));

        // No adopted dog with a box: "Build" is grey and does not answer.
        Assert.False(page.houseUgradeButton!.Interactable);
        Assert.True(page.houseUgradeButton.Owner.GetComponentsInChildren<Plumo.Engine.UI.Image>().All(i => i.Greyscale));
        var mark = LogMark();
        Host.ClickText(BuildPage.HouseButtonText);
        Host.StepSeconds(1);
        Assert.DoesNotContain(RequestsSince(mark), r => r.StartsWith("PUT /migration/rest/build/", StringComparison.Ordinal));
        Assert.Equal((0L, 1L, 0L, 1L), StoredBuild(org));
        Assert.Equal("0/1", page.houseUpgradeTMP.Text);
        Assert.False(village.HouseShown(0));

        // The shelter may rise: "Upgrade" saves the next level and the village's new building rises in place of the old.
        Assert.True(page.shelterUpgradeButton!.Interactable);
        Assert.DoesNotContain(page.shelterUpgradeButton.Owner.GetComponentsInChildren<Plumo.Engine.UI.Image>(), i => i.Greyscale);
        Host.ClickText(BuildPage.ShelterButtonText);
        Host.StepUntil(() => StoredBuild(org) is { ShelterLevel: 1 }, what: "the new level on the backend");
        Assert.Equal((0L, 1L, 1L, 1L + extra), StoredBuild(org));
        Host.StepUntil(() => Host.VisibleTexts().Contains("Level 2 of 4"), what: "the new level on the page");
        Assert.Equal($"1/{1 + extra}", page.shelterUpgradeTMP.Text);
        Assert.False(page.shelterUpgradeButton.Interactable);
        Host.StepUntil(() => village.ShownShelterLevel == 1 && village.shelters.Count(l => l.building!.ActiveSelf) == 1 &&
                             village.shelters[1].building!.Transform.LocalScale.Y > 0.99f, what: "the new building risen in the village");

        Host.Click(page.backButton!);
        Host.StepUntil(() => !page.Owner.ActiveInHierarchy, what: "the build page closed");
        Assert.True(home.Owner.ActiveInHierarchy);
        texts = Host.VisibleTexts();
        Assert.DoesNotContain("Level 2 of 4", texts);
        Assert.Contains(HubStore.MyDogsData.CardData[Dog].name, texts);
        // Nothing left to build: the icon stays, its dot goes.
        Host.StepUntil(() => home.BuildButton!.Owner.ActiveInHierarchy && !home.redAlert!.ActiveSelf, what: "the build icon without its dot");
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }
}
