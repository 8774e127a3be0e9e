using System.Globalization;
using Plumo.Rules;

/// <summary>
/// The box rules on a dog's record: the full test, the transfer into the next box and the three ways to close the
/// open box, with what each closing reports. The closings change the record in place and save nothing; the
/// caller saves the pet and raises the player's delivered boxes. Main thread.
/// </summary>
public static class BoxesManager
{
    public const string FirstPackagesKey = "FirstPackagesWithoutLosingDog";
    public const string DogsLostKey = "DogsLost";

    /// <summary>The first-boxes milestones, in order; the last one is the final milestone.</summary>
    public static readonly IReadOnlyList<int> MilestonePackages = [3, 5, 8, 10, 12, 15, 20];

    private static Task s_progressChain = Task.CompletedTask;

    /// <summary>The full test of the open box (the box at index <c>deliveries</c>); false for a record without it.</summary>
    public static bool BoxIsFull(MyPets currentPet) =>
        OpenBox(currentPet) is { } open && BoxRules.IsFull(BoxInfo.Values(open), currentPet.deliveries);

    /// <summary>True when any box of the dog, open or closed, carries medical supplies.</summary>
    public static bool HasMedicalDeliveries(MyPets currentPet) => currentPet.boxes?.Any(b => b.medSupplies > 0) == true;

    /// <summary>
    /// Settles <paramref name="oldBox"/> in place and returns the next box's contents (see <see cref="BoxRules.Transfer"/>):
    /// no date, not delivered, no package id, no toys or supplies.
    /// </summary>
    public static Box BoxTransfer(ref Box oldBox, float distance, int deliveredBoxes, MyPets currentPet, bool discardMeals = false)
    {
        var values = BoxInfo.Values(oldBox);
        var next = BoxRules.Transfer(ref values, distance, deliveredBoxes, currentPet.deliveries, discardMeals);
        oldBox = BoxInfo.With(oldBox, values);
        return BoxInfo.With(new Box(), next with { Toys = 0, MedSupplies = 0 });
    }

    /// <summary>Closes the open box as a meals delivery.</summary>
    public static void ExtendPetBox(MyPets currentPet) => Close(currentPet, ClosingKind.Meals, null)?.Invoke();

    /// <summary>Closes the open box as a delivery of plumos only (at least one plumo goes).</summary>
    public static void ExtendPetBoxByPlumosOnly(MyPets currentPet) => Close(currentPet, ClosingKind.PlumosOnly, null)?.Invoke();

    /// <summary>Closes the open box as medical supplies; the player's nickname goes to the medical leaderboard.</summary>
    public static void ExtendPetBoxByMed(MyPets currentPet, string? nickName) => Close(currentPet, ClosingKind.Medical, nickName)?.Invoke();

    /// <summary>
    /// Closes the open box on the record only and returns what the closing tells the leaderboards, earnings and
    /// attribution, for the caller to run once the backend has taken the closing; none when there was no open box.
    /// </summary>
    public static Action? Close(MyPets pet, ClosingKind kind, string? nickName)
    {
        var d = pet.deliveries;
        if (OpenBox(pet) is not { } open)
        {
            Utility.LogAndReport(new InvalidOperationException("The dog has no open box at index " + d.ToString(CultureInfo.InvariantCulture) + "."));
            return null;
        }
        var values = BoxInfo.Values(open);
        var (closedValues, nextValues) = BoxRules.Close(values, d, kind);
        var now = StoreNeighbours.ServerNow();
        var boxes = Utility.ExtendBoxSize(pet.boxes!);
        var closed = BoxInfo.With(open, closedValues);
        closed.deliveredTime = now;
        closed.packageID = "0";
        closed.delivered = true;
        boxes[d] = closed;
        pet.deliveries = d + 1;
        boxes[d + 1] = BoxInfo.With(new Box { deliveredTime = DateTime.MaxValue, packageID = "0" }, nextValues);
        pet.boxes = boxes;
        return () => Report(pet, kind, nickName, values, d, closed);
    }

    private static void Report(MyPets pet, ClosingKind kind, string? nickName, BoxValues values, int d, Box closed)
    {
        var userId = DataBaseRef.UserID;
        if (kind == ClosingKind.Medical)
        {
            EndPointManager.AddKibblesToMedLeaderboard(userId ?? "", BoxRules.MedicalLeaderboardKibbles(values, d), nickName ?? "", pet.petID);
            BoardNeighbours.Current.RegisterMedicalEventDog(pet);
        }
        // The player's total before this delivery: the caller raises it afterwards.
        StoreNeighbours.LogDeliveriesSent((DataBaseRef.UserData?.deliveredBoxes ?? 0).ToString(CultureInfo.InvariantCulture));
        StoreNeighbours.LogDeliverySent();
        switch (kind)
        {
            case ClosingKind.Meals:
                EndPointManager.SendMeals(userId, closed.meals);
                if (closed.plumos > 0) EndPointManager.SendPlumos(userId, closed.plumos);
                break;
            case ClosingKind.PlumosOnly:
                EndPointManager.SendPlumos(userId, closed.plumos);
                break;
            case ClosingKind.Medical:
                EndPointManager.SendMedical(userId, closed.medSupplies);
                if (closed.plumos > 0) EndPointManager.SendPlumos(userId, closed.plumos);
                break;
        }
        if (d == 0) Utility.SafeFireAndForget(ProgressEventWithoutLosingDogs());
    }

    /// <summary>
    /// Counts one more dog whose first box went out and fires the first-boxes event at the milestones (no lost dog),
    /// or at the last one with at most one lost dog. One count at a time per run, so two first boxes never lose one.
    /// </summary>
    public static Task ProgressEventWithoutLosingDogs()
    {
        var run = AfterEarlierCount(s_progressChain);
        s_progressChain = run;
        return run;
    }

    private static async Task AfterEarlierCount(Task earlier)
    {
        try
        {
            await earlier;
        }
        catch (Exception)
        {
            // The earlier count reported its own failure; this one still runs.
        }
        await CountFirstBox();
    }

    private static async Task CountFirstBox()
    {
        var count = await UserProgressDataProvider.GetIntAsync(FirstPackagesKey, 0);
        var lost = await UserProgressDataProvider.GetIntAsync(DogsLostKey, 0);
        count++;
        if ((lost == 0 && MilestonePackages.Contains(count)) || (lost <= 1 && count == MilestonePackages[^1]))
        {
            FirebaseAnalyticsEvents.SendFirstBoxWithoutLosingDogs(count);
            AppsflyerEvents.SendFirstBoxWithoutLosingDogs(count);
        }
        await UserProgressDataProvider.SetIntAsync(FirstPackagesKey, count);
    }

    private static Box? OpenBox(MyPets pet)
    {
        var d = pet.deliveries;
        return pet.boxes is { } boxes && d >= 0 && d < boxes.Length ? boxes[d] : null;
    }
}
