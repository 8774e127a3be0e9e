/*
 * Plays pet-your-dog on the composed game against the local backend, from the mini-game tile to
 * the kibbles in the box. StartFromTheTile forces the draw, waits for the paired players and
 * presses start; Hold then reveals a dog with a simulated finger. Scores are compared with the
 * served configuration, not with fixed numbers, and payments are confirmed by polling the backend
 * for the change from a balance read earlier. A test that alters the configuration does so after
 * opening the game and before starting from the tile.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>Pet-your-dog from a mini-game tile: the pairing on the local backend, held fingers, the frame's closure and the box.</summary>
public sealed class PetYourDogTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    private PetYourDogMiniGame Game => Hub.petYourDogMiniGamePage!;

    private PetYourDogKibblesData Config => Game.petYouDogConfigData;

    /// <summary>
    /// These two counters are not among the keys the base class clears, and one is kept per dog, so
    /// they are deleted here before the base tears the game down.
    /// </summary>
    public override void Dispose()
    {
        foreach (var key in new[] { PetYourDogMiniGame.SessionsKey, $"PetYourDog_{Dog}" }) StoredSettings.DeleteKey(key);
        base.Dispose();
    }

    /// <summary>A mini-game tile draws pet-your-dog; the players are placed under the intro, whose start is pressed.</summary>
    private void StartFromTheTile()
    {
        // Both counters restart at zero, which the later check for exactly one session relies on.
        StoredSettings.DeleteKey(PetYourDogMiniGame.SessionsKey);
        StoredSettings.DeleteKey($"PetYourDog_{Dog}");
        // A first game of 1 makes the tile's draw pet-your-dog.
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { firstRemoteControlGame = 1 };
        LandOnMiniGameTile();
        WaitForIntro(MiniGameTexts.PetYourDogName);
        // The pairing is answered while the intro is showing. Start is pressed once the dogs stand
        // on their tiles, so that the picks have targets.
        Host.StepUntil(() => Game.Placed, what: "the players on their tiles");
        Host.ClickText(MiniGameTexts.Start);
        Assert.True(Game.GameStarted);
    }

    /// <summary>
    /// The extra step lets the game see the new pointer position before a button changes.
    /// </summary>
    private void PointAt(int place)
    {
        Host.Pointer.Position = Game.ScreenPointOf(Game.dogsList[place]);
        Host.Step();
    }

    /// <summary>A still finger on a dog until it shows its colours.</summary>
    private void Hold(int place)
    {
        // The button stays down over many steps, since the reveal depends on holding. It is
        // released once the dog is disabled, so the next Hold begins with a fresh press.
        var dog = Game.dogsList[place];
        PointAt(place);
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.StepUntil(() => dog.isDogDisabled, what: $"dog {place} revealed");
        Host.Pointer.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    /// <summary>
    /// The two of the three places that do not hold the player's own dog, in ascending order.
    /// </summary>
    private int[] WrongPlaces => Enumerable.Range(0, 3).Where(i => i != Game.userDogIndex).ToArray();

    /// <summary>
    /// Sends the finish request again by hand and returns the HTTP status. The backend's answer
    /// tells whether the game's own request has already used up the pairing.
    /// </summary>
    private int Finish(JToken winners) =>
        Host.Await(new HttpClient().SendAsync(new HttpRequestMessage(HttpMethod.Put, BaseUrl + "/rest/users/finish-mini-game")
        {
            Headers = { Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Session.AccessToken) },
            Content = new StringContent(new JObject { ["senderId"] = Session.UserID, ["winners"] = winners }.ToString(), System.Text.Encoding.UTF8, "application/json"),
        })).StatusCode is var code ? (int)code : 0;

    public static TheoryData<string> Picks => new() { "right", "wrong right", "wrong wrong" };

    [Theory]
    [MemberData(nameof(Picks))]
    public void Each_pick_pays_by_its_try_the_wrong_dogs_are_sent_in_pick_order_and_the_closure_pays_into_the_box(string picks)
    {
        OpenGame();
        StartFromTheTile();
        var before = BackendOpenKibbles();
        var wrong = WrongPlaces;
        // The position in the list selects the wrong dog, so "wrong wrong" takes two different
        // places. The picks end at the right dog or after two tries.
        var order = picks.Split(' ').Select((p, i) => p == "right" ? Game.userDogIndex : wrong[i]).ToArray();
        foreach (var place in order) Hold(place);

        // The payments add up: a wrong first pick still pays the losing amount, and a right second
        // pick adds its smaller-or-larger prize as configured.
        var expected = picks switch
        {
            "right" => Config.kibblesFirstTryWin,
            "wrong right" => Config.kibblesLose + Config.kibblesSecondTryWin,
            _ => 2 * Config.kibblesLose,
        };
        Assert.Equal(expected, Game.kibblesScore);
        var opponents = order.Where(p => p != Game.userDogIndex).Select(p => Game.playerData!.Single(e => e.dogIndex == p)).ToList();
        Assert.Equal(opponents.Select(o => new OpponentsHealthWinnersData(o.userId, o.animal!.id)), Game.pickedOpponentsUIDs);
        Assert.Equal(picks.EndsWith("right", StringComparison.Ordinal) ? "Good job!" : "", Text(Game.subHeader));
        Assert.All(Game.headerTexts, h => Assert.Equal("Finish!", h.Text));
        WaitForClosure();
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(Frame.kibblesScoreText));
        // The game's finish was accepted: the pairing is spent (409), or, without winners, still open for this one.
        var sent = new JArray(opponents.Select(o => new JObject { ["uid"] = o.userId, ["animalId"] = o.animal!.id }));
        if (opponents.Count > 0) Assert.Equal(409, Finish(sent));
        Assert.Equal((1, 1), (StoredSettings.GetInt(PetYourDogMiniGame.SessionsKey), StoredSettings.GetInt($"PetYourDog_{Dog}")));
        CollectClosure();
        Assert.False(Game.Owner.ActiveSelf);
        Host.StepUntil(() => BackendOpenKibbles() == before + expected, what: "the prize in the box on the backend");
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_held_dog_reveals_touching_another_resets_its_timer_and_a_placed_game_shows_no_failure_later()
    {
        OpenGame();
        StartFromTheTile();
        var (a, b) = (WrongPlaces[0], Game.userDogIndex);
        var first = Game.dogsList[a];
        PointAt(a);
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.StepUntil(() => first.clickedOnDog, what: "the first reveal started");
        // A try is spent when the reveal starts, not when it completes: the dog is still hidden
        // here.
        Assert.Equal(1, Game.triesLeft);
        // Ten steps run the timer down far enough for the reset below to be measurable.
        Host.Step(10);
        Assert.True(first.petTimeLeft < first.petTimeMax);
        // The finger slides onto the other dog: the first one's running reveal starts over.
        Host.Pointer.Position = Game.ScreenPointOf(Game.dogsList[b]);
        Host.Step(2);
        Assert.True(first.petTimeLeft > first.petTimeMax - 0.1f);
        Assert.Equal(0, Game.triesLeft);
        // The first dog's reveal restarts but is not cancelled, so both finish although the finger
        // rests on the second.
        Host.StepUntil(() => Game.dogsList[b].isDogDisabled && first.isDogDisabled, what: "both dogs revealed");
        Host.Pointer.SetButton(MouseButton.Left, false);

        // Runs past the loading limit to show that the timeout no longer applies once the players
        // are placed.
        Host.StepSeconds(PetYourDogMiniGame.maxLoadingTime + 1);
        Assert.False(Game.failedToLoad);
        Assert.DoesNotContain(PetYourDogTexts.FailedToLoad, Host.VisibleTexts());
    }

    [Fact]
    public void Without_dog_info_the_pairing_asks_criteria_3_and_every_panel_shows_an_empty_label_and_a_third_of_a_bar()
    {
        OpenGame();
        // Served before the tile is reached, so the game starts with dog info off.
        Serve(PetYourDogKibblesData.Key, "{\"gameEnabled\":true,\"kibblesFirstTryWin\":20,\"kibblesSecondTryWin\":10,\"kibblesLose\":3,\"dogInfoEnabled\":false,\"bonusHealth\":5}");
        StartFromTheTile();
        Assert.Equal(PetYourDogMode.none, Game.gameMode);
        Assert.All(Game.dogsList, d =>
        {
            Assert.Equal("", Text(d.infoLabel));
            Assert.Equal(0.33f, d.infoBar!.Value, 3);
        });
    }

    [Theory]
    [InlineData("2020-01-01T00:00:00Z", true)]
    [InlineData("not a date", false)]
    public void Weeks_in_shelter_count_whole_weeks_and_an_unreadable_date_gives_0(string published, bool some)
    {
        OpenGame();
        StartFromTheTile();
        Game.gameMode = PetYourDogMode.weeksInShelter;
        var info = Game.GetDogInfo(published, 0);
        Assert.Equal((PetYourDogTexts.WeeksInShelter, PetYourDogInfoType.textValue), (info.name, info.infoType));
        Assert.Equal(some, info.value > 0);
        // The cast comes before the division, so part days and part weeks are dropped: 20.9 days
        // become 20, and 20 / 7 gives 2.
        var days = (OnlineTime.GetRealTime() - new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalDays;
        if (some) Assert.Equal((int)days / 7, (int)info.value);
    }

    [Fact]
    public void An_answer_of_one_entry_shows_the_failure_screen_whose_button_pays_once_and_a_later_answer_is_ignored()
    {
        OpenGame();
        StartFromTheTile();
        var before = BackendOpenKibbles();
        // The full answer is kept so that it can be replayed after the short one has failed.
        var answer = Game.playerData!;
        // One entry is too few to fill the places, which puts the game in its failed state.
        Host.Await(Game.PlacePlayersAsync(answer[..1]));
        Assert.True(Game.failedToLoad);
        Assert.Contains(PetYourDogTexts.FailedToLoad, Host.VisibleTexts());
        Host.Await(Game.PlacePlayersAsync(answer));
        Assert.Contains(PetYourDogTexts.FailedToLoad, Host.VisibleTexts());
        Host.Click(Game.loadingButton!);
        Assert.False(Game.Owner.ActiveSelf);
        // With its listener gone, a second press of the button cannot pay again.
        Assert.Equal(0, Game.loadingButton!.OnClick.ListenerCount);
        Host.StepUntil(() => BackendOpenKibbles() == before + Config.kibblesFailedToLoad, what: "the failed-to-load kibbles in the box");
    }

    [Fact]
    public void The_video_doubles_the_score_before_it_is_paid()
    {
        OpenGame();
        // The ad is loaded before the game starts, so the closure has a video to offer.
        WaitForRewardedAd();
        StartFromTheTile();
        var before = BackendOpenKibbles();
        Hold(Game.userDogIndex);
        WaitForClosure();
        Host.ClickText(MiniGameTexts.DoubleIt);
        WatchTheAd(toTheEnd: true);
        // Waiting first for the clouds to appear and then for them to go avoids passing on the
        // moment before they open.
        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the closing clouds");
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");
        Host.StepUntil(() => BackendOpenKibbles() == before + 2 * Config.kibblesFirstTryWin, what: "the doubled prize in the box");
    }
}
