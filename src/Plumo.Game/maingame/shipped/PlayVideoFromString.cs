using Plumo.Engine;
using Plumo.Platform.Hosted;
using Utils.Media;

/// <summary>Loads the shelter's video into the shipped page's player and tells the entrance when the load ended.</summary>
public sealed class PlayVideoFromString : Component
{
    public VideoPlayer? videoPlayer;

    /// <summary>Raised whenever a load started by <see cref="Init"/> has ended, loaded or not.</summary>
    public static event Action? theVideoIsLoaded;

    public void Init(string? orgID) => Utility.SafeFireAndForget(LoadAsync(orgID, raise: true));

    public void PreloadVideo(string? orgID) => Utility.SafeFireAndForget(LoadAsync(orgID, raise: false));

    private async Task LoadAsync(string? orgID, bool raise)
    {
        try
        {
            await MediaLoader.LoadShelterVideoAsync(videoPlayer, orgID, Owner.DestroyCancellationToken);
        }
        catch (StorageException e)
        {
            Utility.LogAndReport(new FileNotFoundException("Video not found for shelter with id: " + orgID, e));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
        }
        if (raise) theVideoIsLoaded?.Invoke();
    }
}
