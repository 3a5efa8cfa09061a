using Kettlemoor.Play;

if (!PlayOptions.TryParse(args, out var options, out string? error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(PlayOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(PlayOptions.Usage);
    return 0;
}
if (options.HeadlessSeconds is { } seconds) return HeadlessRun.Run(options, seconds, Console.Out);

await using var server = await PlayServer.StartAsync(options, Console.Out);
if (server is null) return 1;
await server.WaitAsync();
return server.ExitCode;
