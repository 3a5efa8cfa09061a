namespace Kettlemoor.Tests.Soak;

/// <summary>What a board class needs beyond the engine's own waits; one row per board class in <see cref="SoakBounds.Table"/>.</summary>
/// <param name="Why">Where the row's numbers come from.</param>
/// <param name="TurnExtra">Seconds a turn of this board may take beyond the engine's turn (its own mechanic's waits).</param>
/// <param name="TurnExtraWaits">How many waits the extra is made of (each may end up to two frames late).</param>
/// <param name="Drops">A turn of the board may end with a column dropping under a piece taken out (the longest fall).</param>
/// <param name="WinExtra">Seconds the win may take before its panel beyond the engine's waits (a level-end sweep).</param>
/// <param name="WinExtraWaits">How many waits the win's extra is made of.</param>
/// <param name="ScoreOnly">The level is won by its score alone, so the pieces shot before the end are bounded by the
/// score goal; otherwise the end follows from the moves and from the turns the play actually took.</param>
internal sealed record BoardAllowance(string Why, double TurnExtra = 0, int TurnExtraWaits = 0, bool Drops = false, bool ScoreOnly = true,
    double WinExtra = 0, int WinExtraWaits = 0);

/// <param name="Speech">From scene start until the talk takes the guided tap.</param>
/// <param name="SpeechWaits">How many waits the speech is made of (each may end up to two frames late).</param>
/// <param name="Closing">From the guided tap until the closing phase opens play.</param>
/// <param name="ClosingWaits">How many waits or countdowns the closing phase is made of.</param>
/// <param name="LateSkip">The fixed waits around the guided move's cascade after a skip made after the guided tap.</param>
/// <param name="Arms">The guided tap needs the taught move armed first: one more action of the bot.</param>
/// <param name="Pair">The lesson guides a combination: two taps, the second on the partner piece.</param>
internal sealed record TalkWaits(double Speech, int SpeechWaits, double Closing, int ClosingWaits, double LateSkip, bool Arms, bool Pair)
{
    /// <summary>
    /// A lesson's waits: the first speech is its opening and second mouth steps with the pause between them (level
    /// 1: 22 + 33 steps of 0.15 s and 3.2 s, 11.45 s in 56 waits) before the guided tap is taken; the closing stage
    /// counts down before the head-up texts and then until play opens (level 1: 9.5 s and 0.3 s, in two
    /// countdowns); a skip after the guided tap waits 2 s, the guided move's cascade, 2 s more, or, with the plain
    /// skip wait, its seconds once the turn is over.
    /// </summary>
    public static TalkWaits Of(LessonPlan plan) => new(
        Speech: (plan.OpeningSteps + plan.SecondSteps) * plan.MouthStepSeconds + plan.PauseSeconds,
        SpeechWaits: plan.OpeningSteps + plan.SecondSteps + 1,
        Closing: plan.ClosingSeconds + plan.OpenAfterClosingSeconds,
        ClosingWaits: 2,
        LateSkip: plan.SkipWait.SettlesAfterGuidedTap ? 2 + 2 : plan.SkipWait.Seconds,
        Arms: plan.Taught != BackFreeMoveSet.None,
        Pair: plan.Partner is not null);
}

/// <summary>
/// The longest each stage of a play may take, built from the board's own waits (read off the live board, so a
/// board's overrides count) and the bot's pacing. A wait of d seconds ends in the first frame at or after d and a
/// sequence resumes in the frame its inner wait ends, so each wait is allowed d plus two frames.
/// </summary>
internal sealed class SoakBounds
{
    // The nine-column boards' longest turn extra and their win's sweep (see their rows).
    private const double NineTurnExtra = 8 * 0.2 + 2 + 1.5 + 1.5, NineSweep = 9 * 2 + 2;
    private const int NineTurnWaits = 8 + 2 + 1, NineSweepWaits = 19;

    // The bomb step, which keeps input shut to its end: armed 0.5 s after the turn, 1 s, 1.5 s for each Bomb Bandit
    // (the level's own at the start and six conversions at most), its runs (counted as shot), 0.5 s. Each Bomb
    // Bandit's wait holds its 0.5 s glide.
    private const int MostBombBandits = BombBandits<GameGrid15norg>.MaxConversions + 1;
    private const double BombStep = 0.5 + BombBandits<GameGrid15norg>.StartSeconds +
        MostBombBandits * BombBandits<GameGrid15norg>.EachSeconds + BombBandits<GameGrid15norg>.EndSeconds;
    private const int BombStepWaits = 3 + 2 * MostBombBandits;

    /// <summary>
    /// The board classes' own allowances. A board class that is not listed is soaked with the engine's waits alone;
    /// a board that adds waits of its own (a bomb's step, a boss's respawn, a level timer) adds its row here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, BoardAllowance> Table = new Dictionary<string, BoardAllowance>
    {
        // Levels 1-2 add no wait to a turn; level 1's lesson waits are its plan's (see TalkWaits.Of).
        ["GameGrid"] = new("levels 1-2"),
        // Level 3: the BackMove turns the other way first and back without a run, the same two glides and closing
        // wait as the BasicMove; its lesson is the plan's.
        ["GameGrid2org"] = new("level 3: BackMove, the engine's glides"),
        // Level 5 and 6: the FreeMove keeps its rotation (one glide) and its 1 s tap pause runs beside the turn,
        // not in front of input; the boosters are placed by the fill.
        ["GameGrid3org"] = new("level 5: FreeMove and BackMove, the engine's glides"),
        ["GameGrid6norg"] = new("level 6: FreeMove and BackMove, the engine's glides"),
        // Level 4 is won by its score and four paid BackMoves: the end follows from the moves.
        ["GameGrid4norg"] = new("level 4: BackMove; score and four paid BackMoves", ScoreOnly: false),
        // Levels 7-8: a chameleon use holds input 1 s for the skin, shoots its run, then 1 s more; a push takes
        // the bottom piece out, the column drops (the longest fall) and input stays shut 2 s; the recycling drops
        // its column too. The longest is the push's 2 s plus a fall; the goal is a chameleon count.
        ["GameGrid4org"] = new("level 7: chameleon use 1 + 1 s, push 2 s after the drop; chameleons made", 2, 2, Drops: true, ScoreOnly: false),
        ["GameGrid8norg"] = new("level 8: chameleon use 1 + 1 s, push 2 s after the drop; chameleons used", 2, 2, Drops: true, ScoreOnly: false),
        // Levels 9-10: a spark's blast reopens input 3.5 s after the tap; an ultra clear shudders 9 steps of 0.2 s
        // and reopens input 2 s after the clear (3.8 s in 10 waits, the longest); chameleons and pushes as on
        // levels 7-8; the goal is a count of spark kills. The win first sweeps the lowest spark of each of the 7
        // columns, one blast at a time: each waits for the blast before it (armed 2 s) and 2 s of its own, after
        // the blast the winning tap may have armed (2 s): 7 x 2 + 2 s in 15 waits.
        ["GameGrid5org"] = new("level 9: ultra clear 9 x 0.2 + 2 s, blast 3.5 s, pushes; spark kills; the win's sweep",
            3.8, 10, Drops: true, ScoreOnly: false, WinExtra: 7 * 2 + 2, WinExtraWaits: 15),
        ["GameGrid10norg"] = new("level 10: ultra clear 9 x 0.2 + 2 s, blast 3.5 s, pushes; spark kills; the win's sweep",
            3.8, 10, Drops: true, ScoreOnly: false, WinExtra: 7 * 2 + 2, WinExtraWaits: 15),
        // Levels 11, 12 and 16 (nine columns of twelve rows), 13 and 18 (the same waits on their own class): a
        // combination holds input from the second tap through 8 flash steps of 0.2 s, 2 s after the arming and 1.5 s
        // of closing (5.1 s in 10 waits, longer than a blast's 3.5 s, an ultra clear's 9 x 0.2 + 2 s or a push's
        // 2 s); the third world's plain rebuild settles 1.5 s more after its 3.5 s pause (1 wait); a push or a
        // recycling drops a column. Goals are counted (colours, ghosts) or reached by turns that spend no move
        // (blasts, combinations), so the end follows from the moves and the turns taken. The win sweeps the lowest
        // spark of each of the 9 columns: 9 x 2 + 2 s in 19 waits.
        ["GameGrid6org"] = new("level 11: combination 8 x 0.2 + 2 + 1.5 s, plain rebuild's settle 1.5 s, pushes; the win's 9-column sweep",
            NineTurnExtra, NineTurnWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
        ["GameGrid12norg"] = new("level 12: combination 8 x 0.2 + 2 + 1.5 s, plain rebuild's settle 1.5 s, pushes; the win's 9-column sweep",
            NineTurnExtra, NineTurnWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
        ["GameGrid9org"] = new("level 16: combination 8 x 0.2 + 2 + 1.5 s, plain rebuild's settle 1.5 s, pushes; ghost kills; the win's 9-column sweep",
            NineTurnExtra, NineTurnWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
        ["GameGrid10org"] = new("levels 13, 18: combination 8 x 0.2 + 2 + 1.5 s, plain rebuild's settle 1.5 s, pushes; colour goals; the win's 9-column sweep",
            NineTurnExtra, NineTurnWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
        // The Bomb board: a nine-column turn, then the bomb step it arms: 0.5 s after the turn, a 0.5 s glide of the
        // stepping bombs, and the step's own runs shot through the engine's cascade (counted with the pieces shot).
        // Levels 36 and 40 count ghosts, and a bomb on a blast cell loses at once, so the end follows from the moves.
        ["GameGrid15norg"] = new("levels 14, 15, 19, 36, 40, 45: nine-column turn, then the whole bomb step; the win's 9-column sweep",
            NineTurnExtra + BombStep, NineTurnWaits + BombStepWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
        // The ghost levels' board: the Bomb board's frame without its bombs; ghost goals.
        ["GameGrid17norg"] = new("levels 17, 20, 32, 42, 49: nine-column turn; ghost kills; the win's 9-column sweep",
            NineTurnExtra, NineTurnWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
        // The board of levels 37 and 41 and the painting scene: a nine-column turn (its ultra clears reopen input
        // 1 s after the clear, 2.8 s after the tap, within it); colour and ghost goals and the painting.
        ["GameGrid31norg"] = new("levels 37, 41 and the painting scene: nine-column turn; colour, ghost and painting goals; the win's 9-column sweep",
            NineTurnExtra, NineTurnWaits, Drops: true, ScoreOnly: false, WinExtra: NineSweep, WinExtraWaits: NineSweepWaits),
    };

    // The win and failure sequences' fixed waits, the same for every board: after the cascade-free wait the win
    // panel opens after one panel wait, the stars start after another, 2 s pass between stars, 2 s after the last,
    // 0.5 s to the second continue button; the failure panel opens 0.5 s + 2 s after the failure.
    private const double StarGap = 2, AfterStars = 2, SecondButton = 0.5, FailFirst = 0.5, FailPanel = 2;
    private const int MaxStars = 3;

    /// <summary>Open-input seconds without a spent move after which the bot plays for progress.</summary>
    public const double StallOpenSeconds = 3;

    /// <summary>Unproductive turns in a row after which the bot plays for progress.</summary>
    public const int StallTurns = 2;

    private readonly BoardProbe _b;
    private readonly double _f;
    private readonly int _cells;
    private readonly int _rows;
    private readonly float _gravity;

    public SoakBounds(BoardProbe board, double frame, float gravity)
    {
        _b = board;
        _f = frame;
        _cells = board.Items.Length;
        _rows = board.Items.GetLength(1);
        _gravity = gravity;
        Allowance = Table.GetValueOrDefault(board.ClassName) ?? new BoardAllowance("the engine's waits only");
        Talk = board.Lesson is { } plan ? TalkWaits.Of(plan) : null;
    }

    public BoardAllowance Allowance { get; }

    /// <summary>The board's first-play lesson's waits, if it has a lesson.</summary>
    public TalkWaits? Talk { get; }

    private double W(double seconds) => seconds + 2 * _f;

    /// <summary>One glide of a ring, clockwise or back.</summary>
    public double Glide => W(_b.RotationSeconds);

    /// <summary>One piece shrinking away.</summary>
    public double Shrink => W(_b.ShootSeconds);

    /// <summary>A rebuild: every piece removed one per frame (two frames with the nested step), then the pause.</summary>
    public double Rebuild => _cells * 2 * _f + W(_b.RebuildPauseSeconds);

    /// <summary>Shooting n pieces in runs of at least the shortest run, with the pause after each run.</summary>
    public double Shots(int pieces) =>
        pieces * W(_b.ShootSeconds) + Math.Ceiling(pieces / (double)_b.MinRun) * W(_b.RunGapSeconds);

    /// <summary>
    /// A turn from the accepted tap until input reopens: the glide and, without a run, the glide back, the
    /// pieces it shot, the end-of-turn wait and a rebuild if one ran.
    /// </summary>
    public double Turn(int piecesShot, bool rebuilt) =>
        2 * _f + 2 * Glide + Shots(piecesShot) + W(_b.TurnEndSeconds) + (rebuilt ? Rebuild : 0) +
        Allowance.TurnExtra + Allowance.TurnExtraWaits * 2 * _f + (Allowance.Drops ? Fall : 0);

    /// <summary>Longest fall of a piece: one made at its row number in world units falls at most that far.</summary>
    public double Fall => Math.Sqrt(2 * _rows / _gravity) + 2 * _f;

    /// <summary>Longest a board with no run being shot and no rebuild may have a column not at rest: two glides, then the fall.</summary>
    public double Unsettled => 2 * Glide + Fall;

    /// <summary>Longest the bot takes to act once it has a reason to.</summary>
    public double BotLatency => (SoakBot.MaxGapFrames + 2) * _f;

    private double UnproductiveTurn => BotLatency + Turn(0, rebuilt: true);

    private double HintWait => W(_b.HintSeconds) + SoakBot.HintGraceSeconds + BotLatency;

    /// <summary>
    /// Longest from one spent move to the next while play is open: the bot's turns without a run before it stalls
    /// (at most <see cref="StallTurns"/>, with at most <see cref="StallOpenSeconds"/> of open input between them),
    /// then the wait for the board's hint; a board without a move shows none, so the bot turns a centre (one more
    /// turn, which rebuilds the board) and waits for the hint again; then the hinted turn itself. The pieces shot
    /// are counted once for the whole level in <see cref="End"/>.
    /// </summary>
    public double Move => StallTurns * UnproductiveTurn + StallOpenSeconds + HintWait + UnproductiveTurn + HintWait + Turn(0, rebuilt: true);

    /// <summary>
    /// From the first open input to the level's end: every move left, plus every piece shot before the goal is met.
    /// On a board won by its score the score rises by the board's score value a piece, so fewer than goal / value
    /// pieces are shot before it. On a board with another goal the level ends at the latest when the moves run out;
    /// the pieces shot so far and the turns that spent no move (a bonus used, a push), each bounded by
    /// <see cref="Turn"/>, are added as the play makes them.
    /// </summary>
    public double End(int movesLeft, int piecesShot, double turnsWithoutMove) =>
        movesLeft * Move + (Allowance.ScoreOnly
            ? Shots(_b.Level is { } level ? (int)Math.Ceiling(level.ScoreGoal / (double)_b.ScoreValue) : 0)
            : Shots(piecesShot) + turnsWithoutMove);

    /// <summary>
    /// The extra-moves offer's stand: the bot stalls on the closed input, then presses decline (or a buy's panel
    /// slides away); at most once an attempt.
    /// </summary>
    public double Offer => StallOpenSeconds + BotLatency + W(ExtraMovesOffer<GameGrid>.SlideSeconds) + W(FailFirst);

    /// <summary>From the first frame after a win with no run being shot until both continue buttons show.</summary>
    public double Win =>
        W(_b.WinWaitSeconds) + 2 * W(_b.WinPanelSeconds) + (MaxStars - 1) * W(StarGap) + W(AfterStars) + W(SecondButton) + 2 * _f +
        Allowance.WinExtra + Allowance.WinExtraWaits * 2 * _f;

    /// <summary>From the first frame after a failure with no run being shot until the failure panel shows.</summary>
    public double Failure => W(FailFirst) + W(FailPanel) + 2 * _f;

    /// <summary>From the start until input first opens on a scene without a talk: the start-up input delay.</summary>
    public double StartDelay(double elapsed) => elapsed + W(_b.StartDelayLeft);

    /// <summary>
    /// From the start until input first opens when the talk runs: the speech, the bot's guided tap, then the
    /// closing phase or the guided turn (when its rebuild holds input); a skip after the guided tap instead waits
    /// its fixed waits around the guided move. An early skip opens sooner than both.
    /// </summary>
    public double TalkStart(TalkWaits talk, double? skippedAt, int piecesShot, bool rebuilt)
    {
        double speech = talk.Speech + talk.SpeechWaits * 2 * _f;
        double closing = talk.Closing + talk.ClosingWaits * 2 * _f;
        double sat = speech + (talk.Arms || talk.Pair ? 2 : 1) * BotLatency + Math.Max(closing, Turn(piecesShot, rebuilt));
        return skippedAt is { } s ? Math.Max(sat, s + talk.LateSkip + 4 * _f + Turn(piecesShot, rebuilt)) : sat;
    }
}
