/// <summary>The three notification asks the board makes after food landings.</summary>
public enum NotificationAsk
{
    Delivery = 0,
    LoseDog = 1,
    Adoption = 2,
}

/// <summary>
/// What the board uses of neighbours that other folders build (live events, the main-bar campaign, leaderboards,
/// the rate-us and feedback prompts, the notification asks, the profile book's facts). The base does the least each
/// needs (no live event, no campaign, the leaderboard writes through the backend client, no prompts), and each of its
/// do-nothing members logs "[Seam] BoardNeighbours.{Member} not bound" in development. The composition replaces it
/// with the real managers. Main thread.
/// </summary>
public class BoardNeighbours
{
    public static BoardNeighbours Current { get; set; } = new();

    /// <summary>The selected dog is in a running live medical event (its kibble models take the medical look).</summary>
    public virtual bool IsActiveEventForSelectedDog() => Waits(nameof(IsActiveEventForSelectedDog), false);

    /// <summary>Registers a dog whose box went out as medical supplies in the live medical event.</summary>
    public virtual void RegisterMedicalEventDog(MyPets pet) => Waits(nameof(RegisterMedicalEventDog));

    /// <summary>The main-bar campaign is ready (collectible tiles show its token).</summary>
    public virtual bool CampaignReady => Waits(nameof(CampaignReady), false);

    /// <summary>Raised when the campaign's state changes.</summary>
    public virtual event Action? CampaignStateChanged
    {
        add => Waits(nameof(CampaignStateChanged));
        remove { }
    }

    /// <summary>The campaign's albedo and normal textures for the token model (none without a campaign).</summary>
    public virtual (Plumo.Engine.Texture? Albedo, Plumo.Engine.Texture? Normal) TokenTextures() =>
        Waits<(Plumo.Engine.Texture?, Plumo.Engine.Texture?)>(nameof(TokenTextures), (null, null));

    /// <summary>Hands tokens to the running campaign; false when none took them.</summary>
    public virtual Task<bool> AddCollectableAsync(int petId, int amount, int multiplier) => Task.FromResult(Waits(nameof(AddCollectableAsync), false));

    /// <summary>Adds plumos to the player's entry on the players' leaderboard.</summary>
    public virtual async Task UpdateUserLeaderboardEntryAsync(float plumosToAdd, string? nickname, int imageId)
    {
        if (DataBaseRef.UserID is not { Length: > 0 } uid) return;
        await EndPointManager.UpdateUserLeaderboardEntryAsync(uid,
            new EndPointManager.UpdateUserLeaderboardEntryRequest { uid = uid, plumosToAdd = plumosToAdd, nickname = nickname, imageId = imageId });
    }

    /// <summary>Adds kibbles to the player's entry on the dog's leaderboard.</summary>
    public virtual async Task UpdateDogsLeaderboardEntryAsync(float kibblesToAdd, string? nickname, int petId, int imageId)
    {
        if (DataBaseRef.UserID is not { Length: > 0 } uid) return;
        await EndPointManager.CreateOrUpdateLeaderboardAnimalUserAsync(petId, uid, new EndPointManager.CreateOrUpdateLeaderboardAnimalUserRequest
        {
            petID = petId, kibblesToAdd = (int)kibblesToAdd, nickname = nickname, imageID = imageId,
        });
    }

    /// <summary>The dog's profile book still has facts or photo pieces to unlock.</summary>
    public virtual bool ThereIsMoreInfo(MyPets pet) => Waits(nameof(ThereIsMoreInfo), true);

    /// <summary>Opens the rate-us prompt.</summary>
    public virtual void OpenRateUs() => Waits(nameof(OpenRateUs));

    /// <summary>Opens the general feedback questionnaire.</summary>
    public virtual void OpenFeedback() => Waits(nameof(OpenFeedback));

    /// <summary>The ask may show now (its first delay, roll count and last showing allow it).</summary>
    public virtual bool AskIsDue(NotificationAsk ask) => Waits(nameof(AskIsDue), false);

    /// <summary>One more full box for the delivery ask's count.</summary>
    public virtual void IncrementDeliveryCount() => Waits(nameof(IncrementDeliveryCount));

    /// <summary>Runs the ask's permission flow (its popup when the system permission is still open).</summary>
    public virtual Task ShowAskAsync(NotificationAsk ask, CancellationToken cancellationToken)
    {
        Waits(nameof(ShowAskAsync));
        return Task.CompletedTask;
    }

    private static void Waits(string member) => Seam.NotBound(nameof(BoardNeighbours), member);

    private static T Waits<T>(string member, T value)
    {
        Seam.NotBound(nameof(BoardNeighbours), member);
        return value;
    }
}
