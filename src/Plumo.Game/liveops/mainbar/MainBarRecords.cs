/// <summary>A campaign bar's state on the backend.</summary>
public enum MainBarStatus
{
    RUNNING = 0,
    STOPPED = 1,
    COMPLETED = 2,
}

/// <summary>The pictures of a campaign.</summary>
public enum MainBarAssetType
{
    PROGRESS_BAR_TOKEN = 0,
    ALBEDO_3D_MODEL = 1,
    NORMAL_3D_MODEL = 2,
    CLAIM_ANIMATION_SPRITE_SHEET = 3,
}

/// <summary>What a completed bar gives.</summary>
public enum CampaignRewardType
{
    ROLLS = 0,
    PLUMOS = 1,
    KIBBLES = 2,
}

/// <summary>One campaign bar as the backend sends it.</summary>
public sealed class MainBar
{
    public string? id;
    public MainBarStatus status;
    public int progress;
    public MainBarTarget target = new();
    public MainBarReward reward = new();
    public MainBarAsset[]? assets;
    public DateTime expiredAt;
    public DateTime createdAt;

    public MainBar Copy() => new()
    {
        id = id, status = status, progress = progress,
        target = new MainBarTarget { item = target?.item, amount = target?.amount ?? MainBarTarget.DefaultAmount },
        reward = new MainBarReward { type = reward?.type ?? default, amount = reward?.amount ?? 0 },
        assets = assets?.Select(a => new MainBarAsset { type = a.type, url = a.url, updatedAt = a.updatedAt }).ToArray(),
        expiredAt = expiredAt, createdAt = createdAt,
    };
}

public sealed class MainBarTarget
{
    public const int DefaultAmount = 5;

    /// <summary>The collectable this bar counts; sent back unchanged with each add.</summary>
    public string? item;
    public int amount = DefaultAmount;
}

public sealed class MainBarReward
{
    public CampaignRewardType type;
    public int amount;
}

public sealed class MainBarAsset
{
    public MainBarAssetType type;
    public string? url;

    /// <summary>The picture's version: a cached copy older than this is loaded again.</summary>
    public DateTime updatedAt;
}

/// <summary>The body of an add: tokens before the multiplier.</summary>
public sealed class MainBarCollectable
{
    public int petId;
    public string? item;
    public int amount;
    public int multiplier;
}

public sealed class AddCollectableResponse
{
    public MainBar active = new();
    public MainBar[] completedDuringAdding = [];
}

/// <summary>A campaign call's outcome: the value, or the backend's error reply.</summary>
public readonly record struct ApiResult<T>(bool IsOk, T? Value, MainProgressBarException? Error)
{
    public static ApiResult<T> Ok(T? value) => new(true, value, null);

    public static ApiResult<T> Fail(MainProgressBarException error) => new(false, default, error);
}
