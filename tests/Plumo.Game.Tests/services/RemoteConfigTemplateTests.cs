/*
 * Guards the remote config template against drifting away from what the game reads. The first test
 * compares the two sets of keys, the second applies the template through a real fetch, and the
 * others read values straight from the template in the form their readers expect.
 */
using Newtonsoft.Json.Linq;

namespace Plumo.Game.Tests;

public sealed class RemoteConfigTemplateTests : GameStateTest
{
    [Fact]
    public void The_template_holds_exactly_the_keys_the_game_reads()
    {
        var template = RemoteConfigTemplate.Load();
        // A key listed as both typed and direct collapses into one entry of the set.
        var read = RemoteConfig.TypedKeys.Concat(RemoteConfig.DirectKeys.Select(k => k.Key)).ToHashSet();

        // Adding or removing a typed key means changing this count as well as the template.
        Assert.Equal(73, RemoteConfig.TypedKeys.Count);
        Assert.Empty(read.Except(template.Keys));
        Assert.Empty(template.Keys.Except(read));
    }

    [Fact]
    public void Every_typed_key_of_the_template_applies_without_an_error()
    {
        BindRemoteConfig();
        Fetch();
        // A typed key that cannot be read is reported, not thrown, so the error list is what shows
        // it.
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void Every_directly_read_key_of_the_template_reads_in_its_form()
    {
        var template = RemoteConfigTemplate.Load();
        foreach (var key in RemoteConfig.DirectKeys)
        {
            var value = RemoteConfigValue.Of(template[key.Key]);
            var why = $"{key.Key} as {key.Kind}";
            switch (key.Kind)
            {
                // For the flag, integer and number kinds the read itself is the test: it passes if
                // nothing throws.
                case RemoteKeyKind.Flag: _ = value.BooleanValue; break;
                // Without checked, a value above 2147483647 would wrap round silently instead of
                // failing here.
                case RemoteKeyKind.Integer: _ = checked((int)value.LongValue); break;
                case RemoteKeyKind.Number: _ = value.DoubleValue; break;
                case RemoteKeyKind.IntegerText: Assert.True(int.TryParse(value.StringValue, out _), why); break;
                case RemoteKeyKind.Text: Assert.False(string.IsNullOrWhiteSpace(value.StringValue), why); break;
                case RemoteKeyKind.JsonObject: Assert.IsType<JObject>(JToken.Parse(value.StringValue)); break;
                case RemoteKeyKind.JsonList: Assert.NotEmpty(Assert.IsType<JArray>(JToken.Parse(value.StringValue))); break;
            }
        }
    }

    [Fact]
    public void The_values_the_sign_in_load_indexes_are_never_empty()
    {
        var template = RemoteConfigTemplate.Load();
        Assert.NotEmpty(JObject.Parse(template["Unlocked_shelter_target_count"])["TargetList"]!);
        Assert.NotEmpty(JObject.Parse(template["BoxesTargetConfig"])["arrayTarget"]!);
        Assert.NotEmpty(JObject.Parse(template["KibblesInitialConfig"])["amountPerDog"]!);
        Assert.NotEmpty(JObject.Parse(template["BondDataInitialConfig"])["percentagePerDog"]!);
        var notifications = JArray.Parse(template["NotificationSettingsData"]);
        // The order is compared too. These ids are also the keys of the player's
        // permittedNotifications.
        Assert.Equal(["foundAHome", "packageStatus", "lowHealthBar", "clanUpdates"],
            notifications.Select(n => (string)n["id"]!));
    }
}
