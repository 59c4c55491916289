/*
 * Runs the tool named by the first argument, handing it the remaining ones and making its result
 * the exit code; an unknown verb or too few arguments prints the usage and exits with 2.
 */
using System.Globalization;
using Trenchfire.Tools;

static int Number(string s) => int.Parse(s, CultureInfo.InvariantCulture);

// Each verb: the fewest arguments it needs after its name, and what it runs (its exit code).
var verbs = new Dictionary<string, (int least, Func<string[], int> run)>(StringComparer.Ordinal)
{
    ["balance"] = (0, Balance.Run),
    ["balance-worker"] = (5, a => { Balance.Work(a); return 0; }),
    ["icon"] = (0, AppIcon.Run),
    ["fuzz-data"] = (0, FuzzData.Run),
    ["kill-saves"] = (1, a => KillSaves.Run(Number(a[0]))),
    ["save-worker"] = (1, a => { KillSaves.Work(a[0]); return 0; }),
    ["queue-flood"] = (2, a => QueueFlood.Run(Number(a[0]), Number(a[1]))),
};

// The length includes the verb itself, hence the strict comparison: kill-saves needs 1 argument,
// so args must hold at least 2.
if (args.Length > 0 && verbs.TryGetValue(args[0], out var verb) && args.Length > verb.least)
{
    Environment.ExitCode = verb.run(args[1..]);
    return;
}
Console.Error.WriteLine("usage: tools VERB [ARGS]  (" + string.Join(", ", verbs.Keys) + "; see tools/README.md)");
Environment.ExitCode = 2;
