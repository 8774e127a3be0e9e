using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Economy;

// Another dog is earned, as the home screen's unlock requirement gives it: the record's keys or delivered boxes at
// their target, or the delivery target raised when it was reached (the game raises it just before it adds the dog
// that reaching it earned). Otherwise the dog is the home screen's ad-won one: a finished rewarded video of the
// player, spent once, within the day's allowance, whose count the backend keeps in the progress store.
public static partial class Economy
{
    public const string DogSlotsSection = "dogSlots";
    public const string NoDogSlotMessage = "No dog slot was earned.";
    public const string LastClaimedDateKey = "LastClaimedDate";
    public const string NumDogsClaimedTodayKey = "NumDogsClaimedToday";

    /// <summary>The progress store's keys that only the backend writes.</summary>
    public static readonly IReadOnlySet<string> BackendProgressKeys = new HashSet<string>(StringComparer.Ordinal) { LastClaimedDateKey, NumDogsClaimedTodayKey };

    /// <summary>
    /// Checks a write of the unlock's figures: the delivery and keys targets never fall, keys are never raised by the
    /// player, and a delivery target raised while it was reached opens one dog slot. The player's new record when it
    /// changes; the caller holds <see cref="GateOf"/>.
    /// </summary>
    internal static JObject? UnlockFigure(DocumentStore documents, Database db, string uid, string property, long value)
    {
        var player = documents.Get(PlayerDocument.PathOf(uid))?.Data ?? new JObject();
        long Stored(string name) => (long?)player[name] ?? 0;
        switch (property)
        {
            case "DELIVERED_BOXES_TARGET":
                var target = Stored("deliveredBoxesTarget");
                if (value < target) throw Refused("The delivery target never falls.");
                if (value == target || Stored("deliveredBoxes") < target) return null;
                var ledger = Ledger(db, uid);
                Section(ledger, DogSlotsSection)["open"] = true;
                return ledger;
            case "KEYS_TARGET" when value < Stored("keysTarget"):
                throw Refused("The keys target never falls.");
            case "KEY" when value > Stored("key"):
                throw Refused("Keys are not the player's to raise.");
        }
        return null;
    }

    /// <summary>
    /// Takes the slot for one more dog of a player who has <paramref name="dogs"/>: the first dog, the unlock
    /// requirement, an opened slot, or the ad-won one (403 when none). Caller holds both of the player's gates;
    /// <paramref name="commit"/> adds the dog and returns whether it did.
    /// </summary>
    internal static void TakeDogSlot(DocumentStore documents, Database db, RemoteConfigTemplate config, string uid, int dogs, DateTimeOffset now,
        Func<bool> commit)
    {
        lock (GateOf(uid))
        {
            var player = documents.Get(PlayerDocument.PathOf(uid))?.Data ?? new JObject();
            long Stored(string name) => (long?)player[name] ?? 0;
            if (dogs == 0 || Stored("key") >= Stored("keysTarget") || Stored("deliveredBoxes") >= Stored("deliveredBoxesTarget"))
            {
                commit();
                return;
            }
            var ledger = Ledger(db, uid);
            var slots = Section(ledger, DogSlotsSection);
            if ((bool?)slots["open"] == true)
            {
                if (!commit()) return;
                slots["open"] = false;
                Save(db, uid, ledger);
                return;
            }
            var allowance = (long?)PetLimits.ServedRecord(config, "AdsConfig")?["dogSlotToClaimPerDay"] ?? 0;
            var day = now.UtcDateTime.Date;
            var progress = ProgressStoreFamily.Values(documents, uid);
            var last = progress[LastClaimedDateKey] is { } t && DateTime.TryParse((string?)t, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at.Date : DateTime.MinValue;
            var today = last == day ? (long?)progress[NumDogsClaimedTodayKey] ?? 0 : 0;
            if (today >= allowance) throw ApiException.Forbidden(NoDogSlotMessage);
            try
            {
                AdViews.Spend(documents, uid, AdViews.Rewarded, () => commit() ? true : throw Refused("The dog is already one of the player's."));
            }
            catch (ApiException e) when (e.Message == AdViews.NoViewMessage)
            {
                throw ApiException.Forbidden(NoDogSlotMessage);
            }
            ProgressStoreFamily.Write(documents, uid, new JObject
            {
                [LastClaimedDateKey] = now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
                [NumDogsClaimedTodayKey] = today + 1,
            });
        }
    }
}
