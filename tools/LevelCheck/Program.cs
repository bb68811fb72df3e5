using System.Diagnostics;
using System.Globalization;
using Tapclear;
using Tapclear.Engine;
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.DevTools;

// Plays every shipped level (or one) with the hint-following bot and prints a table per level.
// usage: LevelCheck [--runs N] [--level L]

int runs = 50;
int onlyLevel = 0;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if ((a == "--runs" || a == "--level") && i + 1 < args.Length
        && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0)
    {
        if (a == "--runs")
            runs = v;
        else
            onlyLevel = v;
        i++;
        continue;
    }
    Console.Error.WriteLine("usage: LevelCheck [--runs N] [--level L]   (N, L positive whole numbers)");
    return 2;
}

Tapclear.Core.Debug.WriteToFile = false;
Tapclear.Core.Debug.WriteToConsole = false;
Tapclear.Core.Debug.IsDebugBuild = true;
Tapclear.Core.Debug.RouteEngineLog();
ResourceStore.Reset();
CipherSettings.Current = null;
PreferenceStore.Current = new MemoryPreferenceStore();
DeviceClock.Source = new FakeDeviceClock(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
Tapclear.App.GameServices.Connect();
CSVManager.Inst.Init();
// Every level the episodes offer, and every level row: a level whose row did not load is still checked (and fails).
List<int> levels = CSVManager.Inst.levelInfo.Keys.Union(Enumerable.Range(1, CSVManager.Inst.GetLevelNumMax())).Order().ToList();
if (levels.Count == 0)
{
    Console.Error.WriteLine("level check: no levels in the content at " + ResourceStore.Root);
    return 1;
}
if (onlyLevel > 0)
{
    if (!levels.Contains(onlyLevel))
    {
        Console.Error.WriteLine("level check: no level " + onlyLevel.ToString(CultureInfo.InvariantCulture));
        return 1;
    }
    levels = new List<int> { onlyLevel };
}

// The distinct error lines of the whole check, so that a level with errors can be looked into.
var errorLines = new SortedSet<string>(StringComparer.Ordinal);
Tapclear.Core.Debug.LogReceived += (type, text) =>
{
    if (type == LogType.Error && errorLines.Count < 20)
        errorLines.Add(text);
};

Console.WriteLine(LevelChecker.TableHeader);
int failed = 0;
var watch = Stopwatch.StartNew();
foreach (int level in levels)
{
    LevelCheckRow row = LevelChecker.CheckLevel(level, runs);
    Console.WriteLine(LevelChecker.FormatRow(row));
    if (row.loadFailed)
        failed++;
}
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} level(s), {1} run(s) each, {2:0.0} s", levels.Count, runs,
    watch.Elapsed.TotalSeconds));
foreach (string line in errorLines)
    Console.WriteLine("error seen: " + line);
if (failed > 0)
{
    Console.Error.WriteLine("level check: " + failed.ToString(CultureInfo.InvariantCulture) + " level(s) did not load");
    return 1;
}
return 0;
