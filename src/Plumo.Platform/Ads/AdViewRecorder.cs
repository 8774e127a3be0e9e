using Newtonsoft.Json.Linq;
using Plumo.Platform.Hosted;

namespace Plumo.Platform.Ads;

/// <summary>
/// Records ad views on the hosted services as the signed-in player: one at show, completed when the ad has run.
/// The backend pays an ad's reward only against a completed view, so the clients raise a reward or a close only
/// after the completion was accepted.
/// </summary>
public sealed class AdViewRecorder(Func<HostedApp?> app)
{
    public const string Path = "/ads/views";

    public async Task<string> OpenAsync(string network, AdKind kind, string unit, CancellationToken ct = default)
    {
        var reply = await Channel().SendAsync(HttpMethod.Post, Path,
            new JObject { ["network"] = network, ["kind"] = kind.ToString(), ["unit"] = unit }, ct);
        return (string?)reply["viewId"] ?? throw new HostedServiceException("The ad view has no id.");
    }

    public Task CompleteAsync(string viewId, CancellationToken ct = default) =>
        Channel().SendAsync(HttpMethod.Post, $"{Path}/{Uri.EscapeDataString(viewId)}/complete", null, ct);

    private EmulatorChannel Channel() => app()?.Channel ?? throw new HostedServiceException("The hosted services are not started.");
}
