namespace Plumo.LocalBackend.World;

/// <summary>
/// How the seeded world lives, in the backend's settings ("World"): adoptions per shelter and day, a live medical
/// event per shelter and week for the shelters with dogs that take supplies, the seed of both schedules, and a speed
/// factor on the backend's clock (10 makes a day pass in 2.4 hours; 0 stops the world, and with it the recaps the clock
/// brings, as the test fixtures do).
/// </summary>
public sealed class WorldSettings
{
    public double Speed { get; set; } = 1;

    public int Seed { get; set; } = 1;

    /// <summary>Adoptions a shelter sees in a day, on average.</summary>
    public double AdoptionsPerShelterPerDay { get; set; } = 0.25;

    /// <summary>A shelter's own rate (by its org id) in place of <see cref="AdoptionsPerShelterPerDay"/>.</summary>
    public Dictionary<string, double> ShelterAdoptionsPerDay { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Medical drives a shelter that holds dogs taking supplies starts in a week, on average.</summary>
    public double MedicalEventsPerShelterPerWeek { get; set; } = 1;

    public double AdoptionRate(string orgId) =>
        ShelterAdoptionsPerDay.TryGetValue(orgId, out var rate) ? rate : AdoptionsPerShelterPerDay;
}
