namespace Plumo.Engine;

/// <summary>Runs the game with no window or graphics, paced at the target frame rate. For tools and smoke runs.</summary>
public static class HeadlessRunner
{
    public static void Run(RunOptions options, Action buildScene)
    {
        var clock = new SystemClock();
        var loop = new GameLoop(clock);
        Application.IsHeadless = true;
        Screen.SetSize(options.Width, options.Height);
        Scene.Builder = buildScene;
        Scene.Build();
        var frame = 0;
        while (!Application.QuitRequested && (options.Frames is not { } n || frame < n))
        {
            var frameStart = clock.Seconds;
            loop.RunFrame();
            frame++;
            var wait = 1.0 / Math.Max(1, Time.TargetFrameRate) - (clock.Seconds - frameStart);
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        Application.RaiseQuitting();
        Scene.Clear();
    }
}
