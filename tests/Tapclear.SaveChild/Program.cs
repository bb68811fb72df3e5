using System.Globalization;
using Tapclear.Engine;

// Saves the preference file at the given path over and over: each round sets "n" to the next number, adds a few
// hundred entries of padding so a save takes a while, flushes, and only then prints the number, so every number
// printed names a save that completed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tapclear.SaveChild <preference file>");
    return 2;
}
var store = new FilePreferenceStore(args[0]);
int n = store.GetInt("n", 0);
string pad = new('x', 200);
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
while (true)
{
    n++;
    store.SetInt("n", n);
    for (int i = 0; i < 300; i++)
        store.SetString("pad" + i.ToString(CultureInfo.InvariantCulture), pad + n.ToString(CultureInfo.InvariantCulture));
    store.Flush();
    output.WriteLine(n.ToString(CultureInfo.InvariantCulture));
}
