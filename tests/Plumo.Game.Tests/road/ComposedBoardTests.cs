using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;
using Plumo.Platform;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A returning player's dog on the game's own composed scene: what the board asks of its neighbours reaches the
/// real ones. A dog whose facts are all open finds kibbles on its dog-info tiles, the third plumo landing asks for
/// a rating, the add-friend milestone shows its popup once, the delivery ask comes after the counted full boxes, and
/// the dog's own shelter is built when its game opens.
/// </summary>
public sealed class ComposedBoardTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        PermissionRequest.Pending?.Deny();
        if (Hub != null) (Hub.deliveryNotificationPopUp as NotificationPopUpView)?.CloseUI();
        StoredSettings.DeleteAll();
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    // The dog's facts and every piece of its photo puzzles unlocked, as the profile book leaves them.
    private static void OpenEveryFact(JObject pet)
    {
        var photos = (pet["localShelterData"]?["photos"] as JArray)?.Count ?? 0;
        var open = nameof(DataProperty.OPEN);
        var info = new DogInfo(photos) { breed = open, homingDifficulty = open, weeksInShelter = open, visitors = open };
        foreach (var puzzle in info.puzzles!)
        {
            for (var part = 0; part < 6; part++) DogProfileBook.SetPart(puzzle, part, open);
        }
        pet["dogInfo"] = JObject.FromObject(info);
    }

    [Fact]
    public void A_dog_with_every_fact_open_gets_kibbles_times_the_multiplier_on_a_dog_info_tile()
    {
        // The tiles that were laid as dog info, caught as the board hears that the facts ran out.
        var formerInfo = new HashSet<int>();
        void Catch()
        {
            foreach (var tile in Page.boardGameManager!.waypointManager!.MyWaypoints)
            {
                if (tile.tileType == Waypoint.TileType.dogInfo) formerInfo.Add(tile.index);
            }
        }
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime), pet: OpenEveryFact,
            beforeShowing: () => Waypoint.dogInfoIsFullAction = Catch + Waypoint.dogInfoIsFullAction);
        try
        {
            var tiles = Page.boardGameManager!.waypointManager!.MyWaypoints;
            // The ask is static: another board may raise it first, so the wait is for this board's tiles too.
            Host.StepUntil(() => formerInfo.Count > 0 && tiles.All(t => t.tileType != Waypoint.TileType.dogInfo), what: "the facts found used up");
            Assert.DoesNotContain(tiles, t => t.tileType == Waypoint.TileType.dogInfo);
            Assert.All(formerInfo, i => Assert.Equal((Waypoint.TileType.smallKibbles, 8f), (tiles[i].tileType, tiles[i].rewardCount)));
            // Laid again, as when the campaign gets ready after the board: still no dog-info tile.
            Page.boardGameManager.waypointManager.ReloadTiles();
            Assert.All(formerInfo, i => Assert.Equal(Waypoint.TileType.smallKibbles, tiles[i].tileType));

            var pet = MainGamePage.CurrentPet()!;
            Host.StepUntil(() => !Page.rollInProgress && !Page.screenBlocked, what: "the board at rest");
            var before = pet.boxes![pet.deliveries].foodGrains;
            BoardGameManager.CurrentMultiplierValue = 2;
            Host.RollTo(Page, w => formerInfo.Contains(w.index), () => WaitForRollToEnd());
            WaitForRollToEnd();

            Assert.Contains(DataBaseRef.UserData!.boardLocation, formerInfo);
            Assert.Equal(before + 16, pet.boxes[pet.deliveries].foodGrains);
            Host.StepUntil(() => BackendOpenKibbles() == before + 16, what: "the kibbles in the backend's box");
            Assert.False(DogProfileBook.IsShowing);
        }
        finally
        {
            Waypoint.dogInfoIsFullAction -= Catch;
        }
    }

    [Fact]
    public void The_third_plumo_landing_opens_the_rate_us_popup_once()
    {
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime));
        StoredSettings.SetInt(BoardGameManager.BigPlumosCollectedKey, 2);
        var popUp = Hub.rateUspopUpGR!;
        Assert.False(popUp.IsShowing);

        Host.RollTo(Page, [Waypoint.TileType.plumo], () => WaitForRollToEnd());
        Host.StepUntil(() => popUp.IsShowing, what: "the rate-us popup");
        Assert.True(popUp.Owner.ActiveInHierarchy);

        // Closable after its delay; the next plumo landing asks no more.
        Host.StepSeconds(GameReview.CloseDelaySeconds + 0.1);
        Host.Click(popUp.closeButton!);
        Assert.False(popUp.IsShowing);
        WaitForRollToEnd();
        Host.RollTo(Page, [Waypoint.TileType.plumo], () => WaitForRollToEnd());
        WaitForRollToEnd();
        Assert.False(popUp.IsShowing);
    }

    [Fact]
    public void The_add_friend_milestone_shows_its_popup_once()
    {
        var template = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
        var milestone = JObject.Parse(template.Values[BoardGameManager.MileStoneKey]);
        var at = (int)milestone["addFriend"]!;
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: at - 1));
        var text = RemoteConfig.GetValue("mainGame_addFriend_Text").StringValue;
        var popUp = Hub.simplePopUpPage!;

        Host.RollTo(Page, w => true);
        Host.StepUntil(() => popUp.Owner.ActiveInHierarchy && Host.VisibleTexts().Contains(text), what: "the add-friend popup");
        Assert.True(StoredSettings.HasKey(BoardGameManager.AddFriendShownKey));
        Host.Click(popUp.confirm!);
        Assert.False(popUp.Owner.ActiveInHierarchy);
        // Its confirm opens the rescue team, which the player closes to play on.
        var rescue = Hub.rescueTeamPage!;
        Host.StepUntil(() => rescue.Owner.ActiveInHierarchy, what: "the rescue team");
        Host.Click(rescue.closeButtons[0]);

        WaitForRollToEnd();
        Host.RollTo(Page, w => true);
        WaitForRollToEnd();
        Assert.False(popUp.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_dogs_own_shelter_is_built_when_its_game_opens_after_the_home_screen_showed_another()
    {
        var org = OrgOf(Dog);
        var other = Enumerable.Range(100003, 97).First(id => OrgOf(id) != org);
        var otherOrg = OrgOf(other);
        Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["maxSheltersAmount"] = 2;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });
        Adopt(Dog, other);
        BuildRoadTests.SeedBuild(Backend, Uid, org, houseLevel: 3, houseTarget: 4, shelterLevel: 1, shelterTarget: 2);
        BuildRoadTests.SeedBuild(Backend, Uid, otherOrg, houseLevel: 1, houseTarget: 2, shelterLevel: 2, shelterTarget: 3);
        StartHub();
        Hub.WelcomeToMyDogs();

        var home = Hub.myDogsPage!;
        var build = BuildManager.Instance!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.CurrentOrgFilter == org && build.currentShelter == org, what: "the home screen on the dog's shelter");
        // The home screen turns to the other shelter's cards, as its filter does.
        home.ShowSpecificShelterCards(otherOrg, false);
        Host.StepUntil(() => build.currentShelter == otherOrg, what: "the other shelter's buildings");
        Assert.Equal((1, 2), (Enumerable.Range(0, build.buildings.Count).Count(build.HouseShown), build.ShownShelterLevel));

        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game page");
        Host.StepUntil(() => build.currentShelter == org, what: "the dog's shelter's buildings");
        Assert.Equal((3, 1), (Enumerable.Range(0, build.buildings.Count).Count(build.HouseShown), build.ShownShelterLevel));
    }

    // A player who allowed delivery notices, past the counted full boxes: a kibble landing opens the delivery ask.
    private DeliveryNotificationPopUpView OpenTheDeliveryAsk()
    {
        NotificationPermission.Status = NotificationPermissionStatus.NotDetermined;
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime), beforeShowing: () =>
        {
            RemoteConfig.NotificationsReminderEnabled = true;
            RemoteConfig.NotificationDeliveryConfig = new() { deliveryCountInterval = 2, buttonTimer = 3, message = "Want to know where your box is?" };
        });
        DataBaseRef.UserData!.permittedNotifications = new() { [NotificationAsks.DeliveryType] = true };
        var popUp = Hub.deliveryNotificationPopUp!;
        // Two boxes counted full, as the delivery check counts them.
        BoardNeighbours.Current.IncrementDeliveryCount();
        BoardNeighbours.Current.IncrementDeliveryCount();

        Host.RollTo(Page, [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles], () => WaitForRollToEnd());
        Host.StepUntil(() => popUp.Owner.ActiveInHierarchy, what: "the delivery ask");
        return popUp;
    }

    [Fact]
    public void After_the_counted_full_boxes_a_kibble_landing_shows_the_delivery_ask_with_its_timer()
    {
        var popUp = OpenTheDeliveryAsk();
        Assert.Contains(RemoteConfig.NotificationDeliveryConfig.message!, Host.VisibleTexts());
        Assert.True(MainGameNeighbours.NotificationAskShowing());
        Assert.Equal(0f, popUp.btnLater!.Owner.Transform.LocalScale.X);
        Host.StepUntil(() => popUp.btnLater.Owner.Transform.LocalScale.X >= 0.999f, what: "Later grown in after its timer");

        Host.ClickText(NotificationPopUpView.LaterText);
        Assert.False(popUp.Owner.ActiveInHierarchy);
        Assert.False(MainGameNeighbours.NotificationAskShowing());
    }

    [Theory]
    // Allow presses on the ask, the answer in the system's dialog -> the stored permission, the refused note shown
    [InlineData(1, true, NotificationPermissionStatus.Authorized, false)]
    [InlineData(2, true, NotificationPermissionStatus.Authorized, false)]
    [InlineData(2, false, NotificationPermissionStatus.Denied, true)]
    public void The_asks_allow_opens_one_system_dialog_on_top_and_keeps_the_answer_given(int presses, bool allow,
        NotificationPermissionStatus stored, bool refusedNote)
    {
        var popUp = OpenTheDeliveryAsk();

        var firstRequest = (PermissionRequest?)null;
        for (var press = 0; press < presses; press++)
        {
            Host.ClickAt(UiDriver.ScreenCenter(popUp.btnAllow!.Owner));
            Host.Step(2);
            firstRequest ??= PermissionRequest.Pending;
        }
        // One dialog, the one the first press opened, and it is what the player's finger meets.
        Assert.NotNull(firstRequest);
        Assert.Same(firstRequest, PermissionRequest.Pending);
        var dialogs = Scene.FindAll<Plumo.Engine.UI.Canvas>().Where(c => c.Owner.Name == "NotificationPermission").ToList();
        Assert.Single(dialogs);
        var answer = Scene.FindAll<Plumo.Engine.UI.Label>()
            .Single(l => l.Text == (allow ? PermissionRequest.AllowText : PermissionRequest.DenyText) && l.Owner.ToString().StartsWith("NotificationPermission/", StringComparison.Ordinal));
        Host.Click(answer.Owner);
        // The system answers from its own thread, then on the main one.
        Host.StepUntil(() => PermissionRequest.Pending == null && NotificationPermission.Status != NotificationPermissionStatus.NotDetermined &&
                             (refusedNote ? popUp.txtSystemWideMessage!.Owner.ActiveInHierarchy : !popUp.Owner.ActiveInHierarchy), what: "the answer taken");

        Assert.Equal(stored, NotificationPermission.Status);
        Assert.Equal(refusedNote, popUp.Owner.ActiveInHierarchy && popUp.txtSystemWideMessage!.Owner.ActiveInHierarchy);
        if (!refusedNote) Assert.False(popUp.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void A_dog_info_tile_that_earns_the_first_photo_piece_opens_the_book_showing_its_claim()
    {
        // Every fact told, no piece yet: the tile's unit goes to the first piece of the first puzzle.
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime), pet: p =>
        {
            var photos = (p["localShelterData"]?["photos"] as JArray)?.Count ?? 0;
            var open = nameof(DataProperty.OPEN);
            p["dogInfo"] = JObject.FromObject(new DogInfo(photos) { breed = open, homingDifficulty = open, weeksInShelter = open, visitors = open });
        });
        Host.RollTo(Page, [Waypoint.TileType.dogInfo], () => WaitForRollToEnd());
        Host.StepUntil(() => DogProfileBook.IsShowing, maxFrames: 6000, what: "the profile book opened by the tile");
        var book = (DogProfileBook)Hub.newDogProfilePage!;
        Host.PressIntroStartIfShown(Hub);

        PuzzlePart? Earned() => book.allProfileImages.SelectMany(b => b.PuzzleParts).FirstOrDefault(p => p.DataProperty == DataProperty.AVAILABLE);
        Host.StepUntil(() => Earned() is { } part && part.Owner.ActiveInHierarchy, what: "the earned piece's photo page shown");
        var claim = Earned()!.appear.readyToOpenButton!;
        Host.StepUntil(() => claim.Owner.Transform.LocalScale.X >= Earned()!.appear.endSize.X - 0.01f && !Tweens.IsTweening(claim.Owner.Transform),
            what: "the claim grown in");
        Assert.True(claim.Owner.ActiveInHierarchy && claim.IsInteractable());
        var hit = Plumo.Engine.UI.EventSystem.Raycast(UiDriver.ScreenCenter(claim.Owner))?.Owner;
        while (hit != null && hit != claim.Owner) hit = hit.Parent;
        Assert.NotNull(hit);
    }
}
