/*
 * Checks the stateless helpers for formatting, loose value reading, text styling, nonces, enums,
 * lists, JSON and cancellation, mostly by comparing a returned value with a fixed one. Most tests
 * need no engine; only the last creates a host, because it counts sessions in the settings. The
 * compact number test changes the current culture and restores it.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine.Testing;
using Utils;

namespace Plumo.Game.Tests;

public sealed class UtilityFormatTests
{
    /// <summary>
    /// The values double instead of counting up, so stepping must go by position in the enum:
    /// adding 1 to B would give 3, which is no member.
    /// </summary>
    private enum Five { A = 1, B = 2, C = 4, D = 8, E = 16 }

    /// <summary>
    /// The unit is chosen before rounding, so 999,999 is divided by 1000 and shows as 1000.0k, not
    /// 1.0m. Numbers below 1000, negative ones included, are printed whole.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0k")]
    [InlineData(999_999, "1000.0k")]
    [InlineData(1_500_000, "1.5m")]
    [InlineData(1_049_999, "1.0m")]
    [InlineData(-5000, "-5000")]
    [InlineData(0, "0")]
    public void Compact_numbers_use_one_decimal_in_the_devices_culture(int value, string invariantText)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(invariantText, value.ToCompactNumberString());
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // German formatting differs only in the decimal comma, so the same expected text
            // serves for both cultures.
            Assert.Equal(invariantText.Replace('.', ','), value.ToCompactNumberString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Levels begin at 1, 3 and 7 deliveries, and the second number is the total that opens the
    /// next level: 3 deliveries give level 2 and 7. At the top level it is -1, and zero or negative
    /// counts stay at level 0.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 3)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 2, 7)]
    [InlineData(6, 2, 7)]
    [InlineData(7, 3, -1)]
    [InlineData(10, 3, -1)]
    public void Heart_levels_follow_the_deliveries(int deliveries, int level, int next)
    {
        Assert.Equal((level, next), Utility.GetDogHeartDetails(deliveries));
    }

    /// <summary>
    /// COCKER has no model of its own and shares LAB_COLLIE. Null and text in the wrong case fall
    /// back to SHEPHERD.
    /// </summary>
    [Theory]
    [InlineData("SHEPHERD", AnimalUnit.AnimalType.SHEPHERD)]
    [InlineData("LAB_COLLIE", AnimalUnit.AnimalType.LAB_COLLIE)]
    [InlineData("COCKER", AnimalUnit.AnimalType.LAB_COLLIE)]
    [InlineData("PIT_MIX", AnimalUnit.AnimalType.PIT_MIX)]
    [InlineData("cocker", AnimalUnit.AnimalType.SHEPHERD)]
    [InlineData(null, AnimalUnit.AnimalType.SHEPHERD)]
    public void Dog_kinds_map_to_models_by_exact_text(string? text, AnimalUnit.AnimalType expected)
    {
        Assert.Equal(expected, Utility.ToAnimalType(text));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Text must be a whole
    /// number, though spaces around it are accepted; "1.5", true and null give the default, -1.
    /// </summary>
    public static TheoryData<object?, int> IntValues => new()
    {
        { "12", 12 }, { " -7 ", -7 }, { "1.5", -1 }, { 2.5, 2 }, { 3.5, 4 }, { 2.5f, 2 }, { 41L, 41 }, { true, -1 }, { null, -1 },
    };

    [Theory]
    [MemberData(nameof(IntValues))]
    public void Loose_values_read_as_integers_round_halves_to_even(object? value, int expected)
    {
        Assert.Equal(expected, Utility.TryGetValueAsInt(new Dictionary<string, object?> { ["k"] = value }, "k", -1));
    }

    [Fact]
    public void Loose_readers_fall_back_to_the_default_and_overflow_fails()
    {
        var when = new DateTime(2025, 3, 4, 5, 6, 7);
        var values = new Dictionary<string, object?> { ["d"] = when, ["t"] = "2025-03-04 05:06:07", ["bad"] = "soon", ["big"] = 1e10 };
        Assert.Equal(when, Utility.TryGetValueAsDate(values, "d", default));
        Assert.Equal(when, Utility.TryGetValueAsDate(values, "t", default));
        Assert.Equal(DateTime.MinValue, Utility.TryGetValueAsDate(values, "bad", DateTime.MinValue));
        Assert.Equal(DateTime.MinValue, Utility.TryGetValueAsDate(null, "d", DateTime.MinValue));
        Assert.Equal(9, Utility.TryGetValueAsInt(values, "missing", 9));
        // A number too large for an int throws instead of giving the default, unlike a missing
        // key; 1e10 is well above 2,147,483,647.
        Assert.Throws<OverflowException>(() => Utility.TryGetValueAsInt(values, "big", 0));
    }

    [Fact]
    public void Text_styling_and_cleaning()
    {
        // The alpha of 0.3 must not show up in the tag, and 0.5 * 255 = 127.5 rounds up to 128,
        // which is hex 80.
        var orange = new Vector4(1f, 0.5f, 0f, 0.3f);
        Assert.Equal("abc123", Utility.FixString("a-b_c 1.2/3!"));
        Assert.Equal("", Utility.FixString(null));
        Assert.Equal("<color=#FF8000>Rex</color>", Utility.StyleTextWithColor("Rex", orange));
        Assert.Equal("<font=\"Ariston7BlackPadding\"><cspace=0.025em><size=140%><color=#FF8000>Rex</color></size></cspace></font>",
            Utility.StyleTextWithColorAndFont("Rex", orange, "Ariston7BlackPadding", 140));
        Assert.Equal("a <color=red>dog</color> and a <color=red>dog</color>", Utility.ReplaceWordToColoredFromText("a dog and a dog", "dog", "red"));
        // The limit counts only the characters kept, so the result with its dots may be longer
        // than 4. Text that just fits gets no dots.
        Assert.Equal("Good...", Utility.GetFirstCharactersWithEllipsis("Good boy", 4));
        Assert.Equal("Good", Utility.GetFirstCharactersWithEllipsis("Good", 4));
        Assert.Equal("Buddy", "bUDDY".FirstCharToUpper());
        Assert.Equal("input", Assert.Throws<ArgumentNullException>(() => ((string)null!).FirstCharToUpper()).ParamName);
        // Only the start is compared, because .NET adds the parameter name to the message when one
        // is given.
        Assert.StartsWith("input cannot be empty", Assert.Throws<ArgumentException>(() => "".FirstCharToUpper()).Message);
        Assert.True(Utility.TryGetCurrencySymbol("EUR", out var euro));
        Assert.Equal("€", euro);
        // Currency codes are matched with case, and a miss leaves the out value null.
        Assert.False(Utility.TryGetCurrencySymbol("eur", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Nonces_are_drawn_from_the_alphabet_and_hashed_as_lowercase_sha256()
    {
        var nonce = Utility.GenerateRandomString(32);
        Assert.Equal(32, nonce.Length);
        Assert.All(nonce, c => Assert.Contains(c, Utility.NonceCharset));
        Assert.DoesNotContain('W', Utility.NonceCharset);
        Assert.Equal("Expected nonce to have positive length", Assert.Throws<ArgumentException>(() => Utility.GenerateRandomString(0)).Message);
        // This is the well-known SHA-256 test value for "abc", so it pins the text encoding and
        // the lowercase hex as well as the hash.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Utility.GenerateSHA256NonceFromRawNonce("abc"));
    }

    [Fact]
    public void Enum_stepping_wraps_and_shuffles_keep_every_element()
    {
        Assert.Equal(Five.E, Five.A.Previous());
        Assert.Equal(Five.A, Five.E.Next());
        Assert.Equal(Five.C, Five.B.Next());
        // A value that is no member, such as 3, steps to the first one.
        Assert.Equal(Five.A, ((Five)3).Next());
        Assert.Equal("Argument System.Int32 is not an Enum", Assert.Throws<ArgumentException>(() => 3.Next()).Message);

        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting the result back to 0..49 shows that nothing was lost or doubled. The check after
        // it could fail by chance only if the shuffle returned the starting order, 1 case in 50
        // factorial.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);
        var one = new List<int> { 7 };
        Utility.Shuffle(one);
        Assert.Equal([7], one);
    }

    [Fact]
    public void Json_arrays_parse_at_the_top_level_and_boxes_extend_by_an_empty_one()
    {
        Assert.Equal([1, 2, 3], JsonArrays.getJsonArray<int>("[1,2,3]")!);
        var boxes = JsonArrays.getJsonArray<Box>("[{\"foodGrains\":12.5}]")!;
        var extended = Utility.ExtendBoxSize(boxes);
        Assert.Equal(2, extended.Length);
        Assert.Equal(12.5f, extended[0].foodGrains);
        Assert.Equal(default, extended[1]);
        // Text that is not an array by itself must raise the reader's error, not come back as null
        // or empty.
        Assert.Throws<Newtonsoft.Json.JsonReaderException>(() => JsonArrays.getJsonArray<int>("], \"x\": [1"));
    }

    [Fact]
    public void Renewing_a_source_cancels_the_previous_request()
    {
        CancellationTokenSource? source = null;
        AsyncUtils.Renew(ref source);
        // The token is copied out first because the second Renew replaces the source behind the
        // reference; the copy still shows whether the old request was cancelled.
        var first = source!.Token;
        AsyncUtils.Renew(ref source);
        Assert.True(first.IsCancellationRequested);
        Assert.False(source!.Token.IsCancellationRequested);
        AsyncUtils.CancelAndDispose(ref source);
        Assert.Null(source);
        // The source is already null here, so a repeated call has to do nothing.
        AsyncUtils.CancelAndDispose(ref source);
    }

    [Fact]
    public void Unlocked_photos_count_the_fully_open_puzzles_and_mini_game_sessions_are_counted_in_the_settings()
    {
        using var host = new HeadlessHost();
        var open = new Puzzle { part1 = "OPEN", part2 = "OPEN", part3 = "OPEN", part4 = "OPEN", part5 = "OPEN", part6 = "OPEN" };
        var partly = new Puzzle { part1 = "OPEN" };
        // One photo counts as unlocked from the start, and each puzzle with all six parts open
        // adds one: 1 + 1 = 2. The partly open and null puzzles add nothing, and a pet without dog
        // info still gives 1.
        Assert.Equal(2, Utility.GetDogPhotosUnlockedCount(new MyPets { dogInfo = new DogInfo { puzzles = [open, partly, null!] } }));
        Assert.Equal(1, Utility.GetDogPhotosUnlockedCount(new MyPets()));

        Assert.Equal(0, Utility.GetMiniGameSessions());
        Utility.IncreaseMiniGameSessions();
        Utility.IncreaseMiniGameSessions();
        Assert.Equal(2, Utility.GetMiniGameSessions());
    }
}
