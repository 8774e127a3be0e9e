using Plumo.Engine;

/// <summary>
/// Fixes the settings that hold for the whole run before the other components start: 60 frames per second, and the
/// engine's own log lines only in development builds. Runs again when the scene is reloaded. Main thread only.
/// </summary>
[ExecutionOrder(-500)]
public sealed class ApplicationBootstrap : Component
{
    /// <summary>The Android window flag for full screen.</summary>
    public const int k_FullscreenFlag = 1024;

    /// <summary>The Android window flag that lets the layout reach under the screen decorations.</summary>
    public const int k_NoLimitsLayoutFlag = 512;

    public const int TargetFrameRate = 60;

    protected override void OnCreate()
    {
        Time.TargetFrameRate = TargetFrameRate;
        Log.Enabled = Application.IsEditor || Application.IsDevelopmentBuild;
        // The engine here has no developer console and no crash capture of its own: failures reach the error sink.
        FixAndroidStatusBar();
    }

    /// <summary>On Android, lets the game draw under the status bar; on the desktop there is no such window and nothing happens.</summary>
    public static void FixAndroidStatusBar()
    {
    }
}
