using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// What a crew level asks of its crew: the score window of its one spawn check, whether ten members on the board
/// (<see cref="SizeLimit"/>) lose it, whether every member made must be killed (the second goal), and whether the gang
/// step spawns a new member when none is left.
/// </summary>
public sealed record CrewLevel(int SpawnFrom, int SpawnTo)
{
    /// <summary>Members on the board that lose the level; null: no such rule (the counter then reads killed/made).</summary>
    public int? SizeLimit { get; init; }

    /// <summary>The level's second goal: every member made so far has been killed.</summary>
    public bool KillAll { get; init; }

    /// <summary>A gang step that finds no member spawns one.</summary>
    public bool Regrows { get; init; }
}

/// <summary>A crew colour's creator template and the skin a recruited bandit of that colour is given.</summary>
public sealed record CrewSkin(string Template, string Sprite);

/// <summary>The crew's skins, one per bandit colour.</summary>
public static class CrewSkins
{
    public static readonly IReadOnlyDictionary<int, CrewSkin> BlueBandana = new Dictionary<int, CrewSkin>
    {
        [PieceKind.Black] = new("Bonus Prefabs/BanditGang2", "Prefabs/gang11"),
        [PieceKind.Red] = new("Bonus Prefabs/BanditGang", "Prefabs/gang44"),
        [PieceKind.Green] = new("Bonus Prefabs/BanditGang3", "Prefabs/gang22"),
        [PieceKind.Pink] = new("Bonus Prefabs/BanditGang4", "Prefabs/gang33"),
    };
}

/// <summary>
/// A crew among the bandits: bandits of any colour marked with <see cref="Mark"/> in <c>id2</c> and wearing their
/// colour's crew skin. In runs a member is a bandit of its colour; the clearing of ready-made runs never re-rolls one.
/// Every kill of a member (a run, a blast, an ultra clear; not a push or a piece taken out, which come back, nor the
/// rebuild) counts in <see cref="countGangMembKilled"/>; a run's kill cancels the next gang step armed
/// (<see cref="stst4"/>, held until then), a single destroy's only drops a step already pending. A turn that shot a
/// run, or a FreeMove kept without one, arms the gang step; half a second later, unless a member was killed meanwhile
/// or the level has been won (on a board whose step stops there), one member drawn at random recruits a plain
/// neighbour (<see cref="ChangeToGang"/>), and input stays shut for a second (<see cref="imaGang"/>). Each level's
/// table says when the one spawn check runs (<see cref="SpawnGang"/>: a new member where the board has none), whether
/// the level is lost at ten members on the board, or won only with every member made killed. Membership is read from
/// <c>id2</c> alone, never from the skin, so a member is never recruited or counted twice. A pushed-out member and a
/// member in a snapshot rebuild (coded as the board's member code plus its colour) are made again in their colour.
/// </summary>
public sealed class CrewBandits<TBoard> : ArmedTurnStep<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public CrewBandits(TBoard board, IReadOnlyDictionary<int, CrewLevel> levels)
        : base(board, ModuleSlot.Pieces) => LevelsTable = levels;

    /// <summary>Each crew level's rules.</summary>
    public IReadOnlyDictionary<int, CrewLevel> LevelsTable { get; }

    /// <summary>The <c>id2</c> mark of a member.</summary>
    public int Mark { get; init; } = 1;

    /// <summary>Each colour's creator and skin.</summary>
    public IReadOnlyDictionary<int, CrewSkin> Skins { get; init; } = CrewSkins.BlueBandana;

    /// <summary>
    /// The lowest row a member recruits a neighbour in below its own row (a neighbour in its own row is always in
    /// reach); by default every live row.
    /// </summary>
    public int LowestRowBelow { get; init; } = FirstRow;

    /// <summary>
    /// Only an unmarked bandit outside the storm cells is recruited (<c>id2</c> and <c>id3</c> 0: never a boss of
    /// another module); by default any bandit that is no member.
    /// </summary>
    public bool RecruitsUnmarkedOnly { get; init; }

    /// <summary>An armed gang step still comes once the level has been won (false: a win stops its countdown).</summary>
    public bool StepsAfterWin { get; init; }

    /// <summary>
    /// The kill-all goal is tested only in the frames with a gang step armed and at a blast's or an ultra clear's
    /// kill, so the last member shot in a run meets it in the first frame after its cascade ends, the cascade's own
    /// arming then being seen (false: at every kill, a run's included, and in every frame).
    /// </summary>
    public bool GoalTestedWhenArmed { get; init; }

    /// <summary>Seconds the gang step keeps input shut.</summary>
    public const float StepSeconds = 1f;

    /// <summary>The first and last live rows a member recruits or spawns in.</summary>
    public const int FirstRow = 1;
    public const int LastRow = 11;

    /// <summary>Members made so far: those standing at the start, then one per recruit and spawn.</summary>
    public int countGangMemb { get; private set; }

    /// <summary>Members killed.</summary>
    public int countGangMembKilled { get; private set; }

    /// <summary>The gang step is running: taps are refused and the lamp is red.</summary>
    public bool imaGang { get; private set; }

    /// <summary>The level is lost by the crew-size rule.</summary>
    public bool stst3 { get; private set; }

    /// <summary>A member was killed in a run: the next frame with a step armed drops it.</summary>
    public bool stst4 { get; private set; }

    /// <summary>The level's spawn check has run.</summary>
    public bool stst6 { get; private set; }

    /// <summary>Every member made has been killed (latched: a goal once met stays met).</summary>
    public bool stst7 { get; private set; }

    /// <summary>The next spawn scans from the top right (set) or the bottom left (clear).</summary>
    public bool whereToSpawnGang { get; private set; }

    /// <summary>The crew counter of the head-up display, wired by the scene.</summary>
    public Text? countGang;

    private bool counted;

    private (int Made, int Killed) shownCounts = (-1, -1);

    /// <summary>The rules of the level being played (null on a level the table lacks).</summary>
    public CrewLevel? Rules => Board.Level is { } level ? LevelsTable.GetValueOrDefault(level.Number) : null;

    protected override bool StepRunning => imaGang;

    /// <summary>Whether a piece is a member of this crew.</summary>
    public bool IsMember(GridItem? piece) => piece is not null && piece.id2 == Mark;

    /// <summary>Makes a member of a colour at a cell with its colour's creator (the caller stores it).</summary>
    public GridItem MakeMember(int colour, int x, int y)
    {
        GridItem piece = Board.MakePiece(Skins[colour].Template, x, y);
        piece.id = colour;
        piece.id2 = Mark;
        return piece;
    }

    /// <summary>A pushed-out member made again at a cell in its colour (the caller stores it); null for any other piece.</summary>
    public GridItem? Remake(GridItem pushed, int x, int y) => IsMember(pushed) ? MakeMember(pushed.id, x, y) : null;

    /// <summary>A member's code in a snapshot rebuild: <paramref name="memberCode"/> plus its colour; null for any other piece.</summary>
    public int? SnapshotCode(GridItem piece, int memberCode) => IsMember(piece) ? memberCode + piece.id : null;

    /// <summary>
    /// Has a snapshot rebuild make each member coded by <see cref="SnapshotCode"/> again in its colour, then
    /// <paramref name="finish"/> it when given (what the board's own code for it keeps beside the mark).
    /// </summary>
    public void RemakeMembersIn(SnapshotRebuild<TBoard> snapshot, int memberCode, Action<GridItem>? finish = null)
    {
        foreach (int colour in Skins.Keys)
        {
            snapshot.Remake(memberCode + colour, (_, x, y) =>
            {
                GridItem member = MakeMember(colour, x, y);
                finish?.Invoke(member);
                return member;
            });
        }
    }

    /// <summary>The members on the live board, column by column from the left, each from row 1 up.</summary>
    public List<GridItem> Members()
    {
        var members = new List<GridItem>();
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = FirstRow; y <= LastRow && y < items.GetLength(1); y++)
            {
                if (MemberAt(x, y))
                {
                    members.Add(items[x, y]);
                }
            }
        }

        return members;
    }

    /// <summary>How many members stand on the live board (asked every frame: it allocates nothing).</summary>
    public int MemberCount()
    {
        // The board array read once, each cell by its own piece: the crew-size rule asks this every frame.
        int count = 0;
        GridItem[,] items = HexBoard<TBoard>._items;
        for (int x = 0; x < items.GetLength(0); x++)
        {
            for (int y = FirstRow; y <= LastRow && y < items.GetLength(1); y++)
            {
                if (items[x, y] is { } piece && GameObject.Exists(piece.GameObject) && piece.id != PieceKind.DeadCell && IsMember(piece))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private bool MemberAt(int x, int y) =>
        HexBoard<TBoard>.HoldsPiece(x, y) && HexBoard<TBoard>._items[x, y].id != PieceKind.DeadCell && IsMember(HexBoard<TBoard>._items[x, y]);

    /// <summary>The counter: "NOW: n ON ARENA" on a level with a size limit, else killed "/" made, empty when equal.</summary>
    public string CounterText()
    {
        int standing = countGangMemb - countGangMembKilled;
        if (Rules?.SizeLimit is not null)
        {
            return "NOW: " + Format.Number(standing) + " ON ARENA";
        }

        return standing == 0 ? "" : Format.Number(countGangMembKilled) + "/" + Format.Number(countGangMemb);
    }

    public override bool KeepsPiece(GridItem piece) => IsMember(piece);

    public override bool ClosesGate => imaGang;

    public override bool HasGoal => Rules?.KillAll == true;

    public override bool GoalMet => Rules?.KillAll != true || stst7;

    public override bool LevelLost => stst3;

    /// <summary>Arms a second after the turn: the countdown and the step's second.</summary>
    public override ModuleWaits StepWaits => new(ArmSeconds + StepSeconds, 2);

    // The start layout's members are the first ones made.
    public override void Started()
    {
        if (!counted)
        {
            counted = true;
            countGangMemb = Members().Count;
        }
    }

    /// <summary>For a test that stages its own crew: the members standing now are every member made, none killed.</summary>
    internal void CountStandingAsMade() => (countGangMemb, countGangMembKilled) = (MemberCount(), 0);

    // A run's kill drops the armed step, yet the countdown still counts in that frame, and a step it brings due then
    // starts all the same. The countdown runs on after a loss (and after a win where the table says so), and through
    // a no-move rebuild: it falls due long before the rebuild lifts the first piece.
    public override void FrameStep()
    {
        bool armed = StepPending && (StepsAfterWin || !Board.goalReached);
        if (armed)
        {
            bool cancelled = stst4;
            if (cancelled)
            {
                stst4 = false;
                imaGang = false;
            }

            if (CountDown())
            {
                Board.StartSequence(MoveBomb44());
            }
            else if (cancelled)
            {
                Disarm();
            }
        }

        if (armed || !GoalTestedWhenArmed)
        {
            CheckForComp();
        }

        CheckForFailed();
        SpawnCheck();
        // The text is made again only when a count has changed: a frame at rest allocates nothing.
        if (countGang is not null && (countGangMemb, countGangMembKilled) != shownCounts)
        {
            shownCounts = (countGangMemb, countGangMembKilled);
            countGang.Value = CounterText();
        }
    }

    /// <summary>The kill-all goal: every member made has been killed.</summary>
    public void CheckForComp()
    {
        if (Rules?.KillAll == true && countGangMembKilled >= countGangMemb)
        {
            stst7 = true;
        }
    }

    /// <summary>The crew-size rule: the level's limit of members standing on the board loses it.</summary>
    public void CheckForFailed()
    {
        if (Rules?.SizeLimit is { } limit && MemberCount() >= limit)
        {
            stst3 = true;
        }
    }

    // Once per play, in the first frame whose score lies in the level's window; a score that jumps over it skips it.
    private void SpawnCheck()
    {
        if (!stst6 && Rules is { } rules && ScoreManager.score >= rules.SpawnFrom && ScoreManager.score <= rules.SpawnTo)
        {
            stst6 = true;
            SpawnGang();
        }
    }

    private readonly HashSet<GridItem> killed = [];

    // Counted as the shrink begins, so a test right after a blast starts sees its kills; a removal that brings the
    // piece back (a push, a piece taken out) is no kill, and a member caught by a blast while its run shrinks dies once.
    // A run's kill is held until a step is armed, which it then drops; a single destroy (a blast, an ultra clear) only
    // drops a step already pending.
    public override void ShrinkStarted(GridItem piece, DestroyCause cause)
    {
        if (IsMember(piece) && (cause is DestroyCause.Run or DestroyCause.Blast or DestroyCause.GhostSafe) && killed.Add(piece))
        {
            countGangMembKilled++;
            if (cause == DestroyCause.Run)
            {
                stst4 = true;
            }
            else
            {
                Disarm();
            }

            if (cause != DestroyCause.Run || !GoalTestedWhenArmed)
            {
                CheckForComp();
            }
        }
    }

    /// <summary>
    /// The gang step: input shut; one member drawn at random recruits a neighbour (with none left, a level that
    /// regrows spawns one); a second later input opens again.
    /// </summary>
    public IEnumerator MoveBomb44()
    {
        imaGang = true;
        List<GridItem> members = Members();
        int r = Board.Random.Range(0, members.Count);
        if (members.Count > 0)
        {
            ChangeToGang(members[r].x, members[r].y);
        }
        else if (Rules?.Regrows == true)
        {
            SpawnGang();
        }

        CheckForFailed();
        yield return Wait.Seconds(StepSeconds);
        imaGang = false;
    }

    /// <summary>
    /// The cells a member at (x, y) of the nine-column board tries, in list order: above, below, the right-hand
    /// neighbour in its row, the other right-hand one, the left-hand one in its row, the other left-hand one (the
    /// outer columns have no neighbours beyond the board).
    /// </summary>
    public static (int x, int y)[] Slots(int x, int y) => x switch
    {
        0 => [(x, y + 1), (x, y - 1), (x + 1, y), (x + 1, y - 1)],
        1 or 7 => [(x, y + 1), (x, y - 1), (x + 1, y), (x + 1, y + 1), (x - 1, y), (x - 1, y + 1)],
        2 or 3 => [(x, y + 1), (x, y - 1), (x + 1, y), (x + 1, y + 1), (x - 1, y), (x - 1, y - 1)],
        4 => [(x, y + 1), (x, y - 1), (x + 1, y), (x + 1, y - 1), (x - 1, y), (x - 1, y - 1)],
        5 or 6 => [(x, y + 1), (x, y - 1), (x + 1, y), (x + 1, y - 1), (x - 1, y), (x - 1, y + 1)],
        8 => [(x, y + 1), (x, y - 1), (x - 1, y), (x - 1, y - 1)],
        _ => [],
    };

    /// <summary>The cells tried from a start slot, wrapping round, the rows beyond the live ones passed over.</summary>
    public static IEnumerable<(int x, int y)> TryOrder(int x, int y, int start)
    {
        (int x, int y)[] slots = Slots(x, y);
        for (int i = 0; i < slots.Length; i++)
        {
            (int sx, int sy) = slots[(start + i) % slots.Length];
            if (sy >= FirstRow && sy <= LastRow)
            {
                yield return (sx, sy);
            }
        }
    }

    /// <summary>The start slot among <paramref name="slots"/>: the last one is never the first tried.</summary>
    public int DrawStartSlot(int slots) => Board.Random.Range(0, slots - 1);

    /// <summary>The member at (x, y) recruits the first plain bandit among its neighbours from a random start slot.</summary>
    public void ChangeToGang(int x, int y)
    {
        int slots = Slots(x, y).Length;
        if (slots > 0)
        {
            ChangeToGang(x, y, DrawStartSlot(slots));
        }
    }

    /// <summary>The recruit from a given start slot; a cell off the board or empty is passed over.</summary>
    public void ChangeToGang(int x, int y, int start)
    {
        foreach ((int cx, int cy) in TryOrder(x, y, start))
        {
            if ((cy >= y || cy >= LowestRowBelow) && HexBoard<TBoard>.HoldsPiece(cx, cy) && Recruitable(HexBoard<TBoard>._items[cx, cy]))
            {
                Recruit(HexBoard<TBoard>._items[cx, cy]);
                return;
            }
        }
    }

    private bool Recruitable(GridItem piece) =>
        piece.id is >= PieceKind.Black and <= PieceKind.Pink && !IsMember(piece) && (!RecruitsUnmarkedOnly || piece is { id2: 0, id3: 0 });

    // The piece keeps its kind, cell, storm mark and tint: only its skin and its mark change.
    private void Recruit(GridItem piece)
    {
        PieceSkin.Reskin(piece, Skins[piece.id].Sprite);
        piece.id2 = Mark;
        countGangMemb++;
    }

    /// <summary>
    /// A new member where the board has none: scanning columns 1 to 7 and rows 3 to 10 from the bottom left, or from
    /// the top right on every other spawn, the first bandit whose neighbours above and below differ in kind.
    /// </summary>
    public void SpawnGang()
    {
        if (MemberCount() > 0)
        {
            return;
        }

        bool fromTopRight = whereToSpawnGang;
        whereToSpawnGang = !whereToSpawnGang;
        IEnumerable<int> columns = Enumerable.Range(1, 7), rows = Enumerable.Range(3, 8);
        if (fromTopRight)
        {
            columns = columns.Reverse();
            rows = rows.Reverse();
        }

        GridItem[,] items = HexBoard<TBoard>._items;
        foreach (int x in columns)
        {
            foreach (int y in rows)
            {
                if (HexBoard<TBoard>.HoldsPiece(x, y) && HexBoard<TBoard>.HoldsPiece(x, y + 1) && HexBoard<TBoard>.HoldsPiece(x, y - 1) &&
                    items[x, y + 1].id != items[x, y - 1].id && items[x, y].id is >= PieceKind.Black and <= PieceKind.Pink)
                {
                    Recruit(items[x, y]);
                    return;
                }
            }
        }
    }
}
