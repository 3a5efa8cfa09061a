/*
 * Writes and reads save records with BinaryFormatter, as an independent yardstick for the save
 * format. Both directions go through NameBinder, which replaces the type and library names the
 * formatter would use by itself.
 */
#pragma warning disable SYSLIB0011, SYSLIB0050 // the reference serialiser exists here only to check our format
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Kettlemoor.Tests.State;

// The platform's own serialiser, as the game's earlier builds wrote save files: records named by
// their class name alone, in a library of any name.
internal static class ReferenceSerializer
{
    public static byte[] Serialize(object record, string library = SaveShapes.LibraryName)
    {
        var stream = new MemoryStream();
        new BinaryFormatter { Binder = new NameBinder(library) }.Serialize(stream, record);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] bytes) =>
        new BinaryFormatter { Binder = new NameBinder(SaveShapes.LibraryName) }.Deserialize(new MemoryStream(bytes));

    private sealed class NameBinder(string library) : SerializationBinder
    {
        private static readonly Type[] Records =
            [typeof(PlayerData), typeof(LevelData), typeof(ShopData), typeof(MoneyData), typeof(AmmoData), typeof(AchievementsData)];

        /// <summary>
        /// The output has the bare class name, such as MoneyData, and the requested library in
        /// place of the full type and assembly names.
        /// </summary>
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = library;
            typeName = serializedType.Name;
        }

        /// <summary>
        /// The stored library name is ignored; a type outside the list ends the read with an
        /// exception.
        /// </summary>
        public override Type BindToType(string assemblyName, string typeName) =>
            Array.Find(Records, t => t.Name == typeName) ?? throw new SerializationException($"unexpected type {typeName}");
    }
}
