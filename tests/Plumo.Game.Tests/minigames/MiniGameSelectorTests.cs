/*
 * Exercises the mini-game selector on a composed game: which tiles are locked, when the skip is
 * offered, and what a skip or a finished game pays. Each test opens the main game, prepares the
 * remote switch and stored counters, and then calls Open, because the page is judged by the state
 * it finds on opening. Payments are observed by subscribing to the static addKibbles event around
 * a single click.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.MiniGames;

/// <summary>The selector as the hub opens it when the remote switch asks for it.</summary>
public sealed class MiniGameSelectorTests(LocalBackendFixture backend) : MiniGameTest(backend)
{
    /// <summary>
    /// Needs an open game. Values that shape the page, such as the fetch switch or stored kibbles,
    /// are set before this call.
    /// </summary>
    private MiniGameSelectorPage Open()
    {
        Serve(AppUI.ShowMiniGameSelectorPageKey, "true");
        Hub.InitMiniGame();
        return Hub.miniGameSelectorPage!;
    }

    /// <summary>
    /// With fetch on, find-the-dog stays locked below 50 kibbles: 49.5 locks it, 50 opens it. With
    /// fetch off, fetch is locked instead and find-the-dog is open even at 0 kibbles.
    /// </summary>
    [Theory]
    // fetch switched on, kibbles earned by fetch -> find-the-dog locked, fetch locked
    [InlineData(true, 0f, true, false)]
    [InlineData(true, 49.5f, true, false)]
    [InlineData(true, 50f, false, false)]
    [InlineData(false, 0f, false, true)]
    public void The_tiles_lock_by_fetchs_kibbles_and_the_fetch_switch(bool fetch, float earned, bool findLocked, bool fetchLocked)
    {
        OpenGame();
        Serve(MiniGameSelectorPage.FetchMiniGameKey, fetch ? "true" : "false");
        StoredSettings.SetFloat(MiniGameSelectorPage.MiniGameKibblesEarnedKey, earned);
        var page = Open();
        Assert.Equal((findLocked, fetchLocked), (page.findTheDogGame!.IsGameLocked, page.fetchGame!.IsGameLocked));
        Assert.False(page.skipButton!.ActiveSelf);
        Assert.Equal(findLocked ? new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 1) : System.Numerics.Vector4.One, page.findTheDogGame.gameImage!.Color);

        // A press on a locked tile does nothing.
        Host.Click(findLocked ? page.findTheDogGameButton! : page.fetchGameButton!);
        // The row with 50 kibbles has no locked tile, so its click hits an open fetch tile and the
        // page is not checked afterwards.
        if (findLocked || fetchLocked) Assert.True(page.IsActiveAndEnabled);
    }

    [Fact]
    public void After_three_sessions_the_skip_books_8_kibbles_and_counts_no_session()
    {
        OpenGame();
        StoredSettings.SetInt("MiniGameSessions", 3);
        var page = Open();
        Assert.True(page.skipButton!.ActiveSelf);
        var booked = new List<(float, string)>();
        void Booked(KibblesWon won) => booked.Add((won.Amount, won.CallFrom));
        // The event is static and outlives the test, so the handler is removed in the finally
        // block even if the click throws.
        MainGamePage.addKibbles += Booked;
        try
        {
            Host.ClickText(MiniGameTexts.Skip);
        }
        finally
        {
            MainGamePage.addKibbles -= Booked;
        }
        Assert.Equal([(8f, MiniGameSelectorPage.SourceName)], booked);
        Assert.False(page.Owner.ActiveSelf);
        Assert.Equal(3, Utility.GetMiniGameSessions());
    }

    [Fact]
    public void Find_the_dog_opened_from_the_selector_counts_a_session_and_its_finish_button_pays()
    {
        OpenGame();
        // Fetch off unlocks find-the-dog without any kibbles earned.
        Serve(MiniGameSelectorPage.FetchMiniGameKey, "false");
        var page = Open();
        Host.Click(page.findTheDogGameButton!);
        // The session is counted by the press on the tile, before a card is played.
        Assert.Equal(1, Utility.GetMiniGameSessions());
        Assert.True(FindTheDog.IsActiveAndEnabled);
        // The selector's clouds are the bath's, with its intro; its start starts the game on the page below.
        PressIntroStart();
        TapRightCards();
        // The button grows into place, so the click waits for nearly full size.
        Host.StepUntil(() => FindTheDog.finishButton!.Owner.ActiveInHierarchy && FindTheDog.finishButton.Transform.LocalScale.X > 0.99f, what: "the finish button");
        var booked = new List<float>();
        void Booked(KibblesWon won) => booked.Add(won.Amount);
        MainGamePage.addKibbles += Booked;
        try
        {
            Host.Click(FindTheDog.finishButton!);
        }
        finally
        {
            MainGamePage.addKibbles -= Booked;
        }
        Assert.Equal([FindTheDog.totalScore], booked);
        Assert.False(FindTheDog.Owner.ActiveSelf);
    }
}
