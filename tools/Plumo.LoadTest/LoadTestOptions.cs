/*
 * Turns the load-test tool's command line into a LoadTestOptions record, or into null when the
 * arguments do not make a run. Parse takes the command from the first argument, starts from the
 * defaults and replaces one value for each flag and value pair that follows. It prints nothing
 * itself; the caller shows Usage when it gets null.
 */
using System.Globalization;
using Plumo.LoadWorkloads;

namespace Plumo.LoadTest;

/// <summary>What a run does, from its command line.</summary>
public sealed record LoadTestOptions(string Command, int Batches, int Concurrent, string Shelter, string? DataDir)
{
    public const string Accounts = "accounts";
    public const string ChooseDog = "choose-dog";

    /// <summary>
    /// The defaults named in this text are written out by hand, so they must be changed together
    /// with those in Parse.
    /// </summary>
    public const string Usage = """
        usage: Plumo.LoadTest <accounts|choose-dog> [--batches N] [--concurrent M] [--shelter ID] [--data-dir DIR]
          accounts      Create New Accounts: batches of test accounts in the "users" documents, deleted after the run
          choose-dog    Choose Dog Requests: batches of GETs of a shelter's offered dogs
          --batches N     batches to run (default 20)
          --concurrent M  operations started together in each batch (default 50)
          --shelter ID    the shelter of the choose-dog requests (default sunny-paws)
          --data-dir DIR  the local backend's data folder (default: a fresh temporary folder, removed at exit)
        The local backend is always started in this process; no other backend is reached.
        """;

    /// <summary>The options of <paramref name="args"/>, or none when they do not make a run.</summary>
    public static LoadTestOptions? Parse(IReadOnlyList<string> args)
    {
        // Commands match exactly, including case.
        if (args.Count == 0 || args[0] is not (Accounts or ChooseDog)) return null;
        var options = new LoadTestOptions(args[0], 20, 50, ChooseDogWorkload.DefaultShelter, null);
        for (var i = 1; i < args.Count; i += 2)
        {
            // A flag at the end with no value after it refuses the whole line.
            if (i + 1 >= args.Count) return null;
            var value = args[i + 1];
            // A known flag whose guard fails falls to the default case, so "--batches 0" is
            // refused just like an unknown flag. When a flag is repeated, the last value wins.
            switch (args[i])
            {
                case "--batches" when Positive(value) is { } n:
                    options = options with { Batches = n };
                    break;
                case "--concurrent" when Positive(value) is { } m:
                    options = options with { Concurrent = m };
                    break;
                case "--shelter" when value.Length > 0:
                    options = options with { Shelter = value };
                    break;
                case "--data-dir" when value.Length > 0:
                    options = options with { DataDir = value };
                    break;
                default:
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None allows digits only: "50" gives 50, while "+5", " 5" and "1,000" give null,
    /// as do 0 and numbers too large for an int.
    /// </summary>
    private static int? Positive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
}
