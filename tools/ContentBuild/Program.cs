/*
 * Runs one content build from the command line and reports it by exit code: 2 for bad arguments, 1
 * for a missing folder or failed build, 0 for success.
 */
using Tapclear.ContentBuild;
using Tapclear.Core;

// The switch counts only as the third argument; any other word there leads to the usage message.
bool developer = args.Length == 3 && args[2] == "--developer";
if (args.Length != 2 && !developer)
{
    Console.Error.WriteLine("usage: ContentBuild <content folder> <output content folder> [--developer]");
    return 2;
}
if (!Directory.Exists(args[0]))
{
    Console.Error.WriteLine("content build: no content folder " + args[0]);
    return 1;
}
Tapclear.Core.Debug.WriteToFile = false;
// A result of 0 is success with every output already up to date; faults come back as -1, already
// logged.
int written = ContentBuilder.Build(args[0], args[1], Console.Error, includeDeveloper: developer);
if (written < 0)
    return 1;
Console.WriteLine("content build: " + written + " file(s) written to " + args[1]);
return 0;
