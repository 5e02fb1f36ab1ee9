/*
 * Runs the server until its host stops and returns 0; a rejected command line prints why, then the
 * usage, and returns 2.
 */
using Kelvaris.Server;

GameServerOptions options;
try
{
    options = ServerCommandLine.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

await using var server = await GameServer.StartAsync(options);
await server.WaitForShutdownAsync();
return 0;
