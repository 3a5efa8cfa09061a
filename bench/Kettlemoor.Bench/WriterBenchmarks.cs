#pragma warning disable SYSLIB0011, SYSLIB0050 // the reference serialiser is measured here, never used by the game
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;

namespace Kettlemoor.Bench;

// Our stream writer beside the platform's reference serialiser, on the same record, both into
// memory: the largest record (PlayerData) and the one the menu writes every frame (AmmoData).
[MemoryDiagnoser]
[MedianColumn]
public class WriterBenchmarks
{
    private readonly NrbfWriter writer = new();
    private readonly MemoryStream stream = new();
    private readonly BinaryFormatter formatter = new() { Binder = new ShortNames() };
    private readonly PlayerData player = new() { wlevel = 30, flevel = 31 };
    private readonly AmmoData ammo = new() { ammo = 3, izliza = new DateTime(2025, 3, 14, 9, 0, 0, DateTimeKind.Local), vremeIzm = 1200f };

    // Each benchmark runs in a process of its own, whose settings do not carry the project's switch.
    [GlobalSetup]
    public void Setup() => AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);

    [Params("PlayerData", "AmmoData")]
    public string Record { get; set; } = "PlayerData";

    [Benchmark(Baseline = true)]
    public long Reference()
    {
        stream.SetLength(0);
        formatter.Serialize(stream, Record == "PlayerData" ? player : ammo);
        return stream.Length;
    }

    [Benchmark]
    public int Ours()
    {
        if (Record == "PlayerData")
        {
            SaveShapes.Player.Serialize(writer, player);
        }
        else
        {
            SaveShapes.Ammo.Serialize(writer, ammo);
        }
        return writer.Written.Length;
    }

    // Records are named by their class name alone, as in the save files.
    private sealed class ShortNames : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = SaveShapes.LibraryName;
            typeName = serializedType.Name;
        }

        public override Type? BindToType(string assemblyName, string typeName) => null;
    }
}
