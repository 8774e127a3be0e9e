namespace Plumo.Rules;

/// <summary>The kinds of a board tile, with the numbers and exact-case names the remote tile lists use.</summary>
public enum TileKind
{
    empty = 0,
    smallPlumo = 1,
    plumo = 2,
    manyPlumo = 3,
    plumoGame = 4,
    dogInfo = 5,
    unlockingDog = 6,
    smallKibbles = 7,
    kibbles = 8,
    manyKibbles = 9,
    questionMark = 10,
    rolls = 11,
    shower = 12,
    funFact = 13,
    bigQuestionMark = 14,
    progressBarToken = 15,
}

/// <summary>One laid tile: its kind and its reward amount (kibbles, plumos or tokens by kind).</summary>
public readonly record struct TileEntry(TileKind Kind, float RewardCount);

/// <summary>One entry of a remote tile list: a kind name (or "collectible") and an amount.</summary>
public readonly record struct RemoteTile(string? TileType, float RewardCount);

/// <summary>How a board is laid: which list and what the remote records hold.</summary>
public sealed record BoardSource(
    bool BallMode,
    IReadOnlyList<IReadOnlyList<RemoteTile>>? Roads,
    IReadOnlyList<RemoteTile>? BallTiles,
    string? CollectibleDefaultType,
    bool CampaignReady);

/// <summary>
/// The two built-in 30-tile boards, how remote tile lists lay over them, and the kinds of the bookings a landing
/// makes. Pure functions; any thread.
/// </summary>
public static class Board
{
    /// <summary>The tiles of the built-in boards and the ring the game draws.</summary>
    public const int BuiltInTileCount = 30;

    public const string Collectible = "collectible";

    private static TileEntry T(TileKind kind, float amount = float.NaN) => new(kind, amount);

    // A NaN amount: the table sets no amount and the tile keeps its own.
    private static readonly TileEntry[] s_dice =
    [
        T(TileKind.smallPlumo, 0.18f), T(TileKind.dogInfo), T(TileKind.kibbles, 26), T(TileKind.smallKibbles, 8),
        T(TileKind.kibbles, 26), T(TileKind.shower), T(TileKind.smallKibbles, 8), T(TileKind.smallPlumo, 0.18f),
        T(TileKind.funFact), T(TileKind.plumoGame), T(TileKind.kibbles, 26), T(TileKind.empty),
        T(TileKind.manyKibbles, 92), T(TileKind.smallKibbles, 2), T(TileKind.dogInfo), T(TileKind.empty),
        T(TileKind.smallPlumo, 0.25f), T(TileKind.empty), T(TileKind.kibbles, 26), T(TileKind.empty),
        T(TileKind.smallKibbles, 8), T(TileKind.plumoGame), T(TileKind.manyKibbles, 92), T(TileKind.smallPlumo, 0.18f),
        T(TileKind.plumo, 0.88f), T(TileKind.smallKibbles, 8), T(TileKind.kibbles, 26), T(TileKind.dogInfo),
        T(TileKind.plumoGame), T(TileKind.questionMark),
    ];

    private static readonly TileEntry[] s_ball =
    [
        T(TileKind.empty), T(TileKind.dogInfo), T(TileKind.kibbles, 26), T(TileKind.smallKibbles, 8),
        T(TileKind.kibbles, 26), T(TileKind.smallKibbles, 8), T(TileKind.kibbles, 26), T(TileKind.smallPlumo, 0.18f),
        T(TileKind.empty), T(TileKind.plumoGame), T(TileKind.kibbles, 26), T(TileKind.smallKibbles, 8),
        T(TileKind.empty), T(TileKind.kibbles, 26), T(TileKind.dogInfo), T(TileKind.empty),
        T(TileKind.plumo, 0.88f), T(TileKind.kibbles, 26), T(TileKind.plumoGame), T(TileKind.empty),
        T(TileKind.smallKibbles, 8), T(TileKind.empty), T(TileKind.kibbles, 26), T(TileKind.smallPlumo, 0.18f),
        T(TileKind.smallPlumo, 0.18f), T(TileKind.kibbles, 26), T(TileKind.smallKibbles, 8), T(TileKind.dogInfo),
        T(TileKind.plumoGame), T(TileKind.questionMark),
    ];

    /// <summary>
    /// Tile <paramref name="number"/> (1 to 30) of a built-in board: its kind and the amount the table gives
    /// (none where it gives none); none at all for other numbers.
    /// </summary>
    public static (TileKind Kind, float? Amount)? BuiltIn(bool ballMode, int number)
    {
        if (number is < 1 or > BuiltInTileCount) return null;
        var entry = (ballMode ? s_ball : s_dice)[number - 1];
        return (entry.Kind, float.IsNaN(entry.RewardCount) ? null : entry.RewardCount);
    }

    /// <summary>
    /// The kind a remote entry lays: a kind name in exact case, or "collectible" in any case (the campaign's token
    /// while one is ready, else the default kind, "kibbles" when none is set). Null for a name that is neither.
    /// </summary>
    public static TileKind? RemoteKind(string? tileType, string? collectibleDefaultType, bool campaignReady)
    {
        var name = tileType ?? "";
        if (string.Equals(name, Collectible, StringComparison.OrdinalIgnoreCase))
        {
            name = campaignReady ? nameof(TileKind.progressBarToken) : DefaultCollectibleKind(collectibleDefaultType);
        }
        return Enum.TryParse<TileKind>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && !IsNumber(name) ? kind : null;
    }

    /// <summary>The kind of collectible tiles while no campaign is ready.</summary>
    public static string DefaultCollectibleKind(string? collectibleDefaultType) =>
        string.IsNullOrEmpty(collectibleDefaultType) ? nameof(TileKind.kibbles) : collectibleDefaultType;

    /// <summary>
    /// Lays <paramref name="tiles"/> (the ring, editor content first) from the source: the remote road
    /// <paramref name="roadIndex"/> or ball list over the first tiles when present, else the built-in board of the
    /// mode. An entry whose kind cannot be read leaves its tile as it was and is reported to <paramref name="unknownKind"/>.
    /// </summary>
    public static void Lay(TileEntry[] tiles, BoardSource source, int roadIndex, Action<string?>? unknownKind = null)
    {
        IReadOnlyList<RemoteTile>? remote = source.BallMode
            ? source.BallTiles is { Count: > 0 } ball ? ball : null
            : source.Roads is { } roads ? (roadIndex >= 0 && roadIndex < roads.Count ? roads[roadIndex] : []) : null;
        if (remote == null)
        {
            for (var i = 0; i < tiles.Length; i++)
            {
                if (BuiltIn(source.BallMode, i + 1) is not { } entry) continue;
                tiles[i] = new TileEntry(entry.Kind, entry.Amount ?? tiles[i].RewardCount);
            }
            return;
        }
        for (var i = 0; i < remote.Count && i < tiles.Length; i++)
        {
            if (RemoteKind(remote[i].TileType, source.CollectibleDefaultType, source.CampaignReady) is { } kind)
            {
                tiles[i] = new TileEntry(kind, remote[i].RewardCount);
            }
            else
            {
                unknownKind?.Invoke(remote[i].TileType);
            }
        }
    }

    /// <summary>The ring as the game lays it with no editor content of its own: the built-in board of the mode, then the source.</summary>
    public static TileEntry[] Laid(BoardSource source, int roadIndex, int tileCount = BuiltInTileCount)
    {
        var tiles = new TileEntry[tileCount];
        Lay(tiles, source with { Roads = null, BallTiles = null }, 0);
        Lay(tiles, source, roadIndex);
        return tiles;
    }

    /// <summary>
    /// The road index for <paramref name="delivered"/> boxes: with an endless loop, the thresholds fully reached
    /// (repeating the list) modulo <paramref name="cycleLength"/>; otherwise the first index whose running sum
    /// passes the count, and past the total the last three roads in turn.
    /// </summary>
    public static int ConvertIndex(IReadOnlyList<int>? thresholds, int cycleLength, bool endlessLoop, int delivered)
    {
        var list = thresholds ?? [];
        if (endlessLoop && delivered >= 1)
        {
            // Without a positive threshold the walk would never end; such a list reaches nothing.
            if (cycleLength <= 0 || !list.Any(t => t > 0)) return 0;
            var rest = (long)delivered;
            for (long k = 0; ; k++)
            {
                var threshold = list[(int)(k % list.Count)];
                if (rest < threshold) return (int)(k % cycleLength);
                if (rest == threshold) return (int)((k + 1) % cycleLength);
                rest -= threshold;
            }
        }
        long sum = 0;
        for (var i = 0; i < list.Count; i++)
        {
            sum += list[i];
            if (sum > delivered) return i;
        }
        if (list.Count == 0) return 0;
        return Math.Clamp(list.Count + delivered % 3 - 3, 0, list.Count - 1);
    }

    /// <summary>What a landing books into the dog's box at roll time (before the multiplier).</summary>
    public static (float Kibbles, float Plumos, int Info) LandingBooking(TileEntry tile) => tile.Kind switch
    {
        // Every plumo booking also brings 2 kibbles.
        TileKind.smallPlumo or TileKind.plumo or TileKind.manyPlumo => (0, tile.RewardCount, 0),
        TileKind.dogInfo => (0, 0, 1),
        TileKind.smallKibbles or TileKind.kibbles or TileKind.manyKibbles => (tile.RewardCount <= 0 ? 1 : tile.RewardCount, 0, 0),
        _ => (0, 0, 0),
    };

    /// <summary>Kibbles added to the box with every plumo booking, whatever the amount.</summary>
    public const float KibblesPerPlumoBooking = 2;

    private static bool IsNumber(string name) => name.Length > 0 && (char.IsDigit(name[0]) || name[0] is '-' or '+');
}
