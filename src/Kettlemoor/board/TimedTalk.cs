using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// What one level's first-play talk without a guided tap moves, holds and leaves shown: the character's mouth cycle
/// (its first talk from the first frame, argument 1), the special moves it holds (their buttons shown but not
/// pressable, their counters hidden, until the talk ends), the head-up parts it leaves shown, and what its end clears.
/// </summary>
/// <param name="Level">The level (the scene of no level has its own row).</param>
public sealed record TalkRow(int Level)
{
    public MouthCycle Mouth { get; init; } = MouthCycle.FourFrames;

    /// <summary>The character talks again (the closing talk, argument 2) when a button outside the board begins the closing stage.</summary>
    public bool ClosingTalk { get; init; }

    /// <summary>The special moves the talk holds.</summary>
    public BackFreeMoveSet Held { get; init; } = BackFreeMoveSet.Both;

    /// <summary>The moves counter stays shown while the rest of the head-up row is hidden.</summary>
    public bool MovesShown { get; init; }

    /// <summary>The goal line stays shown during the talk.</summary>
    public bool GoalLineShown { get; init; }

    /// <summary>The talk's end clears the interstitial flag: the next arrival may show an advert again.</summary>
    public bool ClearsAdvertFlag { get; init; }
}

/// <summary>The first-play talks without a guided tap, one row per level.</summary>
public static class TalkRows
{
    private static readonly Dictionary<int, TalkRow> ByLevel = new TalkRow[]
    {
        new(13),
        // The scene start shows level 14's goal line again after the talk has hidden it.
        new(14) { GoalLineShown = true },
        new(16),
        new(21),
        new(23) { GoalLineShown = true },
        new(24),
        new(25) { ClearsAdvertFlag = true },
        new(27) { ClearsAdvertFlag = true },
        new(31),
        new(32) { ClearsAdvertFlag = true },
        new(33) { ClosingTalk = true },
        new(41),
        new(43) { MovesShown = true },
    }.ToDictionary(r => r.Level);

    /// <summary>The talk of the scene of no level (the hidden painting), played in the slots of level 43.</summary>
    public static readonly TalkRow SceneOfNoLevel = new(43);

    /// <summary>The row of a scene's talk: the scene of no level's own, else its level's (a level without a row: the plain talk).</summary>
    public static TalkRow Of(LevelEntry entry) =>
        entry.SceneName == LevelCatalogue.SceneOfNoLevel ? SceneOfNoLevel : ByLevel.GetValueOrDefault(entry.Level) ?? new TalkRow(entry.Level);
}

/// <summary>
/// A first-play talk without a guided tap: on the level's first entry (highest completed and highest entered both one
/// below it) the character stands over a board without its head-up display and input stays closed; its mouth moves
/// from the first frame (<see cref="TalkMouth"/>) and the special moves are held
/// (<see cref="BackFreeMoves{TBoard}.HoldForTalk"/>). The narrator starts after <see cref="NarratorSeconds"/>
/// (<c>txpl</c> 1), the display returns <see cref="ClosingSeconds"/> later and play opens <see cref="OpenSeconds"/>
/// after that, with the held moves let go and the level recorded as entered. A skip shows the display at once and
/// opens play after the same short wait (the mouth talks on); a talk skipped before the narrator's time leaves the
/// narrator unstarted. Leaving during the talk keeps the level unentered, so the talk plays again. What each level's
/// talk holds and leaves shown is its <see cref="TalkRow"/>.
/// </summary>
public sealed class TimedTalk<TBoard> : BoardModule<TBoard>, ITimedTalk
    where TBoard : HexBoard<TBoard>
{
    public TimedTalk(TBoard board, BackFreeMoves<TBoard>? moves)
        : base(board, ModuleSlot.Talk) => this.moves = Need(moves);

    /// <summary>The board's special moves, held while the talk runs.</summary>
    private readonly BackFreeMoves<TBoard>? moves;

    public float NarratorSeconds { get; init; } = 7f;

    public float ClosingSeconds { get; init; } = 9.5f;

    public float OpenSeconds { get; init; } = 0.5f;

    /// <summary>
    /// A talk that waits for a button outside the board (a controller's): the closing stage begins on the first frame
    /// this answers true, not at the narrator's time, which then only starts the narrator. Null: at the narrator's time.
    /// </summary>
    public Func<bool>? ClosingStartsWhen { get; init; }

    /// <summary>
    /// Run once on the frame <see cref="ClosingStartsWhen"/> first answers true: during the talk it begins the closing
    /// stage; after a skipped talk the character still reacts (talks again, and the closing stage stays begun for the
    /// rest of the play, so no idle hint follows).
    /// </summary>
    public Action? ClosingStarting { get; init; }

    /// <summary>Run on the frame that takes a skip.</summary>
    public Action? Skipped { get; init; }

    /// <summary>What the end of the character's first talk makes live, also after a skip (the mouth talks on).</summary>
    public Action? TalkEnded { get; init; }

    /// <summary>Seconds from the first frame to the end of the character's first talk.</summary>
    public float TalkEndsSeconds => Mouth.Cycle.FirstTalkSeconds;

    /// <summary>The row of the level played.</summary>
    public TalkRow Row { get; private set; } = new(0);

    /// <summary>The character's mouth.</summary>
    public TalkMouth Mouth { get; } = new(MouthCycle.FourFrames);

    /// <summary>The character's first talk is still under way (skipped or not).</summary>
    public bool Speaking { get; private set; }

    /// <summary>The closing stage was begun by <see cref="ClosingStartsWhen"/>.</summary>
    private bool nqkvaFunkciq1;

    /// <summary>The character, the skip button and the level's information line, wired by the scene.</summary>
    public GameObject? BBodyy;
    public Button? skipButton;
    private GameObject? infoText;

    /// <summary>The character with its skip button; the information line is the board's goal line.</summary>
    public override void BuildSceneParts(LevelSceneKit kit)
    {
        TimedTalkSceneParts.Build(this);
        infoText = kit.GoalLine;
    }

    /// <summary>The talk runs: input stays closed.</summary>
    public bool Talking { get; private set; }

    /// <summary>Seconds to the narrator, then of the closing stage, then to the opening of play.</summary>
    private float ct430;
    private float ctsch;
    private float prrrr;

    /// <summary>The narrator has been started.</summary>
    private bool ct431;

    /// <summary>A skip was asked for; the next frame takes it.</summary>
    public bool skipTalking { get; private set; }

    // Every entry sets the talk's clocks and its objects; on a first play the talk then decides the entry.
    public override void EntryStarting()
    {
        ct430 = NarratorSeconds;
        ctsch = ClosingSeconds;
        prrrr = OpenSeconds;
        nqkvaFunkciq1 = false;
        Speaking = false;
        Row = Board.Level is { } played ? TalkRows.Of(played.Entry) : new TalkRow(0);
        Mouth.Cycle = Row.Mouth;
        bool first = Board.Level is { } level && GameGrid.wlvlcomp == level.Index && GameGrid.wlvlfail == level.Index;
        Talking = first;
        BBodyy?.SetActive(first);
        skipButton?.GameObject.SetActive(first);
        infoText?.SetActive(!first || Row.GoalLineShown);
    }

    public override bool FirstPlayTest()
    {
        if (!Talking)
        {
            return false;
        }

        Board.ShowHud(false);
        Board.movz.SetActive(Row.MovesShown);
        Board.CloseInput();
        return true;
    }

    /// <summary>The mouth shows its first frame; on a first play the special moves are held and the first talk starts.</summary>
    public override void Started()
    {
        Mouth.Show(0);
        if (!Talking)
        {
            return;
        }

        moves?.HoldForTalk(BackFreeMoveSet.None, Row.Held);
        Board.StartSequence(FirstTalk());
    }

    private IEnumerator FirstTalk()
    {
        Speaking = true;
        yield return Mouth.Talk(1);
        Speaking = false;
        TalkEnded?.Invoke();
    }

    public override bool HoldsStartDelay => Talking;

    public override bool ClosesGate => Talking;

    public void SkipTheTalk() => skipTalking = Talking;

    public override void FrameStart()
    {
        if (Talking && skipTalking)
        {
            skipTalking = false;
            ctsch = -1f;
            Board.skriichoveka = true;
            Skipped?.Invoke();
        }

        // The button outside the board may still be pressed after a skip has ended the talk.
        if (ClosingStartsWhen is { } starts && !nqkvaFunkciq1 && starts())
        {
            nqkvaFunkciq1 = true;
            Board.skriichoveka = true;
            ClosingStarting?.Invoke();
            if (Row.ClosingTalk)
            {
                Board.StartSequence(Mouth.Talk(2));
            }
        }

        if (!Talking)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (Board.skriichoveka)
        {
            Board.firstTimePlaying = true;
            ctsch -= dt;
            if (ctsch < 0f)
            {
                Board.ShowHud(true);
                BBodyy?.SetActive(false);
                skipButton?.GameObject.SetActive(false);
                infoText?.SetActive(true);
                prrrr -= dt;
                if (prrrr < 0f)
                {
                    End();
                    return;
                }
            }
        }

        if (!ct431)
        {
            ct430 -= dt;
            if (ct430 < 0f)
            {
                HexBoard<TBoard>.txpl = 1;
                Board.skriichoveka |= ClosingStartsWhen is null;
                ct431 = true;
            }
        }
    }

    private void End()
    {
        if (Board.Level is { } level)
        {
            GameGrid.wlvlfail = level.Number;
            GameGrid.Save();
        }

        if (Row.ClearsAdvertFlag)
        {
            TextSmooth.iWatchAd = false;
        }

        Board.skriichoveka = false;
        Talking = false;
        moves?.Release(Row.Held);
        Board.RestartHintTimer();
        Board.OpenInput();
    }
}

/// <summary>A timed talk's stages, whatever board it talks on.</summary>
internal interface ITimedTalk
{
    float NarratorSeconds { get; }

    float ClosingSeconds { get; }

    float OpenSeconds { get; }

    Func<bool>? ClosingStartsWhen { get; }

    float TalkEndsSeconds { get; }
}
