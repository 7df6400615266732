/*
 * Runs the dev server from the command line. Arguments are parsed first; help and sample picture
 * writing end the program before any server starts. Otherwise the server runs until shutdown. The
 * exit code is 2 for bad arguments, 1 when the start fails with an IOException and 0 otherwise.
 */
using Lanesplit.DevServer;
using Lanesplit.DevServer.Pictures;

CommandLine command;
try
{
    command = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("devserver: " + e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (command.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

if (command.PicturesFolder is not null)
{
    foreach (var name in SamplePictures.WriteAll(command.PicturesFolder)) Console.WriteLine("wrote " + Path.Combine(command.PicturesFolder, name));
    return 0;
}

DevServerHost server;
try
{
    server = await DevServerHost.StartAsync(command.Options with { Log = Console.Out });
}
catch (IOException e)
{
    Console.Error.WriteLine("devserver: cannot listen on 127.0.0.1:" + command.Options.Port + ": " + e.Message);
    return 1;
}

// Disposal stops the app once the wait below has ended.
await using (server)
{
    Console.WriteLine("Lanesplit dev server listening on " + server.BaseAddress + " (data: " + server.DataRoot + ", appId: " + server.AppId + ")");
    Console.WriteLine("failures: " + AdminEndpoint.Describe(server.Failures).ToJsonString(Answers.Plain));
    await server.WaitForShutdownAsync(CancellationToken.None);
    Console.WriteLine("stopping");
}
return 0;
