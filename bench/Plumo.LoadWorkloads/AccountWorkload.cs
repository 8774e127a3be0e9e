using System.Collections.Concurrent;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Hosted;

namespace Plumo.LoadWorkloads;

/// <summary>
/// Creates test accounts straight in the "users" documents as the admin identity, each with a nickname no other
/// player has, and deletes every account it created. Any thread; concurrent creations share the random source
/// under a lock.
/// </summary>
public sealed class AccountWorkload(HostedApp admin, Random? random = null)
{
    public const string Collection = "users";
    public const string TestUserName = "stress_test";

    private readonly Random m_random = random ?? Random.Shared;
    private readonly ConcurrentQueue<string> m_created = new();

    /// <summary>Every account id created so far, in the order the ids were drawn.</summary>
    public IReadOnlyCollection<string> Created => m_created;

    /// <summary>
    /// The record of a test account: a new player's start (<see cref="PlayerStart"/>) under the test user name, with
    /// the server's time as its login, the device's local now as its roll day and three extra rolls a day.
    /// </summary>
    public static Dictionary<string, object?> TestAccountRecord(string nickName) => new()
    {
        ["userName"] = TestUserName,
        ["keysTarget"] = PlayerStart.StartKeysTarget,
        ["deliveredBoxesTarget"] = PlayerStart.StartDeliveredBoxesTarget,
        ["rolls"] = PlayerStart.StartRolls,
        ["rollsSum"] = 0,
        ["pettingPrizeCounter"] = 0,
        ["loginTime"] = FieldValue.ServerTimestamp,
        ["dailyShowerAvailable"] = true,
        ["maxSheltersAmount"] = PlayerStart.StartMaxShelters,
        ["cancelSub"] = PlayerStart.NeverCancelled.UtcDateTime,
        ["rollsDetails"] = new Dictionary<string, object?>
        {
            ["rollCountMaxInDay"] = 3, ["rollGivenToday"] = 0, ["rollExtraInDay"] = 0, ["rollGivenDate"] = DateTime.Now,
        },
        // The board's start, as a new player's: a test account plays like one.
        ["boardLocation"] = 0,
        ["deliveredBoxes"] = 0,
        ["onBoarding"] = PlayerStart.OnBoardingSteps.ToDictionary(step => step, object? (_) => false),
        ["currentShelters"] = Array.Empty<string>(),
        ["nickName"] = nickName,
        ["abTestValues"] = new Dictionary<string, object?> { [PlayerStart.BackendMessagesEnabled] = true },
    };

    /// <summary>Creates one account; returns its id. Fails as the documents do.</summary>
    public async Task<string> CreateAsync(CancellationToken ct = default)
    {
        var id = "000000" + Guid.NewGuid().ToString("D");
        m_created.Enqueue(id);
        var users = admin.Documents.Collection(Collection);
        var nickName = Draw();
        while ((await users.WhereEqualTo("nickName", nickName).GetSnapshotAsync(ct: ct).ConfigureAwait(false)).Count > 0)
        {
            nickName = Draw();
        }
        await users.Document(id).SetAsync(TestAccountRecord(nickName), ct: ct).ConfigureAwait(false);
        return id;
    }

    /// <summary>
    /// Deletes every created account, all at once. <paramref name="onTenth"/> gets the percentage done each time the
    /// count of finished deletions reaches a multiple of a tenth of them (never with fewer than ten). Returns the
    /// number of deletions that failed.
    /// </summary>
    public async Task<int> DeleteAllAsync(Action<float>? onTenth = null)
    {
        var ids = m_created.ToArray();
        var tenth = ids.Length / 10;
        var done = 0;
        var failed = 0;
        await Task.WhenAll(ids.Select(async id =>
        {
            try
            {
                await admin.Documents.Document(Collection + "/" + id).DeleteAsync().ConfigureAwait(false);
            }
            catch (HostedServiceException)
            {
                Interlocked.Increment(ref failed);
            }
            var count = Interlocked.Increment(ref done);
            if (tenth >= 1 && count % tenth == 0) onTenth?.Invoke((float)count / ids.Length * 100);
        })).ConfigureAwait(false);
        return failed;
    }

    private string Draw()
    {
        lock (m_random) return NickNameGenerator.GetNickName(m_random);
    }
}
