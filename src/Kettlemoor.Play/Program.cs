/*
 * Parses the command line, then takes the first path that applies: refusal, help, a headless run,
 * or the server, whose failed start returns its own exit code.
 */
using Kettlemoor.Play;

if (!PlayOptions.TryParse(args, out var options, out string? error))
{
    Console.Error.WriteLine($"{error} (--help lists the options)");
    return HostStart.RefusedExitCode;
}
if (options.ShowHelp)
{
    Console.WriteLine(PlayOptions.Usage);
    return 0;
}
if (options.HeadlessSeconds is { } seconds) return HeadlessRun.Run(options, seconds, Console.Out, Console.Error);

var (server, exitCode) = await PlayServer.TryStartAsync(options, Console.Out, Console.Error);
if (server is null) return exitCode;
await using (server)
{
    // The exit code is read only after this wait ends, and before the server is disposed.
    await server.WaitAsync();
    return server.ExitCode;
}
