using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>The kinds of two bonus pieces fired together, in either order.</summary>
public enum ComboPair
{
    /// <summary>Two pieces that never combine (two chameleons, or a piece that is no bonus of a pair).</summary>
    None,
    SparkAndChameleon,
    SuperSparkAndChameleon,
    SparkAndSuperSpark,
    SparkAndSpark,
    SuperSparkAndSuperSpark,
}

/// <summary>The tables of the combinations: the pair of two kinds and its flash skins.</summary>
public static class ComboPairs
{
    public const string ChameleonSkin = "Prefabs/chamy1";
    public const string SparkSkin = "Prefabs/spark3";
    public const string SuperSparkSkin = "Prefabs/spark4";
    public const string SparkComboSkin = "Prefabs/spark1combo";
    public const string SuperSparkComboSkin = "Prefabs/spark2combo";

    /// <summary>Every skin the flash shows.</summary>
    public static readonly string[] Skins = [ChameleonSkin, SparkSkin, SuperSparkSkin, SparkComboSkin, SuperSparkComboSkin];

    /// <summary>The pair two kinds make, whichever was tapped first.</summary>
    public static ComboPair Of(int first, int second) => (Math.Min(first, second), Math.Max(first, second)) switch
    {
        (PieceKind.ChameleonBonus, PieceKind.SparkBonus) => ComboPair.SparkAndChameleon,
        (PieceKind.ChameleonBonus, PieceKind.SuperSparkBonus) => ComboPair.SuperSparkAndChameleon,
        (PieceKind.SparkBonus, PieceKind.SuperSparkBonus) => ComboPair.SparkAndSuperSpark,
        (PieceKind.SparkBonus, PieceKind.SparkBonus) => ComboPair.SparkAndSpark,
        (PieceKind.SuperSparkBonus, PieceKind.SuperSparkBonus) => ComboPair.SuperSparkAndSuperSpark,
        _ => ComboPair.None,
    };

    /// <summary>Whether the pair holds a chameleon (its blast is the chameleon link's).</summary>
    public static bool IsLink(this ComboPair pair) => pair is ComboPair.SparkAndChameleon or ComboPair.SuperSparkAndChameleon;

    /// <summary>The two skins the flash alternates: the first piece shows A on even steps, B on odd ones.</summary>
    public static (string A, string B) FlashSkins(this ComboPair pair) => pair switch
    {
        ComboPair.SparkAndChameleon => (SparkSkin, ChameleonSkin),
        ComboPair.SuperSparkAndChameleon => (SuperSparkSkin, ChameleonSkin),
        ComboPair.SparkAndSuperSpark => (SuperSparkSkin, SparkSkin),
        ComboPair.SparkAndSpark => (SparkSkin, SparkComboSkin),
        ComboPair.SuperSparkAndSuperSpark => (SuperSparkSkin, SuperSparkComboSkin),
        _ => throw new ArgumentOutOfRangeException(nameof(pair), pair, "no combination"),
    };
}

/// <summary>The numbers of a board's combinations.</summary>
public sealed record CombinationSettings
{
    public static readonly CombinationSettings NineColumns = new();

    /// <summary>Flash steps: the two pieces swap their two skins at every step.</summary>
    public int FlashSteps { get; init; } = 8;

    public float FlashStepSeconds { get; init; } = 0.2f;

    /// <summary>Seconds after the blast is armed before the effects go.</summary>
    public float AfterArmingSeconds { get; init; } = 2f;

    /// <summary>Then seconds until the combination ends and input opens.</summary>
    public float ClosingSeconds { get; init; } = 1.5f;
}

/// <summary>
/// Combinations of two bonus pieces standing one directly above the other: a tap on a bonus piece with a bonus
/// neighbour marks it pending (a small effect on it), a tap on its neighbour completes the pair, any other tap drops
/// the pending piece and is then taken as a first tap. A completed pair closes input, flashes its two skins, arms its
/// blast on <see cref="Blasts"/> (two sparks: the double blast; a spark with a chameleon: the chameleon link), waits,
/// removes the effects and opens input again unless <see cref="HoldsInputAtEnd"/> keeps it for a lesson. Taps are
/// refused from the completing tap until the blast has been carried out (<c>combiniram2</c>). A spark with no bonus
/// neighbour, or a pending spark tapped again, is left to the column blast (it fires alone); a chameleon is left to
/// the chameleon's tap.
/// </summary>
public sealed class BonusCombinations<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public BonusCombinations(TBoard board, ComboBlasts<TBoard> blasts, CombinationSettings settings)
        : base(board, ModuleSlot.Combinations)
    {
        // A spark's tap is offered to the combination before the column blast fires the spark alone.
        Blasts = Need(blasts);
        Need(blasts.Blast, NeedOrder.After);
        Settings = settings;
    }

    /// <summary>The double and link blasts a pair ends in, and their flags.</summary>
    public ComboBlasts<TBoard> Blasts { get; }

    /// <summary>The column blasts, which fire a lone spark.</summary>
    public ColumnBlast<TBoard> Blast => Blasts.Blast;

    public CombinationSettings Settings { get; }

    private IFirstPlayGuide? guide;

    /// <summary>Names the first-play lesson of a combination (made after this module, which it receives).</summary>
    public void GuidedBy(IFirstPlayGuide lesson) =>
        guide = guide is null ? lesson : throw new InvalidOperationException("the combinations are guided by one lesson only");

    /// <summary>Whether input stays closed at the end of a combination (the guiding lesson opens it).</summary>
    public bool HoldsInputAtEnd => guide?.HoldsInputAfterCombination == true;

    /// <summary>The first-tapped piece of the pending combination.</summary>
    internal GridItem? firstComboClicked;

    /// <summary>The second tap completed the pending combination (until the combination ends or is dropped).</summary>
    internal bool legalCombo;

    /// <summary>The tap being handled repeats the pending piece.</summary>
    internal bool legalCombo2;

    /// <summary>A combination has been made in this play.</summary>
    public bool isClickedOrNoCombo { get; private set; }

    /// <summary>The effect templates of the pending mark and of the pair (scene data; none: no effect).</summary>
    private Template? fluidPartSmall, fluidPart;

    /// <summary>Input stays shut from the completing tap through the flash steps, the wait after the arming and the closing.</summary>
    public override ModuleWaits TurnWaits =>
        new(Settings.FlashSteps * Settings.FlashStepSeconds + Settings.AfterArmingSeconds + Settings.ClosingSeconds, Settings.FlashSteps + 2);

    public override bool TurnsWithoutMove => true;

    /// <summary>The level scene gives the two effect templates.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        fluidPartSmall = Resources.LoadTemplate(BonusResources.FluidPartSmall);
        fluidPart = Resources.LoadTemplate(BonusResources.FluidPart);
    }

    /// <summary>The made effects.</summary>
    internal GameObject? fluidSmall, fluid;

    private readonly Dictionary<string, Sprite?> skins = [];

    public override void Started()
    {
        foreach (string path in ComboPairs.Skins)
        {
            skins[path] = Resources.LoadSprite(path);
        }
    }

    // ---- taps ----

    public override bool RefusesTap(GridItem item) => Blasts.combiniram2;

    /// <summary>The pending piece, or null once it has left the board (its mark goes with it).</summary>
    public GridItem? Pending
    {
        get
        {
            if (firstComboClicked is { } pending && !GameObject.Exists(pending.GameObject))
            {
                DropPending();
            }

            return firstComboClicked;
        }
    }

    /// <summary>Drops the pending combination: its mark goes, nothing is fired.</summary>
    public void DropPending()
    {
        RemoveEffect(ref fluidSmall);
        legalCombo = false;
        firstComboClicked = null;
    }

    public override bool TakesTap(GridItem item)
    {
        if (Pending is { } pending)
        {
            legalCombo2 = pending == item;
            if (Completes(pending, item))
            {
                legalCombo = true;
                fluid = MakeEffect(fluidPart, item.Transform.Position.x, (item.Transform.Position.y + pending.Transform.Position.y) / 2f);
                Board.StartSequence(newCombo(item, pending, kombinirameLi: true));
                return true;
            }

            DropPending();
        }

        bool again = legalCombo2;
        legalCombo2 = false;
        switch (item.id)
        {
            case PieceKind.ChameleonBonus when !again && HasNeighbour(item, ColumnBlast<TBoard>.IsSpark):
            case PieceKind.SparkBonus or PieceKind.SuperSparkBonus when !again && HasNeighbour(item, IsComboKind):
                fluidSmall = MakeEffect(fluidPartSmall, item.Transform.Position.x, item.Transform.Position.y);
                firstComboClicked = item;
                return true;
            default:
                // A lone or repeated spark fires alone through the column blast; a chameleon gets its own tap.
                return false;
        }
    }

    private static bool IsComboKind(int id) => id == PieceKind.ChameleonBonus || ColumnBlast<TBoard>.IsSpark(id);

    /// <summary>A tap on the piece directly above or below the pending one that is a spark, or a chameleon under or over a spark.</summary>
    private static bool Completes(GridItem pending, GridItem tapped) =>
        tapped.x == pending.x && Math.Abs(tapped.y - pending.y) == 1 &&
        (ColumnBlast<TBoard>.IsSpark(tapped.id) || (tapped.id == PieceKind.ChameleonBonus && pending.id != PieceKind.ChameleonBonus));

    /// <summary>Whether the cell above (up to the top row) or below (down to row 1) holds a piece of the wanted kinds.</summary>
    private bool HasNeighbour(GridItem item, Func<int, bool> kinds)
    {
        GridItem[,] items = HexBoard<TBoard>._items;
        int top = items.GetLength(1) - 1;
        return (item.y + 1 <= top && HexBoard<TBoard>.HoldsPiece(item.x, item.y + 1) && kinds(items[item.x, item.y + 1].id)) ||
               (item.y - 1 >= 1 && HexBoard<TBoard>.HoldsPiece(item.x, item.y - 1) && kinds(items[item.x, item.y - 1].id));
    }

    // ---- the combination ----

    /// <summary>
    /// A combination (a: the second-tapped piece, b: the first) or, with <paramref name="kombinirameLi"/> false, the
    /// lone firing of spark a (the column blast's own sequence).
    /// </summary>
    public IEnumerator newCombo(GridItem a, GridItem? b, bool kombinirameLi)
    {
        if (!kombinirameLi || b is null)
        {
            yield return Blast.StartRowKillers(a);
            yield break;
        }

        Board.CloseInput();
        isClickedOrNoCombo = true;
        Blasts.Begin();
        yield return ChangeBonusCandy(a, b);

        if (ComboPairs.Of(a.id, b.id).IsLink())
        {
            Blasts.AdditionalSparks(a.id == PieceKind.ChameleonBonus ? b : a);
        }
        else
        {
            Blasts.RowKiller3(a, b);
        }

        yield return Delay.Seconds(Settings.AfterArmingSeconds);
        RemoveEffect(ref fluid);
        RemoveEffect(ref fluidSmall);
        yield return Delay.Seconds(Settings.ClosingSeconds);
        legalCombo = false;
        firstComboClicked = null;
        if (!HoldsInputAtEnd)
        {
            Board.OpenInput();
        }
    }

    /// <summary>
    /// The flash: physics off, the two pieces swap the pair's two skins at every step (taps detached meanwhile),
    /// physics on. They keep the skins of the last step; their kinds never change.
    /// </summary>
    public IEnumerator ChangeBonusCandy(GridItem a, GridItem b)
    {
        Board.ChangeRigidbodyStatus(false);
        (string skinA, string skinB) = ComboPairs.Of(a.id, b.id).FlashSkins();
        for (int step = 0; step < Settings.FlashSteps; step++)
        {
            bool even = step % 2 == 0;
            Show(a, even ? skinA : skinB);
            Show(b, even ? skinB : skinA);
            yield return Board.Wait(Settings.FlashStepSeconds);
        }

        Board.ChangeRigidbodyStatus(true);
    }

    private void Show(GridItem piece, string skin)
    {
        if (GameObject.Exists(piece.GameObject) && piece.Renderer is { } renderer &&
            skins.GetValueOrDefault(skin) is { } sprite)
        {
            renderer.Sprite = sprite;
        }
    }

    // ---- effects ----

    private static GameObject? MakeEffect(Template? template, float x, float y) =>
        template is null ? null : World.Instantiate(template, new Vector3(x, y, 0f));

    private static void RemoveEffect(ref GameObject? effect)
    {
        if (effect is not null && GameObject.Exists(effect))
        {
            World.Destroy(effect);
        }

        effect = null;
    }
}
