/*
 * Feeds damaged save files to a headless game and expects it to keep running. Each case starts
 * from the golden records, changes some of them, writes the set to a private folder, then boots
 * four scenes on it. Two known cases are built by hand, and a seeded generator makes the rest,
 * checking the loaded ranges and the bytes left on disk before the scenes run. The file arrays are
 * matched to SaveCases.All by index throughout. Game state is static, so it is reset before the
 * loads and again before the scenes.
 */
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.State;

// Save files as a damaged disk, an old build or a curious player may leave them: the game loads
// each set, starts the menu, a map and both playable levels on it, and never stops.
public sealed class SaveFuzzTests : IDisposable
{
    private const int Mutations = 3000;
    private static readonly DateTime Now = new(2025, 3, 14, 9, 26, 53, DateTimeKind.Local);
    private static readonly string[] Scenes = ["MenuScene", "MapScene", "GameScene1org", "GameScene2norg"];

    // In memory where the machine has such a folder: thousands of sets of files are written, moved and saved over.
    private readonly string folder = Directory.Exists("/dev/shm")
        ? Directory.CreateDirectory(Path.Combine("/dev/shm", "kettlemoor-fuzz-" + Guid.NewGuid().ToString("N"))).FullName
        : Directory.CreateTempSubdirectory("kettlemoor-fuzz-").FullName;
    private readonly Driver game;

    /// <summary>
    /// Field initialisers run before this body, so the folder exists when the driver receives it.
    /// </summary>
    public SaveFuzzTests() => game = KettlemoorGame.CreateDriver(new DriverOptions { DataFolder = folder, Now = Now });

    public void Dispose()
    {
        // The driver goes first, as the folder has to outlast its user.
        game.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // The two files that stopped the game at every start: one flipped bit in the lives countdown, and
    // star counts whose sum passes int's range.
    public static TheoryData<string> CrashFiles() => new() { "countdown of 1.1386253E+22", "stars of 0x40000000" };

    [Theory]
    [MemberData(nameof(CrashFiles))]
    public void A_file_that_once_stopped_the_game_plays(string file)
    {
        var files = Golden();
        if (file == "countdown of 1.1386253E+22")
        {
            var ammo = (AmmoData)SaveCases.Ammo.Record();
            ammo.vremeIzm = 617.25f;
            byte[] bytes = ReferenceSerializer.Serialize(ammo);
            // 617.25 serves as a marker: its four bytes are searched for to find where vremeIzm
            // lies in the file.
            int at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(617.25f));
            // The highest byte of the little-endian float, 0x44, becomes 0x64. That raises the
            // exponent by 64, so 617.25 is multiplied by 2^64 and gives about 1.14E+22.
            bytes[at + 3] ^= 0x20;
            Assert.Equal(1.1386253E+22f, BitConverter.ToSingle(bytes, at));
            files[Index(SaveCases.Ammo)] = bytes;
        }
        else
        {
            var player = (PlayerData)SaveCases.Player.Record();
            // Each is 1,073,741,824; the two together make 2,147,483,648, one more than
            // int.MaxValue.
            player.stars[0] = player.stars[1] = 0x40000000;
            files[Index(SaveCases.Player)] = ReferenceSerializer.Serialize(player);
        }
        Write(files);

        PlayEveryScene();

        // This warning belongs to values moved into range. A file refused as a whole logs a
        // different message, so it would not satisfy the check.
        Assert.Contains(game.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("brought back", StringComparison.Ordinal));
        Assert.True(Version1animScript.vreme4 <= 1200f && float.IsFinite(Version1animScript.vreme4), $"vreme4 {Version1animScript.vreme4}");
        Assert.All(GameGrid.howmanystars, s => Assert.InRange(s, 0, 3));
    }

    [Fact]
    public void Mutated_save_files_load_within_range_are_kept_aside_whole_and_never_stop_a_scene()
    {
        // With a fixed seed the same run of mutations comes each time, so the number in a failure
        // message identifies its damage.
        var random = new Random(13);
        var golden = Golden();
        for (int n = 0; n < Mutations; n++)
        {
            // Mutate writes into the arrays it is given, so each round works on copies and the
            // golden bytes stay as they were.
            var files = golden.Select(f => f.ToArray()).ToArray();
            string what = Mutate(files, random);
            // About one set in eight takes a second change, which may fall on the same file as the
            // first.
            if (random.Next(8) == 0)
            {
                what += " and " + Mutate(files, random);
            }

            try
            {
                    Write(files);
                // A refused file loads nothing, so without this reset the range check could be
                // looking at values from the previous mutation.
                KettlemoorGame.ResetStatics();
                foreach (var c in SaveCases.All)
                {
                    c.Load();
                }
                AssertInRange();
                for (int i = 0; i < files.Length; i++)
                {
                    // A file the load refused is moved back for the scenes to meet it too.
                    string path = folder + SaveCases.All[i].File;
                    if (!File.Exists(path))
                    {
                        // The suffix is 1 because Write removed the copies of earlier rounds. If
                        // the copy is missing too, the move throws and the mutation fails.
                        File.Move(path + ".damaged-1", path);
                    }
                    // Loading must leave the bytes alone, whether the values were accepted,
                    // brought into range or refused.
                    Assert.Equal(files[i], File.ReadAllBytes(path));
                }

                PlayEveryScene();
            }
            catch (Exception e)
            {
                // Names the mutation and its damage and keeps the first failure as the inner
                // exception.
                throw new InvalidOperationException($"mutation {n}: {what}", e);
            }
        }
    }

    private void PlayEveryScene()
    {
        // Reset once, before the loop: each later scene meets the statics that the scene before it
        // left, as in a real session.
        KettlemoorGame.ResetStatics();
        foreach (string scene in Scenes)
        {
            game.Boot(scene);
            game.Frames(1);
        }
    }

    /// <summary>
    /// These limits must hold whatever the file contained, including when nothing was loaded and
    /// the reset values remain.
    /// </summary>
    private static void AssertInRange()
    {
        // In the pattern "and" binds before "or": 0 to 50 is accepted, and 500 on its own, but not
        // 51 or 499.
        Assert.True(GameGrid.wlvlcomp is >= 0 and <= 50 or 500, $"wlvlcomp {GameGrid.wlvlcomp}");
        Assert.True(GameGrid.wlvlfail is >= 0 and <= 50 or 500, $"wlvlfail {GameGrid.wlvlfail}");
        Assert.All(GameGrid.howmanystars, s => Assert.InRange(s, 0, 3));
        Assert.InRange(Version1animScript.lockylvl, 0, 50);
        Assert.All(new[] { InventoryScript.m1Kolkoon, InventoryScript.m1on, InventoryScript.m2Kolkoon, InventoryScript.m2on,
            InventoryScript.b1Kolkoon, InventoryScript.b2Kolkoon, InventoryScript.b3Kolkoon, InventoryScript.s1Kolkoon,
            InventoryScript.extraAmmoKolkoon, ShopScript.coins, AchievementsScript.niceTextAchievement,
            AchievementsScript.greatTextAchievement, AchievementsScript.superbTextAchievement,
            AchievementsScript.otlichnoTextAchievement }, count => Assert.True(count >= 0));
        Assert.InRange(TextSmooth.ammoW, 0, 5);
        // There is no lower limit, as a countdown may be negative. NaN fails the comparison, while
        // negative infinity passes it and is caught by IsFinite.
        Assert.True(Version1animScript.vreme4 <= 1200f && float.IsFinite(Version1animScript.vreme4), $"vreme4 {Version1animScript.vreme4}");
        Assert.InRange(TextSmooth.lastTimeCoinsAdWatchedBool, 0, 1);
        Assert.InRange(TextSmooth.todaysLevel, 0, 50);
        Assert.InRange(TextSmooth.winLvlS, 0, 50);
        Assert.InRange(TextSmooth.failLvlS, 0, 50);
        Assert.All(AchievementsScript.medaliSpecheleni, g => Assert.InRange(g, 0, 3));
    }

    /// <summary>
    /// Element i is the file of SaveCases.All[i]; Write, Mutate and Index depend on that order.
    /// </summary>
    private static byte[][] Golden() => SaveCases.All.Select(c => ReferenceSerializer.Serialize(c.Record())).ToArray();

    private static int Index(SaveCase c) => Array.IndexOf(SaveCases.All, c);

    private void Write(byte[][] files)
    {
        // Clearing the copies kept aside earlier makes the next refused file take the suffix 1
        // again.
        foreach (string old in Directory.GetFiles(folder, "*.damaged-*"))
        {
            File.Delete(old);
        }
        for (int i = 0; i < files.Length; i++)
        {
            // File begins with a slash, so it is appended; Path.Combine would take it as a rooted
            // path and drop the folder.
            File.WriteAllBytes(folder + SaveCases.All[i].File, files[i]);
        }
    }

    /// <summary>
    /// Several values sit right beside a limit checked above: 4 after three stars, 6 after five
    /// lives, 51 after level 50, and 499 and 501 around the allowed 500. Whether one is out of
    /// range depends on the member it lands in.
    /// </summary>
    private static readonly int[] OddInts = [-1, -2, int.MinValue, int.MaxValue, 4, 6, 51, 499, 500, 501, 0x40000000, 131078, 524288];
    private static readonly float[] OddFloats = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -1f, 1200.5f, 1.1386253E+22f, float.MaxValue, float.Epsilon];

    // Damages one of the six files in place and says how.
    private static string Mutate(byte[][] files, Random random)
    {
        int t = random.Next(files.Length);
        byte[] f = files[t];
        string name = SaveCases.All[t].ClassName;
        switch (random.Next(7))
        {
            case 0:
                int flips = random.Next(1, 4);
                for (int k = 0; k < flips; k++)
                {
                    // Two flips can pick the same bit and cancel each other, so the reported count
                    // is of flips made, not of bits that differ.
                    f[random.Next(f.Length)] ^= (byte)(1 << random.Next(8));
                }
                return $"{flips} bits flipped in {name}";
            case 1:
                // Keeps from 0 to Length - 1 bytes, so at least one is lost and an empty file is
                // possible.
                int keep = random.Next(f.Length);
                files[t] = f[..keep];
                return $"{name} cut to {keep} bytes";
            case 2:
                // One time in eight the file grows to exactly one byte over the size limit;
                // otherwise 1 to 199 bytes follow the record's end.
                int more = random.Next(8) == 0 ? SaveFile.MaxFileBytes + 1 - f.Length : random.Next(1, 200);
                var extra = new byte[more];
                random.NextBytes(extra);
                files[t] = [.. f, .. extra];
                return $"{more} bytes added to {name}";
            case 3:
                // The step is at least 1 and less than the number of files, so u differs from t:
                // with six files, t = 4 and a step of 3 give 7 % 6 = 1.
                int u = (t + random.Next(1, files.Length)) % files.Length;
                (files[t], files[u]) = (files[u], files[t]);
                return $"{name} swapped with {SaveCases.All[u].ClassName}";
            case 4:
                // The last offset is Length - 4, which leaves room for the int. Below four bytes
                // the offset is 0, and TryWriteBytes returns false and changes nothing.
                int at = random.Next(Math.Max(1, f.Length - 3));
                int huge = random.Next(2) == 0 ? int.MaxValue : 0x40000000 + random.Next(1 << 20);
                BitConverter.TryWriteBytes(f.AsSpan(at), huge);
                return $"{huge} written at {at} of {name}";
            case 5:
                int run = random.Next(1, 6);
                f.AsSpan(random.Next(f.Length - run), run).Fill(0xFF);
                return $"{run} bytes of 0xFF in {name}";
            default:
                return OutOfRangeValue(files, t, random);
        }
    }

    // A record of the right shape holding a value the game never writes.
    private static string OutOfRangeValue(byte[][] files, int t, Random random)
    {
        // Starts from a fresh record, so damage done to this file by an earlier mutation is
        // replaced.
        var c = SaveCases.All[t];
        object record = c.Record();
        var fields = record.GetType().GetFields().Where(f => f.FieldType == typeof(int) || f.FieldType == typeof(int[]) || f.FieldType == typeof(float)).ToArray();
        var field = fields[random.Next(fields.Length)];
        // The cast to object keeps the two branches apart. Without it the int would become a
        // float, and unboxing it as an int below would throw.
        object value = field.FieldType == typeof(float) ? (object)OddFloats[random.Next(OddFloats.Length)] : OddInts[random.Next(OddInts.Length)];
        string where = field.Name;
        if (field.GetValue(record) is int[] array)
        {
            int i = random.Next(array.Length);
            // GetValue returned the record's own array, so writing the element changes the record
            // without SetValue.
            array[i] = (int)value;
            where += $"[{i}]";
        }
        else
        {
            field.SetValue(record, value);
        }
        files[t] = ReferenceSerializer.Serialize(record);
        return $"{c.ClassName}.{where} = {value}";
    }
}
