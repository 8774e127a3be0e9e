/*
 * Checks how the profile turns remote stages and the player's dogs into an achievement row.
 * SheltersRow publishes the stages, fetches them, writes the pets into the static records, builds
 * the page without a window and returns the row for shelters. The order matters, because
 * LoadAchievements reads both sources when it is called. A second theory tests the level
 * calculation alone, without a page.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Account.Profile;

/// <summary>The achievement rows as the profile fills them from the remote stages and the player's records.</summary>
public sealed class AchievementTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// Pets and user data are static, so they are cleared to keep one test's dogs out of the next.
    /// </summary>
    public override void Dispose()
    {
        DataBaseRef.pets = null;
        DataBaseRef.UserData = null;
        m_host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The titles argument is a piece of JSON that goes between the brackets as it stands, quotes
    /// included. The other three achievements get empty lists, which the page has to accept.
    /// </summary>
    private UserProfileAchievementItem SheltersRow(int shelters, bool sameShelterTwice, string titles)
    {
        var remote = BindRemoteConfig(withTemplate: false);
        remote.Server[UserProfilePage.AchievementsKey] =
            "{\"sheltersAmountStages\":[1,3,5],\"adoptedDogsStages\":[],\"shippedBoxesStages\":[],\"rollsStages\":[]," +
            $"\"sheltersAmountNames\":[{titles}],\"adoptedDogsNames\":[],\"shippedBoxesNames\":[],\"rollsNames\":[]}}";
        Fetch();
        var pets = Enumerable.Range(0, shelters).Select(i => new MyPets { petID = i + 1, organizationID = "org" + i }).ToList();
        // "ORG0" differs from "org0" only in case and must count as the same shelter. Its own
        // petID adds a dog without adding a shelter.
        if (sameShelterTwice) pets.Add(new MyPets { petID = 99, organizationID = "ORG0" });
        DataBaseRef.pets = new Pets { petCollection = pets.ToDictionary(p => p.id) };
        DataBaseRef.UserData = new UserData();
        UserProfilePage page = null!;
        m_host.Build(() =>
        {
            var layer = SceneObject.Create<RectTransform>("Pages");
            layer.AddComponent<Canvas>();
            page = UserProfilePage.Build(layer);
        });
        page.LoadAchievements();
        return page.userProfileAchievementItems.Single(r => r.ItemType == AchievementType.sheltersAmount);
    }

    /// <summary>
    /// With stages 1, 3 and 5, three shelters have passed two stages. The level shown is that
    /// number plus one, 3, the title is the third, C, and the target is the next stage, 5. Seven
    /// shelters with only three titles reach level 4, whose title is left blank.
    /// </summary>
    public static TheoryData<int, bool, string, string, string, string, float, bool> Rows => new()
    {
        // shelters, a second dog of one shelter, titles, level, title, progress and target, fill, golden
        { 0, false, "\"A\",\"B\",\"C\",\"D\"", "1", "A", "0/1", 0f, false },
        // The bar fills as the figures read: 3/5 is three fifths, also right after a stage was reached.
        { 3, false, "\"A\",\"B\",\"C\",\"D\"", "3", "C", "3/5", 0.6f, false },
        { 4, false, "\"A\",\"B\",\"C\",\"D\"", "3", "C", "4/5", 0.8f, false },
        { 3, true, "\"A\",\"B\",\"C\",\"D\"", "3", "C", "3/5", 0.6f, false },
        { 5, false, "\"A\",\"B\",\"C\",\"D\"", "4", "D", "Max!", 1f, true },
        { 7, false, "\"A\",\"B\",\"C\"", "4", "", "Max!", 1f, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_the_level_reached_its_title_and_the_way_to_the_next_stage(int shelters, bool twice, string titles,
        string level, string title, string progress, float fill, bool golden)
    {
        var row = SheltersRow(shelters, twice, titles);

        // The two progress labels are joined before the comparison, so "3/5" and "Max!" are read
        // as the player sees them.
        Assert.Equal((level, title, progress), (row.level!.Text, row.title!.Text, row.currentProgress!.Text + row.targetProgress!.Text));
        Assert.Equal(fill, row.slider!.FillAmount, 3);
        Assert.Same(golden ? row.goldenBulletSprite : row.defaultBulletSprite, row.bulletImage!.Sprite);
        Assert.Same(golden ? row.goldenProgressBarSprite : row.defaultProgressBarSprite, row.progressBar!.Sprite);
    }

    /// <summary>
    /// A value equal to a stage has reached it: 3 with stages 1 and 3 gives 2, the length of the
    /// list, which means the top level. The search goes in list order without sorting: 9 passes 5
    /// and 2 and stops at 10, at index 2.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0], 0)]
    [InlineData(2, new[] { 1, 3 }, 1)]
    [InlineData(3, new[] { 1, 3 }, 2)]
    [InlineData(0, new[] { 1, 3 }, 0)]
    [InlineData(9, new[] { 5, 2, 10 }, 2)]
    public void The_level_is_the_first_stage_above_the_value(int value, int[] stages, int level) =>
        Assert.Equal(level, UserProfilePage.GetAchievementLevel(value, stages));
}
