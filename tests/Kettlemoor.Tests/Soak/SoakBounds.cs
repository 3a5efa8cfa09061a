namespace Kettlemoor.Tests.Soak;

/// <summary>What a board needs beyond the engine's own waits, derived from the modules serving its level.</summary>
/// <param name="TurnExtra">Seconds a turn may take beyond the engine's turn: the longest module's own kind of turn,
/// then every module's step after the turn.</param>
/// <param name="TurnExtraWaits">How many waits the extra is made of (each may end up to two frames late).</param>
/// <param name="Drops">A turn of the board may end with a column dropping under a piece taken out (the longest fall).</param>
/// <param name="WinExtra">Seconds the win may take before its panel beyond the engine's waits (a level-end sweep).</param>
/// <param name="WinExtraWaits">How many waits the win's extra is made of.</param>
/// <param name="ScoreOnly">The level is won by its score alone and every turn spends a move, so the pieces shot
/// before the end are bounded by the score goal; otherwise the end follows from the moves and from the turns the
/// play actually took.</param>
internal sealed record BoardAllowance(double TurnExtra, int TurnExtraWaits, bool Drops, bool ScoreOnly, double WinExtra, int WinExtraWaits)
{
    /// <summary>The allowance of the probed board at a frame length: a turn is one module's kind at a time.</summary>
    public static BoardAllowance Of(BoardProbe board, double frame)
    {
        ModuleWaits turn = board.ModuleTurnWaits.DefaultIfEmpty(ModuleWaits.None).MaxBy(w => w.Bound(frame));
        ModuleWaits step = board.ModuleStepWaits.Aggregate(ModuleWaits.None, (a, b) => a + b);
        ModuleWaits win = board.ModuleWinWaits.Aggregate(ModuleWaits.None, (a, b) => a + b);
        return new(turn.Seconds + step.Seconds, turn.Count + step.Count, board.DropsColumns, board.ScoreOnly, win.Seconds, win.Count);
    }
}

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
        Speech: plan.Mouth.FirstTalkSeconds,
        SpeechWaits: plan.Mouth.OpeningSteps + plan.Mouth.SecondSteps + 1,
        Closing: plan.ClosingSeconds + plan.OpenAfterClosingSeconds,
        ClosingWaits: 2,
        LateSkip: plan.SkipWait.SettlesAfterGuidedTap ? 2 + 2 : plan.SkipWait.Seconds,
        Arms: plan.Taught != BackFreeMoveSet.None,
        Pair: plan.Partner is not null);
}

/// <summary>
/// The longest each stage of a play may take, built from the board's own waits and its modules' declared waits
/// (read off the live board, so a board's overrides count) and the bot's pacing. A wait of d seconds ends in the first frame at or after d and a
/// sequence resumes in the frame its inner wait ends, so each wait is allowed d plus two frames.
/// </summary>
internal sealed class SoakBounds
{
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
        Allowance = BoardAllowance.Of(board, frame);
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

    /// <summary>A rebuild: every piece removed one per frame, twice that for the sweep that takes a piece a bomb step carried behind the removal, then its own waits.</summary>
    public double Rebuild => _cells * 2 * _f + _b.RebuildWaits.Bound(_f);

    /// <summary>Shooting n pieces in runs of at least the shortest run, with the pause after each run.</summary>
    public double Shots(int pieces) =>
        pieces * W(_b.ShootSeconds) + Math.Ceiling(pieces / (double)_b.MinRun) * W(_b.RunGapSeconds);

    /// <summary>
    /// A turn from the accepted tap until input reopens: the glide and, without a run, the glide back, the
    /// pieces it shot, the end-of-turn wait and a rebuild if one ran; on a desert level also the storm's hold.
    /// </summary>
    public double Turn(int piecesShot, bool rebuilt) =>
        2 * _f + 2 * Glide + Shots(piecesShot) + W(_b.TurnEndSeconds) + (rebuilt ? Rebuild : 0) +
        Allowance.TurnExtra + Allowance.TurnExtraWaits * 2 * _f + (Allowance.Drops ? Fall : 0) + StormHold;

    private StormScene? Storm => _b.Level is { } level ? StormScenes.Of(level.SceneName) : null;

    /// <summary>A storm stage's run on a desert level: nine waits of 0.25 s.</summary>
    public double Stage => Storm is { Desert: true } ? DesertStormManager2.StageSeconds + DesertStormManager2.Bursts * 2 * _f : 0;

    /// <summary>
    /// Longest the storm holds input on a desert level: the weapon (the bot presses it as a play button) drains the
    /// meter a step every 0.5 s, then the clearing's replays run a stage's time. The meter stands at most at its
    /// scene's start, two more after level 41's warning. A stage that a move starts is shorter.
    /// </summary>
    public double StormHold => Storm is { Desert: true } storm
        ? (storm.Meter + (storm.WarningEntry is null ? 0 : 2)) * (DesertStormManager2.DrainStepSeconds + 2 * _f) + Stage
        : 0;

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
    /// From the first open input to the level's end on a board with a level timer: the seconds then left and the
    /// frame in which the time drops below 0 (infinite without a timer).
    /// </summary>
    public double Clock(double secondsLeft) => secondsLeft + 2 * _f;

    /// <summary>
    /// The extra-moves offer's stand: the bot stalls on the closed input, then presses decline (or a buy's panel
    /// slides away); at most once an attempt.
    /// </summary>
    public double Offer => StallOpenSeconds + BotLatency + W(ExtraMovesOffer<GameGrid>.SlideSeconds) + W(FailFirst);

    /// <summary>From the first frame after a win with no run being shot until both continue buttons show.</summary>
    public double Win =>
        W(_b.WinWaitSeconds) + W(_b.WinPanelWaitSeconds) + W(_b.WinPanelSeconds) + (MaxStars - 1) * W(StarGap) + W(AfterStars) + W(SecondButton) + 2 * _f +
        Allowance.WinExtra + Allowance.WinExtraWaits * 2 * _f;

    /// <summary>
    /// From the first frame after a failure with no run being shot until the failure panel shows: the loss's grace
    /// first, where the board gives one.
    /// </summary>
    public double Failure => (_b.LossGraceSeconds > 0f ? W(_b.LossGraceSeconds) : 0) + W(FailFirst) + W(FailPanel) + 2 * _f;

    /// <summary>
    /// From the start until input first opens on a scene without a talk: the start-up input delay, or the storm stage
    /// a desert level opens with and the board's steps that may come meanwhile (level 43's first spider).
    /// </summary>
    public double StartDelay(double elapsed) => Math.Max(elapsed + W(_b.StartDelayLeft), StormStart);

    private double StormStart => Stage > 0 ? Stage + 2 * _f + Allowance.TurnExtra + Allowance.TurnExtraWaits * 2 * _f : 0;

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
        return Math.Max(StormStart, skippedAt is { } s ? Math.Max(sat, s + talk.LateSkip + 4 * _f + Turn(piecesShot, rebuilt)) : sat);
    }
}
