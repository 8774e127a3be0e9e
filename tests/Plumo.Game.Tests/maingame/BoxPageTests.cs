/*
 * Drives the box page, the beta page and the box popup as a player would, with a working board
 * manager behind them and the local backend under it. The constructor adopts a dog, loads the
 * static DataBaseRef state and builds the scene. Open and OpenBeta put a box on the dog through
 * SetBox and call Init with callbacks that only record into m_calls and m_popups; tests then press
 * buttons, step the host and read the screen. A plan set before opening needs another
 * m_board.Init(). The device's state moves ahead of the backend's, so checks of stored deliveries
 * first await WritesSettledAsync.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.Game.Tests;

/// <summary>
/// The box page as a player meets it: the page drawn over the board of a dog adopted on the local backend, opened
/// the way the hub opens it, its texts read off the screen and its send buttons pressed; the box's closing is
/// checked on the backend.
/// </summary>
public sealed class BoxPageTests : DogOpsTest
{
    private const int Dog = 100002;
    private readonly BoardGameManager m_board;
    private readonly BoxPage m_page;
    private readonly BoxPageBeta m_beta;
    private readonly BoxPopup m_popup;
    /// <summary>
    /// What the page asked of its host, in order; tests look for an entry or at the last one.
    /// </summary>
    private readonly List<string> m_calls = [];
    /// <summary>
    /// Popups the page asked for. They are not drawn; the action is kept so that a test can press
    /// the popup's button by calling it.
    /// </summary>
    private readonly List<(string Header, string Text, string Button, Action<int>? Action, int Pet)> m_popups = [];

    public BoxPageTests(LocalBackendFixture backend) : base(backend)
    {
        // These settings are static, so they are put back to one known start here; a test changes
        // them ahead of opening the page.
        RemoteConfig.UseNewBoxPopup = false;
        RemoteConfig.MinDeliveriesToShowNewBoxPopup = 0;
        RemoteConfig.ShowPriceOnSendAllButton = false;
        DataBaseRef.UserData = Host.Await(EndPointManager.GetUserDetailsAsync());
        Adopt(Dog);
        // Fetched after the adoption, so that the collection holds the dog that Pet looks up.
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1)) };
        DataBaseRef.currentPetIdStatic = Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DataBaseRef.UserPayments = [];
        // No planInfo is set, so the player is a free one until a test gives a plan.
        DataBaseRef.MainGameData = new MainGameData { animalID = Dog, name = "Maple", nickName = DataBaseRef.UserData!.nickName };

        // C# lets no lambda assign a readonly field, even inside a constructor, so the build fills
        // these locals and the fields are set after it.
        BoardGameManager? board = null;
        BoxPage? page = null;
        BoxPageBeta? beta = null;
        BoxPopup? popup = null;
        Host.Build(() =>
        {
            var scene = new SceneObject("Board");
            var main = scene.AddComponent<MainGamePage>();
            main.mainGameData = DataBaseRef.MainGameData!;
            board = scene.AddComponent<BoardGameManager>();
            // The board and the main page point at each other, and both links have to be made
            // before the board's Init runs.
            board.mainGamePage = main;
            board.waypointManager = scene.AddComponent<WaypointManager>();
            main.boardGameManager = board;
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            page = BoxPage.Build(canvas);
            page.boardGameManager = board;
            beta = BoxPageBeta.Build(canvas);
            beta.boardGameManager = board;
            popup = BoxPopup.Build(canvas);
            AttentionPopUp.Create(canvas);
            // The manager takes its parts when its layer first shows, as the shell's overlay does.
            var tips = Widgets.Node("ToolTips", canvas);
            tips.SetActive(false);
            ToolTipManager.Create(tips);
            tips.SetActive(true);
        });
        (m_board, m_page, m_beta, m_popup) = (board!, page!, beta!, popup!);
        m_board.Init();
    }

    /// <summary>
    /// Looked up at each use, because a test may replace the whole pets collection, after which a
    /// pet held from before is no longer the one the game works on.
    /// </summary>
    private MyPets Pet => DataBaseRef.pets!.petCollection[DataBaseRef.currentPetIdStatic!];

    // The dog's open box at index d with these contents on the device; the first box also on the backend, so that
    // its closing is one the backend accepts.
    private void SetBox(int d, Box box, int deliveredBoxes = 0)
    {
        var pet = Pet;
        if (d == 0)
        {
            var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
            // Only kibbles and plumos go to the backend; the meals are set on the device alone.
            stored.Data["boxes"]![0]!["foodGrains"] = box.foodGrains;
            stored.Data["boxes"]![0]!["plumos"] = box.plumos;
            PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
            (pet.boxes![0].foodGrains, pet.boxes[0].plumos, pet.boxes[0].meals) = (box.foodGrains, box.plumos, box.meals);
        }
        else
        {
            // For d = 2 this gives two delivered boxes and then the open one at index 2. The
            // backend is not touched, so a test at d above 0 cannot count on a send being
            // accepted.
            var boxes = new Box[d + 1];
            for (var i = 0; i < d; i++) boxes[i] = new Box { delivered = true };
            boxes[d] = box;
            pet.boxes = boxes;
        }
        // The deliveries double as the index of the open box, so the count and the list have to be
        // set together.
        pet.deliveries = d;
        DataBaseRef.UserData!.deliveredBoxes = deliveredBoxes;
    }

    private void Open(int d, Box box, int deliveredBoxes = 0, bool plan = false, bool medical = false)
    {
        SetBox(d, box, deliveredBoxes);
        // For d = 0 SetBox copied the numbers into the dog's own box, so boxItems is a separate
        // object; for a higher d it is the very box in the dog's list.
        var data = new BoxData
        {
            deliveredBoxes = deliveredBoxes, animalID = Dog, petDeliveries = d, boxItems = box, name = "Maple",
            shelterName = "Happy Tails", shelterAddress = new ShelterAddress { state = "OR", country = "USA" }, thereIsDeliveryPlan = plan,
        };
        m_page.Owner.SetActive(true);
        // The callbacks record and do nothing else, so a request for a popup or the shop leaves
        // the page as it was.
        m_page.Init(data, Dog, p => m_calls.Add("back to game"), null, f => m_calls.Add("faq " + f),
            (h, t, b, a, pet) => m_popups.Add((h, t, b, a, pet)), dog => m_calls.Add("shop " + dog), (dog, n, _) => m_calls.Add($"deal {dog} {n}"),
            () => m_calls.Add("update card"), medical, (_, name, _, pet, meals, _, _, _) => m_calls.Add($"box popup {name} {pet} {meals}"), null);
        Host.StepSeconds(1.2); // the page and then its parts grow in
    }

    /// <summary>
    /// The kibbles that fill a box go by 320 for each meal it ships: 320 at index 0, 640 at index 1
    /// and 960 at index 5.
    /// </summary>
    private static Box Full(int d, float plumos = 5) => new() { foodGrains = BoxInfo.GetDeliveryByFoodGrains(d), plumos = plumos };

    private IReadOnlyList<string> Texts => Host.VisibleTexts();

    [Fact]
    public void The_refresh_shows_the_box_counts_the_capacity_the_meals_and_the_plumos_to_send()
    {
        // Not full at index 0: the kibble bar, the meal count and no way to send.
        Open(0, new Box { foodGrains = 319, plumos = 2.5f, meals = 0 });
        // One kibble short of 320 has to count as not full, which is why no send button shows
        // below.
        Assert.Contains("319/320", Texts);
        // The box holds no meals and still shows X1, so this number follows the delivery index and
        // not the box's own meals.
        Assert.Contains("X1", Texts);
        Assert.Contains("To:Maple", Texts);
        Assert.Contains("Maple's Pack", Texts);
        Assert.Contains("Happy Tails, OR, USA", Texts);
        Assert.False(m_page.Parts.sendDeliveryButton.Owner.ActiveInHierarchy);
        Assert.Equal(0.5f, m_page.Parts.plumoFill.Value, 3);

        // Five deliveries: three meals, the biggest box.
        Open(5, Full(5));
        Assert.Contains("960/960", Texts);
        Assert.Contains("X3", Texts);
        Assert.Contains("-3", Texts);
        Assert.True(m_page.Parts.sendDeliveryButton.Owner.ActiveInHierarchy);

        // The plumos sent are the whole plumos, at least one and at most a thousand.
        foreach (var (plumos, shown) in new[] { (0.4f, "x1"), (1500.7f, "x1000"), (12.6f, "x12") })
        {
            Open(1, Full(1, plumos));
            // 12.6 is cut to 12 and not rounded to 13, 0.4 is cut to 0 and raised to 1, and 1500.7
            // stops at 1000. Both send buttons have to show the same number.
            Assert.Equal(shown, m_page.Parts.onlyPlumosCounter.Text);
            Assert.Equal(shown, m_page.Parts.sendAllPlumoCounter.Text);
        }
    }

    [Fact]
    public void Refreshing_keeps_the_plumos_only_button_where_it_started_plus_the_offset()
    {
        // Set before opening, so that the first Init already applies it.
        m_page.offset = new Vector2(0, 40);
        Open(0, Full(0));
        var start = m_page.Parts.plumosOnly.RectTransform.AnchoredPosition;
        // Adding the offset to the button's current place would move it 40 further at each
        // refresh, 120 after three, so it has to be added to the starting place.
        for (var i = 0; i < 3; i++) m_page.Init(new BoxData { petDeliveries = 0, boxItems = Full(0), name = "Maple" });
        Assert.Equal(start, m_page.Parts.plumosOnly.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void The_contents_view_after_a_closed_opening_grows_in_with_its_counts_and_its_back_closes_it_once()
    {
        Open(0, Full(0));
        // The test does not show the page again itself, so InitGoodies has to activate it.
        m_page.Owner.SetActive(false);
        var closed = 0;

        m_page.InitGoodies(1, 12, 0, () => closed++);
        Host.StepSeconds(1.2);

        // Only the active parts are checked, and each must have grown to full scale rather than
        // stay where its growing began.
        Assert.All(m_page.Parts.infos.Where(i => i.ActiveSelf), i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        Assert.Contains("In the box", Texts);
        Assert.Equal(("12", "1"), (m_page.Parts.plumoCount.Text, m_page.Parts.mealCount.Text));
        Assert.DoesNotContain("Send all", Texts);
        Assert.DoesNotContain("Feed and ship every day", Texts);
        Assert.False(m_page.Parts.meal.Interactable);
        // Two ways back are pressed one after the other. The second is invoked directly, as the
        // first may already have hidden it, and the callback must still run only once.
        Host.Click(m_page.Parts.backButton);
        m_page.Parts.backBackgroundButton.OnClick.Invoke();
        Host.Step();
        Assert.Equal(1, closed);
        Assert.False(m_page.Owner.ActiveSelf);
    }

    [Fact]
    public void A_referral_bonus_announces_the_doubled_plumos_and_meals()
    {
        // A friend the player brought in makes the player eligible.
        Backend.Host.Documents.Add("referrals", new Newtonsoft.Json.Linq.JObject { ["referrerId"] = Uid, ["at"] = "2026-01-01T00:00:00Z" });
        // The bonus equals what the box sends: 12.6 plumos add 12, and the box at index 1 ships
        // two meals, so it adds 2.
        Open(1, Full(1, 12.6f));
        // The announcement gets time of its own on top of the wait for the page to grow in.
        Host.StepSeconds(1.5);
        Assert.Contains("+12", Texts);
        Assert.Contains("+2", Texts);
    }

    /// <summary>
    /// With the new popup off, a player with one delivered box sends at once and a player with two
    /// is asked first. With it on, the delay decides: one delivered box against 0 brings the popup,
    /// while two against 3 do not, and then the older question is not asked either.
    /// </summary>
    public static TheoryData<bool, int, bool, string> FreeSends => new()
    {
        // lose_kibbles, its delay, delivered boxes, what pressing plumos only does
        { false, 0, false, "sent" },
        { false, 0, true, "asked" },
        { true, 0, false, "box popup" },
        { true, 3, true, "sent" },
    };

    [Theory]
    [MemberData(nameof(FreeSends))]
    public void A_free_players_plumos_only_send_follows_the_lose_kibbles_rule(bool loseKibbles, int delay, bool twoDelivered, string expected)
    {
        RemoteConfig.UseNewBoxPopup = loseKibbles;
        RemoteConfig.MinDeliveriesToShowNewBoxPopup = delay;
        // The delivered boxes counted here are the player's; the dog itself is still at its first
        // box.
        Open(0, Full(0), deliveredBoxes: twoDelivered ? 2 : 1);
        Host.ClickText("Plumos only");
        Host.StepSeconds(0.5);
        switch (expected)
        {
            case "sent":
                // The device's count moves first, so the backend is read only after the writes
                // have settled.
                Host.StepUntil(() => Pet.deliveries == 1, what: "the box closing");
                Assert.False(m_page.Owner.ActiveInHierarchy);
                Assert.Contains("back to game", m_calls);
                Host.Await(EndPointManager.WritesSettledAsync());
                Assert.Equal(1, (int)PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data["deliveries"]!);
                break;
            case "asked":
                Assert.Equal((BoxPage.LoseKibblesHeader, "Are you sure? Meal/s will be lost", "Send plumos only"),
                    (m_popups[^1].Header, m_popups[^1].Text, m_popups[^1].Button));
                Assert.True(m_page.Owner.ActiveInHierarchy);
                // Asking must not send, so the dog's count stays at 0 while the question is open.
                Assert.Equal(0, Pet.deliveries);
                break;
            default:
                // The 1 is the meals of the first box, which the send would lose. The page stays
                // open under the popup.
                Assert.Contains($"box popup Maple {Dog} 1", m_calls);
                Assert.True(m_page.Owner.ActiveInHierarchy);
                break;
        }
    }

    [Fact]
    public void A_free_player_leaves_a_full_box_only_through_a_popup_and_send_all_asks_for_deliveries()
    {
        Open(0, Full(0), deliveredBoxes: 1);
        // One delivered box is few enough for plumos only to go unasked, yet leaving a full box
        // still raises the question.
        m_page.Parts.backButton.OnClick.Invoke();
        Assert.Equal(BoxPage.LoseKibblesHeader, m_popups[^1].Header);
        Host.ClickText("Send all");
        Assert.Equal(("Add Unlimited Deliveries", "Add", Dog), (m_popups[^1].Header, m_popups[^1].Button, m_popups[^1].Pet));
        // The popup is only recorded, so its button is pressed here by calling the action with the
        // dog it was raised for.
        m_popups[^1].Action!(m_popups[^1].Pet);
        Assert.Contains("shop " + Dog, m_calls);
        Assert.True(m_page.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_paying_player_sends_all_and_cannot_go_back_from_a_full_box()
    {
        var plan = new PlanInfo { shipmentPlan = true, planSubscriptionDetails = [new PlanSubscriptionDetail { planName = "FREE_DELIVERY_MONTHLY", planId = "p1" }] };
        DataBaseRef.MainGameData!.planInfo = plan;
        // The board was initialised without a plan in the constructor, so it has to be initialised
        // again to take the new one. The page learns of the plan separately, through
        // thereIsDeliveryPlan.
        m_board.Init();
        Open(0, Full(0), deliveredBoxes: 1, plan: true);
        Assert.False(m_page.Parts.plumosOnly.Owner.ActiveInHierarchy);
        m_page.Parts.backButton.OnClick.Invoke();
        // Here the free player gets a question about losing meals; a paying one is told to choose
        // a way to send, and the page stays.
        Assert.Equal(("Box is full", "Choose an option & send", "Go Back"), (m_popups[^1].Header, m_popups[^1].Text, m_popups[^1].Button));
        Assert.True(m_page.Owner.ActiveInHierarchy);

        Host.ClickText("Send all");
        Host.StepUntil(() => Pet.deliveries == 1, what: "the order");
        Host.StepUntil(() => !m_page.Owner.ActiveInHierarchy, what: "the page closing");
        Host.Await(EndPointManager.WritesSettledAsync());
        Assert.Equal(1, (int)PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data["deliveries"]!);
    }

    [Fact]
    public void A_failed_card_payment_asks_to_update_the_card()
    {
        DataBaseRef.MainGameData!.planInfo = new PlanInfo { planSubscriptionDetails = [new PlanSubscriptionDetail { planName = "FREE_DELIVERY_MONTHLY", planId = "p1", subscriptionId = "s1" }] };
        // The payment carries the same plan id and subscription id as the plan above, which joins
        // the failure to that subscription.
        DataBaseRef.UserPayments = [new UserPaymentModel(true, "p1", "FAILED", "s1")];
        m_board.Init();
        Open(0, Full(0));
        Assert.True(m_page.Parts.updateCardDetails.ActiveInHierarchy);
        Host.ClickText("Send all");
        Host.StepSeconds(0.5);
        // Looked for on the screen and not in m_popups, as this message does not come through the
        // recorded popup callback.
        Assert.Contains("Failed payment!", Texts);
        Host.ClickText("Update card");
        Assert.Contains("update card", m_calls);

        // The card went through: the page reads the plan again and sends as usual.
        DataBaseRef.UserPayments = [new UserPaymentModel(true, "p1", "ACTIVE", "s1")];
        // The payments are replaced before this is raised, because the page reads them again on
        // hearing it.
        Bluesnap.RaiseCardUpdated(true);
        Assert.False(m_page.Parts.updateCardDetails.ActiveInHierarchy);
    }

    [Fact]
    public void The_info_buttons_explain_shipping_the_plans_and_sending()
    {
        Open(0, Full(0));
        var tips = ToolTipManager.ToolTipMessages!;
        foreach (var (button, text) in new[] { (m_page.Parts.shippingInfo, tips.shippingInfo), (m_page.Parts.basicInfo, tips.basicPlanInfo),
                     (m_page.Parts.premiumInfo, tips.premiumPlanInfo), (m_page.Parts.sendInfoButton, tips.sendInfo) })
        {
            // The four buttons write to one shared text, so each tip gets time to grow before the
            // text is read and the next is pressed.
            Host.Click(button);
            Host.StepSeconds(ToolTipManager.GrowSeconds + 0.1);
            Assert.Equal(text, ToolTipManager.toolTipText!.Text);
        }
    }

    [Fact]
    public void The_send_all_button_can_show_the_delivery_price()
    {
        RemoteConfig.ShowPriceOnSendAllButton = true;
        var prices = RemoteConfig.BillingCycleData.generalPrices;
        // The price and its frequency come from the config, month for MONTHLY and week for
        // anything else, so the expected label follows a changed config.
        var f = RemoteConfig.BillingCycleData.marketFrequency == RestPlan.PlanFrequency.MONTHLY ? "month" : "week";
        Open(0, Full(0));
        Assert.Contains("from $" + BoxPage.Number(prices.deliveryPriceMarket) + "/" + f, Texts);
        Host.ClickText("Send all");
        // The press leads to the shop with no popup's button pressed in between.
        Assert.Contains("shop " + Dog, m_calls);
    }

    /// <summary>
    /// Passes no delivered boxes on, so SetBox puts the player's count back to 0. Target and
    /// collected are the medical goal and what has been gathered toward it.
    /// </summary>
    private void OpenBeta(int d, Box box, bool medical = false, float target = 0, float collected = 0)
    {
        SetBox(d, box);
        var data = new BoxData { animalID = Dog, petDeliveries = d, boxItems = box, name = "Maple", shelterName = "Happy Tails" };
        m_beta.Owner.SetActive(true);
        m_beta.Init(data, Dog, _ => m_calls.Add("back to game"), (h, t, b, a, pet) => m_popups.Add((h, t, b, a, pet)), target, collected,
            dog => m_calls.Add("shop " + dog), () => m_calls.Add("update card"), medical, null, null);
        Host.StepSeconds(0.8);
    }

    [Fact]
    public void The_current_dog_box_page_sends_only_a_full_box_and_asks_for_a_plan_for_meals()
    {
        OpenBeta(1, new Box { foodGrains = 300 });
        // An option is picked first, so that it is the unfilled box and not a missing choice that
        // hides the send button.
        m_beta.Pick(BoxPageBeta.SendOptions.meals);
        Assert.False(m_beta.Parts.send.Owner.ActiveSelf);
        Assert.True(m_beta.Parts.backButton.Owner.ActiveInHierarchy);
        Assert.Contains("300/640", Texts);

        OpenBeta(1, Full(1));
        Assert.Contains("640", Texts);
        Assert.Equal("+640", m_beta.Parts.mealsToMedical.Text);
        // A full box takes the back button away, while the unfilled one above kept it.
        Assert.False(m_beta.Parts.backButton.Owner.ActiveInHierarchy);
        Host.Click(m_beta.Parts.mealsOption);
        Host.StepSeconds(0.5);
        Host.ClickText("Send");
        Assert.Equal("shop " + Dog, m_calls[^1]);
        // SetBox put the count at 1 for the box at index 1, so 1 here means that nothing was sent.
        Assert.Equal(1, Pet.deliveries);
        Assert.True(m_beta.Owner.ActiveSelf);
    }

    [Fact]
    public void A_delivery_check_while_the_pages_meal_send_waits_does_not_close_the_box_again()
    {
        var plan = new PlanInfo { shipmentPlan = true, planSubscriptionDetails = [new PlanSubscriptionDetail { planName = "FREE_DELIVERY_MONTHLY", planId = "p1" }] };
        DataBaseRef.MainGameData!.planInfo = plan;
        m_board.Init();
        OpenBeta(0, Full(0));
        Host.Click(m_beta.Parts.mealsOption);
        Host.StepSeconds(0.5);

        // While the send's gift call is on its way (held on the backend), the main game checks the still full box.
        FaultProbe.Hold("PUT", $"/rest/shelters/{OrgOf(Dog)}/animal/{Dog}/dog-gifts");
        // The send now waits on the held call: the player has pressed the button, but the box is
        // not closed yet.
        Host.ClickText("Send");
        // Guards the test itself: if the box were no longer full, the check below would have
        // nothing to close and would prove nothing.
        Assert.True(BoxesManager.BoxIsFull(Pet));
        m_board.DeliveryCheck();
        FaultProbe.Release();

        Host.StepUntil(() => Pet.deliveries == 1, what: "the order");
        Host.Await(EndPointManager.WritesSettledAsync());
        // Gives a second closing time to begin, and the wait after it lets its writes land before
        // the counts are read.
        Host.StepSeconds(5);
        Host.Await(EndPointManager.WritesSettledAsync());
        // One delivery and two boxes, the closed one and the new open one; a second closing would
        // show as 2 and 3. The same single delivery must stand in the player's count on the device
        // and in both backend records.
        Assert.Equal((1, 2), (Pet.deliveries, Pet.boxes!.Length));
        Assert.Equal(1, DataBaseRef.UserData!.deliveredBoxes);
        Assert.Equal(1, (int)PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data["deliveries"]!);
        Assert.Equal(1, (int?)Backend.Host.Documents.Get($"users/{Uid}")!.Data["deliveredBoxes"]);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_medical_bars_show_the_goal_with_and_without_this_box()
    {
        // 4800 of 9600 is 0.5, and with the 960 kibbles of this box it is 5760 of 9600, which is
        // 0.6.
        OpenBeta(2, Full(2), medical: true, target: 9600, collected: 4800);
        Assert.Equal((0.6f, 0.5f), (m_beta.Parts.medicalImpactBar.Value, m_beta.Parts.medicalTotalBar.Value));
        // A goal of 0 has to give empty bars and not a division by zero.
        OpenBeta(2, Full(2), medical: true, target: 0, collected: 4800);
        Assert.Equal((0f, 0f), (m_beta.Parts.medicalImpactBar.Value, m_beta.Parts.medicalTotalBar.Value));
    }

    /// <summary>
    /// At 320 kibbles a meal, the box at index 0 loses one meal and 320 kibbles, and the one at
    /// index 4 three meals and 960.
    /// </summary>
    [Theory]
    [InlineData(0, "-1", "-320")]
    [InlineData(4, "-3", "-960")]
    public void The_box_popup_tells_what_a_plumos_only_send_loses(int d, string meals, string kibbles)
    {
        var sent = 0;
        m_popup.Owner.SetActive(true);
        m_popup.Init(null, "Maple", BoxPage.MealsOfBox(d), () => sent++, Dog, null, false, null);
        Host.StepSeconds(0.3);
        Assert.Contains(meals, Texts);
        Assert.Contains(kibbles, Texts);
        Assert.Contains("Maple will miss out on the items you collected!", Texts);
        Host.ClickText(BoxPage.SendPlumosOnly);
        // The press runs the send callback once, and the popup closes itself.
        Assert.Equal(1, sent);
        Assert.False(m_popup.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void In_medical_mode_the_box_popup_shows_the_shelters_goal_to_a_player_in_live_events(bool eligible, bool shown)
    {
        // The dog's goal is met on the backend, so the backend says it shows.
        var progress = Host.Await(EndPointManager.GetMedSuppliesTargetAndCurrentAmountAsync(OrgOf(Dog), Dog));
        // One row of the whole target amount takes the goal to met, whatever had been gathered
        // before.
        using (var c = Backend.Host.Database.Open())
        using (var cmd = c.Command("INSERT INTO med_kibbles (animal_id, user_id, nick_name, kibbles) VALUES ($a, $u, 'Pat', $k)", null,
                   ("$a", (long)Dog), ("$u", Uid), ("$k", progress.target)))
        {
            cmd.ExecuteNonQuery();
        }
        // The source is static, so the old one is kept and put back in the finally block for the
        // tests that follow.
        var before = LiveOpsManager.Source;
        LiveOpsManager.Source = new App.Hub.FakeLiveOps { Eligible = eligible };
        try
        {
            m_popup.Owner.SetActive(true);
            m_popup.Init(null, "Maple", 1, null, Dog, null, true, OrgOf(Dog));
            // The check is answered for the ineligible player too, so this wait serves both cases;
            // only the icon and the bars differ.
            Host.StepUntil(() => m_popup.needMedical, what: "the medical check");
            if (shown) Host.StepUntil(() => m_popup.medicalFillCurrent!.Value == 1, what: "the goal's bar");
            Host.StepSeconds(0.1);
            Assert.Equal(shown, m_popup.medicalIcon!.ActiveSelf);
            Assert.Equal(shown ? 1f : 0f, m_popup.medicalFillBouns!.Value);
        }
        finally
        {
            LiveOpsManager.Source = before;
        }
        // 150 of 300 is a half, 400 of 300 stops at 1, and a goal of 0 or below gives 0.
        Assert.Equal([0.5f, 1f, 0f, 0f], new[] { (150f, 300f), (400f, 300f), (50f, 0f), (50f, -1f) }.Select(p => BoxPageBeta.MedicalFill(p.Item1, p.Item2)));
    }

    [Fact]
    public void An_order_sends_the_box_it_closed_even_when_the_next_box_closes_before_its_reads_are_answered()
    {
        // The first box closed on both sides, as a closing leaves it when its order starts.
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
        var boxes = (Newtonsoft.Json.Linq.JArray)stored.Data["boxes"]!;
        var first = (Newtonsoft.Json.Linq.JObject)boxes[0]!;
        first["foodGrains"] = 30.0;
        first["plumos"] = 2.0;
        first["delivered"] = true;
        first["packageID"] = "0";
        // A deep clone keeps the other fields stored with a box and shares nothing with the first,
        // so clearing it leaves the closed box as it was.
        var open = (Newtonsoft.Json.Linq.JObject)first.DeepClone();
        open["foodGrains"] = 0.0;
        open["plumos"] = 0.0;
        open["delivered"] = false;
        boxes.Add(open);
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
        // Loads the device from what was just stored, so both sides start with one closed box, one
        // open box and one delivery.
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1)) };

        // Started and not awaited: the order has to settle on its box, index 0, at this point, as
        // the dog changes below before the order is awaited.
        var order = m_board.SaveOrderAsync(CancellationToken.None);
        // The dog's next box closes on this device while the order's reads are on their way.
        var pet = Pet;
        // The second box holds no plumos against the first one's 2, so the booked row tells which
        // box was taken. An order that looked for the latest closed box only after its reads would
        // find this one.
        pet.boxes![1].foodGrains = 99;
        pet.boxes[1].delivered = true;
        pet.boxes = [.. pet.boxes, new Box { packageID = "0" }];
        pet.deliveries = 2;
        Host.Await(order);

        using var c = Backend.Host.Database.Open();
        using var cmd = c.Command("SELECT package_id, plumos FROM deliveries WHERE user_id = $u AND pet_id = $p", null, ("$u", Uid), ("$p", (long)Dog));
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read(), "the first box was not booked");
        // The package id joins the dog's id and the box's index, 100002-0 for the first box, and
        // the 2 plumos are that box's own.
        Assert.Equal(($"{Dog}-0", 2.0), (r.GetString(0), r.GetDouble(1)));
        Assert.False(r.Read());
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void Two_boxes_of_one_dog_sent_from_the_box_page_are_two_deliveries_with_their_own_package_ids()
    {
        // Counts over a fresh connection at each call, as it is polled while orders are still
        // being written.
        long Booked()
        {
            using var c = Backend.Host.Database.Open();
            using var cmd = c.Command("SELECT count(*) FROM deliveries WHERE user_id = $u AND pet_id = $p", null, ("$u", Uid), ("$p", (long)Dog));
            return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        void SendPlumosOnly(int d)
        {
            // The box before is booked first: its order still on its way would store the pet over the one written
            // here (the backend names the booked box in the stored pet).
            Host.StepUntil(() => Booked() == d, what: "the box before booked");
            // SetBox would not do here: past index 0 it replaces the dog's boxes with new ones on
            // the device alone, and this test needs the boxes the closings left, filled on both
            // sides.
            var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
            stored.Data["boxes"]![d]!["foodGrains"] = BoxInfo.GetDeliveryByFoodGrains(d);
            PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
            Pet.boxes![d].foodGrains = BoxInfo.GetDeliveryByFoodGrains(d);
            var data = new BoxData { animalID = Dog, petDeliveries = d, boxItems = Pet.boxes[d], name = "Maple" };
            m_page.Owner.SetActive(true);
            // No popup callback is passed, so this relies on a send that asks nothing first.
            m_page.Init(data, Dog, null, null, null, null, null, null, null, false, null, null);
            Host.StepSeconds(1.2);
            Host.ClickText("Plumos only");
            Host.StepUntil(() => Pet.deliveries == d + 1, what: "the box closing");
            Host.Await(EndPointManager.WritesSettledAsync());
            // More writes may begin after the first ones settle, so the host steps on for half a
            // second and the writes are awaited again.
            Host.StepSeconds(0.5);
            Host.Await(EndPointManager.WritesSettledAsync());
        }
        SendPlumosOnly(0);
        SendPlumosOnly(1);
        Host.StepUntil(() => Booked() == 2, what: "both deliveries booked");

        // Reads the first two boxes, the closed ones, from the backend; the one after them is
        // still open.
        string?[] Ids() => [.. ((Newtonsoft.Json.Linq.JArray)PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data["boxes"]!).Take(2).Select(b => (string?)b["packageID"])];
        var ids = Ids();
        // A closed box carries 0 until its order is booked, so that value left here would mean a
        // booking had not reached the stored pet.
        Assert.DoesNotContain(ids, id => id is null or "" or "0");
        Assert.NotEqual(ids[0], ids[1]);

        // A later save of the dog that still says "0" for its closed boxes keeps their ids and is taken.
        foreach (var i in new[] { 0, 1 }) Pet.boxes![i].packageID = "0";
        // The device's copy now disagrees with the backend, which has to keep its own ids and
        // still accept the save.
        Host.Await(EndPointManager.UpdatePetDataAsync(Dog.ToString(System.Globalization.CultureInfo.InvariantCulture), Pet));
        Assert.Equal(ids, Ids());
        var listed = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1))[Dog.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        // A fresh fetch has to bring the stored ids to the device, and not the 0 it sent.
        Assert.Equal(ids, listed.boxes!.Take(2).Select(b => b.packageID).ToArray());
        Assert.Empty(Errors.Lines);
    }
}
