using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The booster panel of a level popup: moves boosters between the owned and the armed counts within the level's
/// restrictions. Kinds by arming id: 0 Spark, 1 SuperSpark, 2 Ultra, 3 BackMove, 4 FreeMove; ids 5-9 return one.
/// </summary>
public partial class AddToInventoryScript : Script
{
    public const int Spark = 0, SuperSpark = 1, Ultra = 2, BackMove = 3, FreeMove = 4;
    public const int KindCount = 5;

    /// <summary>How many of each kind the popup lets the player arm.</summary>
    public static readonly IReadOnlyList<int> PopupCap = new[] { 5, 3, 1, 5, 3 };

    /// <summary>The highest armed count from which <see cref="AddTakeBtn"/> still arms one more.</summary>
    private const int ArmLimit = 5;

    // Arming a kind is forbidden for the level whose popup is open.
    public static bool restrictedBoolBack;
    public static bool restrictedBoolFree;
    public static bool restrictedBoolSpark;
    public static bool restrictedBoolSuperSpark;
    public static bool restrictedBoolUltra;

    public Button? addSpark, addSparkGlobal, takeSpark;
    public Button? addBigSpark, addBigSparkGlobal, takeBigSpark;
    public Button? addBomb, addBombGlobal, takeBomb;
    public Button? addBackMove, addBackMoveGlobal, takeBackMove;
    public Button? addFreeMove, addFreeMoveGlobal, takeFreeMove;
    public Text? howManySpark, howManyGiveSpark;
    public Text? howManyBigSpark, howManyGiveBigSpark;
    public Text? howManyBomb, howManyGiveBomb;
    public Text? howManyBackMove, howManyGiveBackMove;
    public Text? howManyFreeMove, howManyGiveFreeMove;

    public static ref int Owned(int kind) => ref Count(kind, armed: false);

    public static ref int Armed(int kind) => ref Count(kind, armed: true);

    private static ref int Count(int kind, bool armed)
    {
        switch (kind)
        {
            case Spark: if (armed) return ref InventoryScript.b1on; return ref InventoryScript.b1Kolkoon;
            case SuperSpark: if (armed) return ref InventoryScript.b2on; return ref InventoryScript.b2Kolkoon;
            case Ultra: if (armed) return ref InventoryScript.b3on; return ref InventoryScript.b3Kolkoon;
            case BackMove: if (armed) return ref InventoryScript.m1on; return ref InventoryScript.m1Kolkoon;
            default: if (armed) return ref InventoryScript.m2on; return ref InventoryScript.m2Kolkoon;
        }
    }

    public static ref bool Restricted(int kind)
    {
        switch (kind)
        {
            case Spark: return ref restrictedBoolSpark;
            case SuperSpark: return ref restrictedBoolSuperSpark;
            case Ultra: return ref restrictedBoolUltra;
            case BackMove: return ref restrictedBoolBack;
            default: return ref restrictedBoolFree;
        }
    }

    /// <summary>
    /// Sets the five restriction flags for a level's popup: the early levels teach one booster at a time, and
    /// level 35 is played without any.
    /// </summary>
    public static void SetRestrictionsForLevel(int level)
    {
        bool allBanned = level is >= 1 and <= 4 or 35;
        restrictedBoolBack = allBanned;
        restrictedBoolFree = allBanned || level == 5;
        restrictedBoolSpark = allBanned || level is >= 5 and <= 9;
        restrictedBoolSuperSpark = allBanned || level is >= 5 and <= 10;
        restrictedBoolUltra = restrictedBoolSuperSpark;
    }

    public static void ClearRestrictions()
    {
        for (int kind = 0; kind < KindCount; kind++) Restricted(kind) = false;
    }

    /// <summary>Arms (ids 0-4) or returns (ids 5-9) one booster; only memory changes.</summary>
    public void AddTakeBtn(int id)
    {
        if (id is >= 0 and < KindCount)
        {
            if (Owned(id) >= 1 && Armed(id) <= ArmLimit)
            {
                Owned(id)--;
                Armed(id)++;
            }
        }
        else if (id is >= KindCount and < 2 * KindCount)
        {
            int kind = id - KindCount;
            if (Armed(kind) >= 1)
            {
                Armed(kind)--;
                Owned(kind)++;
            }
        }
    }

    /// <summary>A map scene starts: boosters armed and never used go back to the owned counts.</summary>
    public override void Start()
    {
        InventoryScript.LoadShop();
        InventoryScript.ReturnArmedBoosters();
        InventoryScript.SaveShop();
        foreach (var kind in Kinds())
        {
            if (kind.Take is not null) kind.Take.Interactable = false;
        }
        ClearRestrictions();
    }

    public override void Update()
    {
        foreach (var k in Kinds())
        {
            int owned = Owned(k.Kind), armed = Armed(k.Kind);
            bool canArm = !Restricted(k.Kind) && owned >= 1 && armed < PopupCap[k.Kind];
            bool canReturn = !Restricted(k.Kind) && armed >= 1;
            if (k.Add is not null) k.Add.Interactable = canArm;
            if (k.AddGlobal is not null) k.AddGlobal.Interactable = canArm;
            if (k.Take is not null) k.Take.Interactable = canReturn;
            if (k.OwnedLabel is not null) k.OwnedLabel.Value = OwnedTexts.Of(owned);
            if (k.ArmedLabel is not null) k.ArmedLabel.Value = armed < 1 ? "" : ArmedTexts.Of(armed);
        }
    }

    private static readonly CountTexts OwnedTexts = new(static n => n.ToString(CultureInfo.InvariantCulture) + " x");
    private static readonly CountTexts ArmedTexts = new(static n => "+" + n.ToString(CultureInfo.InvariantCulture));

    // The controls of each kind, gathered at their first use: the panel refreshes them every frame.
    private KindControls[]? kinds;

    private readonly record struct KindControls(int Kind, Button? Add, Button? AddGlobal, Button? Take, Text? OwnedLabel, Text? ArmedLabel);

    // In the order the panel refreshes them.
    private KindControls[] Kinds() => kinds ??=
    [
        new(BackMove, addBackMove, addBackMoveGlobal, takeBackMove, howManyBackMove, howManyGiveBackMove),
        new(FreeMove, addFreeMove, addFreeMoveGlobal, takeFreeMove, howManyFreeMove, howManyGiveFreeMove),
        new(Spark, addSpark, addSparkGlobal, takeSpark, howManySpark, howManyGiveSpark),
        new(SuperSpark, addBigSpark, addBigSparkGlobal, takeBigSpark, howManyBigSpark, howManyGiveBigSpark),
        new(Ultra, addBomb, addBombGlobal, takeBomb, howManyBomb, howManyGiveBomb),
    ];
}
