using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Kettlemoor.Bench -- --filter '*' --job short
// dotnet run -c Release --project bench/Kettlemoor.Bench -- --probe [storm | plays [level ...] | frames [level ...] | rest | piece <level> <seconds | blocks of 10,000 frames, as "3b">]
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
if (args is ["--probe", "piece", var pieceLevel, var length])
{
    // A length of seconds, or of blocks of 10,000 frames ("3b").
    var invariant = System.Globalization.CultureInfo.InvariantCulture;
    int level = int.Parse(pieceLevel, invariant);
    if (length.EndsWith('b')) Kettlemoor.Bench.Probe.RunOnePiece(Console.Out, level, 0, int.Parse(length[..^1], invariant));
    else Kettlemoor.Bench.Probe.RunOnePiece(Console.Out, level, double.Parse(length, invariant));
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
