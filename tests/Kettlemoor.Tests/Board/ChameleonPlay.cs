/*
 * Gives the tests a plain handle on a board whose class is generic. Enter looks up the board class
 * for the level, closes Play<T> over it by reflection and returns it as the abstract type. The
 * constructor stores progress and boosters, boots the scene, holds the timers and runs out the
 * start delay, in that order. After that, members forward to the board, to its modules or to the
 * static fields of HexBoard<T>. Since those fields and the score are static, a test disposes one
 * play before it enters another.
 */
using System.Collections;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Board;

/// <summary>
/// A later play of level 7 or 8 driven headlessly, seen through one face whatever its board class, so that one test
/// covers both boards. The timers are held (due times far ahead) until a test lets them run.
/// </summary>
internal abstract class ChameleonPlay : IDisposable
{
    public const int Level7 = 7;
    public const int Level8 = 8;

    public abstract Driver D { get; }
    public abstract int Level { get; }
    public abstract GridItem[,] Items { get; }
    public abstract bool CanPlay { get; set; }
    public abstract bool InputOpen { get; }
    public abstract int Chamcount { get; set; }
    public abstract bool Goal2 { get; }
    public abstract bool Finished { get; }
    public abstract bool TurnRuns { get; }
    public abstract bool Rebuilding { get; }
    public abstract bool Recycling { get; }
    public abstract bool Pushing { get; }
    public abstract bool Using { get; }
    public abstract Sprite? Skin(int colour);
    public abstract string ChamText { get; }
    public abstract Sprite? ChamTick { get; }
    public abstract Sprite? TickDa { get; }
    public abstract int StarsEarned { get; }
    public abstract bool OffersMove();
    public abstract void CheckForMove();
    public abstract Sequence StartSequence(IEnumerator steps);
    public abstract IEnumerator ShootRunThrough(int x, int y);
    public abstract IEnumerator Rebuild();
    public abstract void RunTimers(bool recycle = true, bool push = true);
    public abstract void Retry();
    public abstract void Quit();
    public abstract void Next();
    public abstract Button NextButton { get; }
    public abstract Button RetryButton { get; }
    public abstract string ResultTitle { get; }
    public abstract (int x, int y)? CentreWithRun();

    public GridItem At(int x, int y) => Items[x, y];

    public void Tap(int x, int y) => D.Press(At(x, y).GameObject);

    /// <summary>
    /// Paints every live cell by (x + y) mod 3 (no run anywhere, none after a column drop), then the given column
    /// from row 1 up with the given kinds.
    /// </summary>
    public void Paint(int column = -1, params int[] fromRow1)
    {
        // The bounds cover 7 columns and rows 0 to 9. Dead cells are skipped because a new id
        // would turn them into ordinary pieces.
        for (int x = 0; x < 7; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                if (At(x, y).id != PieceKind.DeadCell)
                {
                    // Neighbours in a row or column differ by one step: column 3 reads 1, 2, 0 in
                    // rows 1 to 3. Removing one piece shifts the pattern without lining up equals.
                    // Only the id changes here, not the sprite.
                    At(x, y).id = (x + y) % 3;
                }
            }
        }

        for (int i = 0; i < fromRow1.Length; i++)
        {
            // The first kind goes to row 1, and dead cells are not skipped here, so the column
            // must be live wherever a kind is given. With no kinds the loop does not run, and the
            // default column of -1 is never used as an index.
            At(column, i + 1).id = fromRow1[i];
        }
    }

    /// <summary>Runs frames until the condition holds; returns the seconds it took.</summary>
    public double SecondsUntil(Func<bool> condition, double max = 30)
    {
        double start = D.Time;
        Assert.True(D.RunUntil(condition, max), "condition not reached in time");
        return D.Time - start;
    }

    public abstract void Dispose();

    /// <summary>A later play (both progress counters at the level) with the start delay run out and the timers held.</summary>
    public static ChameleonPlay Enter(int level, ulong seed = 1, int m1on = 0, int m2on = 0, int? wlvlcomp = null, int lives = 5)
    {
        try
        {
            // The arguments are matched to the constructor at run time, so their order and types
            // must follow it exactly; a mismatch compiles and fails here. A null wlvlcomp is
            // passed on as null and falls back to the level.
            return (ChameleonPlay)Activator.CreateInstance(
                typeof(Play<>).MakeGenericType(LevelHarness.BoardClassOf(level)), level, seed, m1on, m2on, wlvlcomp, lives)!;
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Reflection wraps whatever the constructor throws. Rethrowing the inner exception
            // this way keeps its stack trace, so a failed assertion during boot reads as itself.
            // The throw below is not reached but satisfies the compiler.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }

    private sealed class Play<T> : ChameleonPlay
        where T : HexBoard<T>
    {
        private readonly BoardHarness<T> h;

        public Play(int level, ulong seed, int m1on, int m2on, int? wlvlcomp, int lives)
        {
            Level = level;
            h = BoardHarness<T>.Fresh(wlvlcomp ?? level, level, lives, seed);
            InventoryScript.m1on = m1on;
            InventoryScript.m2on = m2on;
            // Boosters are saved after Fresh has set up the state and before Boot, so the level
            // starts with them both in memory and on file.
            InventoryScript.SaveShop();
            h.D.Boot(LevelCatalogue.Level(level)!.BuildIndex);
            // The timers belong to the booted board, so they can be held only now, and they must
            // be held before time advances or a check could start during the delay.
            Hold();
            h.D.Advance(1.6);
        }

        private T B => h.Board;
        private ChameleonBonus<T> C => B.Modules.OfType<ChameleonBonus<T>>().Single();
        private ChameleonTimers<T> Timers => B.Modules.OfType<ChameleonTimers<T>>().Single();
        /// <summary>
        /// A board may carry several count goals, so this takes the first one that ends the level.
        /// The Single calls above throw if a module is missing or doubled.
        /// </summary>
        private CountGoal<T> ChamGoal => B.Modules.OfType<CountGoal<T>>().First(g => g.Ends);

        private void Hold()
        {
            Timers.bb = float.MaxValue;
            Timers.bb2 = float.MaxValue;
        }

        public override Driver D => h.D;
        public override int Level { get; }
        public override GridItem[,] Items => HexBoard<T>._items;
        /// <summary>
        /// Statics of a generic class exist once per type argument, so the flag of one board class
        /// is separate from that of another.
        /// </summary>
        public override bool CanPlay { get => HexBoard<T>.canPlay; set => HexBoard<T>.canPlay = value; }
        public override bool InputOpen => B.InputOpen;
        public override int Chamcount { get => C.chamcount; set => C.chamcount = value; }
        public override bool Goal2 => B.goalReached;
        public override bool Finished => HexBoard<T>.lvlfinished;
        public override bool TurnRuns => B.Turn.Runs;
        public override bool Rebuilding => B.rebuilding;
        public override bool Recycling => Timers.Recycling;
        public override bool Pushing => Timers.chaming;
        public override bool Using => C.Using;
        public override Sprite? Skin(int colour) => C.Skins[colour];
        public override string ChamText => ChamGoal.text!.Value;
        public override Sprite? ChamTick => ChamGoal.tick!.Sprite;
        public override Sprite? TickDa => B.tickDa;
        public override int StarsEarned => B.starsEarned;
        public override bool OffersMove() => C.GiveMeHint220();
        public override void CheckForMove() => B.CheckForMove();
        public override Sequence StartSequence(IEnumerator steps) => B.StartSequence(steps);
        /// <summary>
        /// The run is worked out when this method is called, not when the sequence takes its first
        /// step, so the board must be painted beforehand.
        /// </summary>
        public override IEnumerator ShootRunThrough(int x, int y) => B.ShootRun(B.GetMatchInformation(At(x, y)));
        public override IEnumerator Rebuild() => B.Probieren();
        public override void Retry() => B.RetryButton();
        public override void Quit() => B.QuitButton2();
        public override void Next() => B.ContinueBtnToNext();
        public override Button NextButton => B.conttonext2;
        public override Button RetryButton => B.retry;
        public override string ResultTitle => B.complvlda.Value;
        public override (int x, int y)? CentreWithRun() => BoardHarness<T>.CentreWithRun(B);

        public override void RunTimers(bool recycle = true, bool push = true)
        {
            // Both timers are held again first, so one released by an earlier call does not stay
            // released when the caller asks for the other alone.
            Hold();
            if (recycle)
            {
                Timers.bb = 0f;
            }

            if (push)
            {
                Timers.bb2 = 0f;
            }
        }

        public override void Dispose() => h.Dispose();
    }
}
