using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// A first-play talk without a guided tap: on the level's first entry (highest completed and highest entered both one
/// below it) the character stands over a board without its head-up display and input stays closed; the narrator
/// starts after <see cref="NarratorSeconds"/> (<c>txpl</c> 1), the display returns <see cref="ClosingSeconds"/>
/// later and play opens <see cref="OpenSeconds"/> after that, with the level recorded as entered. A skip shows the
/// display at once and opens play after the same short wait; a talk skipped before the narrator's time leaves the
/// narrator unstarted. Leaving during the talk keeps the level unentered, so the talk plays again.
/// </summary>
public sealed class TimedTalk<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    public TimedTalk(TBoard board)
        : base(board, ModuleSlot.Talk)
    {
    }

    public float NarratorSeconds { get; init; } = 7f;

    public float ClosingSeconds { get; init; } = 9.5f;

    public float OpenSeconds { get; init; } = 0.5f;

    /// <summary>
    /// A talk that waits for a button outside the board (a controller's): the closing stage begins on the first frame
    /// this answers true, not at the narrator's time, which then only starts the narrator. Null: at the narrator's time.
    /// </summary>
    public Func<bool>? ClosingStartsWhen { get; init; }

    /// <summary>Run once on the frame <see cref="ClosingStartsWhen"/> begins the closing stage.</summary>
    public Action? ClosingStarting { get; init; }

    /// <summary>Seconds from the first frame to the end of the character's first talk, and what it makes live then.</summary>
    public float TalkEndsSeconds { get; init; } = 11.45f;

    public Action? TalkEnded { get; init; }

    /// <summary>Seconds to the end of the character's first talk.</summary>
    private float talkLeft;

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
        talkLeft = TalkEndsSeconds;
        nqkvaFunkciq1 = false;
        bool first = Board.Level is { } level && GameGrid.wlvlcomp == level.Index && GameGrid.wlvlfail == level.Index;
        Talking = first;
        BBodyy?.SetActive(first);
        skipButton?.GameObject.SetActive(first);
        infoText?.SetActive(!first);
    }

    public override bool FirstPlayTest()
    {
        if (!Talking)
        {
            return false;
        }

        Board.ShowHud(false);
        HexBoard<TBoard>.canPlay = false;
        return true;
    }

    public override bool HoldsStartDelay => Talking;

    public override bool ClosesGate => Talking;

    public void SkipTheTalk() => skipTalking = Talking;

    public override void FrameStart()
    {
        if (!Talking)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (skipTalking)
        {
            skipTalking = false;
            ctsch = -1f;
            Board.skriichoveka = true;
        }

        if (ClosingStartsWhen is { } starts && !nqkvaFunkciq1 && starts())
        {
            nqkvaFunkciq1 = true;
            Board.skriichoveka = true;
            ClosingStarting?.Invoke();
        }

        if (TalkEnded is { } ended && talkLeft >= 0f)
        {
            talkLeft -= dt;
            if (talkLeft < 0f)
            {
                ended();
            }
        }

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

        Board.skriichoveka = false;
        Talking = false;
        Board.RestartHintTimer();
        Board.OpenInput();
    }
}
