using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The boards of levels 9 and 10: BackMove and FreeMove with the armed boosters behind their allowances, the
/// seven-column run bonuses (a chameleon, a Spark, a SuperSpark, an ultra and a super ultra bonus by run length),
/// their column blasts and ultra clears, bonus pieces counted as moves by the no-move check, and a second goal:
/// the spark kill count. Every fresh board holds the level's guide bonus at (5, 6), recorded before the armed
/// boosters are placed; the first play's lesson ends in a guided tap on it. A level class gives only the guide
/// bonus and the run table's praise.
/// </summary>
public abstract class SparkBoard<TSelf> : HexBoard<TSelf>
    where TSelf : SparkBoard<TSelf>
{
    /// <summary>The guided cell and the cell of the bonus every fresh board holds.</summary>
    public static readonly (int x, int y) GuideCell = (5, 6);

    /// <summary>The cell the start passes to the tap handler with input shut.</summary>
    public static readonly (int x, int y) StartTapCell = (5, 5);

    /// <summary>The guided BasicMove-free lesson: its guided tap fires the guide bonus.</summary>
    public static readonly LessonPlan SparkLesson = new() { Guide = GuideCell };

    private bool advertFlagCleared;

    protected SparkBoard(string guide, IReadOnlyList<RunBonus> runTable)
    {
        Guide = guide;
        Moves = Use(new SpecialMoves<TSelf>((TSelf)this, SpecialMoveSet.Both));
        Lesson = Use(new LessonController<TSelf>((TSelf)this, SparkLesson));
        RunBonuses = Use(new RunBonuses<TSelf>((TSelf)this, runTable));
        Blast = Use(new ColumnBlast<TSelf>((TSelf)this, BlastSettings.SevenColumns) { Lesson = Lesson, SweepsAtWin = true });
        Ultra = Use(new UltraClear<TSelf>((TSelf)this, UltraSettings.SevenColumns));
        Use(new BonusPiecesAsMoves<TSelf>((TSelf)this));
        Placement = Use(new BoosterPlacement<TSelf>((TSelf)this) { RecordsFixedPieces = true });
        Published.ChamcountSource = () => Blast.chamcount;
    }

    /// <summary>The bonus every fresh board holds at the guided cell.</summary>
    public string Guide { get; }

    public SpecialMoves<TSelf> Moves { get; }

    /// <summary>The first-play lesson, ending in the guided tap on the guide bonus.</summary>
    public LessonController<TSelf> Lesson { get; }

    public RunBonuses<TSelf> RunBonuses { get; }

    public ColumnBlast<TSelf> Blast { get; }

    public UltraClear<TSelf> Ultra { get; }

    /// <summary>The armed bonus boosters, placed around the recorded guide bonus.</summary>
    public BoosterPlacement<TSelf> Placement { get; }

    /// <summary>Shows the spark kill count against its goal ("n/18"), empty once it is met.</summary>
    public Text chamtext = null!;

    /// <summary>The score goal's tick; the engine's tick1 is the spark kill goal's here.</summary>
    public Image tick2 = null!;

    private int shownCount = -1;

    /// <summary>Skip button of the lesson's talk.</summary>
    public void SkipTheTalk() => Lesson.SkipTheTalk();

    private int SparkKillGoal => Level?.Tuning.SparkKills ?? 0;

    private bool ScoreGoalMet => Level is { } level && ScoreManager.score >= level.ScoreGoal;

    private bool SparkGoalMet => Blast.chamcount >= SparkKillGoal;

    protected override bool GoalMet() => ScoreGoalMet && SparkGoalMet;

    protected override string? FixedPiece(int x, int y) => (x, y) == GuideCell ? Guide : null;

    public override void Start()
    {
        base.Start();

        // The start's pass through the tap handler is made with input shut, so it can never turn a ring.
        bool open = canPlay;
        canPlay = false;
        if (HoldsPiece(StartTapCell.x, StartTapCell.y))
        {
            OnMouseOverItem(HexBoard<TSelf>._items[StartTapCell.x, StartTapCell.y]);
        }

        canPlay = open;
    }

    public override void Update()
    {
        if (Blast.chamcount != shownCount && chamtext is not null)
        {
            shownCount = Blast.chamcount;
            chamtext.Value = SparkGoalMet ? "" : Format.Number(Blast.chamcount) + "/" + Format.Number(SparkKillGoal);
        }

        // Each goal shows by itself, so either tick can turn first.
        if (ScoreGoalMet && tick2 is not null)
        {
            tick2.Sprite = tickDa;
        }

        if (SparkGoalMet)
        {
            tick1.Sprite = tickDa;
        }

        if (Lesson.Ended && !advertFlagCleared && Level is { FirstArrivalAdvert: true })
        {
            advertFlagCleared = true;
            TextSmooth.iWatchAd = false;
        }

        base.Update();
    }
}
