using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Kettlemoor.Bench -- --filter '*' --job short
// dotnet run -c Release --project bench/Kettlemoor.Bench -- --probe [storm | plays [level ...] | frames [level ...] | rest | piece <level> <seconds>]
if (args is ["--probe", "plays", .. var levels])
{
    Kettlemoor.Bench.Probe.RunPlays(Console.Out, [.. levels.Select(l => int.Parse(l, System.Globalization.CultureInfo.InvariantCulture))]);
    return;
}
if (args is ["--probe", "frames", .. var frameLevels])
{
    Kettlemoor.Bench.Probe.RunFrames(Console.Out, [.. frameLevels.Select(l => int.Parse(l, System.Globalization.CultureInfo.InvariantCulture))]);
    return;
}
if (args is ["--probe", "rest"])
{
    Kettlemoor.Bench.Probe.RunRest(Console.Out);
    return;
}
if (args is ["--probe", "piece", var pieceLevel, var seconds])
{
    Kettlemoor.Bench.Probe.RunOnePiece(Console.Out, int.Parse(pieceLevel, System.Globalization.CultureInfo.InvariantCulture), double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
    return;
}
if (args is ["--probe", "storm"])
{
    Kettlemoor.Bench.Probe.RunStorm(Console.Out);
    return;
}
if (args is ["--probe"])
{
    Kettlemoor.Bench.Probe.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Kettlemoor.Bench.SaveBenchmarks).Assembly).Run(args);
