using Plumo.Platform.Ads;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.Game.Tests.Road;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>The remote values the backend serves, with some keys served otherwise for one test.</summary>
internal sealed class ServedOtherwise(IRemoteConfigBackend served) : IRemoteConfigBackend
{
    public Dictionary<string, string> Values { get; } = new();

    public DateTime FetchTime => served.FetchTime;

    public Task FetchAsync(TimeSpan maxCacheAge, CancellationToken ct) => served.FetchAsync(maxCacheAge, ct);

    public Task<bool> ActivateAsync(CancellationToken ct) => served.ActivateAsync(ct);

    public RemoteConfigValue GetValue(string key) => Values.TryGetValue(key, out var v) ? RemoteConfigValue.Of(v) : served.GetValue(key);
}

/// <summary>
/// A dog's main game open on the composed game, with the device's mini-game counters fresh, as the mini-games meet
/// it; the stand-in ad networks load their ads as the game runs.
/// </summary>
public abstract class MiniGameTest : MainGameTest
{
    private static readonly string[] DeviceKeys =
    [
        "MiniGameSessions", "MiniGameKibblesEarned", FindTheDogGame.LevelKey, FindTheDogGame.PlayedTimesKey, FindTheDogGame.FindYourDogSessionsKey,
        GoodBadFoodGame.LevelKey, GoodBadFoodGame.TutorialKey,
    ];

    protected MiniGameTest(LocalBackendFixture backend) : base(backend) => ClearDevice();

    public override void Dispose()
    {
        ClearDevice();
        base.Dispose();
    }

    private static void ClearDevice()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
    }

    internal ServedOtherwise? Served { get; private set; }

    /// <summary>Serves <paramref name="value"/> under <paramref name="key"/> from now on.</summary>
    protected void Serve(string key, string value)
    {
        if (Served == null) RemoteConfig.Backend = Served = new ServedOtherwise(RemoteConfig.Backend!);
        Served.Values[key] = value;
    }

    protected IntroClosurePage Frame => Hub.introClosurePage!;

    protected FindTheDogGame FindTheDog => Hub.findTheDogPage!;

    protected GoodBadFoodGame Food => Hub.goodBadFoodMiniGamePage!;

    protected static string Text(Label? label) => label?.Text ?? "";

    /// <summary>The intro has opened behind the clouds and its start is in reach.</summary>
    protected void WaitForIntro(string header)
    {
        Host.StepUntil(() => Frame.introPage!.ActiveInHierarchy && Host.VisibleTexts().Contains(header), what: "the intro");
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf && Frame.footerCanvasGroup!.Alpha >= 1 && Frame.middleGameTypeCanvasGroup!.Alpha >= 1,
            what: "the intro's start");
    }

    /// <summary>The closure has opened and its button is in reach.</summary>
    protected void WaitForClosure() =>
        Host.StepUntil(() => Frame.closurePage!.ActiveInHierarchy && Frame.footerClosureCanvasGroup!.Alpha >= 1, what: "the closure");

    /// <summary>
    /// The dog walks to the nearest mini-game tile, whose draw starts a mini-game a moment after it lands: the framed
    /// games are the draw's, the other branch of the served selector (whose road, fetch first, is the fetch road's).
    /// </summary>
    protected void LandOnMiniGameTile()
    {
        DrawMiniGamesOnTiles();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && BackendRolls() == DataBaseRef.UserData.rolls, what: "the player's rolls");
        Host.RollTo(Page, [Waypoint.TileType.plumoGame], () => WaitForRollToEnd());
        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the mini-game's clouds");
    }

    /// <summary>The tile's draw of a mini-game: the other branch of the served selector, for the games only the draw starts.</summary>
    protected void DrawMiniGamesOnTiles() => Serve(AppUI.ShowMiniGameSelectorPageKey, "false");

    /// <summary>Taps the right card of every round until the game ends.</summary>
    protected void TapRightCards()
    {
        var game = FindTheDog;
        Host.StepUntil(() => game.Dealt, what: "the first deal");
        while (game.finishGameScreen?.ActiveSelf != true)
        {
            var round = game.currentRound;
            var right = game.currentTiles[game.RightCard];
            Host.StepUntil(() => right.Transform.LocalScale.X > 0.99f, what: "the cards dealt");
            Host.Click(right.tileButton!);
            Host.StepUntil(() => game.currentRound > round || game.finishGameScreen?.ActiveSelf == true, what: "the next round");
        }
    }

    /// <summary>Waits for the stand-in network's rewarded ad, which the closure's "Double it" offers.</summary>
    protected void WaitForRewardedAd() => Host.StepUntil(() => AdsManager.IsRewardedLoaded, what: "a rewarded ad loaded");

    /// <summary>The shown video watched to its end (its reward recorded by the backend) or closed at once, then closed.</summary>
    protected void WatchTheAd(bool toTheEnd)
    {
        Host.StepUntil(() => AdScreen.Current != null, what: "the ad on screen");
        if (toTheEnd)
        {
            AdScreen.Current!.Finish();
            Host.StepUntil(() => AdScreen.Current?.Earned == true, what: "the ad's reward recorded");
        }
        Host.StepUntil(() => AdScreen.Current?.CanClose == true, what: "the ad's close mark");
        AdScreen.Current!.Close();
    }
}
