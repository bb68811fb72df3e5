/*
 * Picks one measurement by the first argument, which must match a switch exactly, case included.
 * Each matching block runs its measurement and returns, so one process does one of them. Where a
 * size may follow the switch, a default stands in when it is missing. Arguments that match no
 * block reach BenchmarkDotNet's switcher at the end, unchanged.
 */
using BenchmarkDotNet.Running;
using Tapclear.Benchmarks;

if (args.Length > 0 && args[0] == "--quick-codec")
{
    // The number is read with the invariant culture, so it parses the same on each machine; text
    // that is not a whole number throws and ends the program.
    PacketCodecBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200_000);
    return;
}
if (args.Length > 0 && args[0] == "--quick")
{
    FrameBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
    return;
}
if (args.Length > 0 && args[0] == "--quick-board")
{
    BoardBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 500);
    return;
}
if (args.Length > 0 && args[0] == "--quick-generator")
{
    GeneratorTapBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300);
    return;
}
if (args.Length > 0 && args[0] == "--quick-search")
{
    SearchBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 15);
    return;
}
// The folder is required here, hence the test for more than one argument: the switch alone does
// not match and falls through to the switcher on the last line.
if (args.Length > 1 && args[0] == "--start")
{
    StartBenchmark.Run(args[1]);
    return;
}
if (args.Length > 1 && args[0] == "--desktop-start")
{
    // The result becomes the process exit code, so a calling script can test it.
    Environment.ExitCode = DesktopStartBenchmark.Run(args[1]);
    return;
}
if (args.Length > 0 && args[0] == "--quick-level")
{
    LevelFrameBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 15);
    return;
}
if (args.Length > 0 && args[0] == "--quick-draw")
{
    DrawSubmitBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 15);
    return;
}
if (args.Length > 0 && args[0] == "--quick-combo")
{
    // The third argument is passed on as text, or as null when it is not given.
    ComboBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 15,
        args.Length > 2 ? args[2] : null);
    return;
}
if (args.Length > 0 && args[0] == "--quick-gravity")
{
    GravityBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 11);
    return;
}
if (args.Length > 0 && args[0] == "--alloc-probe")
{
    AllocationProbe.Cascades();
    return;
}
if (args.Length > 0 && args[0] == "--level-spike")
{
    AllocationProbe.LevelRocketBomb();
    return;
}
if (args.Length > 0 && args[0] == "--spike-probe")
{
    AllocationProbe.RocketBomb();
    return;
}
if (args.Length > 0 && args[0] == "--quick-store")
{
    ServerBenchmark.StoreOnly();
    return;
}
if (args.Length > 0 && args[0] == "--quick-chat")
{
    Environment.ExitCode = ChatLoadBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200);
    return;
}
if (args.Length > 0 && args[0] == "--quick-server")
{
    // Seconds come first, then the number of clients: "--quick-server 20 100" runs 100 clients for
    // 20 seconds.
    ServerBenchmark.Quick(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 50);
    return;
}
// FrameBenchmark serves only to name this assembly, in which the switcher looks for benchmark
// classes; the arguments select among them.
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
