using Plumo.Engine;

/// <summary>
/// Builds a part of the scene after the scene has woken: under an inactive staging object, so that its components
/// wake with their references set, then moved into place. Main thread only.
/// </summary>
internal static class StagedBuild
{
    /// <summary>
    /// Builds under <paramref name="staging"/>, then moves what was built under <paramref name="into"/> from the
    /// sibling index the <paramref name="at"/> callback picks (asked after the build, as the build may add siblings).
    /// </summary>
    public static T Build<T>(SceneObject staging, Func<SceneObject, T> build, SceneObject into, Func<int> at)
    {
        T made;
        try
        {
            made = build(staging);
        }
        catch
        {
            // A builder that fails leaves nothing half-built to be moved in with the next one.
            foreach (var left in staging.Children.ToArray()) left.DestroyImmediate();
            throw;
        }
        var index = at();
        while (staging.Children.Count > 0)
        {
            var built = staging.Children[0];
            built.SetParent(into);
            built.SiblingIndex = index++;
        }
        return made;
    }
}
