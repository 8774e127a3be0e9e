/*
 * Runs the house and shelter upgrade page against the local backend and checks its labels, its
 * buttons, the stored record and the buildings in the village. Open builds page and scene together
 * and waits for the page's Init, so a test starts with the record loaded or its loading failed.
 * Tests then click buttons by their text and step the host until a label or building changes,
 * because an upgrade takes effect some frames after the click. The last test skips the page and
 * calls BuildManager's rules directly.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class BuildPageTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    private const string Org = "sunny-paws";

    /// <summary>
    /// The two counts are what the page measures against the record's targets: dogs for the
    /// shelter, adopted for the houses. Anything Init should find on the server, or find missing,
    /// has to be arranged before this call.
    /// </summary>
    private (BuildPage Page, BuildManager Scene) Open(int dogs, int adopted)
    {
        BuildPage page = null!;
        BuildManager scene = null!;
        Host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Pages", null);
            canvas.AddComponent<Canvas>();
            page = BuildPage.Build(canvas);
            scene = BuildManager.Build(new SceneObject("World"));
            page.Owner.SetActive(true);
        });
        Host.Await(page.Init(new BuildData { organizationID = Org, dogsFromSameShelterCount = dogs, adoptedFromSameShelterCount = adopted }));
        return (page, scene);
    }

    private BuildManager.BuildStruct Stored() => Host.Await(GetBuildInfoAsync(Uid, Org))!;

    [Fact]
    public void Houses_follow_adopted_dogs_and_the_shelter_needs_more_dogs_each_level()
    {
        // Each shelter level asks for three more dogs, which is why the label goes from 3/3 to 3/6
        // below.
        RemoteConfig.AdditionalDogCountForShelterUpgrade = 3;
        var rechecks = 0;
        MyDogsPage.recheckBuild += Count;
        try
        {
            var (page, scene) = Open(dogs: 3, adopted: 2);
            BuildManager.CheckAndLoadBuild(page.currentBuildStruct!, Org, default);
            // A label reads dogs in hand over dogs needed. Two adopted dogs against a first target
            // of one allow a house, and three dogs against three allow the shelter.
            Assert.Equal(("2/1", "3/3"), (page.houseUpgradeTMP!.Text, page.shelterUpgradeTMP!.Text));

            // Each house raises the target by one while the adopted count stays at 2. The label
            // goes 2/1, 2/2, 2/3, and at 2/3 the button switches off.
            Host.ClickText(BuildPage.HouseButtonText);
            Host.StepUntil(() => page.houseUpgradeTMP.Text == "2/2");
            Host.ClickText(BuildPage.HouseButtonText);
            Host.StepUntil(() => page.houseUpgradeTMP.Text == "2/3");
            Assert.False(page.houseUgradeButton!.Interactable);
            Host.StepUntil(() => scene.HouseShown(0) && scene.HouseShown(1), what: "the two new homes");
            Assert.False(scene.HouseShown(2));
            // Once grown, a new home is drawn with the village's merged meshes; a home not built is not.
            var merging = scene.Owner.GetComponent<StaticGeometry>()!;
            MeshRenderer Walls(SceneObject building) => building.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First();
            Host.StepUntil(() => merging.Holds(Walls(scene.buildings[1])), what: "the new home merged with the village");
            Assert.False(merging.Holds(Walls(scene.buildings[2])));
            // Taken before the upgrade, so the old level's mesh can still be looked up in the
            // merged geometry after its building is hidden.
            var firstLevel = Walls(scene.shelters[0].building!);

            Host.ClickText(BuildPage.ShelterButtonText);
            Host.StepUntil(() => page.shelterUpgradeTMP.Text == "3/6");
            Assert.False(page.shelterUpgradeButton!.Interactable);
            Host.StepUntil(() => scene.ShownShelterLevel == 1 && scene.shelters.Count(l => l.building!.ActiveSelf) == 1, what: "the shelter's next level alone");
            // The level taken down leaves the merged meshes; the one put up joins them.
            Assert.False(merging.Holds(firstLevel));
            Host.StepUntil(() => merging.Holds(Walls(scene.shelters[1].building!)), what: "the next level merged with the village");
            Assert.Equal(Vector4One, page.sheltersUpgradeIcons[0].Color);
            Assert.NotEqual(Vector4One, page.sheltersUpgradeIcons[1].Color);
            // Two houses and one shelter level were bought, and each purchase raises the event
            // once.
            Assert.Equal(3, rechecks);
            var stored = Stored();
            // Two houses are built and the next needs three adopted dogs; the shelter is at level
            // 1 and its next level needs six dogs.
            Assert.Equal((2, 3, 1, 6), (stored.houseLevel, stored.houseTarget, stored.shelterLevel, stored.shelterTarget));

            // The same shelter again, even with a newer record, leaves the scene as it is.
            BuildManager.CheckAndLoadBuild(new BuildManager.BuildStruct(), Org, default);
            Assert.True(scene.HouseShown(1));
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and keep being
            // called by later ones.
            MyDogsPage.recheckBuild -= Count;
        }
        void Count() => rechecks++;
    }

    private static readonly System.Numerics.Vector4 Vector4One = System.Numerics.Vector4.One;

    [Fact]
    public void The_last_levels_say_done_and_stay_off()
    {
        // Saved before the page opens, so Init loads this record. The 20 dogs and 8 adopted exceed
        // the targets of 9 and 6, so only the level limit can be what switches the buttons off.
        Host.Await(SaveBuildData(new BuildManager.BuildStruct { houseLevel = 5, houseTarget = 6, shelterLevel = 3, shelterTarget = 9 }, Uid, Org));
        var (page, _) = Open(dogs: 20, adopted: 8);
        Assert.Equal((BuildPage.DoneText, BuildPage.DoneText), (page.houseUpgradeTMP!.Text, page.shelterUpgradeTMP!.Text));
        Assert.False(page.houseUgradeButton!.Interactable || page.shelterUpgradeButton!.Interactable);
    }

    [Fact]
    public void Without_a_build_record_the_page_says_so_and_writes_nothing()
    {
        DataBaseRef.IsServerAvailable = false;
        // Marked before the page opens, so the empty request list at the end covers the failed
        // load as well as the click.
        var mark = LogMark();
        var (page, _) = Open(dogs: 3, adopted: 2);
        Assert.Contains(BuildPage.LoadFailedText, Host.VisibleTexts());
        Assert.False(page.houseUgradeButton!.Interactable || page.shelterUpgradeButton!.Interactable);
        Host.ClickText(BuildPage.HouseButtonText);
        // A few extra frames give a request started by the click time to reach the log.
        Host.Step(5);
        Assert.Empty(RequestsSince(mark));
    }

    /// <summary>
    /// The first row meets both targets exactly, and in the second both counts are one short. Row
    /// three has 9 adopted dogs against a target of 6 but is already at house level 5, and row four
    /// has 20 dogs against 9 at shelter level 3. At those levels the answer is no, whatever the
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 3, 2, 3, true, true)]
    [InlineData(2, 3, 0, 3, 2, 2, false, false)]
    [InlineData(5, 6, 0, 3, 9, 2, false, false)]
    [InlineData(1, 2, 3, 9, 2, 20, true, false)]
    public void Upgrade_rules(int house, int houseTarget, int shelter, int shelterTarget, int adopted, int dogs, bool houseUp, bool shelterUp)
    {
        var record = new BuildManager.BuildStruct { houseLevel = house, houseTarget = houseTarget, shelterLevel = shelter, shelterTarget = shelterTarget };
        Assert.Equal((houseUp, shelterUp), (BuildManager.ThereIsHouseUpgrade(record, adopted), BuildManager.ThereIsShelterUpgrade(record, dogs)));
        // The combined rule takes dogs before adopted. Both are ints, so swapping them would still
        // compile.
        Assert.Equal(houseUp || shelterUp, BuildManager.ThereIsUpgradeAvailable(record, dogs, adopted));
    }
}
