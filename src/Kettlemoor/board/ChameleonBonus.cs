using System.Collections;
using Kettlemoor.Engine;
using Delay = Kettlemoor.Engine.Wait;

namespace Kettlemoor;

/// <summary>What a board's chameleon count counts.</summary>
public enum ChameleonCount
{
    /// <summary>Every ChameleonBonus made: by a run of four, by the fill of the start layout (recycled ones aside).</summary>
    Made,

    /// <summary>Every use, counted once its cascade is over.</summary>
    Used,
}

/// <summary>
/// The ChameleonBonus: a tapped chameleon looks for the nearest other piece above and below it in its column
/// (within <see cref="Reach"/> cells, passing over chameleons and empty cells); when both are bandits of one colour
/// and every cell between holds a chameleon, those chameleons take the colour and the whole run is shot with its
/// cascade, without spending a move. The tap is looked at before the frame cells are refused, so a chameleon on
/// the frame can be used; one whose partners differ is a rotation centre like any piece. The no-move check counts a
/// chameleon between two equal pieces (and any other bonus piece) as a move.
/// </summary>
public sealed class ChameleonBonus<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <summary>Told the end of a use, once its runs are settled and before the closing wait; null: nothing.</summary>
    public Action? Used { get; init; }

    public ChameleonBonus(TBoard board, RunBonuses<TBoard> bonuses)
        : base(board, ModuleSlot.BonusPieces)
    {
        Bonuses = Need(bonuses);
        Chameleon = bonuses.OfKind(PieceKind.ChameleonBonus);
        bonuses.Made += (bonus, _) =>
        {
            if (bonus == Chameleon && Counts == ChameleonCount.Made)
            {
                chamcount++;
            }
        };
    }

    /// <summary>The used chameleon's skin by colour (black, red, green, pink).</summary>
    public static readonly string[] SkinPaths = ["Prefabs/spr1", "Prefabs/spr2", "Prefabs/spr3", "Prefabs/spr4"];

    /// <summary>The refill table the chameleons come from.</summary>
    public RunBonuses<TBoard> Bonuses { get; }

    /// <summary>The table's chameleon row.</summary>
    public RunBonus Chameleon { get; }

    /// <summary>How many cells above and below the partner search looks.</summary>
    public int Reach { get; init; } = 7;

    /// <summary>The lowest row the partner search looks at (row 0 is dead on every board).</summary>
    public int LowestRow { get; init; } = 1;

    /// <summary>
    /// A chameleon that finds no partner on one side within its reach is a rotation centre like any piece (false:
    /// the tap does nothing).
    /// </summary>
    public bool PartnerlessRotates { get; init; }

    /// <summary>
    /// Cells the no-move check looks at for a usable bonus piece (null: the layout's rotation centres). With it
    /// set, a chameleon counts as a move only when <see cref="GiveMeHintCheckCham"/> holds: its tap's own partner
    /// search finds two equal bandits.
    /// </summary>
    public Func<int, int, bool>? MoveCheckCells { get; init; }

    /// <summary>A chameleon the no-move check never counts (one that cannot be tapped where it stands).</summary>
    public Func<GridItem, bool>? MoveCheckRefuses { get; init; }

    /// <summary>What <see cref="chamcount"/> counts.</summary>
    public ChameleonCount Counts { get; init; }

    private IFirstPlayGuide? guide;

    /// <summary>Names the first-play lesson whose guided tap is a use (made after this module, which it receives).</summary>
    public void GuidedBy(IFirstPlayGuide lesson) =>
        guide = guide is null ? lesson : throw new InvalidOperationException("the chameleons are guided by one lesson only");

    /// <summary>
    /// Asked at the end of a use, after its cascade: true leaves input closed for the guiding lesson (whose guided
    /// tap was the use). Without a lesson input opens 1 s later.
    /// </summary>
    private bool HoldsInputAfterUse() => guide?.HoldsInputAfterChameleonUse() == true;

    /// <summary>Chameleons made or uses, by <see cref="Counts"/>.</summary>
    public int chamcount { get; internal set; }

    /// <summary>The last no-move check found a chameleon or bonus move.</summary>
    private bool givehint555;

    /// <summary>The skins by colour, loaded when the scene starts.</summary>
    internal readonly Sprite?[] Skins = new Sprite?[SkinPaths.Length];

    /// <summary>A use runs: the gate stays closed whoever sets the board's flag.</summary>
    public bool Using { get; private set; }

    private static GridItem[,] Items => HexBoard<TBoard>._items;

    /// <summary>Makes a ChameleonBonus for a cell; <paramref name="counted"/> false keeps it out of the count.</summary>
    public GridItem BonusCandy(int x, int y, bool counted = true) => Bonuses.Make(Chameleon, x, y, counted);

    public override void Started()
    {
        for (int colour = 0; colour < SkinPaths.Length; colour++)
        {
            Skins[colour] = Resources.LoadSprite(SkinPaths[colour]);
        }
    }

    // A fill that lays chameleons (a fixed start layout, laid again by every rebuild) has made them.
    public override void BoardFilled()
    {
        if (Counts != ChameleonCount.Made)
        {
            return;
        }

        foreach (GridItem piece in Items)
        {
            if (piece is not null && piece.id == PieceKind.ChameleonBonus)
            {
                chamcount++;
            }
        }
    }

    public override bool ClosesGate => Using;

    public override bool TakesTap(GridItem item)
    {
        if (item.id != PieceKind.ChameleonBonus)
        {
            return false;
        }

        GridItem? goren = Partner(item, up: true);
        GridItem? dolen = Partner(item, up: false);
        if (goren is null || dolen is null)
        {
            return !PartnerlessRotates;
        }

        if (goren.id != dolen.id || !PieceKind.IsBandit(dolen.id))
        {
            return false;
        }

        // The search passes over empty cells, but only a column of chameleons between the partners can be used.
        if (ChameleonsBetween(dolen, goren) is not { } between)
        {
            return true;
        }

        // The use's first step closes input before the tap handler returns.
        Board.StartSequence(BonusBonusUnique(goren, dolen, between));
        return true;
    }

    /// <summary>The nearest piece above or below that is no chameleon, within the reach; empty cells are passed over.</summary>
    public GridItem? Partner(GridItem chameleon, bool up)
    {
        int step = up ? 1 : -1;
        int top = Items.GetLength(1) - 1;
        for (int k = 1; k <= Reach; k++)
        {
            int row = chameleon.y + step * k;
            if (row < LowestRow || row > top)
            {
                return null;
            }

            if (HexBoard<TBoard>.HoldsPiece(chameleon.x, row) && Items[chameleon.x, row].id != PieceKind.ChameleonBonus)
            {
                return Items[chameleon.x, row];
            }
        }

        return null;
    }

    private static GridItem[]? ChameleonsBetween(GridItem dolen, GridItem goren)
    {
        var between = new GridItem[goren.y - dolen.y - 1];
        for (int row = dolen.y + 1; row < goren.y; row++)
        {
            if (!HexBoard<TBoard>.HoldsPiece(dolen.x, row) || Items[dolen.x, row].id != PieceKind.ChameleonBonus)
            {
                return null;
            }

            between[row - dolen.y - 1] = Items[dolen.x, row];
        }

        return between;
    }

    /// <summary>
    /// One use: the chameleons between the partners take the lower partner's colour, show its skin for 1 s with the
    /// board held still, the run through the lower partner is shot with its cascade, ready-made runs are settled,
    /// and input opens 1 s later (unless held). No move is spent and no no-move check follows.
    /// </summary>
    public IEnumerator BonusBonusUnique(GridItem goren, GridItem dolen, GridItem[] allhameleoni)
    {
        Using = true;
        Board.CloseInput();
        Board.Turn.BeginMove();
        int colour = dolen.id;
        foreach (GridItem chameleon in allhameleoni)
        {
            chameleon.id = colour;
        }

        MatchInfo matchA = Board.GetMatchInformation(dolen);
        yield return ChangeCandyUnique(allhameleoni, colour);
        if (matchA.validMatch)
        {
            yield return Board.ShootRun(matchA);
        }

        Board.ClearGrid();
        Used?.Invoke();
        if (Counts == ChameleonCount.Used)
        {
            chamcount++;
        }

        Board.Turn.EndMove();
        if (HoldsInputAfterUse())
        {
            Using = false;
            yield break;
        }

        yield return Delay.Seconds(1f);
        Using = false;
        Board.OpenInput();
    }

    /// <summary>The used chameleons show the colour's skin; the pieces are held and taps ignored for 1 s.</summary>
    public IEnumerator ChangeCandyUnique(GridItem[] vsichkihams, int i)
    {
        Board.ChangeRigidbodyStatus(false);
        foreach (GridItem chameleon in vsichkihams)
        {
            if (chameleon.Renderer is { } renderer)
            {
                renderer.Sprite = Skins[i] ?? Resources.LoadSprite(SkinPaths[i]);
            }
        }

        yield return Board.Wait(1f);
        Board.ChangeRigidbodyStatus(true);
    }

    public override bool OffersMove => MoveCheckCells is null ? GiveMeHint220() : PartnerAwareMoveCheck(MoveCheckCells);

    /// <summary>A use holds the skin 1 s, shoots its run (counted with the pieces shot), then holds input 1 s more.</summary>
    public override ModuleWaits TurnWaits => new(1 + 1, 2);

    public override bool TurnsWithoutMove => true;

    /// <summary>A tap on this chameleon would fire: the nearest other pieces above and below are equal bandits.</summary>
    public bool GiveMeHintCheckCham(GridItem item) =>
        item.id == PieceKind.ChameleonBonus && MoveCheckRefuses?.Invoke(item) != true &&
        Partner(item, up: true) is { } goren && Partner(item, up: false) is { } dolen &&
        goren.id == dolen.id && PieceKind.IsBandit(dolen.id);

    private bool PartnerAwareMoveCheck(Func<int, int, bool> cells)
    {
        givehint555 = false;
        for (int x = 0; x < Items.GetLength(0); x++)
        {
            for (int y = 0; y < Items.GetLength(1); y++)
            {
                if (!cells(x, y) || !HexBoard<TBoard>.HoldsPiece(x, y))
                {
                    continue;
                }

                GridItem piece = Items[x, y];
                if (piece.id == PieceKind.ChameleonBonus ? GiveMeHintCheckCham(piece) : PieceKind.IsBonus(piece.id))
                {
                    givehint555 = true;
                }
            }
        }

        return givehint555;
    }

    /// <summary>
    /// The no-move check's other move: a chameleon on a rotation centre between two equal neighbours (whatever
    /// they are), or any other bonus piece there.
    /// </summary>
    public bool GiveMeHint220()
    {
        givehint555 = false;
        for (int x = 0; x < Items.GetLength(0); x++)
        {
            for (int y = 0; y < Items.GetLength(1); y++)
            {
                if (!Board.Layout.IsCentre(x, y) || !HexBoard<TBoard>.HoldsPiece(x, y))
                {
                    continue;
                }

                int id = Items[x, y].id;
                if ((id == PieceKind.ChameleonBonus && HexBoard<TBoard>.HoldsPiece(x, y - 1) &&
                     HexBoard<TBoard>.HoldsPiece(x, y + 1) && Items[x, y - 1].id == Items[x, y + 1].id) ||
                    (id != PieceKind.ChameleonBonus && PieceKind.IsBonus(id)))
                {
                    givehint555 = true;
                }
            }
        }

        return givehint555;
    }
}
