/*
 * Holds the two partial parsers of WireJson to its whole parse, which serves as the reference in
 * both theories. Good texts go through ParseObjectKeepingRest, which must write out the same text,
 * and ParseObjectMembers, which must return just the named members. Broken texts must make the
 * three parsers throw a JsonException.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

/// <summary>A body parsed in a few members is written out again exactly as the whole parse writes it.</summary>
public sealed class WireJsonTests
{
    /// <summary>
    /// The third text repeats "a" and "b", so a partial parse must settle duplicates as the whole
    /// one does. The fourth holds an integer too large for a long.
    /// </summary>
    public static TheoryData<string> Objects => new()
    {
        """{"a":1,"b":{"c":[1,2.50,{"d":"\u00e9\"x\\y"}]},"e":[],"f":{},"g":"t","h":null,"i":true}""",
        "{ \"a\" : /* one */ 1,\n  \"b\": {\"c\": /* list */ [1, /* two */ 2]}, \"e\": [[],[{}]] }",
        """{"b":{"x":1},"a":2,"b":[3],"a":{"y":[4]}}""",
        """{"n":123456789012345678901234567890,"f":1e2,"z":-0.0,"b":[NaN,-1.5E-7,"2026-01-01T00:00:00Z"]}""",
        "{}",
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void A_partly_parsed_object_writes_out_as_the_whole_parse_and_keeps_its_named_members_as_trees(string text)
    {
        var whole = WireJson.ParseObject(text);
        foreach (var names in new[] { new HashSet<string>(), ["a"], ["a", "b"] })
        {
            var kept = WireJson.ParseObjectKeepingRest(text, names);
            Assert.Equal(whole.ToString(Formatting.None), kept.ToString(Formatting.None));
            Assert.All(names.Where(n => whole[n] != null), n => Assert.True(JToken.DeepEquals(whole[n], kept[n])));

            var members = WireJson.ParseObjectMembers(text, names);
            // Names the text lacks are filtered out first: "{}" must give no properties even when
            // "a" is asked for.
            Assert.Equal(names.Where(n => whole[n] != null).Order(), members.Properties().Select(p => p.Name).Order());
            Assert.All(members.Properties(), p => Assert.True(JToken.DeepEquals(whole[p.Name], p.Value)));
        }
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("\"a\"")]
    [InlineData("""{"a":1} {"b":2}""")]
    [InlineData("""{"a":{"b":1}""")]
    [InlineData("""{"a":[1,""")]
    [InlineData("""{"a":""")]
    [InlineData("{\"a\":1} // trailing")]
    [InlineData("")]
    public void What_a_whole_parse_refuses_a_partial_one_refuses(string text)
    {
        Assert.ThrowsAny<JsonException>(() => WireJson.ParseObject(text));
        // No member is named here, so even content nobody asked for must be read to its end for
        // the error to show.
        Assert.ThrowsAny<JsonException>(() => WireJson.ParseObjectKeepingRest(text, new HashSet<string>()));
        Assert.ThrowsAny<JsonException>(() => WireJson.ParseObjectMembers(text, new HashSet<string>()));
    }
}
