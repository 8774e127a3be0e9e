/*
 * Checks how the game picks a mini-game and where the hub takes a request for one. The draw tests
 * call the AppUI, selector and food-clock functions directly, replacing chance with a random
 * source that returns a given number, so each row lands exactly on or beside a threshold. The
 * route tests need a composed game: they open it, change remote values through the base class,
 * send the hub a request, and read the outcome from the pages and clouds that become active.
 * Remote values have to be in place before the request that reads them.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>A random source that always draws <paramref name="value"/>.</summary>
internal sealed class Drawing(int value) : Random
{
    /// <summary>
    /// The bounds are ignored, so a row can name any draw. Code under test must draw through this
    /// two-argument overload to receive the value.
    /// </summary>
    public override int Next(int minValue, int maxValue) => value;
}

/// <summary>The weighted draw of the main game's mini-game tile, over the remote weights and the dog's training.</summary>
public sealed class MiniGameDrawTests
{
    /// <summary>
    /// The parameter order is the order of the ranges in the draw. The PlumoOrNot weight is the one
    /// that yields GoodBadFood in the rows below.
    /// </summary>
    private static MiniGameChances Weights(int f, int p, int t, int x) =>
        new() { RemoteControl = new RemoteControlChances { FindTheDog = f, PetYourDog = p, PlumoOrNot = t, TrickTime = x } };

    /// <summary>
    /// One level for all three tricks: 100 marks them learned, which takes trick time out of the
    /// draw.
    /// </summary>
    private static BondData Bond(float tricks)
    {
        var bond = new BondData();
        bond.stay.level = bond.jump.level = bond.bark.level = tricks;
        return bond;
    }

    /// <summary>
    /// A range ends just before its threshold: 29 is still find-the-dog, 30 is pet-your-dog. When
    /// trick time drops out, its weight is split in whole thirds over the others: 10 / 3 gives 3,
    /// hence 33, 66 and 99. With X = 2 the third is 0, the thresholds stay 30, 60 and 90, and a
    /// draw of 90 belongs to no range.
    /// </summary>
    [Theory]
    // F = P = T = 30, X = 10 with a dog still learning tricks: R from 1 to 100.
    [InlineData(10, 50, 1, AppUI.MiniGameChoice.FindTheDog)]
    [InlineData(10, 50, 29, AppUI.MiniGameChoice.FindTheDog)]
    [InlineData(10, 50, 30, AppUI.MiniGameChoice.PetYourDog)]
    [InlineData(10, 50, 59, AppUI.MiniGameChoice.PetYourDog)]
    [InlineData(10, 50, 60, AppUI.MiniGameChoice.GoodBadFood)]
    [InlineData(10, 50, 89, AppUI.MiniGameChoice.GoodBadFood)]
    [InlineData(10, 50, 90, AppUI.MiniGameChoice.TrickTime)]
    [InlineData(10, 50, 100, AppUI.MiniGameChoice.TrickTime)]
    // Stay, jump and bark all at 100: R from 1 to 90, thresholds 33, 66, 99, never trick time.
    [InlineData(10, 100, 1, AppUI.MiniGameChoice.FindTheDog)]
    [InlineData(10, 100, 32, AppUI.MiniGameChoice.FindTheDog)]
    [InlineData(10, 100, 33, AppUI.MiniGameChoice.PetYourDog)]
    [InlineData(10, 100, 65, AppUI.MiniGameChoice.PetYourDog)]
    [InlineData(10, 100, 66, AppUI.MiniGameChoice.GoodBadFood)]
    [InlineData(10, 100, 90, AppUI.MiniGameChoice.GoodBadFood)]
    // The gap the ranges leave at R = F + P + T starts find-the-dog instead of nothing.
    [InlineData(2, 100, 90, AppUI.MiniGameChoice.FindTheDog)]
    [InlineData(0, 50, 90, AppUI.MiniGameChoice.FindTheDog)]
    public void The_draw_falls_in_the_range_of_its_game(int x, float tricks, int r, AppUI.MiniGameChoice game) =>
        Assert.Equal(game, AppUI.DrawMiniGame(Weights(30, 30, 30, x), Bond(tricks), new Drawing(r)));

    [Fact]
    public void An_empty_record_or_all_weights_0_start_find_the_dog()
    {
        // A missing bond is accepted here, and the seed keeps both draws repeatable.
        Assert.Equal(AppUI.MiniGameChoice.FindTheDog, AppUI.DrawMiniGame(new MiniGameChances(), null, new Random(1)));
        Assert.Equal(AppUI.MiniGameChoice.FindTheDog, AppUI.DrawMiniGame(Weights(0, 0, 0, 0), Bond(0), new Random(1)));
    }

    /// <summary>
    /// With no game played the first mode wins, even against a chance of 100. After that a draw up
    /// to and including the chance gives find-the-dog: 50 against 50 does, 51 does not, and a
    /// chance of -1 is below even a draw of 0.
    /// </summary>
    [Theory]
    // played, find-your-dog sessions, chance, draw -> mode
    [InlineData(0, 0, 100, 0, LevelsMode.FindYourDog)]
    [InlineData(3, 0, 100, 100, LevelsMode.FindTheDog)]
    [InlineData(3, 2, -1, 0, LevelsMode.FindYourDog)]
    [InlineData(3, 2, 50, 50, LevelsMode.FindTheDog)]
    [InlineData(3, 2, 50, 51, LevelsMode.FindYourDog)]
    public void Find_the_dogs_mode_is_the_first_mode_before_any_game_then_drawn_against_the_chance(int played, int sessions, int chance, int r, LevelsMode mode) =>
        Assert.Equal(mode, AppUI.FindTheDogMode(new FindYourDogConfig { findTheDogChance = chance, firstMode = LevelsMode.FindYourDog }, played, sessions, new Drawing(r)));

    /// <summary>
    /// The name does not switch once and stay: 3 gives find-your-dog, 4 goes back, 5 to 7 give it
    /// again and 8 does not. The session count is 3 in every row.
    /// </summary>
    [Theory]
    [InlineData(3, 3, MiniGameTexts.SelectorFindYourDog)]
    [InlineData(5, 3, MiniGameTexts.SelectorFindYourDog)]
    [InlineData(6, 3, MiniGameTexts.SelectorFindYourDog)]
    [InlineData(7, 3, MiniGameTexts.SelectorFindYourDog)]
    [InlineData(0, 3, MiniGameTexts.SelectorFindTheDog)]
    [InlineData(1, 3, MiniGameTexts.SelectorFindTheDog)]
    [InlineData(2, 3, MiniGameTexts.SelectorFindTheDog)]
    [InlineData(4, 3, MiniGameTexts.SelectorFindTheDog)]
    [InlineData(8, 3, MiniGameTexts.SelectorFindTheDog)]
    public void The_selector_names_find_the_dog_by_the_games_played(int played, long sessions, string name) =>
        Assert.Equal(name, MiniGameSelectorPage.FindTheDogName(played, sessions));

    /// <summary>
    /// 90 seconds split into 1 minute and 30 seconds, with both parts padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(90, "01:30")]
    [InlineData(5, "00:05")]
    [InlineData(0, "00:00")]
    public void The_food_clock_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, GoodBadFoodGameUI.ClockText(seconds));
}

/// <summary>The hub's mini-game routes on the composed game: which page each request opens.</summary>
public sealed class MiniGameRouteTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    [Fact]
    public void A_first_session_of_trick_time_opens_trick_time_and_a_switched_off_pet_your_dog_plays_find_the_dog()
    {
        OpenGame();
        DrawMiniGamesOnTiles();
        // A first game of 2 makes the draw trick time, so no random number decides this test.
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { firstRemoteControlGame = 2 };
        Hub.InitMiniGame();
        Assert.Equal(0, HubLog.NotAvailable(nameof(AppUI.ToTrickTimeMiniGame), "TrickTimeMiniGame"));
        WaitForIntro(MiniGameTexts.TrickTimeName);
        Assert.Contains(MiniGameTexts.LetsTeach, Host.VisibleTexts());
        Host.StepUntil(() => Hub.trickTimeMiniGame!.IsActiveAndEnabled, what: "trick time's page");

        Serve(AppUI.PetYourDogConfigKey, "{\"gameEnabled\":false}");
        Hub.ToPetYourDogMiniGame();
        // Switched off, pet-your-dog does not even look for its page.
        Assert.Equal(0, HubLog.NotAvailable(nameof(AppUI.ToPetYourDogMiniGame), "PetYourDogMiniGame"));
        // WaitForIntro returned with trick time's clouds already gone, so clouds seen now come
        // from the pet-your-dog request.
        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the clouds of find-the-dog");
    }

    [Fact]
    public void With_the_selector_switched_on_the_tile_opens_it_for_the_hubs_dog_and_draws_nothing()
    {
        OpenGame();
        Serve(AppUI.ShowMiniGameSelectorPageKey, "true");
        Hub.InitMiniGame();
        var selector = Hub.miniGameSelectorPage!;
        Assert.True(selector.IsActiveAndEnabled);
        Assert.Equal(Dog, selector.dogID);
        // A drawn game would have brought up the clouds; their absence shows that the request
        // stopped at the selector.
        Assert.False(Hub.transitionPage!.Owner.ActiveSelf);
    }
}
