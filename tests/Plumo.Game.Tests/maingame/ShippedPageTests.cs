using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Utils.Media;

namespace Plumo.Game.Tests;

/// <summary>
/// The shipped page drawn headless: what went out as the player reads it, the pager, the claim, and the shelter's
/// map fetched from the local backend's storage over loopback.
/// </summary>
public sealed class ShippedPageTests : DogOpsTest
{
    private readonly ShippedPage m_page;

    public ShippedPageTests(LocalBackendFixture backend) : base(backend)
    {
        ShippedPage? page = null;
        Host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            page = ShippedPage.Build(canvas);
        });
        m_page = page!;
    }

    public override void Dispose()
    {
        ShippedPage.setJustFinishedSendingDeliveries = null;
        base.Dispose();
    }

    private static ShippedData Record(float plumos, float meals, int toys, float medical = 0, int perDog = 1, string org = "") => new()
    {
        dogName = "Maple", plumoCount = plumos, mealCount = meals, toysCount = toys, medSuppliesCount = medical, deliveriesPerDog = perDog,
        shelterName = "Happy Tails", shelterAddress = new ShelterAddress { city = "Portland", state = "OR" }, orgID = org,
    };

    private void Open(ShippedData data, bool multiplied = false, ShippedPage.ShippedPageType type = ShippedPage.ShippedPageType.Normal,
        IReadOnlyCollection<DeliveryAnimalDTO>? packages = null)
    {
        m_page.Owner.SetActive(true);
        m_page.Init(data, false, true, null, null, null, type, packages, multiplied);
        Host.StepSeconds(0.5);
    }

    public static TheoryData<float, float, int, float, bool, string[], string[]> Contents => new()
    {
        // plumos, meals, toys, medical, multiplied, shown, hidden
        { 3, 1, 0, 0, false, ["3 Plumos", "1 Meal", "4 items ordered"], ["0 Toys"] },
        { 3, 1, 4, 0, true, ["6 Plumos", "2 Meals", "8 Toys", "16 items ordered"], [] },
        { 2.7f, 0, 1, 0, false, ["2 Plumos", "1 Toy", "3 items ordered"], ["0 Meals"] },
        { 1.5f, 0, 0, 2, true, ["3 Plumos", "7 items ordered"], [] },
        { 0, 0, 0, 0, false, ["0 items ordered"], ["0 Plumos"] },
        { 1, 0, 0, 0, false, ["1 Plumo", "1 item ordered"], [] },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void The_page_tells_what_went_out(float plumos, float meals, int toys, float medical, bool multiplied, string[] shown, string[] hidden)
    {
        Open(Record(plumos, meals, toys, medical), multiplied);
        var texts = Host.VisibleTexts();
        foreach (var s in shown) Assert.Contains(s, texts);
        foreach (var h in hidden) Assert.DoesNotContain(h, texts);
        Assert.Contains("Ordered!", texts);
        Assert.Contains("Happy Tails, Portland, OR", texts);
    }

    [Fact]
    public void Arrived_deliveries_count_every_package_and_their_medical_supplies()
    {
        var packages = new[] { new DeliveryAnimalDTO { plumos = 2, meals = 1, medicals = 5 }, new DeliveryAnimalDTO { plumos = 1 } };
        Open(Record(50, 50, 50), type: ShippedPage.ShippedPageType.Delivered, packages: packages);
        var texts = Host.VisibleTexts();
        Assert.Contains("3 Plumos", texts);
        Assert.Contains("1 Meal", texts);
        Assert.Contains("9 items ordered", texts);
        Assert.Contains("2 Deliveries Arrived!", texts);
        Assert.Equal(["Delivery Arrived!", "3 Deliveries Arrived!", "0 Deliveries Arrived!"],
            new[] { 1, 3, 0 }.Select(ShippedPage.ArrivedTitle));
    }

    [Fact]
    public void The_pager_turns_on_a_swipe_of_more_than_100_pixels_and_starts_the_milestones_once()
    {
        Open(Record(3, 1, 0, perDog: 2));
        var pager = m_page.Parts.pager;
        Assert.False(m_page.Parts.closeButton.Owner.ActiveInHierarchy);
        pager.Swiped(500, 400);
        Host.StepSeconds(1);
        Assert.Equal(0, pager.currentPage);
        pager.Swiped(500, 399);
        Host.StepSeconds(1);
        Assert.Equal(1, pager.currentPage);
        pager.Swiped(500, 300);
        Host.StepSeconds(1);
        Assert.Equal(1, pager.currentPage);
        pager.Swiped(300, 500);
        Host.StepSeconds(1);
        Assert.Equal(0, pager.currentPage);
        Host.ClickText("Next");
        Host.StepSeconds(1);
        Assert.Equal((1, 1), (pager.currentPage, pager.MilestoneAnimations));
        Assert.Contains("2 boxes delivered to Maple", Host.VisibleTexts());
    }

    [Fact]
    public void With_eight_deliveries_the_page_closes_from_its_close_button_and_only_the_claim_sets_the_home_flag()
    {
        var flagged = 0;
        ShippedPage.setJustFinishedSendingDeliveries = () => flagged++;
        Open(Record(3, 1, 0, perDog: 8));
        Assert.True(m_page.Parts.closeButton.Owner.ActiveInHierarchy);
        Assert.False(m_page.Parts.pager.isEnabled);
        Host.Click(m_page.Parts.closeButton);
        Assert.False(m_page.Owner.ActiveSelf);
        Assert.Equal(0, flagged);

        Open(Record(3, 1, 0, perDog: 2));
        Host.ClickText("Next");
        Host.StepSeconds(1);
        Host.ClickText("Claim");
        Assert.False(m_page.Owner.ActiveSelf);
        Assert.Equal(1, flagged);
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("a?b")]
    [InlineData("a#b")]
    [InlineData("")]
    public void An_org_id_that_would_leave_the_maps_folder_loads_no_map(string org) => Assert.Null(ShippedPage.ShelterMapPath(org));

    [Fact]
    public void The_shelters_map_comes_from_storage_and_an_unknown_shelter_has_none()
    {
        StartHostedServices();
        Host.Await(FirebaseInitializer.firebaseAuth!.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(Uid)));
        var org = OrgOf(100002);
        Assert.Equal("/shelter maps/" + org + ".png", ShippedPage.ShelterMapPath(org));
        var map = Host.Await(MediaLoader.LoadSpriteFromStorageAsync(ShippedPage.ShelterMapPath(org)!, default));
        Assert.NotNull(map);
        Assert.False(Host.Await(MediaLoader.GetIfFileExistsOnStorageAsync(ShippedPage.ShelterMapPath("no-such-shelter")!, default)));

        Open(Record(3, 1, 0, org: org));
        Host.StepUntil(() => m_page.Parts.shelterAddressImage.Sprite != Icons.Get(IconKind.MapPin), what: "the map");
    }
}
