/*
 * Tests the leaderboard page, with one tab for the current dog and one for all players, and the
 * rank label on the dog's game page. Tests that need scores seed the backend before OpenGame, then
 * call OpenBoard and, for the second tab, PressGeneralTab, and read texts and sprites from the
 * cards. The helpers wait until the page is ready for the next press, so they have to run in that
 * order. Nickname and score formatting are static and are tested without a game. Boards and the
 * ball setting outlive a test object and are reset around each case.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Social;

/// <summary>The leaderboard page and the rank label on the composed game, opened from the dog's main game.</summary>
public sealed class LeaderBoardPageTests : MainGameTest
{
    public LeaderBoardPageTests(LocalBackendFixture backend) : base(backend) => LeaderboardSeed.Clear(backend.Host);

    private LeaderBoardPage Board => Hub.leaderBoardPage!;

    /// <summary>
    /// Inactive objects are searched too, so the label is found while the board covers the game
    /// page. Single makes the test fail if the page holds no such label or more than one.
    /// </summary>
    private LeaderboardRankView RankLabel => Page.Owner.GetComponentsInChildren<LeaderboardRankView>(includeInactive: true).Single();

    public override void Dispose()
    {
        RemoteConfig.UseBallDice = false;
        base.Dispose();
    }

    /// <summary>
    /// Besides the player's row, the wait needs the other tab's button to accept presses, which
    /// PressGeneralTab relies on. The second wait lets the opening animation finish; it compares
    /// with 0.999 because a float scale may stop just short of 1.
    /// </summary>
    private void OpenBoard()
    {
        Hub.ToLeaderBoard();
        Host.StepUntil(() => Board.IsActiveAndEnabled && Board.currentDogUserCard!.Owner.ActiveSelf && Board.generalButton!.Interactable,
            what: "the dog tab with the player's row");
        Host.StepUntil(() => Board.infos.All(i => i.Transform.LocalScale.X > 0.999f), what: "the page grown in");
    }

    private void PressGeneralTab()
    {
        Host.Click(Board.generalButton!);
        // The button of the tab left behind becomes pressable once the switch is done, so it
        // serves as the signal here.
        Host.StepUntil(() => Board.currentUserCard!.Owner.ActiveSelf && Board.dogsButton!.Interactable, what: "the all-players tab with the player's row");
    }

    /// <summary>
    /// Cards without a player stay in the lists as inactive objects, so rows have to be counted
    /// among the active ones.
    /// </summary>
    private static List<LeaderboardCard> Shown(IEnumerable<LeaderboardCard> cards) => cards.Where(c => c.Owner.ActiveSelf).ToList();

    [Fact]
    public void The_dog_tab_shows_five_rows_with_their_names_and_rounded_scores_and_the_player_off_the_list()
    {
        // Seven players are seeded for five rows, so the last two must drop out. The player has no
        // score on this board, which gives the unranked place and no trophy.
        var ids = LeaderboardSeed.DogBoard(Backend.Host, Dog, ("abcdefghij", 40), ("<size=500>x#1234", 30), ("", 20), ("Dots", 3.5), ("Pip", 2.5), ("Six", 1),
            ("Seven", 0.5));
        OpenGame();
        OpenBoard();

        var rows = Shown(Board.topFiveDogUsersCards);
        Assert.Equal(5, rows.Count);
        // A nameless player shows by the start of the handle the backend gives in place of the player's id.
        var handle = Plumo.LocalBackend.Families.LeaderboardsFamily.Shown(ids[2], Uid);
        // Makes sure that the handle and the raw id start differently; otherwise the next check
        // could not tell which of them the row shows.
        Assert.NotEqual(ids[2][..8], handle[..8]);
        Assert.Equal(["abcdefghij", "<size=500>x\n#1234", handle[..8], "Dots", "Pip"], rows.Select(r => r.userNameText!.ShownText));
        Assert.Equal(["40", "30", "20", "4", "2"], rows.Select(r => r.plumosText!.Text));
        Assert.Contains("<size=500>x\n#1234", Host.VisibleTexts());
        Assert.Equal(DataBaseRef.MainGameData!.name, Board.dogsButtonText!.ShownText);

        var own = Board.currentDogUserCard!;
        Assert.Equal((LeaderboardCard.UnrankedPlace, false), (own.placeText!.Text, own.trophyImage!.Enabled));
        // FormatNickname returns text with markup, while ShownText is what the player sees, so the
        // tags are stripped before comparing.
        Assert.Equal(RichText.Strip(LeaderBoardPage.FormatNickname(DataBaseRef.MainGameData.nickName, Uid)), own.userNameText!.ShownText);
        Assert.Equal(LeaderboardCard.UnrankedPlace, RankLabel.Text);
        Assert.True(Errors.Lines.Count == 0, string.Join("\n", Errors.Lines));
    }

    [Fact]
    public void The_player_third_on_the_dogs_board_gets_place_three_the_bronze_trophy_and_pacific_dates()
    {
        LeaderboardSeed.DogBoard(Backend.Host, Dog, ("Ana", 90), ("Bo", 80));
        LeaderboardSeed.OwnDogScore(Backend.Host, Uid, Dog, "Robin", 70);
        OpenGame();
        OpenBoard();

        var own = Board.currentDogUserCard!;
        Assert.Equal(("3", true, "70"), (own.placeText!.Text, own.trophyImage!.Enabled, own.plumosText!.Text));
        Assert.Same(Icons.Get(IconKind.TrophyBronze), own.trophyImage.Sprite);
        Assert.Equal("3", RankLabel.Text);
        // The week ends on Sunday 18 January, 21:00 Pacific (05:00 UTC the next day).
        var expected = string.Format(CultureInfo.CurrentCulture, "{0:d}", new DateTime(2026, 1, 11)) + " - " +
                       string.Format(CultureInfo.CurrentCulture, "{0:d}", new DateTime(2026, 1, 18)) + " (9pm PST)";
        Host.StepUntil(() => Board.competitionDates!.Text.Length > 0, what: "the dates");
        Assert.Equal(expected, Board.competitionDates!.Text);
    }

    /// <summary>
    /// Ranks count from 0, so 2 shows as "3". A rank of -1, not on the list, shows as "5+", and 5,
    /// past the five places, shows nothing. In the last row the update is for another dog, so the
    /// label keeps the "4" set just before.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "5+")]
    [InlineData(2, true, "3")]
    [InlineData(5, true, "")]
    [InlineData(0, false, "4")]
    public void The_rank_label_shows_the_players_place_on_the_current_dog_only(int rank, bool currentDog, string shown)
    {
        OpenGame();
        Host.StepUntil(() => RankLabel.Text.Length > 0, what: "the first rank");
        // Gives the label a known place, rank 3 shown as "4", so that an ignored update can be
        // told from one that was applied.
        LeaderboardManager.OnDogsLeaderboardRankUpdated(Dog, 3);
        LeaderboardManager.OnDogsLeaderboardRankUpdated(currentDog ? Dog : Dog + 1, rank);
        Assert.Equal(shown, RankLabel.Text);
        // The label is drawn in two layers, which have to carry the same text.
        Assert.Equal(shown, RankLabel.leaderBoardRankLayer2!.Text);
    }

    [Fact]
    public void Two_openings_and_a_tab_press_read_each_list_and_own_entry_once_and_the_dogs_record_each_time()
    {
        LeaderboardSeed.Users(Backend.Host, (null, "Ana", 11), (null, "Bo", 12), (Uid, "Robin", 14));
        OpenGame();
        // Marked after the game has loaded, so the counts below cover only the two openings and
        // the tab press.
        var mark = LogMark();
        OpenBoard();
        Board.Hide();
        Host.Step();
        OpenBoard();
        PressGeneralTab();

        // Writes out buffered log lines first, so that a request still in the buffer is not
        // missing from the counts.
        Backend.Host.FlushLog();
        var requests = RequestsSince(mark);
        // The space after the path ends the match there, so a longer path that merely starts the
        // same is not counted.
        int Count(string path) => requests.Count(r => r.StartsWith("GET " + path + " ", StringComparison.Ordinal));
        Assert.Equal(0, Count($"/migration/rest/leaderboard-animals/{Dog}/top-users"));
        Assert.Equal(1, Count($"/migration/rest/leaderboard-animals/{Dog}/all-users/{Uid}"));
        Assert.Equal(1, Count("/migration/rest/leaderboard/users/top"));
        Assert.Equal(1, Count($"/migration/rest/leaderboard/users/{Uid}/rank"));
        // One read for each opening: unlike the lists, the dog's record is not kept from the
        // first.
        Assert.Equal(2, Count($"/rest/shelter/{OrgOf(Dog)}/pet/{Dog}"));

        // The player leads the group: the real place and the gold trophy, not "5+".
        var own = Board.currentUserCard!;
        Assert.Equal(("1", true, "14"), (own.placeText!.Text, own.trophyImage!.Enabled, own.plumosText!.Text));
        Assert.Same(Icons.Get(IconKind.Trophy), own.trophyImage.Sprite);
        Assert.Equal(["Robin", "Bo", "Ana"], Shown(Board.topTenGeneralUsersCards).Select(c => c.userNameText!.ShownText));
        Assert.Contains(LeaderboardTexts.GeneralTab, Host.VisibleTexts());
    }

    [Fact]
    public void A_trophy_hidden_for_an_unranked_row_comes_back_when_the_row_is_ranked_again()
    {
        OpenGame();
        OpenBoard();
        var card = Board.currentDogUserCard!;
        // Both calls go to the same card, because the rule is about reuse: hiding the trophy for
        // rank -1 must be undone when rank 1, shown as place 2, comes in.
        card.InitLeaderboardCard(Board.TrophyFor(-1), -1, "Robin", 1, 0);
        Assert.False(card.trophyImage!.Enabled);
        card.InitLeaderboardCard(Board.TrophyFor(1), 1, "Robin", 1, 0);
        Assert.Equal((true, "2"), (card.trophyImage.Enabled, card.placeText!.Text));
        Assert.Same(Icons.Get(IconKind.TrophySilver), card.trophyImage.Sprite);
    }

    [Theory]
    [InlineData(true, IconKind.ToyBall)]
    [InlineData(false, IconKind.Dice)]
    public void The_ball_setting_picks_the_pages_dice_pictures(bool ball, IconKind shown)
    {
        OpenGame();
        // Set before the board opens, as the pictures are picked on opening.
        RemoteConfig.UseBallDice = ball;
        OpenBoard();
        // Assert.All passes on an empty list, so this keeps the next check from succeeding without
        // a single picture.
        Assert.NotEmpty(Board.diceImage);
        Assert.All(Board.diceImage, i => Assert.Same(Icons.Get(shown), i.Sprite));
    }

    /// <summary>
    /// A "#" and what follows it become the tag, put on a new line inside accent markup; without
    /// one the name stays in one piece. A null or empty name falls back to the first eight
    /// characters of the id. Markup typed by a player is escaped, so only the accent tags that the
    /// formatter adds take effect.
    /// </summary>
    public static TheoryData<string?, string> Nicknames => new()
    {
        { "Robin", "Robin" },
        { "BrightBark#2672", "BrightBark\n" + LeaderboardTexts.AccentOpen + "#2672" + LeaderboardTexts.AccentClose },
        // A name without the player's tag is never cut inside a word.
        { "Marigold", "Marigold" },
        { "Biscuit Fan", "Biscuit Fan" },
        { "", "ABCDEFGH" },
        { null, "ABCDEFGH" },
        { "<size=500>#1234", RichText.Escape("<size=500>") + "\n" + LeaderboardTexts.AccentOpen + "#1234" + LeaderboardTexts.AccentClose },
        { "<size=500>x", RichText.Escape("<size=500>x") },
    };

    [Theory]
    [MemberData(nameof(Nicknames))]
    public void A_nickname_keeps_names_whole_puts_the_players_tag_on_its_own_line_and_cannot_add_tags(string? nickName, string expected)
    {
        Assert.Equal(expected, LeaderBoardPage.FormatNickname(nickName, "ABCDEFGHIJKL"));
    }

    /// <summary>
    /// Both halves round to an even number, 2.5 down to 2 and 3.5 up to 4. This differs from the
    /// clan page, which cuts the fraction off.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(0.4f, "0")]
    public void Scores_round_halves_to_the_even_neighbour(float score, string shown) => Assert.Equal(shown, LeaderboardCard.ScoreText(score));
}
