using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Hosting;

/// <summary>
/// Windows opened one after the other in one process, as the pictures do, on a machine made slow: every core busy
/// and every frame stalled while the windows close and open. Each must still draw its frames and keep its screenshot.
/// </summary>
public sealed class WindowedRunnerTests
{
    private const string ChildVariable = "PLUMO_WINDOWS_IN_A_ROW";
    private const int Windows = 5;
    private const int Frames = 3;

    [WindowedFact]
    public void WindowsInARowOnABusyMachineEachKeepTheirScreenshot()
    {
        var folder = Environment.GetEnvironmentVariable(ChildVariable);
        if (folder == null && !WindowedTestRun.HasDisplay)
        {
            folder = Path.Combine(Path.GetTempPath(), "plumo-windows-" + Guid.NewGuid().ToString("N"));
            try
            {
                var run = WindowedTestRun.RunTestInChild(GetType(), nameof(WindowsInARowOnABusyMachineEachKeepTheirScreenshot),
                    new Dictionary<string, string> { [ChildVariable] = folder }, screen: "640x480");
                Assert.True(run.Succeeded, run.Report);
            }
            finally
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            }
            return;
        }

        folder ??= Path.Combine(Path.GetTempPath(), "plumo-windows-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var busy = new BusyCores();
        var missing = new List<string>();
        for (var w = 0; w < Windows; w++)
        {
            var shot = Path.Combine(folder, $"window-{w}.png");
            WindowedRunner.Run(new RunOptions { Width = 320, Height = 240, Frames = Frames, ScreenshotPath = shot, Title = $"Window {w}" },
                () => new SceneObject("Stall").AddComponent<Stall>());
            if (!File.Exists(shot)) missing.Add(Path.GetFileName(shot));
        }
        Assert.True(missing.Count == 0, $"no screenshot from {string.Join(", ", missing)}");
    }

    // A frame that takes its time, as on a loaded machine.
    private sealed class Stall : Component
    {
        protected override void Update() => Thread.Sleep(30);
    }

    // Keeps twice as many threads as cores spinning, so the display server waits for its turn like everything else.
    private sealed class BusyCores : IDisposable
    {
        private readonly CancellationTokenSource m_stop = new();
        private readonly Thread[] m_threads;

        public BusyCores()
        {
            m_threads = Enumerable.Range(0, Environment.ProcessorCount * 2).Select(_ => new Thread(() =>
            {
                while (!m_stop.IsCancellationRequested) Thread.SpinWait(1000);
            }) { IsBackground = true }).ToArray();
            foreach (var t in m_threads) t.Start();
        }

        public void Dispose()
        {
            m_stop.Cancel();
            foreach (var t in m_threads) t.Join();
            m_stop.Dispose();
        }
    }
}
