/*
 * Tests the profile book's pages without a backend: a recording bus takes the place of the game's
 * bus and keeps what the book sends, as text. Open builds a book on a headless host, Turn moves it
 * to a page, and the tests step time by hand and compare what is shown with what was sent. The bus
 * is a static, set in the constructor and replaced on dispose. A second test class checks the
 * static counting and text rules of DogProfilePage.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using static EndPointManager;

namespace Plumo.Game.Tests.DogScene;

/// <summary>What the book's bus carried, in order.</summary>
internal sealed class RecordingProfileBus : IProfileBus
{
    /// <summary>
    /// Calls are kept in order as short texts, so a test can check sequence as well as content, for
    /// instance with Sent[^2] for the call before the last.
    /// </summary>
    public readonly List<string> Sent = [];
    public void AddKibbles(float amount, string callFrom) => Sent.Add($"kibbles {amount} {callFrom}");
    public void AddRolls(int amount, IncrementRollsReason reason) => Sent.Add($"rolls {amount} {reason}");
    public void ClickCountRebate(int amount) => Sent.Add($"rebate {amount}");
    public void UpdateDogInfo(int infoCounter, DogInfo info) => Sent.Add($"info {infoCounter}");
    public void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state) => Sent.Add($"field {field} {state}");
    public void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state) => Sent.Add($"piece {arrIndex} {partIndex} {state}");
    public void UpdateBondData(BondData bond) => Sent.Add("bond");
}

/// <summary>The book's pages on their own, with a manual clock: the appear animation, the goals, the bond page and the pager.</summary>
public sealed class ProfileBookPageTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();
    private readonly RecordingProfileBus m_bus = new();

    /// <summary>
    /// The bus must be in place before a book is opened, because opening can already send saves.
    /// </summary>
    public ProfileBookPageTests() => ProfileBus.Current = m_bus;

    /// <summary>
    /// Puts a game bus back into the static first, so later tests do not write to this recorder,
    /// then releases the host and the base state.
    /// </summary>
    public override void Dispose()
    {
        ProfileBus.Current = new MainGameProfileBus();
        m_host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Fills and activates the book within one Build, then runs a frame so that the first layout
    /// and state are there to check. An adopted dog goes through AdoptedInit, which takes no
    /// callbacks here and leads to a book with fewer pages.
    /// </summary>
    private DogProfileBook Open(DogProfileData data, bool adopted = false)
    {
        DogProfileBook book = null!;
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Pages", null);
            canvas.AddComponent<Canvas>();
            book = DogProfileBook.Build(canvas);
            if (adopted) book.AdoptedInit(data, null, false);
            else book.Init(data, null, null, false, null, null, true, null, null, null);
            book.Owner.SetActive(true);
        });
        m_host.Step();
        return book;
    }

    /// <summary>
    /// The waits on both sides let the opening and the page slide finish. A click on a claim button
    /// needs its page in place, and a turn asked for too early may be ignored.
    /// </summary>
    private void Turn(DogProfileBook book, int page)
    {
        m_host.StepSeconds(0.5);
        book.profilePageAnimation!.SwipePage(page);
        m_host.StepSeconds(1);
    }

    /// <summary>
    /// A dog with two photos and locked facts. With no plumos given it has one box holding 0;
    /// otherwise there is one box for each number, which the book adds up.
    /// </summary>
    private static DogProfileData Dog(int boxes = 0, float[]? plumos = null, BondData? bond = null, int health = 50) => new()
    {
        dogID = 7,
        name = "Rex",
        images = ["", ""],
        deliverBoxes = boxes,
        boxItem = (plumos ?? [0]).Select(p => new Box { plumos = p }).ToArray(),
        DogInfo = new DogInfo(2),
        Bond = bond ?? new BondData(),
        healthBar = health,
        shelter = new Shelter { name = "Sunny Paws", ShelterTrueRescueFalse = true },
    };

    [Fact]
    public void A_newly_earned_fact_fades_in_on_its_stagger_step_and_its_button_grows_last()
    {
        var book = Open(Dog());
        var field = book.breedDF!;
        var (back, front, button) = (field.appear.readyToOpenImageAnimationBackGround!, field.appear.readyToOpenImageAnimationFront!, field.appear.readyToOpenButton!.Owner.Transform);
        // The save as AVAILABLE goes out during Init, before the animation has run, so a book
        // closed early does not lose the fact.
        field.Init(DataProperty.ANIMATION, 5, null, 1);
        Assert.Equal("field breed AVAILABLE", m_bus.Sent[^1]);

        // The checks fall at 0.58, 0.88, 1.18 and 1.62 seconds in total: nothing yet, then the
        // background, then the front, then the button at full size.
        m_host.StepSeconds(0.58);
        Assert.Equal((0f, 0f, 0f), (back.Color.W, front.Color.W, button.LocalScale.X));
        m_host.StepSeconds(0.3);
        Assert.True(back.Color.W > 0.8f);
        Assert.Equal(0f, front.Color.W);
        m_host.StepSeconds(0.3);
        Assert.True(front.Color.W > 0.8f);
        Assert.Equal(0f, button.LocalScale.X);
        m_host.StepSeconds(0.44);
        Assert.Equal((1f, 1f), (front.Color.W, button.LocalScale.X));

        // A piece earned while the book opened with no units to spend shows its panel at once.
        var piece = book.allProfileImages[1].puzzleParts[2];
        // No time is stepped after this call: with newInfoFlag false the panel and the full-size
        // button must be there already.
        piece.Init(DataProperty.ANIMATION, 0, 2, 5, newInfoFlag: false);
        Assert.True(piece.readyToOpenPanel!.ActiveSelf);
        Assert.Equal(piece.appear.endSize, piece.appear.readyToOpenButton!.Owner.Transform.LocalScale);
        Assert.Equal("piece 0 2 AVAILABLE", m_bus.Sent[^1]);
    }

    [Fact]
    public void A_reached_goal_is_claimed_for_its_stage_rolls_and_moves_to_the_next_stage()
    {
        // Stages and rolls pair up by index: reaching 3 boxes pays 5 rolls, reaching 10 pays 10.
        // The config is set before the book is opened, since its targets come from it.
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements
        {
            boxesStage = [3, 10, 25], boxesRolls = [5, 10, 20], plumosStage = [16, 30], plumosRolls = [4, 8],
        };
        var book = Open(Dog(boxes: 4, plumos: [12.7f, 3.6f]));
        Assert.Equal(("4", "3"), (book.boxes.current!.Text, book.boxes.target!.Text));
        Assert.True(book.boxes.claim!.Owner.ActiveSelf && book.impactDot!.ActiveSelf);
        // 12.7 + 3.6 = 16.3, shown without decimals as 16, which reaches the first target of 16.
        Assert.Equal(("16", "16"), (book.plumos.current!.Text, book.plumos.target!.Text));
        Assert.True(book.plumos.claim!.Owner.ActiveSelf);

        // The goals are on page 1, so the book must be turned there before the claim can be
        // clicked.
        Turn(book, 1);
        m_host.Click(book.boxes.claim);
        Assert.Equal(["rolls 5 PET_IMPACT_PACKS", "info 0"], m_bus.Sent.TakeLast(2));
        // The claim moves the stored target from 3 to 10. With 4 boxes the new stage is not
        // reached, so the button goes away.
        Assert.Equal(10, book.Info.latestBoxTarget);
        Assert.Equal(("4", "10"), (book.boxes.current.Text, book.boxes.target.Text));
        Assert.False(book.boxes.claim.Owner.ActiveSelf);

        // The plumos' last step completes the goal: no claim after it.
        book.IncreasePlumosTarget();
        // The rolls come second to last because a save of the dog's info follows them. Claiming 16
        // leaves only the list's last entry, 30, and the goal then shows empty texts.
        Assert.Equal("rolls 4 PET_IMPACT_PLUMOS", m_bus.Sent[^2]);
        Assert.Equal(("", ""), (book.plumos.current.Text, book.plumos.target.Text));
        Assert.False(book.plumos.claim.Owner.ActiveSelf);
    }

    [Fact]
    public void The_health_shield_is_the_mean_of_the_three_bond_units_and_a_unit_pays_once()
    {
        RemoteConfig.BondAchievementsConfig = new BondAchievements { trust = 6, wellBeing = 7, discipline = 8 };
        var bond = new BondData { trust = new BondUnit { level = 120 }, wellBeing = new BondUnit { level = 100 }, discipline = new BondUnit { level = 50 } };
        var book = Open(Dog(boxes: 3, bond: bond));

        // A unit counts for at most 100: (100 + 100 + 50) / 3 = 83.3, shown as 83%. Without the
        // cap, trust at 120 would make it 90%.
        Assert.Equal("Health Shield 83%", book.healthShieldTMP!.Text);
        Turn(book, 2);
        Assert.Contains("Health Shield 83%", m_host.VisibleTexts());
        Assert.True(book.tierShield!.Owner.ActiveSelf && !book.healthShieldFinished!.ActiveSelf);
        Assert.True(book.trust.claim!.Owner.ActiveSelf && book.bondDot!.ActiveSelf);
        Assert.False(book.trust.label!.Owner.ActiveSelf);
        // This static check answers true for a level of 100 and false for 120, while the opened
        // page offers the claim for trust at 120.
        Assert.False(DogProfileBook.ThereIsBondUpgrade(new BondData { trust = new BondUnit { level = 120 } }));
        Assert.True(DogProfileBook.ThereIsBondUpgrade(new BondData { trust = new BondUnit { level = 100 } }));

        m_host.Click(book.trust.claim);
        // Runs the claim again after the click. The collect flag is set by then, so the list below
        // still holds one payment and one save.
        book.TrustLogic();
        Assert.Equal(["rolls 6 PET_BOND_TRUST", "bond"], m_bus.Sent.Where(s => s.StartsWith("rolls", StringComparison.Ordinal) || s == "bond"));
        Assert.True(bond.trust.collect);
        Assert.False(book.trust.claim.Owner.ActiveSelf);
        Assert.Equal("100%", book.trust.label.Text);
        m_host.Click(book.wellBeing.claim!);
        Assert.Equal("rolls 7 PET_BOND_WELL_BEING", m_bus.Sent[^2]);
        // Discipline is at 50, so with trust and well-being claimed nothing is left to collect and
        // the dot goes out.
        Assert.False(book.bondDot.ActiveSelf);
    }

    /// <summary>
    /// The rows hold both sides of two limits: 2 and 3 boxes, then 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 4)]
    public void The_tier_shield_follows_the_boxes_delivered(int boxes, int tier) => Assert.Equal(tier, DogProfileBook.ShieldTier(boxes));

    [Fact]
    public void A_swipe_must_pass_a_hundred_units_and_an_adopted_dogs_book_has_no_bond_page()
    {
        var pager = Open(Dog()).profilePageAnimation!;
        // From 500 to 400 is exactly 100 units and does not turn the page; 101 units does.
        pager.Swiped(500, 400);
        Assert.Equal(0, pager.currentPage);
        pager.Swiped(500, 399);
        Assert.Equal(1, pager.currentPage);
        // Long enough to turn back, but no time has been stepped since the last turn, so the page
        // stays. After a second the pager accepts a turn again.
        pager.Swiped(399, 500);
        Assert.Equal(1, pager.currentPage);
        m_host.StepSeconds(1);
        pager.SwipePage(2);
        Assert.Equal(2, pager.currentPage);

        var adopted = Open(Dog(), adopted: true).profilePageAnimation!;
        // Page 2 is asked for and page 1 is reached, the last one an adopted dog's book has.
        adopted.SwipePage(2);
        Assert.Equal(1, adopted.currentPage);
    }

    [Fact]
    public void An_adopted_dogs_book_shows_everything_open_and_grants_nothing()
    {
        var data = Dog(boxes: 5);
        // Four unspent units, which must cause no save and no reward in an adopted dog's book.
        data.infoCounter = 4;
        var book = Open(data, adopted: true);
        m_host.StepSeconds(3);
        Assert.Empty(m_bus.Sent);
        Assert.All(book.allProfileImages.SelectMany(p => p.puzzleParts), p => Assert.Equal(DataProperty.OPEN, p.DataProperty));
        Assert.False(book.breedDF!.cover!.ActiveSelf);
        Assert.False(book.bondPanel!.ActiveSelf || book.boxes.claim!.Owner.ActiveSelf);
        // Only the view is open: the data passed in still says LOCK.
        Assert.Equal("LOCK", data.DogInfo!.breed);
    }
}

/// <summary>The older profile page's counting scheme.</summary>
public sealed class DogProfilePageRulesTests
{
    /// <summary>
    /// The first photo has no covers and the others start with 6. The second needs 10 units to lose
    /// all of its covers, and the rest carries over to the third: 13 - 10 = 3 units, leaving 6 - 3
    /// = 3 covers.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { 0, 6, 6 })]
    [InlineData(3, 1, new[] { 0, 5, 6 })]
    [InlineData(3, 9, new[] { 0, 1, 6 })]
    [InlineData(3, 10, new[] { 0, 0, 6 })]
    [InlineData(3, 13, new[] { 0, 0, 3 })]
    [InlineData(3, 16, new[] { 0, 0, 0 })]
    [InlineData(2, 7, new[] { 0, 2 })]
    public void Photos_uncover_by_the_counter_carried_from_photo_to_photo(int photos, int counter, int[] covers) =>
        Assert.Equal(covers, DogProfilePage.CoverLevels(photos, counter, unlockedMode: false));

    [Fact]
    public void Texts_follow_the_older_scheme()
    {
        // The four counts are multiples of one step: an argument of 1 gives steps of 1, an
        // argument of 3 gives steps of 2.
        Assert.Equal([1, 2, 3, 4], DogProfilePage.FactCounts(1));
        Assert.Equal([2, 4, 6, 8], DogProfilePage.FactCounts(3));
        Assert.Equal(new[] { 0, 0 }, DogProfilePage.CoverLevels(2, 0, unlockedMode: true));
        Assert.Equal(("Very Sad", "Neutral", "Very Happy", ""), (DogProfilePage.HealthCase(19), DogProfilePage.HealthCase(40), DogProfilePage.HealthCase(99), DogProfilePage.HealthCase(100)));
        Assert.Equal(" very challenging", DogProfilePage.AdoptionText(3));
        Assert.Null(DogProfilePage.AdoptionText(0));
        Assert.Equal("Number of weeks thatRexis in the shelter", PetInfo.TwoPhotos(2, "Rex"));
        Assert.Equal("All info has been unlocked :) Rex", PetInfo.OnePhoto(5, "Rex"));
        // A dog whose open box is missing counts none in it rather than failing.
        Assert.Equal("0/" + BoxInfo.GetDeliveryByFoodGrains(3), DogProfilePage.DeliveryText([new Box()], 3).Text);
        // The last box is the open one and is left out of the sums, so plumos come to 3 and not
        // 12.
        Assert.Equal((3f, 1f, 2), DogProfilePage.Sums([new Box { plumos = 3, meals = 1, toys = 2 }, new Box { plumos = 9 }]));
    }
}
