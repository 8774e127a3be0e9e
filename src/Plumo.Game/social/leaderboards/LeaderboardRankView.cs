using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The player's place on the current dog's board, wherever it is placed: "5+" off the dog's top list, 1 to 5 on
/// it, nothing otherwise. Two texts carry it (the label and its shadow layer). Main thread.
/// </summary>
public sealed class LeaderboardRankView : Component
{
    public Label? leaderboardRank, leaderBoardRankLayer2;

    public static LeaderboardRankView Build(SceneObject button)
    {
        var o = Widgets.Node("LeaderboardRank", button, new Vector2(90, 60));
        o.Rect().Anchor = new Vector2(1, 0);
        o.Rect().AnchoredPosition = new Vector2(-6, 14);
        var shadow = Widgets.Text(o, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, name: "RankLayer2");
        shadow.Owner.Rect().Stretch(0, 0, -4, 4);
        var label = Widgets.Text(o, "", Theme.Type.Body, Vector4.One, Theme.BoldFont, name: "Rank");
        foreach (var l in new[] { shadow, label }) l.Wrap = false;
        var view = o.AddComponent<LeaderboardRankView>();
        view.leaderboardRank = label;
        view.leaderBoardRankLayer2 = shadow;
        return view;
    }

    /// <summary>What the label shows for a rank from 0 (negative: off the dog's top list).</summary>
    public static string RankText(int rank) =>
        rank < 0 ? LeaderboardCard.UnrankedPlace : rank >= DogsLeaderboard.TopEntriesCount ? "" : (rank + 1).ToString(CultureInfo.InvariantCulture);

    public string Text => leaderboardRank?.Text ?? "";

    protected override void OnCreate() => LeaderboardManager.dogsLeaderboardRankUpdated += OnDogsLeaderboardRankUpdated;

    protected override void OnDestroy() => LeaderboardManager.dogsLeaderboardRankUpdated -= OnDogsLeaderboardRankUpdated;

    // The page asks for the rank as it is set up, before it shows; the label, created with its first showing, asks
    // again (the dog's top list is kept, so this reads nothing more from the backend).
    protected override void OnEnable()
    {
        SetText("");
        if (MainGamePage.CurrentPet() is { } pet) Utility.SafeFireAndForget(LeaderboardManager.GetDogsLeaderboardRank(pet.petID));
    }

    public void OnDogsLeaderboardRankUpdated(int petID, int rank)
    {
        if (MainGamePage.CurrentPet()?.petID != petID) return;
        SetText(RankText(rank));
    }

    private void SetText(string text)
    {
        if (leaderboardRank != null) leaderboardRank.Text = text;
        if (leaderBoardRankLayer2 != null) leaderBoardRankLayer2.Text = text;
    }
}
