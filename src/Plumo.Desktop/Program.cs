using Plumo.Engine;

namespace Plumo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ProgramOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(ProgramOptions.Usage);
            return 0;
        }

        var run = options.ToRunOptions();
        LoadTimeHooks.Run();
        // Until the game's pages exist the scene is empty and the window shows the engine's start frame.
        Action buildScene = () => { };
        if (run.Headless) HeadlessRunner.Run(run, buildScene);
        else WindowedRunner.Run(run, buildScene);
        return 0;
    }
}
