using System.Globalization;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.World;

/// <summary>
/// The recaps the clock brings while the world lives: at each new UTC day the players with a daily top-up of rolls to
/// take are told their rolls are back, and at each close of the weekly plumos competition the first three of every
/// group get their trophy. Each is told once: its id names the day or the week. Where each has got to is stored with
/// the world's schedule, so a restart neither skips nor repeats one.
/// </summary>
public sealed class TimedRecaps(Database db, DocumentStore documents, RemoteConfigTemplate config)
{
    public const string DayTrack = "recaps:day";
    public const string WeekTrack = "recaps:week";
    public const string RollsKind = "RollsAvailable";
    public const string TrophyKind = "LeaderboardTrophy";
    public const string RollsTitle = "Your free rolls are back";
    public const string RollsDescription = "{0} rolls are waiting for your dogs";
    public const string TrophyTitle = "You won a {0} trophy";
    public const string TrophyDescription = "{0} place in your group of the weekly leaderboard, with {1} plumos";

    private static readonly string[] s_trophies = ["gold", "silver", "bronze"];
    private static readonly string[] s_places = ["1st", "2nd", "3rd"];

    private DateTimeOffset? m_nextDay, m_nextWeek;
    private long m_dueTicks = long.MinValue;

    /// <summary>Whether anything may be due by <paramref name="now"/>; cheap, without the gate.</summary>
    public bool Due(DateTimeOffset now) => now.UtcTicks >= Interlocked.Read(ref m_dueTicks);

    /// <summary>Tells what came due by <paramref name="now"/>; the caller holds the world's gate.</summary>
    public void CatchUp(DateTimeOffset now)
    {
        m_nextDay ??= Stored(DayTrack) ?? Begin(DayTrack, NextDay(now));
        m_nextWeek ??= Stored(WeekTrack) ?? Begin(WeekTrack, LeaderboardsFamily.WeekEnd(now));
        if (now >= m_nextDay)
        {
            // Only the day that has begun: days passed unseen bring no rolls of their own.
            RollsBack(now.UtcDateTime.Date);
            m_nextDay = Begin(DayTrack, NextDay(now));
        }
        if (now >= m_nextWeek)
        {
            Trophies(m_nextWeek.Value);
            m_nextWeek = Begin(WeekTrack, LeaderboardsFamily.WeekEnd(now));
        }
        Interlocked.Exchange(ref m_dueTicks, Math.Min(m_nextDay.Value.UtcTicks, m_nextWeek.Value.UtcTicks));
    }

    private void RollsBack(DateTime day)
    {
        var id = "rolls-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        foreach (var player in documents.Query(PlayerDocument.Collection, []))
        {
            var uid = player.Id;
            var due = FreeRollsRules.DailyDue(documents, config, uid, day);
            if (due <= 0 || documents.Get($"{RecapsFamily.Collection}/{uid}/items/{id}") != null) continue;
            RecapsFamily.Add(documents, uid, RollsTitle, string.Format(CultureInfo.InvariantCulture, RollsDescription, due), RollsKind,
                new DateTimeOffset(day, TimeSpan.Zero), id: id);
        }
    }

    // The podium of the week that ended at <paramref name="end"/>, read before any row of it moves on to the new week.
    private void Trophies(DateTimeOffset end)
    {
        var week = LeaderboardsFamily.WeekKey(end.AddSeconds(-1));
        var id = "trophy-" + end.UtcDateTime.ToString("yyyyMMdd'T'HHmm", CultureInfo.InvariantCulture);
        foreach (var (uid, place, plumos) in LeaderboardsFamily.Podium(db, week))
        {
            if (documents.Get($"{RecapsFamily.Collection}/{uid}/items/{id}") != null) continue;
            RecapsFamily.Add(documents, uid, string.Format(CultureInfo.InvariantCulture, TrophyTitle, s_trophies[place - 1]),
                string.Format(CultureInfo.InvariantCulture, TrophyDescription, s_places[place - 1], Math.Floor(plumos)), TrophyKind, end, id: id);
        }
    }

    private static DateTimeOffset NextDay(DateTimeOffset now) => new(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);

    private DateTimeOffset? Stored(string track)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT next_at FROM world_schedule WHERE track = $t", null, ("$t", track));
        return cmd.ExecuteScalar() is string at ? FamilyValues.ParseIso(at) : null;
    }

    private DateTimeOffset Begin(string track, DateTimeOffset next)
    {
        db.Write(w => w.Execute("INSERT OR REPLACE INTO world_schedule (track, done, next_at) VALUES ($t, 0, $n)",
            ("$t", track), ("$n", next.UtcDateTime.ToString("O", CultureInfo.InvariantCulture))));
        return next;
    }
}
