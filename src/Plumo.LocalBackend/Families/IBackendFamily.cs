using Microsoft.AspNetCore.Routing;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// One family of backend paths (one file each). A family maps its endpoints and takes what it needs from the
/// request services; add a new one to <see cref="BackendFamilies.All"/>. Handlers are named methods, not lambdas: the
/// web stack reads a lambda's generated name back with a string search that makes the runtime open its collation
/// tables at the first request (about 0.7 MiB of the game's start-up).
/// </summary>
public interface IBackendFamily
{
    void Map(IEndpointRouteBuilder routes);
}

public static class BackendFamilies
{
    /// <summary>Every family the backend serves, in mapping order.</summary>
    public static IReadOnlyList<IBackendFamily> All { get; } =
    [
        new ServiceFamily(),
        new WorldFamily(),
        new UsersFamily(),
        new ProfileFamily(),
        new SheltersFamily(),
        new ShelterDogsFamily(),
        new AvailableAnimalsFamily(),
        new BuildsFamily(),
        new PetsFamily(),
        new SharedMealsFamily(),
        new HealthFamily(),
        new LeaderboardsFamily(),
        new MedicalSuppliesFamily(),
        new DeliveriesFamily(),
        new PlayerRecordFamily(),
        new RollsFamily(),
        new GeneralFamily(),
        new FeedbackFamily(),
        new MessagesFamily(),
        new RecapsFamily(),
        new ReferralsFamily(),
        new StoreFamily(),
        new ProgressStoreFamily(),
        new ServerEventsFamily(),
        new IpLocationFamily(),
        new MessagingFamily(),
        new AttributionFamily(),
        new AuthFamily(),
        new ProviderConsentFamily(),
        new Emulator.EmulatorAuthFamily(),
        new Emulator.DocumentsFamily(),
        new Emulator.StorageFamily(),
        new Emulator.RemoteConfigFamily(),
        new Emulator.SinksFamily(),
        // Teams, their invitations and feeds
        new TeamsFamily(),
        // The main-bar campaigns.
        new MainBarFamily(),
        // Ads
        new Emulator.AdViewsFamily(),
        // The store stand-in.
        new Store.StoreEmulatorFamily(),
        // Pet-your-dog's pairing and finish.
        new MiniGamesFamily(),
        // Card and wallet plans, and the card gateway stand-in.
        new Payments.PaymentsFamily(),
        // Real adoptions: the lately adopted dogs and the operations tools' mark.
        new AdoptionsFamily(),
    ];
}
