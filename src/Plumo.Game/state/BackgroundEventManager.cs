/*
 * Turns snapshots of server event documents into changes to the loaded pets and into static events
 * for the rest of the game. HandleSnapshotAsync is the way in and lets one snapshot through at a
 * time; GroupByEventType sorts the documents, HandleGroupedEventType picks the handler for each
 * group, and Consume marks the group afterwards. Handlers do not reload anything themselves: they
 * set updateUI, which is read once after the last group. updatedDocuments carries ids from one
 * snapshot to the next so that repeats are skipped. The small classes at the end are what rolls
 * and pack documents are converted to.
 */
using System.Globalization;
using Plumo.Platform.Hosted;

/// <summary>
/// Applies the backend's own changes, sent as event documents of the player's server-event channel: groups a
/// snapshot's documents by type, applies each group, marks its documents consumed, and reloads the game data
/// once when the pages' data changed. Main thread.
/// </summary>
public partial class BackgroundEventManager
{
    /// <summary>
    /// The names are matched, ignoring case, against a document's eventType text, so renaming a
    /// member stops its events from being recognised.
    /// </summary>
    public enum ListenerEventType
    {
        HEALTH_CHANGE = 0,
        INIT_MESSAGE = 1,
        HEALTH_SHIELD_EARNED = 2,
        USER_JOINED_TEAM = 3,
        MEAL_SUBSCRIPTION_PURCHASE_DONE = 4,
        SYSTEM_ADDED_PET = 5,
        PET_ADOPTED = 6,
        TEAM_USER_EARNED_SHIELD = 7,
        TEAM_PET_ADDED = 8,
        TEAM_ACTIVITY_ADDED = 9,
        ROLLS_CHANGE = 10,
        PETS_PACK_CHANGE = 11,
    }

    public enum RollAction { INCREASE = 0, DECREASE = 1 }

    public enum PetPackAction { KIBBLES_ADDED = 0, PLUMOS_ADDED = 1 }

    public const float FullShield = 100f;
    public const int FullHealth = 100;

    /// <summary>Whether a group's pet ids are reduced to distinct ids.</summary>
    public static readonly IReadOnlyDictionary<ListenerEventType, bool> deduplicatePetIds =
        Enum.GetValues<ListenerEventType>().ToDictionary(t => t,
            t => t is ListenerEventType.HEALTH_CHANGE or ListenerEventType.INIT_MESSAGE or ListenerEventType.TEAM_ACTIVITY_ADDED);

    /// <summary>
    /// These events are static and outlive the component, so a subscriber stays attached until it
    /// removes itself.
    /// </summary>
    public static event Action? onPetAddedToTeam;
    public static event Action? onUserJoinedTeam;
    public static event Action<List<DocumentSnapshot>>? onPurchaseDone;
    public static event Action<int>? onRollsChanged;
    public static event Action<int, string?>? onKibblesAdded;
    public static event Action<int, string?>? onPlumosAdded;

    /// <summary>Ids of the event documents already taken into a group; never cleared while the component lives.</summary>
    public readonly HashSet<string> updatedDocuments = new();

    public DataBaseRef? dataBaseRef;
    /// <summary>
    /// Set by handlers when pet data changed or must be fetched again; HandleSnapshotInTurnAsync
    /// clears it after the reload attempt.
    /// </summary>
    public bool updateUI;

    // Snapshots are handled one after another: the consumption writes bring new snapshots while a reload of the dogs
    // is still out, and two overlapping reloads could leave the older reply last.
    private readonly SemaphoreSlim m_handling = new(1, 1);

    public async Task HandleSnapshotAsync(QuerySnapshot? snapshot)
    {
        if (snapshot == null) return;
        // The wait stands outside the try, so the Release in the finally runs only after the turn
        // was really taken.
        await m_handling.WaitAsync();
        try
        {
            await HandleSnapshotInTurnAsync(snapshot);
        }
        finally
        {
            m_handling.Release();
        }
    }

    private async Task HandleSnapshotInTurnAsync(QuerySnapshot snapshot)
    {
        foreach (var (type, documents) in GroupByEventType(snapshot.Documents))
        {
            // Each group has its own try: a throwing handler skips Consume, which leaves that
            // group's documents unmarked, and the next group still runs.
            try
            {
                await HandleGroupedEventType(type, documents);
                await Consume(documents, FieldValue.ServerTimestamp);
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
            }
        }
        if (!updateUI) return;
        try
        {
            if (dataBaseRef != null)
            {
                await dataBaseRef.ReloadSheltersAndPetsAsync();
                await dataBaseRef.ReloadDataOnTheGame();
            }
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        finally
        {
            // Cleared even when the reload failed or dataBaseRef is null, so a later snapshot
            // reloads only if the flag is set again.
            updateUI = false;
        }
    }

    /// <summary>Marks each document consumed with the server's time; one failed write does not stop the others.</summary>
    public static async Task Consume(IEnumerable<DocumentSnapshot> documents, FieldValue serverTimestamp)
    {
        var update = new Dictionary<string, object?> { [DataBaseRef.ConsumedAtField] = serverTimestamp };
        foreach (var document in documents)
        {
            try
            {
                await document.Reference.UpdateAsync(update);
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
            }
        }
    }

    /// <summary>
    /// Builds a list so that groups keep the order in which their types first appear: ROLLS_CHANGE,
    /// HEALTH_CHANGE, ROLLS_CHANGE gives a rolls group of two, then a health group of one.
    /// Documents without a readable type are logged and join no group, so Consume does not reach
    /// them.
    /// </summary>
    public List<(ListenerEventType Type, List<DocumentSnapshot> Documents)> GroupByEventType(IEnumerable<DocumentSnapshot> documents)
    {
        var groups = new List<(ListenerEventType Type, List<DocumentSnapshot> Documents)>();
        foreach (var document in documents)
        {
            if (updatedDocuments.Contains(document.Id)) continue;
            var map = document.ToDictionary();
            if (!map.TryGetValue("eventType", out var raw) || raw is not string text)
            {
                Log("Missing or invalid eventType for doc " + document.Id);
                continue;
            }
            // TryParse also accepts numerals: "3" becomes USER_JOINED_TEAM, and "99" passes as an
            // undefined value that ends in the default case of HandleGroupedEventType.
            if (!Enum.TryParse<ListenerEventType>(text, ignoreCase: true, out var type))
            {
                Log("Invalid eventType: " + text);
                continue;
            }
            var at = groups.FindIndex(g => g.Type == type);
            if (at < 0) groups.Add((type, [document]));
            else groups[at].Documents.Add(document);
            // The id is remembered before the group is handled, and only when the field is present
            // and still null; a document without the field is grouped, but its id is not kept.
            if (map.TryGetValue(DataBaseRef.ConsumedAtField, out var consumed) && consumed == null) updatedDocuments.Add(document.Id);
        }
        return groups;
    }

    public async Task HandleGroupedEventType(ListenerEventType type, List<DocumentSnapshot> documents)
    {
        IEnumerable<int> ids = documents.SelectMany(d => ExtractPetIds(d.ToDictionary()));
        // For the types marked true, ids 7, 7, 9 become 7, 9, so health is asked for once per pet;
        // an undefined type reads as false and keeps repeats.
        if (deduplicatePetIds.GetValueOrDefault(type)) ids = ids.Distinct();
        var petIds = ids.ToList();
        switch (type)
        {
            case ListenerEventType.HEALTH_CHANGE:
                await HealthLogic(petIds);
                break;
            case ListenerEventType.HEALTH_SHIELD_EARNED:
            case ListenerEventType.TEAM_USER_EARNED_SHIELD:
                HealthShieldLogic(petIds);
                break;
            case ListenerEventType.USER_JOINED_TEAM:
                onUserJoinedTeam?.Invoke();
                break;
            case ListenerEventType.MEAL_SUBSCRIPTION_PURCHASE_DONE:
                onPurchaseDone?.Invoke(documents);
                updateUI = true;
                break;
            case ListenerEventType.SYSTEM_ADDED_PET:
            case ListenerEventType.TEAM_PET_ADDED:
                SystemAddedPet(petIds);
                break;
            case ListenerEventType.ROLLS_CHANGE:
                HandleRollsChange(documents);
                break;
            case ListenerEventType.PETS_PACK_CHANGE:
                HandlePetsPackChange(documents);
                break;
            // There is nothing to apply, but cases of their own keep these known types out of the
            // default log, and their documents are still consumed.
            case ListenerEventType.INIT_MESSAGE:
            case ListenerEventType.PET_ADOPTED:
            case ListenerEventType.TEAM_ACTIVITY_ADDED:
                break;
            default:
                Log($"Unhandled event type: {type}");
                break;
        }
    }

    /// <summary>The event's pet ids: "data.petId" alone when it reads as a number, else the numbers of "data.petIds".</summary>
    public static IEnumerable<int> ExtractPetIds(IReadOnlyDictionary<string, object?> map)
    {
        if (!map.TryGetValue("data", out var raw) || raw is not IDictionary<string, object?> data) return [];
        if (data.TryGetValue("petId", out var one) && TryPetId(one, out var id)) return [id];
        if (data.TryGetValue("petIds", out var many) && many is IEnumerable<object?> list)
        {
            var ids = new List<int>();
            foreach (var item in list)
            {
                if (TryPetId(item, out var each)) ids.Add(each);
            }
            return ids;
        }
        return [];
    }

    /// <summary>
    /// Goes through invariant text so that numbers and numeric strings both read: 42L and "42" give
    /// 42. Null becomes empty text and fails, as do 42.5 and a value outside the int range.
    /// </summary>
    private static bool TryPetId(object? value, out int id)
    {
        var text = Convert.ToString(value, CultureInfo.InvariantCulture);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);
    }

    public async Task HealthLogic(List<int> petIds)
    {
        Log("Health change event received!");
        if (petIds.Count == 0)
        {
            Log("No pet IDs found to fetch health.");
            return;
        }
        var reply = await EndPointManager.GetPetsHealthAsync(petIds.ToArray());
        // A failed call is tried once more before its events are consumed, so a passing fault loses no health.
        reply ??= await EndPointManager.GetPetsHealthAsync(petIds.ToArray());
        // Two null replies end the method normally, so the caller still consumes the events; a
        // reply without a result list throws below and leaves them unmarked.
        if (reply == null)
        {
            // The name is written in full because this class's own Log method hides the engine's
            // Log class.
            Plumo.Engine.Log.Error("Failed to fetch pets health.");
            return;
        }
        foreach (var entry in reply.result ?? throw new InvalidDataException("The health reply has no result list."))
        {
            var key = entry.petId.ToString(CultureInfo.InvariantCulture);
            if (DataBaseRef.pets?.petCollection.TryGetValue(key, out var pet) == true)
            {
                Log($"Pet {entry.petId} has {entry.health} health.");
                pet.healthBar = entry.health;
                updateUI = true;
            }
            else
            {
                Log("PetId " + entry.petId + " not found in collection for HealthLogic");
            }
        }
    }

    public void HealthShieldLogic(List<int> petIds)
    {
        foreach (var id in petIds)
        {
            var key = id.ToString(CultureInfo.InvariantCulture);
            // Comparing with true covers both a null pets and a missing key, which is why pet can
            // be used as non-null below.
            if (DataBaseRef.pets?.petCollection.TryGetValue(key, out var pet) != true)
            {
                Log("PetId " + id + " not found in collection for HealthShieldLogic");
                continue;
            }
            var bond = pet!.bondData ??= new BondData();
            bond.trust.level = bond.wellBeing.level = bond.discipline.level = FullShield;
            pet.healthBar = FullHealth;
            updateUI = true;
        }
    }

    /// <summary>
    /// The ids are not read: subscribers are told once per group, and the flag makes the later
    /// reload fetch the pets.
    /// </summary>
    public void SystemAddedPet(List<int> petIds)
    {
        onPetAddedToTeam?.Invoke();
        updateUI = true;
    }

    /// <summary>
    /// Nets the whole group into one event: INCREASE 5 and DECREASE 2 raise onRollsChanged with 3.
    /// A sum of zero is raised too. An unreadable document throws before the event, so no part of
    /// its group is announced.
    /// </summary>
    public static void HandleRollsChange(List<DocumentSnapshot> documents)
    {
        var sum = 0;
        foreach (var document in documents)
        {
            var data = (document.ConvertTo<RollsChangeEvent>() ?? throw new InvalidDataException("Unreadable rolls event.")).data
                       ?? throw new InvalidDataException($"The rolls event {document.Id} has no data.");
            if (!Enum.TryParse<RollAction>(data.action, ignoreCase: true, out var action)) continue;
            sum += action == RollAction.INCREASE ? data.amount : -data.amount;
        }
        onRollsChanged?.Invoke(sum);
    }

    /// <summary>
    /// Raises one event per action, in document, pack and action order, without netting or removing
    /// repeats: a pack that lists both actions raises both events.
    /// </summary>
    public static void HandlePetsPackChange(List<DocumentSnapshot> documents)
    {
        foreach (var document in documents)
        {
            var data = (document.ConvertTo<PetsPackChangeEvent>() ?? throw new InvalidDataException("Unreadable pack event.")).data
                       ?? throw new InvalidDataException($"The pack event {document.Id} has no data.");
            foreach (var pack in data.petPacks ?? [])
            {
                foreach (var text in pack.actions ?? [])
                {
                    if (!Enum.TryParse<PetPackAction>(text, ignoreCase: true, out var action)) continue;
                    switch (action)
                    {
                        case PetPackAction.KIBBLES_ADDED:
                            onKibblesAdded?.Invoke(pack.petId, pack.packId);
                            break;
                        case PetPackAction.PLUMOS_ADDED:
                            onPlumosAdded?.Invoke(pack.petId, pack.packId);
                            break;
                        // Reached only by a numeral outside the enum, such as "7"; unknown names
                        // were already skipped by the TryParse above.
                        default:
                            Log($"Unhandled pet pack action: {text}");
                            break;
                    }
                }
            }
        }
    }

    private static void Log(string message) => Utility.Log(nameof(BackgroundEventManager), message);
}

public sealed class RollsChangeEvent
{
    public RollsChangeData? data { get; set; }
}

public sealed class RollsChangeData
{
    /// <summary>
    /// The size of the change; the sign comes from action, so DECREASE with 3 counts as -3.
    /// </summary>
    public int amount { get; set; }
    public string? action { get; set; }
}

public sealed class PetsPackChangeEvent
{
    public PetsPackChangeData? data { get; set; }
}

public sealed class PetsPackChangeData
{
    public PetPackData[]? petPacks { get; set; }
}

/// <summary>
/// The ids go to subscribers as they stand, so packId can arrive as null; null actions count as an
/// empty list.
/// </summary>
public sealed class PetPackData
{
    public int petId { get; set; }
    public string? packId { get; set; }
    public string[]? actions { get; set; }
}
