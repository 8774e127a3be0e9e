namespace Plumo.Rules;

/// <summary>One rescue-team stage: the team size that reaches it and the rolls it pays once.</summary>
public readonly record struct ReferralStage(int FriendsNeed, int RollsReward);

/// <summary>
/// What the rescue team has earned: <see cref="Rolls"/> still to pay, <see cref="RewardTarget"/> the team size
/// paid up to once they are, <see cref="Target"/> the next stage's team size, and whether the page is unlocked.
/// </summary>
public readonly record struct ReferralProgress(int TeamSize, int Rolls, int RewardTarget, int Target, bool Unlocked)
{
    public bool Claimable => Rolls > 0;
}

/// <summary>
/// The rescue team's stage walk, shared by the page and the backend's bonus so the two cannot differ. The team is
/// the player plus the friends; every stage above the paid level and within the team pays once; past the last stage
/// it repeats every last-stage size. Pure; any thread.
/// </summary>
public static class ReferralRules
{
    /// <summary>None without stages: nothing to walk, nothing to pay.</summary>
    public static ReferralProgress? Walk(IReadOnlyList<ReferralStage> stages, int friends, int countedForBonus, int unlockStageIndex)
    {
        if (stages.Count == 0) return null;
        var team = Math.Max(0, friends) + 1;
        var counted = Math.Max(0, countedForBonus);
        int rolls = 0, rewardTarget = 0;
        for (var i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            if (stage.FriendsNeed > team) return new ReferralProgress(team, rolls, rewardTarget, stage.FriendsNeed, i >= unlockStageIndex);
            if (stage.FriendsNeed <= counted) continue;
            rolls += stage.RollsReward;
            rewardTarget = counted = stage.FriendsNeed;
        }
        var last = stages[^1];
        // A last stage of size 0 would never end the repeat.
        var every = Math.Max(1, last.FriendsNeed);
        var repeated = false;
        while ((long)counted + every <= team)
        {
            counted += every;
            rolls += last.RollsReward;
            repeated = true;
        }
        if (repeated) rewardTarget = counted;
        return new ReferralProgress(team, rolls, rewardTarget, counted + every, true);
    }
}
