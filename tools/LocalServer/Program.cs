/*
 * Turns the command line into one LocalServerOptions, starts the host with it, prints where it
 * listens and waits until it shuts down. Arguments are read once from left to right, so a repeated
 * option keeps its last value. The exit code tells the outcome: 2 for a bad command line, 1 when
 * the port or the database fails at start, 0 after a normal shutdown.
 */
using System.Globalization;
using Tapclear.LocalServer;

// The stand-in web back end for development and the "local test" server kind.
//   dotnet run --project tools/LocalServer [-- --port 5180] [--db localserver.db] [--encrypt] [--game-port 5181] [--channel-ports 5182,5183]
//     [--seed-friends] [--country XX] [--test-routes]
var options = new LocalServerOptions();
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    // Null after the last argument, so an option that needs a value fails its guard there.
    string? next = i + 1 < args.Length ? args[i + 1] : null;
    switch (arg)
    {
        // NumberStyles.None takes digits only: 0 and 65535 pass, while "+80", "-1" and 65536 end
        // in the default case.
        case "--port" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535:
            options.Port = port;
            // Steps over the value, which would otherwise be read as an option itself and refused.
            i++;
            break;
        case "--db" when next != null:
            options.DatabasePath = next;
            i++;
            break;
        case "--encrypt":
            options.Encrypt = true;
            break;
        case "--seed-friends":
            options.SeedFriends = true;
            break;
        case "--country" when next != null && next.Length == 2 && next.All(char.IsAsciiLetter):
            options.CountryCode = next.ToUpperInvariant();
            i++;
            break;
        case "--test-routes":
            options.TestRoutes = true;
            break;
        case "--game-port" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int gamePort) && gamePort <= 65535:
            options.GameServerPort = gamePort;
            i++;
            break;
        case "--channel-ports" when next != null && LocalServerOptions.ParsePorts(next) is List<int> ports:
            options.ChannelPorts = ports;
            i++;
            break;
        // Also reached by a known option whose value is missing or malformed, because its guard is
        // false.
        default:
            Console.Error.WriteLine("usage: LocalServer [--port N] [--db FILE] [--encrypt] [--game-port N] [--channel-ports N,N] [--seed-friends] [--country XX] [--test-routes]");
            return 2;
    }
}

LocalServerHost host;
try
{
    host = await LocalServerHost.StartAsync(options, quiet: false);
}
catch (IOException e)
{
    Console.Error.WriteLine("The local server could not start on port " + options.Port.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
    return 1;
}
catch (Microsoft.Data.Sqlite.SqliteException e)
{
    Console.Error.WriteLine("The local server could not open its database " + Path.GetFullPath(options.DatabasePath) + ": " + e.Message);
    return 1;
}
// Disposes the host on the way out, even when the wait below throws.
await using LocalServerHost running = host;
Console.WriteLine("Local server on " + host.BaseUrl + " (database " + Path.GetFullPath(options.DatabasePath) + ")");
Console.WriteLine("Local game server on 127.0.0.1:" + host.GameServer.Port.ToString(CultureInfo.InvariantCulture));
await host.WaitForShutdownAsync();
return 0;
