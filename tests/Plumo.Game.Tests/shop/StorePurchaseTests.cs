/*
 * Runs the shop's in-app purchases against a local backend and compares three views of each one:
 * the result shown to the player, the store's order, and the backend's purchase and player
 * documents. A test starts with SignedInWithStore, which builds the services and the shop, signs a
 * player in and connects the store. Buy then opens a purchase sheet for the test to answer, and
 * Connect can be called again to play a later store connection. Shown results reach m_results
 * through the static IAPManager.ShowResult, which the constructor replaces and Dispose puts back.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Store;
using Plumo.Platform.Store;

namespace Plumo.Game.Tests;

public sealed class StorePurchaseTests : BackendTest
{
    /// <summary>
    /// One entry per result shown, in order. Tests wait on its count and then compare the whole
    /// list, so an extra result fails them too.
    /// </summary>
    private readonly List<bool> m_results = [];
    private readonly Action<bool> m_previousResult;

    public StorePurchaseTests(LocalBackendFixture backend) : base(backend)
    {
        m_previousResult = IAPManager.ShowResult;
        IAPManager.ShowResult = m_results.Add;
    }

    /// <summary>
    /// These statics outlive the test, so they are reset here or the next test would start with
    /// this player and this list.
    /// </summary>
    public override void Dispose()
    {
        IAPManager.ShowResult = m_previousResult;
        DataBaseRef.UserData = null;
        DataBaseRef.UserID = null;
        base.Dispose();
    }

    /// <summary>
    /// Set by SignedInWithStore. The document paths below are built from it, so they mean nothing
    /// before that call.
    /// </summary>
    private string Uid { get; set; } = "";

    /// <summary>The hosted services, the shop's objects and a signed-in player with a loaded record, connected to the store.</summary>
    private void SignedInWithStore()
    {
        Host.Build(() =>
        {
            FirebaseInitializer.AddTo(new SceneObject("Services"), Environment.Development);
            ShopScene.Build(new SceneObject("App"));
        });
        // firebaseAuth is used without a null check just below, so the services must be ready
        // first.
        Host.StepUntil(() => FirebaseInitializer.isInitialized, what: "hosted services ready");
        Uid = SignIn();
        // The token is minted for the same id that SignIn returned, so the hosted services and the
        // game's session agree on the player.
        Host.Await(FirebaseInitializer.firebaseAuth!.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(Uid)));
        DataBaseRef.UserID = Uid;
        // Id and record must be in place before Connect, which announces the record as loaded. A
        // new record starts at 0 rolls.
        DataBaseRef.UserData = new UserData();
        Connect();
    }

    /// <summary>
    /// Announces the loaded record, which makes the shop connect to the store, and returns once a
    /// product can be looked up.
    /// </summary>
    private void Connect()
    {
        // On a second call the earlier controller still has its products, so the wait also asks
        // for a different controller. Without that it would end at once, before the new
        // connection.
        var before = IAPManager.s_StoreController;
        DataBaseRef.userDataLoaded?.Invoke();
        Host.StepUntil(() => IAPManager.s_StoreController != before && IAPManager.GetProductByID(IapConstants.Rolls70_Consumable) != null,
            what: "the store's products");
    }

    /// <summary>
    /// Read from the backend on each use, so it shows the current state. With no document it is an
    /// empty object, and a missing "rolls" must then be read as a nullable.
    /// </summary>
    private JObject Player => Backend.Host.Documents.Get($"users/{Uid}")?.Data ?? new JObject();

    private List<StoredDocumentView> StoreOrders() =>
        Backend.Host.Documents.Query(Plumo.LocalBackend.Store.StoreOrders.Collection(Uid), []).Select(d => new StoredDocumentView(d.Id, d.Data)).ToList();

    private sealed record StoredDocumentView(string Id, JObject Data);

    /// <summary>
    /// Returns the sheet unanswered; the caller ends it with Buy, Cancel or DeclinePayment. The
    /// sheet has to be pending as soon as Purchase returns, since no frame is stepped in between.
    /// </summary>
    private PurchaseSheetRequest Buy(string productId)
    {
        IAPManager.Purchase(productId);
        var sheet = PurchaseSheetRequest.Pending ?? throw new InvalidOperationException("No purchase sheet.");
        Assert.Equal(productId, sheet.Product.definition.id);
        return sheet;
    }

    [Fact]
    public void A_bought_pack_shows_success_only_once_recorded_and_a_failed_record_is_retried_at_the_next_connection()
    {
        SignedInWithStore();
        var failures = new List<string>();
        Action<string, Exception> onFailed = (plan, _) => failures.Add(plan);
        EndPointManager.PurchaseRecordFailed += onFailed;
        try
        {
            // The record cannot be made: no success, the order stays pending in the store, no rolls.
            var token = Session.AccessToken;
            // Only the backend call is hit by the bad token. The store still takes the payment,
            // which leaves a paid order without a record.
            Session.AccessToken = "expired";
            Buy(IapConstants.Rolls70_Consumable).Buy();
            Host.StepUntil(() => m_results.Count == 1, what: "the failed record's result");
            Assert.Equal([false], m_results);
            Assert.Equal(["70_ONE_TIME_ROLLS"], failures);
            Assert.Equal(0, DataBaseRef.UserData!.rolls);
            Assert.False((bool)Assert.Single(StoreOrders()).Data["confirmed"]!);

            // The next connection delivers the order again: recorded, shown, confirmed, and the rolls arrive once.
            Session.AccessToken = token;
            Connect();
            // Waits for both, because a shown result alone does not prove that the order was
            // confirmed in the store.
            Host.StepUntil(() => m_results.Count == 2 && (bool?)StoreOrders().Single().Data["confirmed"] == true, what: "the retried record");
            Assert.Equal([false, true], m_results);
            // The backend's count and the game's copy must both be 70; an order granted twice
            // would give 140.
            Assert.Equal((70, 70), ((int)Player["rolls"]!, DataBaseRef.UserData.rolls));
            Assert.True(GameSettings.ShowPurchaseBubble);

            // A confirmed order is not delivered again.
            Connect();
            // There is no condition to wait for when nothing should happen, so a second is stepped
            // to give a wrong redelivery time to show.
            Host.StepSeconds(1);
            Assert.Equal(2, m_results.Count);
            Assert.Equal(70, (int)Player["rolls"]!);
            // The single 401 belongs to the first attempt; a second one would mean the retry was
            // refused as well.
            Assert.Single(Errors.Lines, l => l.Contains("401", StringComparison.Ordinal));
        }
        finally
        {
            EndPointManager.PurchaseRecordFailed -= onFailed;
        }
    }

    [Fact]
    public void A_cancelled_or_declined_sheet_buys_nothing_and_an_unknown_product_is_reported()
    {
        SignedInWithStore();
        Buy(IapConstants.Rolls_20_Monthly).Cancel();
        Host.StepSeconds(1);
        Assert.Empty(m_results);
        // A declined payment is told as a purchase that did not go through; a cancel is the player's own choice.
        Buy(IapConstants.Rolls_20_Monthly).DeclinePayment();
        IAPManager.Purchase("999_rolls_onetime");
        Host.StepSeconds(1);
        // Three attempts leave one result, from the declined payment. The two errors are the
        // decline and the unknown product; the cancel logs none.
        Assert.Equal([false], m_results);
        Assert.Empty(StoreOrders());
        Assert.Equal(2, Errors.Count);
        Assert.Contains(Errors.Lines, l => l.Contains("Reason: PaymentDeclined", StringComparison.Ordinal));
        Assert.Contains(Errors.Lines, l => l.EndsWith("999_rolls_onetime. Not Found or Unavailable.", StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_a_plans_renewal_ends_it_on_the_backend_at_the_stores_expiry_and_tells_the_home_screen_once()
    {
        SignedInWithStore();
        // Cleared first, so that the order id found here later can only come from this test.
        GameSettings.CancelledSubscription = "";
        Buy(IapConstants.Rolls_20_Monthly).Buy();
        Host.StepUntil(() => m_results.Count == 1 && StoreOrders().Single().Data["confirmed"]?.Value<bool>() == true, what: "the plan recorded");
        Assert.Equal((20, 20), (DataBaseRef.UserData!.rolls, DataBaseRef.UserData.rollsDetails.rollExtraInDay));
        var orderId = StoreOrders().Single().Id;
        // Ends the renewal in the store alone. The backend hears of it through the Connect that
        // follows.
        Host.Await(IAPManager.s_StoreController!.StopRenewalAsync(orderId));

        Connect();
        // A function, not a value: each call queries again, so the wait below can see the document
        // change. Single also fails if the plan was recorded twice.
        var plan = () => Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{Uid}/items", []).Single().Data;
        Host.StepUntil(() => plan()["cancelOn"]?.Type == JTokenType.String, what: "the plan's end on the backend");
        var expiry = (string)StoreOrders().Single().Data["expiry"]!;
        // Both texts are parsed to UTC and compared as times, so a difference in format does not
        // matter.
        Assert.Equal(DateTime.Parse(expiry, null, System.Globalization.DateTimeStyles.AdjustToUniversal),
            DateTime.Parse((string)plan()["cancelOn"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal(orderId, GameSettings.CancelledSubscription);

        // The home screen cleared its notice; the next connection sends the end again but no second notice.
        GameSettings.CancelledSubscription = "";
        Connect();
        Host.StepSeconds(1);
        Assert.Equal("", GameSettings.CancelledSubscription);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_plan_the_store_does_not_list_is_reported_and_left_running()
    {
        SignedInWithStore();
        // Two running plans, one bought in another store account, on the backend as on the device: a reload of the
        // player's record while the store connects reads the same plans.
        var now = Backend.Clock.GetUtcNow().UtcDateTime;
        // Only the GOOGLE_PLAY plan should be reported. The BLUESNAP one is there to show that a
        // plan paid outside the store is left out of the check.
        foreach (var (id, name, provider) in new[] { ("GPA-ELSEWHERE", "FREE_DELIVERY_ROLLS", "GOOGLE_PLAY"), ("card-1", "MEAL_1", "BLUESNAP") })
        {
            Backend.Host.Documents.Set($"{StoreFamily.PurchasesCollection}/{Uid}/items/{id}", new JObject
            {
                ["kind"] = "PLAN", ["subscriptionId"] = id, ["paymentProvider"] = provider, ["planId"] = "B-" + name, ["planName"] = name,
                ["state"] = "SUCCESS", ["months"] = 1, ["grossAmount"] = "4.99", ["currency"] = "USD",
                ["purchasedAt"] = now.AddDays(-2).ToString("O", System.Globalization.CultureInfo.InvariantCulture), ["cancelOn"] = null,
            });
        }
        // Has to follow the two writes above, so that the player's record lists both plans.
        StoreFamily.WritePlanInfo(Backend.Host.Documents, Uid, now);
        // A running plan has a null cancelOn on the backend and the date 9999-12-31 in the game's
        // copy.
        DataBaseRef.UserData!.planInfo = new PlanInfo
        {
            planSubscriptionDetails =
            [
                new PlanSubscriptionDetail { subscriptionId = "GPA-ELSEWHERE", planName = "FREE_DELIVERY_ROLLS", paymentType = "GOOGLE_PLAY", cancelOn = new DateTime(9999, 12, 31) },
                new PlanSubscriptionDetail { subscriptionId = "card-1", planName = "MEAL_1", paymentType = "BLUESNAP", cancelOn = new DateTime(9999, 12, 31) },
            ],
        };
        Connect();
        // Each connection that reads the plans reports it; the first one may too, when the record's reload beat it.
        Host.StepUntil(() => Errors.Lines.Any(l => l.Contains("GPA-ELSEWHERE", StringComparison.Ordinal)), what: "the report");
        Host.StepSeconds(1);
        // Holds for each logged line, so a report naming card-1 or any other error fails the test.
        Assert.All(Errors.Lines, l => Assert.Contains("does not list plan GPA-ELSEWHERE", l, StringComparison.Ordinal));
    }

    public static TheoryData<string, string, bool, int> Records => new()
    {
        // what, token (empty: the store's own), recorded, rolls added; the price sent (0.01) is never read
        { "the store's receipt grants the catalogue's rolls", "", true, 70 },
        { "a replayed receipt counts as recorded and adds nothing", "replay", true, 0 },
        { "a forged receipt is refused", "forged", false, 0 },
        { "another player's receipt is refused", "other", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_pack_record_is_proved_by_its_receipt(string what, string token, bool recorded, int added)
    {
        SignedInWithStore();
        var product = new StoreProduct(IapConstants.Rolls70_Consumable, IapConstants.Rolls70_Consumable);
        var receipts = Backend.Host.StoreReceipts;
        // An order is one order on the whole backend: each case buys its own.
        var order = "GPA-" + Uid;
        var mine = receipts.Sign(new Plumo.LocalBackend.Store.StoreReceipt(order, product.id, Uid, StoreReceipts.OneTimeKind, "2026-01-15T10:00:00Z"));
        // The replay case records the receipt once here, before rollsBefore is read. The second
        // send must then add 0 while the backend stays at 70.
        if (token == "replay") Assert.True(Host.Await(EndPointManager.SaveIAPOneTime(product, mine, 1.99m, "USD", 70, order)));
        var rollsBefore = DataBaseRef.UserData!.rolls;
        // The forged receipt keeps the text up to the first dot and gets a different ending. The
        // other player's receipt is properly signed, but for another user id and order.
        var sent = token switch
        {
            "forged" => mine[..mine.IndexOf('.')] + ".AAAA",
            "other" => receipts.Sign(new Plumo.LocalBackend.Store.StoreReceipt(order + "-2", product.id, "someoneelse1", StoreReceipts.OneTimeKind, "2026-01-15T10:00:00Z")),
            _ => mine,
        };
        Assert.True(recorded == Host.Await(EndPointManager.SaveIAPOneTime(product, sent, 0.01m, "USD", 70, order)), what);
        Assert.Equal(added, DataBaseRef.UserData.rolls - rollsBefore);
        // A refused receipt may leave the player without a "rolls" field, which counts as 0 here.
        Assert.Equal(token == "replay" ? 70 : added, (int?)Player["rolls"] ?? 0);
        var kept = Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{Uid}/items", []).SingleOrDefault()?.Data;
        // The first case sends 0.01 and still keeps 1.99, so the stored price is not the client's.
        // A refused receipt leaves no document and gives null; a second document would make
        // SingleOrDefault throw.
        Assert.Equal(recorded ? "1.99" : null, (string?)kept?["grossAmount"]);
        Assert.Equal(recorded ? 0 : 1, Errors.Count);
    }
}
