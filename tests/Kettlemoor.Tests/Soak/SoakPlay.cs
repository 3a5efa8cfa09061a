using System.Globalization;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;
using Kettlemoor.Tests.Board;

namespace Kettlemoor.Tests.Soak;

/// <summary>How the level is entered: replayed, or for the first time with its talk sat through or skipped.</summary>
internal enum Entry
{
    Replay,
    FirstSatThrough,
    FirstSkipped,
}

/// <summary>One seeded play: the level scene, its number, the seed of the game and of the bot, and the entry.</summary>
internal sealed record SoakCase(string Scene, int Level, ulong Seed)
{
    /// <summary>The seed chooses the entry, so a (level, seed) pair names the whole play.</summary>
    public Entry Entry => (Entry)(int)(Seed % 3);

    /// <summary>
    /// Every other entry of each kind, the board is left without a move once at a random moment (its kinds
    /// repainted), so the next turn rebuilds it under the bot's taps: a board rebuilds too seldom on its own.
    /// </summary>
    public bool Drought => Seed / 3 % 2 == 0;

    /// <summary>
    /// Every other pair of those, play opens with one to three moves only, so the level is lost as often as won:
    /// with a level's own moves the bot always reaches the goal.
    /// </summary>
    public bool Scarce => Seed / 6 % 2 == 1;

    /// <summary>
    /// On every scene whose storm weapon's button may come on (the fog world's from level 33, the desert's), every
    /// other play owns storm weapons: the bot presses the weapon once at a random moment of open play (and among the
    /// level's buttons besides), so the storm drains, the fog reacts and a desert storm clears mid-play.
    /// </summary>
    public bool Armed => !AsFound && StormScenes.Of(Scene) is { Button: WeaponRule.Gate or WeaponRule.Lesson } && Seed % 2 == 1;

    /// <summary>
    /// On the fog levels, every play with the level's own moves has the bot aim at runs while input is open.
    /// </summary>
    public bool Aims => !AsFound && FogScenes.Of(Scene) is not null && !Scarce;

    /// <summary>
    /// Every other armed aiming play presses the storm weapon as soon as play opens, as a player aiming at the goal
    /// would: a fog whose meter runs out before its first wave sends no more waves, and on some levels meets or
    /// waives its ghost goal. The other armed plays press it at a random moment.
    /// </summary>
    public bool DrainsAtOnce => Armed && Aims && Seed % 4 == 1;

    /// <summary>A kept play, played as the bot played it when it was found: owning no storm weapon, never aiming.</summary>
    public bool AsFound { get; init; }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"level {Level} ({Scene}), seed {Seed}, {Entry}{(Drought ? ", drought" : "")}{(Scarce ? ", scarce moves" : "")}{(Armed ? ", storm weapons" : "")}{(Aims ? ", aiming" : "")}{(DrainsAtOnce ? ", storm drained at once" : "")}");
}

/// <summary>What a finished play saw, for the tests' own checks.</summary>
/// <param name="Painted">The board was left without a move and nothing but rotations changed it before a rebuild, and
/// the level went on past the turn after it (a level that ended on that turn owes no rebuild).</param>
/// <param name="TurnShare">The longest turn's share of its bound.</param>
/// <param name="EndShare">The time from open play to the level's end as a share of its bound.</param>
internal sealed record SoakReport(
    bool Won, int Turns, int Rebuilds, bool Painted, int Taps, int TapsWhileShooting, int TapsWhileRebuilding, int TapsAfterEnd,
    int ButtonPresses, double Seconds, double TurnShare, double EndShare, string? Fog = null,
    int SpiderBites = 0, bool WeaponUsed = false);

/// <summary>A broken invariant, with the play and the frame that broke it.</summary>
internal sealed class SoakFault(string message) : Exception(message);

/// <summary>The bot's pacing: how long it may wait between actions, and how it plays for progress.</summary>
internal static class SoakBot
{
    /// <summary>Longest gap between two actions; half the gaps are short (a burst within ten frames).</summary>
    public const int MaxGapFrames = 90;

    /// <summary>Seconds past the hint timer after which a stalled bot that sees no hint turns a centre itself.</summary>
    public const double HintGraceSeconds = 1;

    /// <summary>Latest moment of the talk's skip, in seconds from the start.</summary>
    public const double LatestSkip = 20;

    /// <summary>Latest moment of an armed play's storm weapon, in seconds from open play.</summary>
    public const double LatestWeapon = 20;

    /// <summary>Seconds the bot keeps tapping after the result panel has shown.</summary>
    public const double TailSeconds = 2;
}

/// <summary>
/// Plays one level headlessly with a bot that taps random live cells (and now and then the scene's play buttons)
/// at random moments, before, during and after turns, rebuilds and the level's end, and checks the board after
/// every frame. Throws <see cref="SoakFault"/> naming the play and the frame at the first broken invariant.
/// </summary>
internal sealed class SoakPlay
{
    private const double Epsilon = 1e-3;

    private readonly SoakCase _case;
    private readonly Driver _d;
    private readonly Random _rng;
    private BoardProbe _b = null!;
    private SoakBounds _bounds = null!;
    private FogWatch? _fog;
    private IBossCount? _bosses;
    private bool _wasQuiet;
    private DesertStormManager2? _storm;
    private GameGrid12org.Spider? _spider;
    private bool _wasBitten;
    private int _bites;

    // when the storm weapon was used before play first opened (the press a weapon lesson waits for)
    private double? _weaponUsedAt;

    // when an armed play presses the storm weapon, once its button takes the press
    private double? _weaponAt;

    // the board's shape as first seen
    private int _w, _h;
    private bool[,] _dead = new bool[0, 0];
    private Vector3[,]? _rest;
    private Vector3 _pieceScale;

    // the bot
    private int _nextAction;
    private double? _skipAt;
    private bool _skipped;
    private int _taps, _tapsShooting, _tapsRebuilding, _tapsAfterEnd, _buttons;
    private int _unproductiveTurns;
    private double _openIdle, _closedIdle, _stalledFor;
    private double? _droughtAt;
    private bool _painted;

    // A rotation only moves the painted pieces about; a kept FreeMove (armed before or after the drought), a push, a
    // re-roll or a bonus changes the board the drought left, which may then offer a move: no rebuild is owed then.
    private bool _droughtSpoilt;
    private string? _paintedKinds;

    private string Kinds() => string.Concat(LiveCells().Select(c => _b.Items[c.x, c.y].id).Order().Select(k => (char)('A' + k)));

    // The turn after the drought may end the level (its last move spent, a Bomb Bandit carried onto a blast cell):
    // a level that is over owes no rebuild. Input closing after the drought and the level ending before it reopens
    // lets the play off; input reopened on the board without a move owes the rebuild as before.
    private bool _droughtTurnClosed, _droughtTurnReopened, _endedUnrebuilt;

    private void FollowDrought(bool canPlay, bool ended)
    {
        if (!_painted || _droughtSpoilt || _rebuilds > 0)
        {
            return;
        }

        if (_b.Quiet && Kinds() != _paintedKinds)
        {
            _droughtSpoilt = true;
        }

        _droughtTurnReopened |= _droughtTurnClosed && canPlay;
        _droughtTurnClosed |= !canPlay;
        _endedUnrebuilt |= ended && _droughtTurnClosed && !_droughtTurnReopened;
    }
    private int _rebuilds;
    private bool _wasRebuilding;

    // the play's stages
    private int _logSeen;
    private double _unsettled;
    private double? _firstInput;
    private double? _turnStart;

    // Input has closed for a turn and not reopened, the level not ended; unlike the turn's timing (given up once the
    // moves are spent, when the extra-moves offer may wait on the player), it lasts while the last turn's own
    // sequences (the bomb step) still run, also after a loss the bomb step brought.
    private bool _inTurn;
    private bool _wasEnded;
    private int _turnScore, _turnMoves, _turns;
    private bool _turnRebuilt, _rebuiltBeforeInput;
    private double? _calmAfterEnd, _panelAt;
    private double _turnShare, _endShare;
    private bool _prevCanPlay;
    private bool _wasHeld;
    private bool _talk;

    private SoakPlay(SoakCase c, Driver driver)
    {
        _case = c;
        _d = driver;
        _rng = new Random(unchecked((int)c.Seed * 7919 + c.Level));
    }

    private double Now => _d.Time;

    private double F => _d.FrameTime;

    /// <summary>
    /// Plays the case on a driver the caller has made and stored progress in; <paramref name="boot"/> opens the
    /// level scene. Returns what the play saw, or throws <see cref="SoakFault"/>.
    /// </summary>
    public static SoakReport Run(SoakCase c, Driver driver, Action boot)
    {
        var play = new SoakPlay(c, driver);
        play.Guard(boot);
        return play.Play();
    }

    private SoakReport Play()
    {
        _b = BoardProbe.Find(_d) ?? throw Fault("the scene has no board");
        _fog = FogWatch.Find(_d);
        _bosses = (_b.Board.GetType().GetProperty("Modules")?.GetValue(_b.Board) as System.Collections.IEnumerable)?.OfType<IBossCount>().FirstOrDefault();
        _storm = _d.Find(nameof(DesertStormManager2))?.GetComponent<DesertStormManager2>();
        _spider = _b.Board is GameGrid12org hostageBoard && _b.Level is { } level && hostageBoard.Spiders.Serves(level.Number) ? hostageBoard.Spiders : null;
        _bounds = new SoakBounds(_b, F, _d.Runtime.Options.Gravity);
        LearnShape();
        _talk = _b.SkipButton(_d) is { } skipButton && skipButton.GameObject.ActiveInHierarchy;
        if (_case.Entry == Entry.FirstSkipped)
        {
            _skipAt = 0.5 + _rng.NextDouble() * (SoakBot.LatestSkip - 0.5);
        }

        CheckFrame();
        double start = Now;
        while (true)
        {
            Act();
            Guard(_d.Frame);
            CheckFrame();
            if (Track())
            {
                break;
            }
        }

        return new SoakReport(_b.Won, _turns, _rebuilds, _painted && !_droughtSpoilt && !_endedUnrebuilt, _taps, _tapsShooting, _tapsRebuilding, _tapsAfterEnd, _buttons, Now - start, _turnShare, _endShare,
            _fog is { } fog ? $"{fog.Flights} flights, {fog.Waves} waves, {fog.Shuffles} shuffles" : null,
            _bites, _storm is { weaponUsed: true });
    }

    // ---- the bot ----

    private void Act()
    {
        if (_skipAt is { } at && !_skipped && Now >= at)
        {
            _skipped = true;
            if (_b.SkipButton(_d) is { } skip)
            {
                Press(skip.GameObject);
            }
        }

        if (_droughtAt is { } dry && !_painted && Now >= dry && _b.CanPlay && _b.Quiet && _unsettled == 0)
        {
            _painted = true;
            Paint(LevelEndTests.NoMove);
            _paintedKinds = Kinds();
            _droughtSpoilt = _b.SpecialMoveArmed;
        }

        if (_d.Runtime.FrameCount < _nextAction)
        {
            return;
        }

        if (_weaponAt is { } weaponAt && Now >= weaponAt && !_b.Finished && _storm is { weaponUsed: false, burqButton: { Interactable: true } weapon } &&
            weapon.GameObject.ActiveInHierarchy)
        {
            _buttons++;
            _droughtSpoilt |= _painted;
            Press(weapon.GameObject);
            _nextAction = _d.Runtime.FrameCount + _rng.Next(0, SoakBot.MaxGapFrames);
            return;
        }

        _nextAction = _d.Runtime.FrameCount + (_rng.Next(2) == 0 ? _rng.Next(0, 10) : _rng.Next(10, SoakBot.MaxGapFrames));
        if (Stalled && !_b.Finished)
        {
            PlayForProgress();
            return;
        }

        double roll = _rng.NextDouble();
        IReadOnlyList<Button> buttons = _b.PlayButtons(_d);
        if (roll < 0.08 && buttons.Count > 0)
        {
            _buttons++;
            _droughtSpoilt |= _painted;
            Press(buttons[_rng.Next(buttons.Count)].GameObject);
        }
        else if (roll < 0.12 && Attention() is { } shown)
        {
            Tap(shown);
        }
        else if (Aims && _b.CanPlay && _b.Quiet && _unsettled == 0 && SoakAim.Best(_b, BackMoveButton() is not null) is { } aim)
        {
            // A BackMove is armed by its button first; the tap follows at the bot's next action.
            if (aim.back && !_b.SpecialMoveArmed && BackMoveButton() is { } back)
            {
                _buttons++;
                Press(back.GameObject);
            }
            else
            {
                Tap(_b.Items[aim.x, aim.y]);
            }
        }
        else
        {
            TapRandom(centresOnly: false);
        }
    }

    /// <summary>
    /// The bot has made no progress for a while: it taps the piece the board points at (the hint's spinning
    /// piece, or the talk's pulsing one); with none in sight long after the hint timer, it turns a centre itself.
    /// </summary>
    private void PlayForProgress()
    {
        if (_b.OfferOpen && _b.OfferDecline(_d) is { } decline)
        {
            Press(decline.GameObject);
        }
        else if (_firstInput is null && _b.TaughtButton is { } taught && taught.GameObject.ActiveInHierarchy && taught.Interactable && !_b.TaughtArmed)
        {
            Press(taught.GameObject);
        }
        else if (_firstInput is null && _b.WeaponLessonWaits && _storm?.burqButton is { Interactable: true } weapon && weapon.GameObject.ActiveInHierarchy)
        {
            // A talk that teaches the storm weapon goes on only once it is used.
            Press(weapon.GameObject);
        }
        else if (Attention() is { } shown)
        {
            Tap(shown);
        }
        else if (_b.CanPlay && _stalledFor > _b.HintSeconds + SoakBot.HintGraceSeconds)
        {
            TapRandom(centresOnly: true);
            _stalledFor = 0;
        }
    }

    private bool Stalled =>
        _unproductiveTurns >= SoakBounds.StallTurns || _openIdle >= SoakBounds.StallOpenSeconds || _closedIdle >= SoakBounds.StallOpenSeconds;

    /// <summary>
    /// The piece the board draws the eye to: one turned by the hint's spin, or the one lit on a dimmed board (most
    /// pieces dim; a single piece left a shade off full after a lesson's pulse draws no eye).
    /// </summary>
    private GridItem? Attention()
    {
        GridItem? brightest = null;
        float bright = -1f, dimmest = 2f;
        int dim = 0, live = 0;
        foreach ((int x, int y) in LiveCells())
        {
            GridItem p = _b.Items[x, y];
            if (!GameObject.Exists(p.GameObject))
            {
                continue;
            }

            if (MathF.Abs(p.Transform.Rotation.w) < 0.999f)
            {
                return p;
            }

            // A ghost's tint is its own, not a dimming (level 37 starts with most of its board ghosts).
            if (Ghosts.IsGhost(p))
            {
                continue;
            }

            float a = p.GetComponent<SpriteRenderer>()?.Color.a ?? 1f;
            // Of two lit pieces (a combination lesson's pair) the one not tapped last: a tap on it again drops the first.
            if (a > bright || (a == bright && brightest == _lastTapped))
            {
                (brightest, bright) = (p, a);
            }

            live++;
            dim += a < 0.99f ? 1 : 0;
            dimmest = MathF.Min(dimmest, a);
        }

        return 2 * dim > live && bright > dimmest + 0.05f ? brightest : null;
    }

    /// <summary>
    /// Repaints the live pieces' kinds (not their looks); the pieces stay where they are. Hostages keep theirs: a
    /// hostage painted into a bandit is a hostage lost, which would end the level, not leave it without a move.
    /// </summary>
    private void Paint(Func<int, int, int> kind)
    {
        foreach ((int x, int y) in LiveCells().Where(c => !PieceKind.IsHostage(_b.Items[c.x, c.y].id)))
        {
            _b.Items[x, y].id = kind(x, y);
        }
    }

    // An aiming play taps at runs whenever the board is at rest with input open, so that the fog's goals are met and
    // its levels won: a bot tapping at random never wins them.
    private bool Aims => _case.Aims && _fog is not null;

    // The BackMove's button, while the level grants BackMoves and it can be pressed.
    private Button? BackMoveButton() =>
        BMleft.movesleft > 0 ? _b.PlayButtons(_d).FirstOrDefault(b => b.GameObject.Name == "backmovebtn" && b.Interactable) : null;

    private void TapRandom(bool centresOnly)
    {
        var cells = LiveCells().Where(c => !centresOnly || _b.IsCentre(c.x, c.y)).ToList();
        if (cells.Count > 0)
        {
            (int x, int y) = cells[_rng.Next(cells.Count)];
            Tap(_b.Items[x, y]);
        }
    }

    private GridItem? _lastTapped;

    private void Tap(GridItem piece)
    {
        _lastTapped = piece;
        _taps++;
        _tapsShooting += _b.Shooting ? 1 : 0;
        _tapsRebuilding += _b.Rebuilding ? 1 : 0;
        _tapsAfterEnd += _b.Finished ? 1 : 0;
        Press(piece.GameObject);
    }

    // The press reaches the object in the next frame's presses step, wherever the board has moved it by then.
    private void Press(GameObject target) => _d.Runtime.Enqueue(() => _d.Runtime.PressObject(target));

    // ---- per-frame invariants ----

    private void LearnShape()
    {
        GridItem[,] items = _b.Items;
        (_w, _h) = (items.GetLength(0), items.GetLength(1));
        _dead = new bool[_w, _h];
        for (int x = 0; x < _w; x++)
        {
            for (int y = 0; y < _h; y++)
            {
                _dead[x, y] = _b.Layout.IsDead(x, y);
            }
        }

        if (LiveCells().Count() == 0)
        {
            throw Fault("the board has no live cell");
        }
    }

    private IEnumerable<(int x, int y)> LiveCells()
    {
        for (int x = 0; x < _w; x++)
        {
            for (int y = 0; y < _h; y++)
            {
                if (!_dead[x, y])
                {
                    yield return (x, y);
                }
            }
        }
    }

    /// <summary>
    /// The board after a frame. Always: the array keeps its shape, every cell holds a piece whose cell number is
    /// the cell, no piece stands in two cells, a dead cell holds a hidden dead piece (or, during a rebuild, a
    /// removed one) and a live cell never a hidden or dead one; input is closed while a run is shot, a rebuild
    /// runs or the level has ended; the moves counter is not below 0 before the end (on a level whose moves limit its
    /// play). When no run is being shot
    /// and no rebuild runs, every live cell's piece exists and the scene holds no piece outside the array. A
    /// column whose live pieces are all at rest (under gravity, resting, unmoving, at full size) stands at the
    /// cells' positions: those of the first board at rest, which must be one column per board column, each a
    /// stack of pieces one piece high apart. A piece may be moving (a glide, a fall, shrinking away); no column
    /// may stay off rest longer than two glides and the longest fall while nothing is shot or rebuilt.
    /// </summary>
    private void CheckFrame()
    {
        if (_fog?.Check(Now, F) is { } fogFault)
        {
            throw Fault(fogFault);
        }

        GridItem[,] items = _b.Items;
        if (items.GetLength(0) != _w || items.GetLength(1) != _h)
        {
            throw Fault($"the board array changed shape to {items.GetLength(0)} x {items.GetLength(1)}");
        }

        bool quiet = _b.Quiet;
        var seen = new HashSet<GridItem>(ReferenceEqualityComparer.Instance);
        for (int x = 0; x < _w; x++)
        {
            for (int y = 0; y < _h; y++)
            {
                GridItem? p = items[x, y];
                if (p is null)
                {
                    throw Fault($"cell ({x}, {y}) is empty");
                }

                if (!seen.Add(p))
                {
                    throw Fault($"piece {p.GameObject.Name} stands in two cells, one of them ({x}, {y})");
                }

                if (p.x != x || p.y != y)
                {
                    throw Fault($"cell ({x}, {y}) holds a piece numbered ({p.x}, {p.y})");
                }

                bool exists = GameObject.Exists(p.GameObject);
                if (_dead[x, y])
                {
                    if (p.id != BoardProbe.DeadKind || (exists && p.GameObject.ActiveSelf) || (!exists && !_b.Rebuilding))
                    {
                        throw Fault($"dead cell ({x}, {y}) came alive (kind {p.id}, {(exists ? "shown" : "removed")})");
                    }

                    continue;
                }

                if (p.id == BoardProbe.DeadKind || (exists && !p.GameObject.ActiveSelf))
                {
                    throw Fault($"live cell ({x}, {y}) holds a hidden or dead piece (kind {p.id})");
                }

                if (quiet && !exists)
                {
                    throw Fault($"live cell ({x}, {y}) holds a destroyed piece while no run is shot and no rebuild runs");
                }
            }
        }

        if (quiet)
        {
            CheckNoStrayPieces(seen);
        }
        else
        {
            _strays.Clear();
        }

        if (_b.CanPlay && (_b.Rebuilding || _b.Finished || _b.Shooting))
        {
            throw Fault($"input is open {(_b.Rebuilding ? "during a rebuild" : _b.Finished ? "after the level ended" : "while a run is shot")}");
        }

        if (!_b.Finished && _b.HasMoveLimit && BoardProbe.Moves < 0)
        {
            throw Fault($"the moves counter is {BoardProbe.Moves} while the level goes on");
        }

        CheckRest(items, quiet);
        CheckBossCount(quiet);
    }

    // The board counts its bosses only when something may have changed them: on a frame at rest after a frame at rest
    // the count it keeps must be the board's, cell by cell.
    private void CheckBossCount(bool quiet)
    {
        if (_bosses is { Holds: false } bosses && quiet && _wasQuiet && bosses.Recount() is var now && now != bosses.stst22)
        {
            throw Fault($"the boss count reads {bosses.stst22} while {now} bosses stand");
        }

        _wasQuiet = quiet;
    }

    // A blast or an ultra clear refills its cells at once while the cleared pieces shrink away beside them: a
    // piece may stand outside the array for one shrink, no longer.
    private void CheckNoStrayPieces(HashSet<GridItem> inArray)
    {
        var present = new Dictionary<GridItem, double>(ReferenceEqualityComparer.Instance);
        foreach (GameObject o in _d.Scene!.Objects)
        {
            if (o.GetComponent<GridItem>() is { } p && !o.IsDestroyed && !inArray.Contains(p))
            {
                double since = present[p] = _strays.GetValueOrDefault(p, Now);
                if (Now - since > _bounds.Shrink)
                {
                    throw Fault($"piece {o.Name} is in the scene but in no cell");
                }
            }
        }

        _strays = present;
    }

    private Dictionary<GridItem, double> _strays = new(ReferenceEqualityComparer.Instance);

    private void CheckRest(GridItem[,] items, bool quiet)
    {
        // A piece shrinking away outside the array still holds up what was refilled above it. Closed input in play
        // with no move, cascade or rebuild under way is a bonus's own sequence (an ultra clear's shudder, a
        // chameleon's skin, a push) or a move's closing wait: pieces may stand off their cells by design until input
        // reopens, and the turn bound holds that stretch.
        bool bonusPlays = _firstInput is not null && !_b.CanPlay && !_b.Shooting && !_b.Rebuilding && !_b.Finished;
        bool all = _strays.Count == 0 && !bonusPlays;
        for (int x = 0; x < _w; x++)
        {
            if (!all || !ColumnAtRest(items, x))
            {
                all = false;
                continue;
            }

            if (_rest is null)
            {
                continue;
            }

            for (int y = 0; y < _h; y++)
            {
                if (!_dead[x, y] && Distance(items[x, y].Transform.Position, _rest[x, y]) > Epsilon)
                {
                    throw Fault($"the piece of cell ({x}, {y}) rests at {items[x, y].Transform.Position}, not at its cell {_rest[x, y]}");
                }
            }
        }

        if (all && quiet && _rest is null)
        {
            TakeRestPositions(items);
        }

        _unsettled = quiet && !all && !bonusPlays ? _unsettled + F : 0;
        if (_unsettled > _bounds.Unsettled)
        {
            throw Fault($"a column has not come to rest for {_unsettled:F2} s with no run shot and no rebuild (bound {_bounds.Unsettled:F2} s)");
        }
    }

    private bool ColumnAtRest(GridItem[,] items, int x)
    {
        for (int y = 0; y < _h; y++)
        {
            if (_dead[x, y])
            {
                continue;
            }

            GridItem p = items[x, y];
            if (!GameObject.Exists(p.GameObject) || p.GetComponent<Body2D>() is not { } body ||
                body.IsKinematic || !body.IsResting || body.Velocity.y != 0f ||
                (_rest is not null && Distance(p.Transform.LossyScale, _pieceScale) > Epsilon))
            {
                return false;
            }
        }

        return true;
    }

    // The first board at rest names the cells' positions; it must itself be a board: each column's pieces at one
    // x, the columns in order, each piece exactly one piece height above the one below.
    private void TakeRestPositions(GridItem[,] items)
    {
        var rest = new Vector3[_w, _h];
        float? lastX = null;
        for (int x = 0; x < _w; x++)
        {
            Vector3? below = null;
            for (int y = 0; y < _h; y++)
            {
                if (_dead[x, y])
                {
                    continue;
                }

                GridItem p = items[x, y];
                rest[x, y] = p.Transform.Position;
                float height = p.GetComponent<BoxCollider>()!.Size.y * p.Transform.LossyScale.y;
                if (below is { } b && (MathF.Abs(rest[x, y].x - b.x) > Epsilon || MathF.Abs(rest[x, y].y - b.y - height) > Epsilon))
                {
                    throw Fault($"the first board at rest is no stack: cell ({x}, {y}) at {rest[x, y]} above {b}");
                }

                if (below is null && lastX is { } lx && rest[x, y].x <= lx)
                {
                    throw Fault($"the first board at rest has column {x} left of column {x - 1}");
                }

                below = rest[x, y];
                lastX = rest[x, y].x;
                _pieceScale = p.Transform.LossyScale;
            }
        }

        _rest = rest;
    }

    private static float Distance(Vector3 a, Vector3 b) => MathF.Max(MathF.Abs(a.x - b.x), MathF.Max(MathF.Abs(a.y - b.y), MathF.Abs(a.z - b.z)));

    // ---- per-play stages ----

    /// <summary>Follows the play's stages and their bounds; true once the play is over.</summary>
    private bool Track()
    {
        bool canPlay = _b.CanPlay;
        bool ended = _b.Finished;
        _rebuilds += _b.Rebuilding && !_wasRebuilding ? 1 : 0;
        _wasRebuilding = _b.Rebuilding;
        if (_b.Rebuilding)
        {
            _turnRebuilt = true;
            _rebuiltBeforeInput |= _firstInput is null;
        }

        TrackIdle(canPlay, ended);
        TrackOffer();
        TrackFirstInput(canPlay);
        TrackTurns(canPlay, ended);
        TrackGlides();
        FollowDrought(canPlay, ended);
        _bites += _spider is { biten: true } && !_wasBitten ? 1 : 0;
        _wasBitten = _spider is { biten: true };
        _prevCanPlay = canPlay;

        if (!ended)
        {
            if (_firstInput is { } open && Now - open > EndBound)
            {
                throw Fault($"the level has not ended {Now - open:F1} s after play opened with {MovesAtFirstInput} moves (bound {EndBound:F1} s); {_b.GateState}");
            }

            return false;
        }

        if (_endShare == 0 && _firstInput is { } opened)
        {
            _endShare = (Now - opened) / EndBound;
        }

        if (_calmAfterEnd is null && !_b.Shooting)
        {
            _calmAfterEnd = Now;
        }

        if (_calmAfterEnd is { } calm && _panelAt is null)
        {
            bool won = _b.Won;
            if (won ? _b.ContinueShown : _b.FailureShown)
            {
                _panelAt = Now;
            }
            else if (Now - calm > (won ? _bounds.Win : _bounds.Failure))
            {
                throw Fault(won
                    ? $"the won level has not shown its continue buttons {Now - calm:F2} s after its last run (bound {_bounds.Win:F2} s)"
                    : $"the lost level has not shown its failure panel {Now - calm:F2} s after its last run (bound {_bounds.Failure:F2} s)");
            }
        }

        if (_panelAt is not { } panel || Now - panel < SoakBot.TailSeconds)
        {
            return false;
        }

        // The play is over once nothing moves any more; a rebuild started by the last turn may still run.
        bool settled = _b.Quiet && _unsettled == 0 && _rest is not null;
        if (!settled && Now - panel > SoakBot.TailSeconds + _bounds.Rebuild + _bounds.Unsettled)
        {
            throw Fault("the board never came to rest after the level ended");
        }

        return settled;
    }

    private int MovesAtFirstInput { get; set; }

    // The extra-moves offer opens once an attempt at 0 moves: the bot declines it when it stalls (or buys it by a
    // random press); the moves bought are played like the first ones.
    private bool _offerWasOpen, _offerSeen;
    private int _movesBought;

    private void TrackOffer()
    {
        bool open = _b.OfferOpen;
        _offerSeen |= open;
        if (_offerWasOpen && !open && BoardProbe.Moves > 0)
        {
            _movesBought += BoardProbe.Moves;
        }

        _offerWasOpen = open;
    }

    private int _scoreAtFirstInput;
    private double _turnsWithoutMove;

    private double _timerAtFirstInput = double.PositiveInfinity;

    // A level timer ends the level the frame its time runs out, whatever runs; a level whose moves limit nothing is
    // bounded by its clock alone.
    private double EndBound => Math.Min(
        _b.HasMoveLimit
            ? (_offerSeen ? _bounds.Offer : 0) +
              _bounds.End(MovesAtFirstInput + _movesBought, (BoardProbe.Score - _scoreAtFirstInput) / Math.Max(1, _b.ScoreValue), _turnsWithoutMove)
            : double.PositiveInfinity,
        _bounds.Clock(_timerAtFirstInput));

    private void TrackIdle(bool canPlay, bool ended)
    {
        if (canPlay)
        {
            _openIdle += F;
        }

        _closedIdle = !canPlay && !ended && !_b.Shooting && !_b.Rebuilding && _turnStart is null ? _closedIdle + F : 0;
        _stalledFor = Stalled ? _stalledFor + F : 0;
    }

    // A scarce play's shortened clock waits for the talk to end.
    private bool _clockPending;

    private void ShortenClock()
    {
        if (!_clockPending || _firstInput is not { } open || _b.SkipButton(_d) is { GameObject.ActiveInHierarchy: true })
        {
            return;
        }

        _clockPending = false;
        _b.TimerSeconds = 15 + _rng.Next(15);
        _timerAtFirstInput = Now - open + _b.TimerSeconds;
    }

    private void TrackFirstInput(bool canPlay)
    {
        if (_firstInput is not null)
        {
            ShortenClock();
            return;
        }

        if (_weaponUsedAt is null && _storm is { weaponUsed: true })
        {
            _weaponUsedAt = Now;
        }

        if (canPlay)
        {
            _firstInput = Now;
            _timerAtFirstInput = _b.TimerSeconds;
            if (_case.Scarce)
            {
                // A level whose moves limit nothing is made short by its clock instead, long enough still for a
                // stalled bot to wait for the hint and play it: from the end of a talk still showing, whose taps
                // the talk takes.
                if (!_b.HasMoveLimit && _b.HasTimer)
                {
                    _clockPending = true;
                    ShortenClock();
                }
                else
                {
                    BoardProbe.Moves = 1 + _rng.Next(3);
                }
            }

            if (_case.Drought)
            {
                _droughtAt = Now + _rng.NextDouble() * 30;
            }

            if (_case.Armed)
            {
                double at = Now + _rng.NextDouble() * SoakBot.LatestWeapon;
                _weaponAt = _case.DrainsAtOnce && Aims ? Now : at;
            }

            MovesAtFirstInput = BoardProbe.Moves;
            _scoreAtFirstInput = BoardProbe.Score;
            Progress();
            return;
        }

        if (_b.Finished)
        {
            throw Fault("the level ended before play ever opened");
        }

        double bound = FirstInputBound();
        if (Now > bound)
        {
            throw Fault($"input has not opened {Now:F2} s after the start (bound {bound:F2} s)");
        }
    }

    private double FirstInputBound()
    {
        bool talk = _case.Entry != Entry.Replay && _bounds.Talk is not null && _talk;
        if (_case.Entry != Entry.Replay && _talk && _b.TimedTalkSeconds is { } timed)
        {
            if (_b.TimedTalkWaits)
            {
                // The closing stage begins with the skip or with the press the talk waits for; a bot stalled in the
                // talk presses the storm weapon once its lesson has come to it, with the talk's first words.
                double pressed = _weaponUsedAt ?? _b.TimedTalkEndsSeconds + SoakBounds.StallOpenSeconds + _bounds.BotLatency;
                timed = Math.Min(_skipAt ?? double.PositiveInfinity, pressed + _b.TimedTalkClosingSeconds) + _b.TimedTalkOpenSeconds;
            }

            // The timed talk holds the start-up delay: its three waits run first (a skip only shortens them).
            return _bounds.StartDelay(F) + timed + 3 * 2 * F + (_rebuiltBeforeInput ? _bounds.Rebuild : 0);
        }

        if (!talk)
        {
            // A fog level's first cloud may come with its moves and fly before play opens.
            return _bounds.StartDelay(F) + (_rebuiltBeforeInput ? _bounds.Rebuild : 0) + FogEffectsScript.GateWaits(_case.Scene).Bound(F);
        }

        int shot = BoardProbe.Score / Math.Max(1, _b.ScoreValue);
        return _bounds.TalkStart(_bounds.Talk!, _skipAt is { } s && _skipped ? s : null, shot, _rebuiltBeforeInput);
    }

    private void TrackTurns(bool canPlay, bool ended)
    {
        if (_firstInput is null)
        {
            return;
        }

        // A tap taken with input open may start a turn in the very frame a level timer runs out: the level ends
        // under a turn that had begun.
        _inTurn = (_inTurn || (_prevCanPlay && !canPlay && ended && !_wasEnded)) && !canPlay && (!ended || !_wasEnded || _b.BombStepRunning);
        _wasEnded = ended;

        if (_prevCanPlay && !canPlay && !ended && _turnStart is null)
        {
            _turns++;
            _turnStart = Now;
            _inTurn = true;
            _turnScore = BoardProbe.Score;
            _turnMoves = BoardProbe.Moves;
            _turnRebuilt = _b.Rebuilding;
            return;
        }

        if (_turnStart is not { } start)
        {
            return;
        }

        if (canPlay)
        {
            _turnStart = null;
            _turnShare = Math.Max(_turnShare, (Now - start) / _bounds.Turn(TurnShot, _turnRebuilt));
            if (BoardProbe.Moves < _turnMoves)
            {
                Progress();
            }
            else
            {
                _unproductiveTurns++;
                _turnsWithoutMove += Now - start;
            }

            return;
        }

        if (ended || (_b.HasMoveLimit && BoardProbe.Moves <= 0))
        {
            _turnStart = null;
            return;
        }

        int shot = TurnShot;
        double bound = _bounds.Turn(shot, _turnRebuilt);
        if (Now - start > bound)
        {
            throw Fault($"input has not reopened {Now - start:F2} s after the turn started at {start:F2} s, with {BoardProbe.Moves} moves left (bound {bound:F2} s for {shot} pieces shot{(_turnRebuilt ? " and a rebuild" : "")}); {_b.GateState}");
        }
    }

    private int TurnShot => (BoardProbe.Score - _turnScore) / Math.Max(1, _b.ScoreValue);

    // A ring glides only in a turn: the pieces are held (kinematic) when a glide starts. Once play has opened, a
    // glide that starts with no turn under way means a tap got through closed input.
    private void TrackGlides()
    {
        bool held = false;
        foreach ((int x, int y) in LiveCells())
        {
            GridItem p = _b.Items[x, y];
            held |= GameObject.Exists(p.GameObject) && p.GetComponent<Body2D>() is { IsKinematic: true };
        }

        if (held && !_wasHeld && _firstInput is not null && !_inTurn)
        {
            throw Fault("a ring started to turn while input was closed");
        }

        _wasHeld = held;
    }

    private void Progress()
    {
        _unproductiveTurns = 0;
        _openIdle = 0;
        _stalledFor = 0;
    }

    // ---- faults ----

    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (SoakFault)
        {
            throw;
        }
        catch (Exception e)
        {
            throw Fault($"the frame threw {e}");
        }

        var log = _d.Log;
        for (; _logSeen < log.Count; _logSeen++)
        {
            if (log[_logSeen].Level == LogLevel.Error)
            {
                throw Fault($"error in the log: {log[_logSeen].Message}");
            }
        }
    }

    private SoakFault Fault(string what) =>
        new(string.Create(CultureInfo.InvariantCulture,
            $"{_case}, frame {_d.Runtime.FrameCount} (t = {Now:F2} s): {what}.{Environment.NewLine}" +
            $"Replay it: KETTLEMOOR_SOAK_FIRST_SEED={_case.Seed} KETTLEMOOR_SOAK_PLAYS=1 dotnet test tests/Kettlemoor.Tests -c Release --filter \"DisplayName~SoakTests&DisplayName~level: {_case.Level},\""));
}
