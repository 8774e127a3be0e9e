using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Counts a dog's past boxes by where their package is: ordered, shipped or arrived. The last box is the dog's
/// open one and is never asked about. Main thread only; the count is not awaited by its caller.
/// </summary>
public sealed class PackageLocation : Component
{
    /// <summary>The package states, matched against the package's status text by exact name.</summary>
    public enum PackageStatus
    {
        CREATED = 0,
        PENDING = 1,
        ON_WAY = 2,
        ARRIVED = 3,
    }

    /// <summary>Packages asked for at the same time, so a dog with many boxes does not flood the backend.</summary>
    public const int RequestsAtOnce = 4;

    public Label? orderedTMP, shippedTMP, arrivedTMP;
    public int orderedCounter, shippedCounter, arrivedCounter;

    /// <summary>Starts the count; failures go to the error sink.</summary>
    public void Init(Shelter shelter, Box[]? boxes) => Utility.SafeFireAndForget(CountAsync(shelter.orgId ?? "", boxes, DestroyCancellationToken));

    public async Task CountAsync(string orgId, Box[]? boxes, CancellationToken ct)
    {
        ResetCounters();
        if (boxes == null || boxes.Length == 0) return;
        var past = boxes.Take(boxes.Length - 1).ToArray();
        for (var start = 0; start < past.Length; start += RequestsAtOnce)
        {
            var batch = past.Skip(start).Take(RequestsAtOnce).Select(b => AskAsync(orgId, b.packageID, ct)).ToArray();
            var packages = await Task.WhenAll(batch);
            if (IsDestroyed || ct.IsCancellationRequested) return;
            foreach (var package in packages) Count(package);
            if (!IsActiveAndEnabled) break;
        }
        UpdateUI();
    }

    // A box that never got a package id ("0" or empty) was ordered and has nothing to ask about.
    private static async Task<Package?> AskAsync(string orgId, string? packageId, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(packageId) || packageId == "0") return null;
        try
        {
            return await EndPointManager.GetPackageAsync(orgId, packageId, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }

    private void Count(Package? package)
    {
        if (package == null)
        {
            orderedCounter++;
            return;
        }
        switch (StatusOf(package.status))
        {
            case PackageStatus.CREATED or PackageStatus.PENDING: orderedCounter++; break;
            case PackageStatus.ON_WAY: shippedCounter++; break;
            case PackageStatus.ARRIVED: arrivedCounter++; break;
        }
    }

    /// <summary>The state a status text names: exact member names only, so a number or another letter case is none.</summary>
    public static PackageStatus? StatusOf(string? text) =>
        text != null && Enum.GetNames<PackageStatus>().Contains(text) ? Enum.Parse<PackageStatus>(text) : null;

    public void ResetCounters() => orderedCounter = shippedCounter = arrivedCounter = 0;

    public void UpdateUI()
    {
        if (orderedTMP != null) orderedTMP.Text = orderedCounter.ToString(CultureInfo.InvariantCulture);
        if (shippedTMP != null) shippedTMP.Text = shippedCounter.ToString(CultureInfo.InvariantCulture);
        if (arrivedTMP != null) arrivedTMP.Text = arrivedCounter.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable() => UpdateUI();

    protected override void OnDisable() => ResetCounters();
}
