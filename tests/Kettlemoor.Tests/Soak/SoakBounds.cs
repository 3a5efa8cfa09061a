namespace Kettlemoor.Tests.Soak;

/// <summary>What a board class needs beyond the engine's own waits; one row per board class in <see cref="SoakBounds.Table"/>.</summary>
/// <param name="Why">Where the row's numbers come from.</param>
/// <param name="TurnExtra">Seconds a turn of this board may take beyond the engine's turn (its own mechanic's waits).</param>
/// <param name="Talk">The first-play talk's waits, for the scenes of the board that have a talk (a skip button).</param>
internal sealed record BoardAllowance(string Why, double TurnExtra = 0, TalkWaits? Talk = null);

/// <param name="Speech">From scene start until the talk takes the guided tap.</param>
/// <param name="SpeechWaits">How many waits the speech is made of (each may end up to two frames late).</param>
/// <param name="Closing">From the guided tap until the closing phase opens play.</param>
/// <param name="ClosingWaits">How many waits or countdowns the closing phase is made of.</param>
/// <param name="LateSkip">The fixed waits around the guided move's cascade after a skip made after the guided tap.</param>
internal sealed record TalkWaits(double Speech, int SpeechWaits, double Closing, int ClosingWaits, double LateSkip);

/// <summary>
/// The longest each stage of a play may take, built from the board's own waits (read off the live board, so a
/// board's overrides count) and the bot's pacing. A wait of d seconds ends in the first frame at or after d and a
/// sequence resumes in the frame its inner wait ends, so each wait is allowed d plus two frames.
/// </summary>
internal sealed class SoakBounds
{
    /// <summary>
    /// The board classes' own allowances. A board class that is not listed is soaked with the engine's waits alone;
    /// a board that adds waits of its own (a bomb's step, a boss's respawn, a level timer) adds its row here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, BoardAllowance> Table = new Dictionary<string, BoardAllowance>
    {
        // Levels 1-2 add no wait to a turn. Level 1's talk: the character's first speech is 22 + 33 mouth steps
        // of 0.15 s with a 3.2 s pause between them (11.45 s in 56 waits) before the guided tap is taken; the
        // closing phase then counts down 9.5 s before the head-up texts and 0.3 s more before play opens (9.8 s
        // in two countdowns); a skip after the guided tap waits 2 s, then for the guided move's cascade, then 2 s
        // more (4 s around the cascade).
        ["GameGrid"] = new("levels 1-2",
            Talk: new TalkWaits(Speech: 11.45, SpeechWaits: 22 + 33 + 1, Closing: 9.8, ClosingWaits: 2, LateSkip: 4)),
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
    }

    public BoardAllowance Allowance { get; }

    private double W(double seconds) => seconds + 2 * _f;

    /// <summary>One glide of a ring, clockwise or back.</summary>
    public double Glide => W(_b.RotationSeconds);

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
        2 * _f + 2 * Glide + Shots(piecesShot) + W(_b.TurnEndSeconds) + (rebuilt ? Rebuild : 0) + Allowance.TurnExtra;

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
    /// From the first open input to the level's end: every move left, plus every piece shot before the goal is met
    /// (the score rises by the board's score value a piece, so fewer than goal / value pieces are shot before it).
    /// </summary>
    public double End(int movesLeft) =>
        movesLeft * Move + Shots(_b.Level is { } level ? (int)Math.Ceiling(level.ScoreGoal / (double)_b.ScoreValue) : 0);

    /// <summary>From the first frame after a win with no run being shot until both continue buttons show.</summary>
    public double Win =>
        W(_b.WinWaitSeconds) + 2 * W(_b.WinPanelSeconds) + (MaxStars - 1) * W(StarGap) + W(AfterStars) + W(SecondButton) + 2 * _f;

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
        double sat = speech + BotLatency + Math.Max(closing, Turn(piecesShot, rebuilt));
        return skippedAt is { } s ? Math.Max(sat, s + talk.LateSkip + 4 * _f + Turn(piecesShot, rebuilt)) : sat;
    }
}
