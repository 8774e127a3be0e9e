/*
 * Runs the home page inside a headless host and asserts on what it shows, beside direct checks of
 * the rules in MyDogsRules, FTUEScreen and Card. A page test builds the scene, adjusts the static
 * player record and remote values, steps the host, then hands the page its dogs and steps again
 * until cards and animations have settled. That order matters, because building the scene creates
 * the player record and loads the unchanged remote template, which would overwrite earlier
 * changes. Player data, payments, pets and settings are static, so they outlive a test unless
 * something resets them.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>
/// The home screen with a seeded player and no backend: the order and numbers of the cards, their looks and marks,
/// the slots after a shelter's dogs, the map's choices, the first-visit tutorial and the paw.
/// </summary>
public sealed class HomeScreenCardsTests : GameStateTest
{
    /// <summary>
    /// Owned by the test instance; scenes are built in it and time passes only when a test steps
    /// it, so waits are simulated seconds.
    /// </summary>
    private readonly HeadlessHost m_host = new(540, 960);
    private MyDogsPage m_page = null!;

    /// <summary>
    /// Disposes the host while the player record is still there, then clears the static record and
    /// the stored settings so that flags written by one test don't reach the next. The base class
    /// is disposed last.
    /// </summary>
    public override void Dispose()
    {
        m_host.Dispose();
        DataBaseRef.UserData = null;
        StoredSettings.DeleteAll();
        base.Dispose();
    }

    /// <summary>
    /// Builds the scene, applies remote changes, opens the page and lets one second pass for the
    /// cards to come in. The remote changes go in after the build because BuildScene loads the
    /// plain template itself.
    /// </summary>
    private MyDogsPage Open(MyDogsData data, bool onboarded = true, int rollsSum = 45, Action? toChooseDog = null,
        Action<int, object>? toGame = null, Dictionary<string, string>? remote = null)
    {
        m_host.Build(() => m_page = HomeScreenSeed.BuildScene(onboarded));
        if (remote != null) HomeScreenSeed.UseRemoteTemplate(remote);
        // The roll count is held both in the player record and in the page's data, so both get the
        // same number. UserData exists only once the scene is built.
        DataBaseRef.UserData!.rollsSum = data.rollsSum = rollsSum;
        m_host.Step();
        HomeScreenSeed.Open(m_page, data, toChooseDog, toGame);
        m_host.StepSeconds(1);
        return m_page;
    }

    /// <summary>
    /// Reads the cards in the order of the content's children, which is the order the tests
    /// compare. Children without a Card, and cards whose object is inactive, are left out.
    /// </summary>
    private List<Card> ShownCards() =>
        m_page.content!.Children.Select(c => c.GetComponent<Card>()).Where(c => c != null && c.Owner.ActiveSelf).Select(c => c!).ToList();

    /// <summary>
    /// Gives the dog one box more than its deliveries, so the box at index deliveries exists: 3
    /// deliveries make four boxes of 100 grains. A dog without a plan carries the text NONE, not
    /// null.
    /// </summary>
    private static MyDogsCardData Dog(int id, string name, Status status, int deliveries = 0, int health = 80, string org = "sunny-paws",
        string plan = "NONE") => new()
    {
        Id = id, name = name, status = status, deliveries = deliveries, healthBar = health, orgID = org, plan = plan,
        boxes = Enumerable.Range(0, deliveries + 1).Select(_ => new Box { foodGrains = 100 }).ToArray(),
        bondData = new BondData(), poopTime = OnlineTime.GetRealTime(),
    };

    /// <summary>
    /// Keys the dogs by Id, so a repeated Id would replace the earlier dog without an error.
    /// </summary>
    private static MyDogsData Data(params MyDogsCardData[] dogs)
    {
        var data = new MyDogsData { deliveredBoxesTarget = 10, keysTarget = 3 };
        foreach (var dog in dogs) data.CardData[dog.Id] = dog;
        return data;
    }

    [Fact]
    public void Cards_show_lost_dogs_first_then_by_status_and_deliveries_numbered_from_one()
    {
        // The lost dog is passed third so that input order can't give the expected result. A
        // precedes B by 3 deliveries to 1, and D comes after B with the same single delivery
        // because it is fostered.
        Open(Data(Dog(1, "A", Status.ADOPTABLE, 3), Dog(2, "B", Status.ADOPTABLE, 1), Dog(3, "C", Status.LOST, 2),
            Dog(4, "D", Status.FOSTERED, 1, plan: "MEALS_12")));

        var cards = ShownCards();
        Assert.Equal(["C", "A", "B", "D"], cards.Select(c => c.nameTMP!.Text));
        Assert.Equal(["1", "2", "3", "4"], cards.Select(c => c.dogNumberText!.Text));
        // The lost dog is grey and half transparent; the fostered one shows its plan's meals.
        Assert.True(cards[0].image!.Greyscale);
        Assert.Equal(0.5f, cards[0].cardCanvasGroup!.Alpha);
        // The figure comes from the number inside the plan text: MEALS_12 gives +12.
        Assert.Equal("+12", cards[3].adoptableKibblesText!.Text);
    }

    [Fact]
    public void A_card_takes_the_tier_of_its_deliveries()
    {
        // Assigned inside the Build callback, so it holds a card only after that call. This test
        // needs no page, just a card on a bare canvas.
        Card card = null!;
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            card = Card.Build(canvas);
        });
        // The pairs sit on the edges of the tiers: 0 is tier 1, 1 and 2 are tier 2, 3 to 6 are
        // tier 3, and 7 reaches tier 4. A negative count falls back to tier 1.
        foreach (var (deliveries, tier) in new[] { (0, 1), (1, 2), (2, 2), (3, 3), (6, 3), (7, 4), (-1, 1) })
        {
            card.SetCardTierColor(deliveries);
            Assert.Equal(tier, Card.TierOf(deliveries));
            Assert.Equal(tier, card.Tier);
            // Tiers count from one and the colour table from zero, so tier 1 reads index 0.
            Assert.Equal(Card.TierColors[tier - 1], card.backCard!.Color);
        }
    }

    /// <summary>
    /// The rows isolate one condition at a time. Ten rolls silence everything, health 18 warns but
    /// 19 doesn't, a meal plan suppresses the low-happiness line, and no deliveries brings the
    /// rescue line whatever the health. The row with health 18 and no deliveries must show both
    /// lines.
    /// </summary>
    [Fact]
    public void Warnings_need_more_than_ten_rolls_and_name_each_reason()
    {
        // rolls, health, plan, deliveries -> low-happiness line, rescue line
        (int Rolls, int Health, string Plan, int Deliveries, bool LowHappiness, bool Rescue)[] rows =
        [
            (10, 5, "NONE", 0, false, false), (11, 18, "NONE", 3, true, false), (11, 19, "NONE", 3, false, false),
            (11, 18, "MEALS_3", 3, false, false), (11, 18, "NONE", 0, true, true), (11, 60, "NONE", 0, false, true),
        ];
        // Row i becomes the dog with Id i + 1 and the name Dog followed by i, so the first row is
        // dog 1, named Dog0.
        Open(Data(rows.Select((r, i) => Dog(i + 1, "Dog" + i, Status.ADOPTABLE, r.Deliveries, r.Health, plan: r.Plan)).ToArray()));
        var shown = ShownCards();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // Found by pet ID because the page sorts its cards, so their positions don't follow
            // the rows.
            var card = shown.Single(c => c.petID == i + 1);
            card.InitData(card.dogData!, default);
            // The page was opened with 45 rolls for all the dogs; the row's own roll count reaches
            // the card only through this call, which works the warning out again.
            card.SetAdoptableIcons(card.dogData!.orgID, card.dogData.name, row.Health, row.Deliveries, 0, 0.5f, card.dogData.boxes, false,
                row.Rolls, null, false, null, default, card.dogData.bondData);
            var warned = row.LowHappiness || row.Rescue;
            Assert.True(warned == card.warningIcon!.Owner.ActiveSelf, $"row {i}");
            Assert.Equal(row.LowHappiness, card.WarningText.Contains($"Low Happiness Bar - Keep Dog{i} yours"));
            Assert.Equal(row.Rescue, card.WarningText.Contains(ToolTipManager.ToolTipMessages!.warningRedInfo));
            // Without a warning the icon is inactive, so there is no tooltip to open.
            if (!warned) continue;
            card.warningIcon.OnClick.Invoke();
            // The tooltip grows in after the press; the extra tenth of a second puts the check
            // after the end of that growth.
            m_host.StepSeconds(ToolTipManager.GrowSeconds + 0.1);
            Assert.Equal(card.WarningText, ToolTipManager.toolTipText!.Text);
        }
    }

    [Fact]
    public void Health_below_forty_pulses_with_one_routine_that_restarts()
    {
        // 39 and 40 lie on either side of the limit: a health of exactly 40 doesn't pulse.
        Open(Data(Dog(1, "Weak", Status.ADOPTABLE, 1, 39), Dog(2, "Fine", Status.ADOPTABLE, 1, 40)));
        var weak = ShownCards().Single(c => c.nameTMP!.Text == "Weak");
        var fine = ShownCards().Single(c => c.nameTMP!.Text == "Fine");
        m_host.StepSeconds(0.5);
        Assert.True(weak.IsPulsing);
        Assert.False(fine.IsPulsing);

        // Three calls in a row would leave three tweens on the bar if an update didn't replace the
        // running pulse; the single tween asserted below rules that out.
        for (var i = 0; i < 3; i++) weak.SetHealthBar(30, 1);
        m_host.StepSeconds(0.5);
        Assert.True(weak.IsPulsing);
        Assert.Single(Tweens.Of(weak.healthBarParent!.Transform));
        // Raising the health above the limit must also stop a pulse that is already running.
        weak.SetHealthBar(60, 1);
        m_host.StepSeconds(0.1);
        Assert.False(weak.IsPulsing);
    }

    /// <summary>
    /// The two halves tell the rounding modes apart: 2.5 goes down to 2 and 3.5 up to 4, whereas
    /// rounding halves up would give 3 for the first.
    /// </summary>
    public static TheoryData<float, string> SharedMeals => new() { { 2.5f, "+2" }, { 3.5f, "+4" }, { 3.4f, "+3" } };

    [Theory]
    [MemberData(nameof(SharedMeals))]
    public void The_shared_meal_figure_rounds_halves_to_even(float kibbles, string shown)
    {
        Assert.Equal(shown, "+" + MyDogsRules.SharedMealFigure(kibbles));
        // The number is found in the middle of the plan text too, and a plan without a number
        // counts as zero instead of failing.
        Assert.Equal("+12", MyDogsRules.PlanCount("MONTHLY_12_MEALS"));
        Assert.Equal("+0", MyDogsRules.PlanCount("NONE"));
    }

    /// <summary>
    /// With one dog in the shelter the add-a-dog slot is number 2 and the empty slots start at 3.
    /// Targets 2 and 5 put prizes one place later, on 3 and 6, and the slots end at 6. The
    /// last-prize mark moves with the shelter limit: slot 4 for a limit of 1, the add slot for 3.
    /// Null or empty targets, or a limit of 0, leave just the unmarked add slot.
    /// </summary>
    public static TheoryData<int[]?, int, int[], string, string> Slots => new()
    {
        // targets, max shelters -> empty slots as number:mark, add-a-dog slot number:mark
        { [2, 5], 1, [3, 4, 5, 6], "3:Prize 4:LastPrize 5:None 6:Prize", "2:None" },
        { [2, 5], 3, [3, 4, 5, 6], "3:Prize 4:None 5:None 6:Prize", "2:LastPrize" },
        { [], 3, [], "", "2:None" },
        { null, 3, [], "", "2:None" },
        { [2, 5], 0, [], "", "2:None" },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_shelters_slots_carry_prize_marks_by_the_remote_targets(int[]? targets, int maxShelters, int[] numbers, string marks, string add)
    {
        var plan = MyDogsRules.PlanSlots(targets, maxShelters, ["sunny-paws"], "sunny-paws", shelterDogs: 1);
        Assert.Equal(numbers, plan.EmptySlots.Select(s => s.Number));
        // Joins number and mark into one text, so a mark on the wrong slot or a slot out of order
        // fails the same comparison.
        Assert.Equal(marks, string.Join(' ', plan.EmptySlots.Select(s => $"{s.Number}:{s.Mark}")));
        Assert.Equal(add, $"{plan.AddDogNumber}:{plan.AddDogMark}");
    }

    /// <summary>
    /// Takes the targets through the remote record and the page itself. A text that can't be parsed
    /// behaves like an empty list: no slots follow the dog and the page still opens.
    /// </summary>
    [Theory]
    [InlineData("{\"TargetList\":[2,5]}", 1, "3 4 5 6", "3 6", "4")]
    [InlineData("{\"TargetList\":[]}", 1, "", "", "")]
    [InlineData("not a record", 1, "", "", "")]
    [InlineData("{\"TargetList\":[2,5]}", 0, "", "", "")]
    public void The_chosen_shelters_dog_is_followed_by_its_slots(string remote, int maxShelters, string numbers, string prizes, string lastPrize)
    {
        m_host.Build(() => m_page = HomeScreenSeed.BuildScene(onboarded: true));
        HomeScreenSeed.UseRemoteTemplate(new() { ["Unlocked_shelter_target_count"] = remote });
        // Replaces the seeded limit of 3 and the two seeded shelters before the page opens. With a
        // limit of 1 the marks match the first row of Slots.
        DataBaseRef.UserData!.maxSheltersAmount = maxShelters;
        DataBaseRef.UserData.currentShelters = ["sunny-paws"];
        m_host.Step();
        HomeScreenSeed.Open(m_page, Data(Dog(1, "Solo", Status.ADOPTABLE, 1)));
        m_host.StepSeconds(1);

        // The test never picks a shelter; the page has chosen the player's only one by itself.
        Assert.Equal("sunny-paws", m_page.CurrentOrgFilter);
        Assert.Equal("1", ShownCards().Single().dogNumberText!.Text);
        Assert.Equal("2", m_page.addDogCardNumber!.ShownNumber);
        // Collects the numbers of the slots that satisfy the given test, in list order and
        // separated by spaces. No match gives an empty text, which is what the rows without slots
        // expect.
        string Of(Func<DogsToAdoptCard, bool> mark) => string.Join(' ', m_page.DogsToAdoptCards
            .Where(o => mark(o.GetComponent<DogsToAdoptCard>()!)).Select(o => o.GetComponent<MyDogsCardNumber>()!.ShownNumber));
        Assert.Equal(numbers, Of(_ => true));
        Assert.Equal(prizes, Of(m => m.ShowsPrize));
        Assert.Equal(lastPrize, Of(m => m.ShowsLastPrize));
    }

    /// <summary>
    /// The first two names have 19 characters and stay whole. The third has 20 because of its
    /// double space, and keeps its first 16 characters plus three dots, which makes 19 again.
    /// </summary>
    [Theory]
    [InlineData("Nineteen Characters", "Nineteen Characters")]
    [InlineData("Twenty Characters!!", "Twenty Characters!!")]
    [InlineData("Twenty  Characters!!", "Twenty  Characte...")]
    public void A_long_shelter_name_is_cut_in_the_header(string name, string shown) => Assert.Equal(shown, MyDogsRules.ShelterHeader(name));

    [Fact]
    public void The_map_selects_a_lone_shelter_and_zooms_into_a_state_with_two()
    {
        m_host.Build(() => m_page = HomeScreenSeed.BuildScene(onboarded: true));
        // Gives California a second shelter beside the seeded Sunny Paws, before the page opens
        // and fills its map.
        m_page.dataBaseRef!.ChooseDogShelters.Add(new Shelter
        {
            orgId = "valley-friends", name = "Valley Friends", shelterAddress = new ShelterAddress { state = "CA" }, anchorX = -640, anchorY = -60,
        });
        m_host.Step();
        // Two dogs in different Californian shelters and one in Texas. New York has a seeded
        // shelter but no dog of the player, so its state must stay hidden.
        var data = Data(Dog(1, "A", Status.ADOPTABLE, 1), Dog(2, "B", Status.ADOPTABLE, 1, org: "valley-friends"),
            Dog(3, "C", Status.ADOPTABLE, 1, org: "lone-star-tails"));
        HomeScreenSeed.Open(m_page, data);
        m_host.StepSeconds(1);
        var map = m_page.myDogsMap!;
        var california = map.mapStates.Single(s => s.Id == "CA");
        var texas = map.mapStates.Single(s => s.Id == "TX");
        Assert.Equal(2, california.MapShelters.Count);
        Assert.Equal("2", california.countText!.Text);
        Assert.False(map.mapStates.Single(s => s.Id == "NY").Owner.ActiveSelf);

        // West Texas, away from the shelter's pin near Austin.
        var probe = Widgets.Node("Probe", map.mapContent!.Owner, new System.Numerics.Vector2(4, 4));
        // Projects a longitude and latitude into the map's own coordinates, so the click below
        // lands on the state's shape and not on a pin.
        probe.Rect().AnchoredPosition = UsStateShapes.Project(-102.5f, 31.2f);
        m_host.ClickAt(UiDriver.ScreenCenter(probe));
        m_host.StepUntil(() => m_page.CurrentOrgFilter == "lone-star-tails", what: "Texas's one shelter chosen");
        Assert.Equal("Lone Star Tails", m_page.shelterName!.Text);
        Assert.Equal(["C"], ShownCards().Select(c => c.nameTMP!.Text));

        m_page.OpenMap();
        m_host.Step(2);
        // Calls the handler directly, as the click path was already covered by Texas. With two
        // shelters in the state there is no single one to choose, so the state itself is selected
        // and its pins appear.
        map.OnStateClick(california);
        Assert.Same(california, map.SelectedState);
        Assert.True(map.zoomOutButton!.Owner.ActiveSelf);
        Assert.All(california.MapShelters, pin => Assert.True(pin.Owner.ActiveSelf));
        // Leaves time for the zoom to finish before the scale is compared to three decimals.
        m_host.StepSeconds(2.5);
        Assert.Equal(map.stateSnapScale, map.mapContent!.LocalScale.X, 3);
        m_host.Click(map.zoomOutButton);
        m_host.StepSeconds(2.5);
        Assert.Null(map.SelectedState);
        Assert.Equal(map.defaultScale, map.mapContent.LocalScale.X, 3);

        // A dog leaving its shelter takes the shelter's pin off the map.
        data.CardData.Remove(2);
        // Dog 2 was the only one at Valley Friends, so California drops from two pins to one once
        // the map is updated from the same data object.
        m_page.UpdateMap();
        Assert.Single(california.MapShelters);
    }

    // A player on the first visit, with no dogs; the tutorial's end calls back.
    private void StartFirstVisit(Action onTutorialUpdate)
    {
        // Calls Init directly because HomeScreenSeed.Open passes no tutorial callback. As there,
        // Init comes before the page is activated.
        m_host.Build(() => m_page = HomeScreenSeed.BuildScene(onboarded: false));
        m_host.Step();
        m_page.Init(new MyDogsData(), null, null, null, null, null, onTutorialUpdate, null, null, false, null, null, null, null, null, null, null,
            null, null, null);
        m_page.Owner.SetActive(true);
    }

    [Fact]
    public void A_new_player_meets_Duzi_and_five_example_dogs_before_the_real_cards()
    {
        var updates = 0;
        StartFirstVisit(() => updates++);
        m_host.StepUntil(() => m_page.TutorialCards.Count == 1, what: "the first tutorial dog");
        Assert.Contains(MyDogsTexts.TutorialDogName, m_host.VisibleTexts());
        Assert.Equal("1", m_page.homedCount!.text);
        // The five example dogs join the row at once, and its tutorial grows them in one after another, a second each,
        // with the count following each card.
        m_host.StepUntil(() => m_page.TutorialCards.Count == 6, what: "the five example dogs");
        // The first tutorial card is the single dog met earlier, so the five examples start at
        // index 1.
        Assert.Equal(MyDogsTexts.TutorialNames, m_page.TutorialCards.Skip(1).Select(c => c.nameTMP!.Text));
        var examples = m_page.TutorialCards.Skip(1).ToList();
        var counts = new List<(string Count, int Grown)>();
        m_host.StepUntil(() =>
        {
            // Records a pair only when the count text changes. On the empty list LastOrDefault
            // gives a null Count, so the first frame records the starting value.
            if (counts.LastOrDefault().Count != m_page.homedCount.text)
                counts.Add((m_page.homedCount.text, examples.Count(c => c.Transform.LocalScale.X > 0.9f)));
            return m_page.homedCount.text == "6";
        }, what: "the count of six");
        // The number of grown cards stays one below the count, since the first tutorial dog is
        // counted but isn't among the examples. A count that ran ahead of its card would break a
        // pair.
        Assert.Equal([("1", 0), ("2", 1), ("3", 2), ("4", 3), ("5", 4), ("6", 5)], counts);

        // Without a tap the real cards come five seconds after the last example dog.
        m_host.StepSeconds(4.9);
        Assert.False(m_page.TutorialDone);
        m_host.StepSeconds(0.2);
        Assert.True(m_page.TutorialDone);
        Assert.True(DataBaseRef.UserData!.onBoarding.myDogs);
        Assert.Equal(1, updates);
        Assert.Empty(m_page.TutorialCards);
    }

    [Fact]
    public void A_tap_ends_the_tutorial_once()
    {
        var updates = 0;
        StartFirstVisit(() => updates++);
        m_host.StepUntil(() => m_page.tutorialBlockButton!.Owner.ActiveInHierarchy, maxFrames: 1200, what: "the tap button");
        m_host.Click(m_page.tutorialBlockButton!);
        m_host.Step();
        Assert.True(m_page.TutorialDone);
        // Six seconds outlast the five-second automatic ending, so a timer that still fired after
        // the tap would raise the count to 2.
        m_host.StepSeconds(6);
        Assert.Equal(1, updates);
    }

    public static TheoryData<int, int, bool, bool> Paws => new()
    {
        // rolls, dogs -> paw on the add-a-dog button at once, tap target on the first card after 7 s
        { 59, 2, true, false },
        { 45, 3, false, false },
        { 39, 3, false, true },
    };

    [Theory]
    [MemberData(nameof(Paws))]
    public void The_paw_points_at_the_add_button_or_the_first_card(int rolls, int dogs, bool pawOnAdd, bool tapTarget)
    {
        // The dogs start as adopted, which keeps the add-a-dog button available for the row that
        // expects the paw on it.
        var data = Data(Enumerable.Range(1, dogs).Select(i => Dog(i, "D" + i, Status.ADOPTED, 1)).ToArray());
        Open(data, rollsSum: rolls);
        if (!pawOnAdd)
        {
            // The adopted dogs leave the add-a-dog button up; make them dogs in care for the other rows.
            foreach (var card in data.CardData.Values) card.status = Status.ADOPTABLE;
            // The cards were made from the old status, so they are built again after the change.
            m_page.ReCreateCards();
            m_host.Step();
        }
        Assert.Equal(pawOnAdd, m_page.PawOnTheAdopet!.ActiveSelf);
        m_host.StepSeconds(7.5);
        Assert.Equal(tapTarget, m_page.IsTapTargetOnFirstCard);
    }

    /// <summary>
    /// The minimum of 20 is exclusive: 20 fails and 21 passes. The last argument, 200, is no upper
    /// limit, as 200 and 201 pass as well.
    /// </summary>
    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    [InlineData(199, true)]
    [InlineData(200, true)]
    [InlineData(201, true)]
    public void The_rescued_dogs_overlay_shows_above_its_minimum(int rolls, bool shows) =>
        Assert.Equal(shows, FTUEScreen.PassesRollRule(rolls, 20, 200));

    [Fact]
    public void The_first_opening_of_a_run_shows_the_players_adoption_notice()
    {
        m_host.Build(() => m_page = HomeScreenSeed.BuildScene(onboarded: true));
        // Set before the page opens, because the notice is expected from that opening alone.
        GameSettings.AdoptedNotification = "1";
        m_host.Step();
        HomeScreenSeed.Open(m_page, Data(Dog(1, "Solo", Status.ADOPTABLE, 1)));
        m_host.StepSeconds(1);
        Assert.True(m_page.adoptedNotfication!.ActiveSelf);
    }

    [Fact]
    public void The_add_a_dog_card_opens_the_choose_dog_page()
    {
        var opened = 0;
        Open(new MyDogsData(), toChooseDog: () => opened++);
        // The page blocks presses while its cards come in.
        m_host.StepUntil(() => m_page.adoptButton!.Owner.ActiveInHierarchy && m_page.inputBlocker?.ActiveSelf != true, what: "the add-a-dog card");
        // A press made while the input blocker is up would not reach the button, hence the wait
        // before it.
        m_host.Click(m_page.adoptButton!);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_failed_payment_is_warned_about_once_per_account_and_again_for_a_new_one()
    {
        var updates = 0;
        m_host.Build(() => m_page = HomeScreenSeed.BuildScene(onboarded: true));
        m_host.Step();
        // Reads whether the warning is on screen, then hides the popup so that the next Init
        // starts without a leftover that would count as a new warning.
        bool Warned()
        {
            m_host.StepSeconds(0.5);
            var shown = m_host.VisibleTexts().Contains(MyDogsTexts.FailedPaymentTitle);
            AttentionPopUp.Instance!.HideAttentionPopup();
            m_host.StepSeconds(0.5);
            return shown;
        }
        void Init() => m_page.Init(new MyDogsData(), null, null, null, null, null, null, null, null, false, null, null, null, () => updates++,
            null, null, null, null, null, null);

        // Only the failed payment s1 can cause the warning; the active s0 stands beside it to show
        // that the status is looked at.
        DataBaseRef.UserPayments = [new UserPaymentModel(true, "p", "ACTIVE", "s0"), new UserPaymentModel(true, "p", "FAILED", "s1")];
        Init();
        Assert.True(Warned());
        Init();
        Assert.False(Warned());

        // s1 has already been warned about, so the new failure s2 is what brings the popup back.
        DataBaseRef.UserPayments.Add(new UserPaymentModel(true, "p", "FAILED", "s2"));
        Init();
        Assert.True(Warned());

        // Another account on this device is warned about its own failed payment.
        Session.UserID = "another-player";
        // s1 was reported to the previous account; seeing it again here shows that the memory is
        // kept per account.
        DataBaseRef.UserPayments = [new UserPaymentModel(true, "p", "FAILED", "s1")];
        Init();
        Assert.True(Warned());
        // Dispose doesn't reset the static payments, so the test clears them itself.
        DataBaseRef.UserPayments = null;
    }

    [Fact]
    public void The_AB_test_events_are_logged_once_per_run_in_order_and_a_bad_record_still_opens_the_page()
    {
        var analytics = new RecordingAnalyticsBackend();
        FirebaseAnalyticsEvents.Backend = analytics;
        // Removes the mark that the events were already logged in this run; with it in place the
        // page would log nothing. The recording backend also has to be in place before the page
        // opens.
        StoredSettings.DeleteKey(MyDogsPage.MyDogsInitSessionKey);
        Open(Data(Dog(1, "A", Status.ADOPTABLE, 1)), remote: new()
        {
            ["a_test"] = "true", ["b_test"] = "false", ["c_test"] = "true", ["ABTestValue"] = "true",
            ["ABTestValues"] = "{\"values\":{\"night\":true,\"day\":false}}", ["ABTestValues_1"] = "not a record",
            ["ABTestValues_3"] = "{\"other\":1}", ["ABTestValues_4"] = "{\"values\":{\"late\":true}}",
        });
        // Flags that are true give an event, while b_test and day are false and give none.
        // ABTestValue logs as ab_test, and names inside a values record get the _test ending. The
        // unreadable record and the one without values are skipped, and late_test after them shows
        // that reading goes on.
        string[] expected = ["a_test", "ab_test", "c_test", "night_test", "late_test"];
        Assert.Equal(expected, analytics.Events.Select(e => e.Name).Where(n => n.EndsWith("_test", StringComparison.Ordinal)));
        Assert.Contains("A", ShownCards().Select(c => c.nameTMP!.Text));

        // Switching the page off and on runs its activation again; the number of test events must
        // stay at five.
        m_page.Owner.SetActive(false);
        m_page.Owner.SetActive(true);
        m_host.Step();
        Assert.Equal(expected.Length, analytics.Events.Count(e => e.Name.EndsWith("_test", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_lose_dog_ask_is_about_the_first_weakest_dog_in_care()
    {
        MyPets Pet(int id, string status, int health) => new() { petID = id, status = status, healthBar = health };
        DataBaseRef.pets = new Pets();
        // Pets 4 and 5 have the lowest health, 0 and 1, but a lost or adopted dog isn't in care.
        // Of the rest, 2 and 3 tie at 10 and the earlier one wins.
        foreach (var pet in new[] { Pet(1, "ADOPTABLE", 30), Pet(2, "ADOPTABLE", 10), Pet(3, "FOSTERED", 10), Pet(4, "LOST", 0), Pet(5, "ADOPTED", 1) })
            DataBaseRef.pets.petCollection[pet.petID.ToString(System.Globalization.CultureInfo.InvariantCulture)] = pet;
        Assert.Equal(2, MyDogsPage.GetPetWithLowestHealth()!.petID);

        DataBaseRef.pets.petCollection.Remove("1");
        DataBaseRef.pets.petCollection.Remove("2");
        DataBaseRef.pets.petCollection.Remove("3");
        // Only the lost and the adopted pet are left, so the answer is null and callers have to
        // expect that.
        Assert.Null(MyDogsPage.GetPetWithLowestHealth());
        DataBaseRef.pets = null;
    }
}
