/*
 * Turns arguments into options, runs the server until shutdown, and exits with 2 for bad
 * arguments, 3 for a ServerDataException, otherwise 0.
 */
using Kelvaris.Server;
using Kelvaris.Server.Storage;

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

GameServer server;
try
{
    server = await GameServer.StartAsync(options);
}
catch (ServerDataException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 3;
}

// Disposal waits for the running round before closing the database, so exit follows it.
await using (server)
    await server.WaitForShutdownAsync();
return 0;
