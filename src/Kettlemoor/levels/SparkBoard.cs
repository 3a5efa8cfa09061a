using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The boards of levels 9 and 10: BackMove and FreeMove with the armed boosters behind their allowances, the
/// seven-column run bonuses (a chameleon, a Spark, a SuperSpark, an ultra and a super ultra bonus by run length),
/// the chameleon with its recycling and push, the column blasts and ultra clears, and a second goal: the spark kill
/// count. Every fresh board holds the level's guide bonus at (5, 6), recorded before the armed boosters are placed;
/// the first play's lesson ends in a guided tap on it. A level class gives only its level, the guide bonus's kind
/// and its run table.
/// </summary>
public abstract class SparkBoard<TSelf> : HexBoard<TSelf>
    where TSelf : SparkBoard<TSelf>
{
    /// <summary>The guided cell and the cell of the bonus every fresh board holds.</summary>
    public static readonly (int x, int y) GuideCell = (5, 6);

    private bool advertFlagCleared;

    protected SparkBoard(int level, int guideKind, IReadOnlyList<RunBonus> runTable)
    {
        var self = (TSelf)this;
        StartTapCell = (5, 5);
        ResetsNarrationStep = true;
        Moves = Use(new BackFreeMoves<TSelf>(self, BackFreeMoveSet.Both));
        // The lesson's guided tap is taken only on the guide bonus itself, which it fires.
        Lesson = Use(new LessonController<TSelf>(self, LessonOf(guideKind), Moves));
        RunBonuses = Use(new RunBonuses<TSelf>(self, runTable));
        Guide = RunBonuses.OfKind(guideKind);

        // A chameleon use counts nothing here; a push makes the pushed-out piece's kind again on top.
        Chameleon = Use(new ChameleonBonus<TSelf>(self, RunBonuses));
        Timers = Use(new ChameleonTimers<TSelf>(self, Chameleon) { PushReplacements = MadeAgain(runTable) });
        Blast = Use(new ColumnBlast<TSelf>(self, BlastSettings.SevenColumns) { Lesson = Lesson, SweepsAtWin = true });
        Ultra = Use(new UltraClear<TSelf>(self, UltraSettings.SevenColumns));
        Placement = Use(new BoosterPlacement<TSelf>(self) { RecordsFixedPieces = true });
        int kills = LevelTunings.Of(level)?.SparkKills ?? 0;
        SparkGoal = Use(new CountGoal<TSelf>(self, () => Blast.chamcount, () => kills, "/" + Format.Number(kills)));
        ScoreTick = Use(new CountGoal<TSelf>(self, () => ScoreManager.score, () => Level?.ScoreGoal ?? int.MaxValue) { Ends = false });
    }

    /// <summary>
    /// The lesson: the guided tap fires the guide bonus; no special move is taught, both buttons stand unpressable
    /// and both counters hidden until the closing stage ends; the mouth moves through its first three frames only.
    /// </summary>
    public static LessonPlan LessonOf(int guideKind) => new()
    {
        Guide = GuideCell,
        GuideKind = guideKind,
        LiveAtEnd = BackFreeMoveSet.Both,
        CountersHidden = BackFreeMoveSet.Both,
        Mouth = MouthCycle.ThreeFrames,
    };

    /// <summary>Each bonus kind of the table with the template that makes it again (the first row of the kind).</summary>
    private static Dictionary<int, string> MadeAgain(IReadOnlyList<RunBonus> table)
    {
        var made = new Dictionary<int, string>();
        foreach (RunBonus bonus in table)
        {
            made.TryAdd(bonus.Kind, bonus.Template);
        }

        return made;
    }

    /// <summary>The bonus every fresh board holds at the guided cell.</summary>
    public RunBonus Guide { get; }

    public BackFreeMoves<TSelf> Moves { get; }

    /// <summary>The first-play lesson, ending in the guided tap on the guide bonus.</summary>
    public LessonController<TSelf> Lesson { get; }

    public RunBonuses<TSelf> RunBonuses { get; }

    public ChameleonBonus<TSelf> Chameleon { get; }

    public ChameleonTimers<TSelf> Timers { get; }

    public ColumnBlast<TSelf> Blast { get; }

    public UltraClear<TSelf> Ultra { get; }

    /// <summary>The armed bonus boosters, placed around the recorded guide bonus.</summary>
    public BoosterPlacement<TSelf> Placement { get; }

    /// <summary>The spark kill goal: its count text ("n/18") and its tick.</summary>
    public CountGoal<TSelf> SparkGoal { get; }

    /// <summary>The score goal's own tick.</summary>
    public CountGoal<TSelf> ScoreTick { get; }

    /// <summary>Skip button of the lesson's talk.</summary>
    public void SkipTheTalk() => Lesson.SkipTheTalk();

    /// <summary>The spark kill count's row (under the score) on tick1, the score on the row's tick.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        (SparkGoal.text, ScoreTick.tick) = ChameleonGoalRow.BuildOnTick1(kit, "Spark kills", tick1);
        SparkGoal.tick = tick1;
    }

    protected override string? FixedPiece(int x, int y) => (x, y) == GuideCell ? Guide.Template : null;

    public override void Update()
    {
        if (Lesson.Ended && !advertFlagCleared && Level is { FirstArrivalAdvert: true })
        {
            advertFlagCleared = true;
            TextSmooth.iWatchAd = false;
        }

        base.Update();
    }
}
