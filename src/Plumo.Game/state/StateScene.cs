using Plumo.Engine;

/// <summary>The game state's objects in the scene: the store with its two channel receivers, and the shared notice.</summary>
public static class StateScene
{
    public static DataBaseRef Build(SceneObject app)
    {
        AttentionNotice.Build(app);
        // The payable-data day loop runs for paying players and reloads their dogs after each update.
        OnlineTime.IsPayingUser = DataBaseRef.IsPayingUser;
        OnlineTime.ReloadPetsData = () => DataBaseRef.reloadPetsDataAction?.Invoke();
        var owner = new SceneObject("DataBaseRef", app);
        // The receivers come first so that the store finds them when it is created.
        var events = owner.AddComponent<BackgroundEventManager>();
        var campaigns = owner.AddComponent<CampaignEventManager>();
        return DataBaseRef.AddTo(owner, events, campaigns);
    }
}
