/*
 * Calls Dice, BoxRules and Board with literal values and needs no backend, host or scene, so the
 * tests share no state. Dice turns a draw into a residue modulo 6 and then into hops, BoxRules
 * splits an open box into a closed one and the next, and Board picks a road and lays its tiles.
 * The last test ties the rules' TileKind to the game's Waypoint.TileType.
 */
using Plumo.Rules;

namespace Plumo.Game.Tests;

/// <summary>The shared board rules on plain values: dice, question marks, boxes, roads and the built-in boards.</summary>
public sealed class BoardRulesTests
{
    [Theory]
    // draw, board location -> dice
    [InlineData(35, 7, 1)] // residue 2 from 7 (7 mod 6 = 1): one hop
    [InlineData(25, 7, 6)] // residue 1 from 7: six hops, never 0
    [InlineData(0, 0, 6)]
    [InlineData(99, 28, 1)] // residue 5 from 28 (28 mod 6 = 4)
    [InlineData(19, 3, 3)]
    public void The_dice_lands_on_the_drawn_residue(int draw, int location, int dice)
    {
        // The odds are taken as running sums: draws 0 to 19 give residue 0, 20 to 29 give 1, 30 to
        // 69 give 2, and so on up to 99.
        var residue = Dice.Residue(draw, Dice.Statistics)!.Value;
        Assert.Equal(dice, Dice.FromResidue(residue, location));
        // The hops are the distance from the location to the residue modulo 6, with 6 in place of
        // 0. A ring of 30 tiles is a multiple of 6, so the residue also survives the wrap.
        Assert.Equal(residue, (location + dice) % 6);
    }

    [Fact]
    public void The_odds_steer_the_residues_and_short_odds_give_none()
    {
        var counts = new int[6];
        // Each draw from 0 to 99 is used once, so the counts must equal the odds exactly.
        for (var a = 0; a < 100; a++) counts[Dice.Residue(a, Dice.Statistics)!.Value]++;
        Assert.Equal([20, 10, 40, 10, 10, 10], counts);
        // These odds add up to 90, so a draw of 95 falls past them and gives null rather than a
        // residue.
        Assert.Null(Dice.Residue(95, [20, 10, 40, 10, 10, 0]));
        // 28 + 5 = 33 wraps to tile 3 on a ring of 30. Scripted dice are held within 1 to 6.
        Assert.Equal((3, 1, 6), (Dice.Advance(28, 5, 30), Dice.ClampScripted(0), Dice.ClampScripted(40)));
    }

    /// <summary>
    /// Upper bounds are inclusive here, unlike the dice draws: up to 50 pays 1, 51 to 80 pays 3 and
    /// 81 to 100 pays 5.
    /// </summary>
    [Theory]
    [InlineData(50, 1)]
    [InlineData(51, 3)]
    [InlineData(80, 3)]
    [InlineData(81, 5)]
    [InlineData(100, 5)]
    public void A_question_mark_pays_the_entry_that_holds_the_draw(int draw, int rolls) =>
        Assert.Equal(rolls, Dice.QuestionMarkAmount(draw, [(1, 50), (3, 30), (5, 20)]));

    [Fact]
    public void Draws_past_the_chances_and_entries_without_chance_pay_nothing()
    {
        // The chances add up to 60, so 61 is the first draw that pays nothing.
        Assert.Equal(0, Dice.QuestionMarkAmount(61, [(1, 40), (3, 20)]));
        // Entries with a zero or negative chance are passed over, even by the lowest draw.
        Assert.Equal(0, Dice.QuestionMarkAmount(1, [(9, 0), (9, -5)]));
        Assert.Equal(0, Dice.QuestionMarkAmount(1, null));
    }

    /// <summary>
    /// The first value is kibbles and the third is meals. Box 0 is full at 320 kibbles or 1 meal,
    /// box 5 at 960 or 3. The two are not added together: 959 kibbles with 2.9 meals is still not
    /// full.
    /// </summary>
    public static TheoryData<int, BoxValues, bool> Fullness => new()
    {
        { 0, new BoxValues(320, 0, 0, 0, 0), true },
        { 0, new BoxValues(319, 0, 0, 0, 0), false },
        { 0, new BoxValues(0, 0, 1, 0, 0), true },
        { 5, new BoxValues(959, 0, 2.9f, 0, 0), false },
        { 5, new BoxValues(960, 0, 0, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Fullness))]
    public void A_box_is_full_by_kibbles_or_else_by_meals(int index, BoxValues box, bool full) => Assert.Equal(full, BoxRules.IsFull(box, index));

    /// <summary>
    /// In the first row, box 1 holds 2 meals of 320 kibbles: 700 kibbles close as 2 meals, and 700
    /// - 640 = 60 move on. Whole plumos stay with the closed box and the fraction moves on, 2.75
    /// into 2 and 0.75. A box closed by plumos alone before it is full is topped up instead: 150
    /// kibbles and 0.4 plumos become 320 and 1, with nothing left over. A medical closing books its
    /// 3 meals in the last value.
    /// </summary>
    public static TheoryData<string, int, BoxValues, ClosingKind, BoxValues, BoxValues> Closings => new()
    {
        { "meals past capacity", 1, new BoxValues(700, 2.75f, 0, 3, 0), ClosingKind.Meals, new BoxValues(0, 2, 2, 3, 0), new BoxValues(60, 0.75f, 0, 0, 0) },
        { "full by meals", 0, new BoxValues(100, 0, 3, 0, 0), ClosingKind.Meals, new BoxValues(0, 0, 1, 0, 0), new BoxValues(100, 0, 2, 0, 0) },
        { "plumos only", 0, new BoxValues(150, 0.4f, 0, 0, 0), ClosingKind.PlumosOnly, new BoxValues(320, 1, 0, 0, 0), new BoxValues(0, 0, 0, 0, 0) },
        { "medical", 2, new BoxValues(1000, 0, 0, 0, 0), ClosingKind.Medical, new BoxValues(0, 0, 0, 0, 3), new BoxValues(40, 0, 0, 0, 0) },
        // A meals-full box never passes on fewer than no kibbles.
        { "negative kibbles", 0, new BoxValues(-5, 0, 1, 0, 0), ClosingKind.Meals, new BoxValues(0, 0, 1, 0, 0), new BoxValues(0, 0, 0, 0, 0) },
        { "plumos only, meals full", 0, new BoxValues(40, 2.5f, 2, 0, 0), ClosingKind.PlumosOnly, new BoxValues(0, 2, 0, 0, 0), new BoxValues(40, 0.5f, 1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_closing_settles_the_box_and_hands_the_rest_to_the_next(string what, int index, BoxValues open, ClosingKind kind,
        BoxValues closed, BoxValues next)
    {
        var (c, n) = BoxRules.Close(open, index, kind);
        // Both halves are compared by value, and the message names the row and the result that
        // differed.
        Assert.True(closed == c, what + ": closed " + c);
        Assert.True(next == n, what + ": next " + n);
    }

    [Fact]
    public void The_medical_leaderboard_takes_whole_kibbles_within_the_capacity()
    {
        // Kibbles are capped at the box's capacity, cut down to a whole number and never below
        // zero: 1000 gives 960, 12.9 gives 12 and -3 gives 0.
        Assert.Equal(960, BoxRules.MedicalLeaderboardKibbles(new BoxValues(1000, 0, 0, 0, 0), 2));
        Assert.Equal(12, BoxRules.MedicalLeaderboardKibbles(new BoxValues(12.9f, 0, 0, 0, 0), 0));
        Assert.Equal(0, BoxRules.MedicalLeaderboardKibbles(new BoxValues(-3, 0, 0, 0, 0), 0));
        // Capacity stops growing at 3 meals, so box 5 holds as much as box 2. A meal amount is a
        // multiple of 320: 640 is one, 500 is not.
        Assert.Equal((3, 960, true, false), (BoxRules.MealsCapacity(5), BoxRules.KibblesCapacity(5), BoxRules.IsMealAmount(640), BoxRules.IsMealAmount(500)));
    }

    /// <summary>
    /// The thresholds are lengths that add up, so the roads end at 3, 8 and 16 delivered boxes.
    /// Past 16 without the loop, the road is the delivered count modulo the 3 roads: 17 gives 2.
    /// With the loop, full rounds of 16 are taken off first: 19 leaves 3, which is road 1.
    /// </summary>
    [Theory]
    // thresholds [3, 5, 8] without the endless loop
    [InlineData(false, 0, 0)]
    [InlineData(false, 2, 0)]
    [InlineData(false, 3, 1)]
    [InlineData(false, 7, 1)]
    [InlineData(false, 8, 2)]
    [InlineData(false, 15, 2)]
    [InlineData(false, 16, 1)]
    [InlineData(false, 17, 2)]
    [InlineData(false, 18, 0)]
    [InlineData(false, 19, 1)]
    [InlineData(true, 2, 0)]
    [InlineData(true, 3, 1)]
    [InlineData(true, 8, 2)]
    [InlineData(true, 16, 0)]
    [InlineData(true, 18, 0)]
    [InlineData(true, 19, 1)]
    public void The_road_follows_the_delivered_boxes(bool endless, int delivered, int road) =>
        Assert.Equal(road, Board.ConvertIndex([3, 5, 8], 3, endless, delivered));

    [Fact]
    public void Roads_without_thresholds_stay_on_the_first()
    {
        // An empty list, thresholds that add up to zero and a road count of zero each give road 0,
        // with or without the loop.
        Assert.Equal(0, Board.ConvertIndex([], 3, false, 7));
        Assert.Equal(0, Board.ConvertIndex([0, 0], 3, true, 7));
        Assert.Equal(0, Board.ConvertIndex([3], 0, true, 7));
    }

    [Fact]
    public void A_ring_without_remote_lists_is_the_built_in_board_and_longer_rings_keep_their_own_tiles()
    {
        // The ring is two tiles longer than the built-in board and filled with a recognisable
        // entry, which shows what laying leaves untouched.
        var ring = Enumerable.Repeat(new TileEntry(TileKind.rolls, 7), 32).ToArray();
        Board.Lay(ring, new BoardSource(false, null, null, null, false), 0);
        Assert.Equal((TileKind.smallPlumo, 0.18f), (ring[0].Kind, ring[0].RewardCount));
        // Dog-info tiles keep their amount: the table gives none.
        Assert.Equal((TileKind.dogInfo, 7f), (ring[1].Kind, ring[1].RewardCount));
        Assert.Equal((TileKind.questionMark, TileKind.rolls, TileKind.rolls), (ring[29].Kind, ring[30].Kind, ring[31].Kind));
        var ball = Board.Laid(new BoardSource(true, null, null, null, false), 0);
        Assert.Equal((TileKind.empty, TileKind.plumo, 0.88f), (ball[0].Kind, ball[16].Kind, ball[16].RewardCount));
        // BuiltIn counts tiles from 1, while the ring's index starts at 0: tile 1 is ring[0], and
        // tile 31 does not exist.
        Assert.Equal(30, Enumerable.Range(1, 30).Count(n => Board.BuiltIn(false, n) != null));
        Assert.Null(Board.BuiltIn(false, 31));
    }

    [Fact]
    public void A_remote_road_lays_its_entries_over_the_first_tiles_and_unknown_kinds_leave_theirs()
    {
        // Each entry's amount is its own index, so a laid tile shows which entry it came from.
        // Entry 3 is a collectible in capitals and entry 4 differs from a real kind only by its
        // first letter.
        var road = Enumerable.Range(0, 20).Select(i => new RemoteTile(i == 3 ? "COLLECTIBLE" : i == 4 ? "Kibbles" : "manyKibbles", i)).ToList();
        var unknown = new List<string?>();
        var ring = Board.Laid(new BoardSource(false, [[], road], null, "smallKibbles", false), 1);
        var laid = new TileEntry[30];
        // Laying the built-in board first and the remote road over it must give the same ring as
        // Laid does in one call.
        Board.Lay(laid, new BoardSource(false, null, null, null, false), 0);
        Board.Lay(laid, new BoardSource(false, [[], road], null, "smallKibbles", false), 1, unknown.Add);
        Assert.Equal(ring, laid);
        Assert.Equal((TileKind.manyKibbles, 0f), (ring[0].Kind, ring[0].RewardCount));
        // A collectible matches in any letter case and becomes the configured replacement kind,
        // but keeps its own amount of 3.
        Assert.Equal((TileKind.smallKibbles, 3f), (ring[3].Kind, ring[3].RewardCount));
        Assert.Equal(TileKind.kibbles, ring[4].Kind); // the built-in tile 5 stays: "Kibbles" is not a kind
        Assert.Equal(["Kibbles"], unknown);
        // The road has 20 entries, so tiles 20 to 29 stay as built in.
        Assert.Equal(Board.Laid(new BoardSource(false, null, null, null, false), 0)[20..], ring[20..]);
        // Without a replacement kind, a collectible is a progress bar token while the campaign is
        // ready and plain kibbles otherwise.
        Assert.Equal(TileKind.progressBarToken, Board.RemoteKind("collectible", null, campaignReady: true));
        Assert.Equal(TileKind.kibbles, Board.RemoteKind("Collectible", "", campaignReady: false));
        // Enum parsing in .NET would accept a number as text; the rules take names only.
        Assert.Null(Board.RemoteKind("7", null, false));
    }

    [Fact]
    public void The_tile_kinds_of_the_game_and_the_rules_are_the_same()
    {
        // Names and numbers must both match, so that a cast between the two enums keeps its
        // meaning. A kind added to one has to be added to the other at the same value.
        Assert.Equal(Enum.GetNames<TileKind>(), Enum.GetNames<Waypoint.TileType>());
        Assert.Equal(Enum.GetValues<TileKind>().Select(k => (int)k), Enum.GetValues<Waypoint.TileType>().Select(k => (int)k));
    }
}
