using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The main-bar campaigns: back-to-back bars of the settings' length and target. A player's first bar is the
/// schedule's bar running then; a bar the player completes is followed at once by the next, one that expires by the
/// next from its end. Tokens come only from the open turn's landing on a token tile (the economy's check), once;
/// they fill bar after bar, at most <see cref="MaxBarsPerAdd"/> in one add. A completed bar's rolls are the
/// player's at once; its plumos or kibbles are a credit of the dog, which its next save may put in the open box.
/// Each schedule bar's opening is announced once on the campaign channel. Progress per player in "main_bar/{uid}",
/// written only here.
/// </summary>
public sealed class MainBarFamily : IBackendFamily
{
    public const string Collection = "main_bar";
    public const string AnnouncedPath = "main_bar_schedule/announced";
    public const int MaxBarsPerAdd = 10;
    public const int MaxAmount = 100;
    public const int KeptClosedBars = 20;
    public const string NoActive = "Active MainBarCampaignConfig not found";
    public const string NotFound = "Event not found by id: ";
    public const string Closed = "Bar already closed";
    public const string Mismatch = "Collectable do not match bar config";
    public const string NoTokenLanding = "No token tile was landed on for these tokens.";
    public static readonly string[] AssetTypes = ["PROGRESS_BAR_TOKEN", "ALBEDO_3D_MODEL", "NORMAL_3D_MODEL", "CLAIM_ANIMATION_SPRITE_SHEET"];
    public static readonly DateTime AssetsTime = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // The rewards in turn: the bar's number picks one.
    private static readonly (string Type, int Amount)[] s_rewards = [("ROLLS", 10), ("PLUMOS", 5), ("KIBBLES", 100)];

    private static readonly ConditionalWeakTable<DocumentStore, MainBarSettings> s_schedules = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        var services = routes.ServiceProvider;
        var documents = services.GetRequiredService<DocumentStore>();
        var settings = services.GetRequiredService<BackendSettings>().MainBar;
        var time = services.GetRequiredService<TimeProvider>();
        s_schedules.AddOrUpdate(documents, settings);
        // Openings are announced as the schedule reaches them, whoever asks or not.
        var announcer = new Timer(_ =>
        {
            try
            {
                Announce(documents, settings, time.GetUtcNow().UtcDateTime);
            }
            catch (ObjectDisposedException)
            {
                // A tick already under way as the host stops finds its database closed: nothing is left to announce to.
            }
        }, null, TimeSpan.Zero, TimeSpan.FromSeconds(1));
        services.GetService<IHostApplicationLifetime>()?.ApplicationStopping.Register(() => announcer.Dispose());

        routes.MapGet("/campaigns/main-bar/assets/{set}/{file}", GetAsset);

        var bars = routes.MapGroup("/campaigns/main-bar").RequireCaller();

        bars.MapGet("/active", GetActive);

        bars.MapGet("/{barId}", GetBar);

        bars.MapPut("/{barId}", PutBar);
    }

    private static IResult GetActive(HttpContext c, DocumentStore documents, BackendSettings settings, TimeProvider time)
    {
        var uid = c.Caller().UserId;
        var now = time.GetUtcNow().UtcDateTime;
        lock (Economy.Economy.GateOf(uid))
        {
            var state = State(documents, settings.MainBar, uid, now);
            if (!Runs(state, now)) throw new ApiException(StatusCodes.Status404NotFound, NoActive, -1);
            return WireJson.Json(Current(settings.MainBar, state, FamilyValues.BaseUrl(c)));
        }
    }

    private static IResult GetBar(string barId, HttpContext c, DocumentStore documents, BackendSettings settings, TimeProvider time)
    {
        var uid = c.Caller().UserId;
        lock (Economy.Economy.GateOf(uid))
        {
            var state = State(documents, settings.MainBar, uid, time.GetUtcNow().UtcDateTime);
            return WireJson.Json(Find(settings.MainBar, state, barId, FamilyValues.BaseUrl(c)) ??
                                 throw new ApiException(StatusCodes.Status404NotFound, NotFound + barId, -1));
        }
    }

    private static async Task<IResult> PutBar(string barId, HttpContext c, DocumentStore documents, Database db, BackendSettings settings,
        TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        var uid = c.Caller().UserId;
        var now = time.GetUtcNow().UtcDateTime;
        var schedule = settings.MainBar;
        var baseUrl = FamilyValues.BaseUrl(c);
        lock (Economy.Economy.GateOf(uid))
        {
            var state = State(documents, schedule, uid, now);
            var bar = Find(schedule, state, barId, baseUrl) ?? throw new ApiException(StatusCodes.Status404NotFound, NotFound + barId, 2);
            if ((string?)bar["status"] != "RUNNING" || !Runs(state, now)) throw new ApiException(StatusCodes.Status403Forbidden, Closed, 3);
            if (body["item"] is not JValue { Type: JTokenType.String } item || (string?)item != schedule.Item)
            {
                throw new ApiException(StatusCodes.Status400BadRequest, Mismatch, 4);
            }
            var petId = FamilyValues.Whole(body["petId"], "petId", 0, int.MaxValue);
            if (PlayerPets.Get(db, uid, petId) == null) throw ApiException.Forbidden("The dog is not yours.");
            var amount = FamilyValues.Whole(body["amount"], "amount", 1, MaxAmount);
            var multiplier = FamilyValues.Whole(body["multiplier"], "multiplier", 1, MaxAmount);

            var ledger = Economy.Economy.Ledger(db, uid);
            if (ledger["turn"] is not JObject turn || (bool?)turn["located"] != true || (string?)turn["kind"] != "progressBarToken" ||
                (bool?)turn["tokensPaid"] == true || (long?)turn["petId"] != petId || (long?)turn["m"] != multiplier ||
                (long?)turn["tokens"] != amount)
            {
                throw Economy.Economy.Refused(NoTokenLanding);
            }
            turn["tokensPaid"] = true;

            var tokens = amount * multiplier;
            var completed = new JArray();
            var rolls = 0L;
            while (tokens > 0 && completed.Count < MaxBarsPerAdd)
            {
                var progress = (long?)state["progress"] ?? 0;
                var take = Math.Min(schedule.Target - progress, tokens);
                state["progress"] = progress + take;
                tokens -= take;
                if (progress + take < schedule.Target) break;
                var index = (int)(long)state["index"]!;
                var (type, reward) = RewardOf(index);
                if (type == "ROLLS") rolls += reward;
                else Economy.Economy.Credit(ledger, petId, type == "PLUMOS" ? "plumos" : "kibbles", reward);
                completed.Add(Close(schedule, state, "COMPLETED", baseUrl));
                // The next bar starts now and takes what is left.
                Open(state, index + 1, now);
            }
            documents.Set(PathOf(uid), state);
            Economy.Economy.Save(db, uid, ledger);
            if (rolls > 0) RollsFamily.AddRolls(documents, uid, rolls);
            return WireJson.Json(new JObject { ["active"] = Current(schedule, state, baseUrl), ["completedDuringAdding"] = completed });
        }
    }

    /// <summary>The caller's bar runs now: its landings on collectible tiles are token tiles.</summary>
    public static bool Running(DocumentStore documents, string uid, DateTime now)
    {
        if (!s_schedules.TryGetValue(documents, out var schedule)) return false;
        lock (Economy.Economy.GateOf(uid)) return Runs(State(documents, schedule, uid, now), now);
    }

    public static string PathOf(string uid) => $"{Collection}/{uid}";

    private static string IdOf(int index) => "mb-" + index.ToString(CultureInfo.InvariantCulture);

    private static (string Type, int Amount) RewardOf(int index) => s_rewards[index % s_rewards.Length];

    private static TimeSpan Length(MainBarSettings schedule) => TimeSpan.FromHours(Math.Max(1, schedule.BarHours));

    // The schedule's bar running at a time (the first before the start).
    private static int ScheduleIndex(MainBarSettings schedule, DateTime now) =>
        now <= schedule.Start ? 0 : (int)Math.Min(int.MaxValue, (now - schedule.Start).Ticks / Length(schedule).Ticks);

    private static DateTime StartOf(JObject state) => FamilyValues.ParseIso((string)state["startedAt"]!).UtcDateTime;

    private static bool Runs(JObject state, DateTime now) => now >= StartOf(state);

    private static void Open(JObject state, int index, DateTime startedAt)
    {
        state["index"] = index;
        state["startedAt"] = FamilyValues.Iso(startedAt);
        state["progress"] = 0;
    }

    // The caller's state, its expired bars closed; written when it changed. The caller holds the player's gate.
    private static JObject State(DocumentStore documents, MainBarSettings schedule, string uid, DateTime now)
    {
        var state = documents.Get(PathOf(uid))?.Data.DeepClone() as JObject;
        var changed = false;
        if (state == null)
        {
            state = new JObject { ["closed"] = new JObject() };
            var index = ScheduleIndex(schedule, now);
            Open(state, index, schedule.Start + Length(schedule) * index);
            changed = true;
        }
        var length = Length(schedule);
        var start = StartOf(state);
        if (now >= start + length)
        {
            // Bars the player never saw in between are not kept: only the one that was open.
            Close(schedule, state, "STOPPED", null);
            var passed = (now - start).Ticks / length.Ticks;
            Open(state, (int)Math.Min(int.MaxValue, (long)state["index"]! + passed), start + length * passed);
            changed = true;
        }
        if (changed) documents.Set(PathOf(uid), state);
        return state;
    }

    // Keeps the open bar among the closed ones with its last status; gives it as the reply shows it.
    private static JObject Close(MainBarSettings schedule, JObject state, string status, string? baseUrl)
    {
        if (state["closed"] is not JObject closed)
        {
            closed = [];
            state["closed"] = closed;
        }
        var index = (int)(long)state["index"]!;
        closed[IdOf(index)] = new JObject { ["index"] = index, ["startedAt"] = state["startedAt"], ["status"] = status, ["progress"] = state["progress"] };
        while (closed.Count > KeptClosedBars) closed.Properties().First().Remove();
        return Bar(schedule, index, StartOf(state), status, (int)(long)state["progress"]!, baseUrl ?? "");
    }

    private static JObject Current(MainBarSettings schedule, JObject state, string baseUrl) =>
        Bar(schedule, (int)(long)state["index"]!, StartOf(state), "RUNNING", (int)(long)state["progress"]!, baseUrl);

    private static JObject? Find(MainBarSettings schedule, JObject state, string barId, string baseUrl)
    {
        if (barId == IdOf((int)(long)state["index"]!)) return Current(schedule, state, baseUrl);
        return state["closed"]?[barId] is JObject bar
            ? Bar(schedule, (int)bar["index"]!, FamilyValues.ParseIso((string)bar["startedAt"]!).UtcDateTime, (string)bar["status"]!,
                (int)bar["progress"]!, baseUrl)
            : null;
    }

    private static JObject Bar(MainBarSettings schedule, int index, DateTime startedAt, string status, int progress, string baseUrl)
    {
        var (type, amount) = RewardOf(index);
        var set = (index % 2).ToString(CultureInfo.InvariantCulture);
        return new JObject
        {
            ["id"] = IdOf(index),
            ["status"] = status,
            ["progress"] = progress,
            ["target"] = new JObject { ["item"] = schedule.Item, ["amount"] = schedule.Target },
            ["reward"] = new JObject { ["type"] = type, ["amount"] = amount },
            ["assets"] = new JArray(AssetTypes.Select(t => new JObject
            {
                ["type"] = t, ["url"] = $"{baseUrl}/campaigns/main-bar/assets/{set}/{t}.png", ["updatedAt"] = FamilyValues.Iso(AssetsTime),
            })),
            ["expiredAt"] = FamilyValues.Iso(startedAt + Length(schedule)),
            ["createdAt"] = FamilyValues.Iso(startedAt),
        };
    }

    /// <summary>Publishes the opening of the schedule's running bar once.</summary>
    public static void Announce(DocumentStore documents, MainBarSettings schedule, DateTime now)
    {
        if (now < schedule.Start) return;
        var index = ScheduleIndex(schedule, now);
        lock (schedule)
        {
            if ((long?)documents.Get(AnnouncedPath)?.Data["index"] == index) return;
            documents.Set(AnnouncedPath, new JObject { ["index"] = index });
            ServerEvents.PublishCampaign(documents, "CAMPAIGN_STARTED", "MAIN_BAR", now);
        }
    }

    private static IResult GetAsset(string set, string file) =>
        set is "0" or "1" && file.EndsWith(".png", StringComparison.Ordinal) && Array.IndexOf(AssetTypes, file[..^4]) is >= 0 and var type
            ? Results.Bytes(MainBarPictures.Draw(type, set == "1"), "image/png")
            : throw ApiException.NotFound("No such picture.");
}
