using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// One of the narrator's typed lines: picks its text as the scene starts from the scene's name and the player's
/// progress, then types it letter by letter on the engine clock while following the running board's narration
/// step. Idle for the whole scene on any other scene or progress (a replay shows nothing).
/// </summary>
public abstract class TypedLine : Script
{
    public string sceneName = "";
    public string? textToType;
    public float singleKeyDuration;
    public string textDisplayed = "";
    public float timeStarted;

    /// <summary>The lines of this scene, when they show in this play.</summary>
    protected NarrationLines? Lines { get; private set; }

    /// <summary>The text element the line is shown in.</summary>
    protected abstract Text Element { get; }

    /// <summary>This component's line of the scene, with its duration; null when it has none.</summary>
    protected abstract (string text, float seconds)? LineOf(NarrationLines lines);

    /// <summary>One frame of following the board's narration step (and the typing).</summary>
    protected abstract void Follow(Board board);

    /// <summary>One frame on the first map, following the map narrator.</summary>
    protected virtual void FollowMap() { }

    public override void Start()
    {
        sceneName = SceneManager.ActiveScene.Name;
        GameGrid.Load();
        var lines = Narration.OfScene(sceneName);
        if (lines is null || GameGrid.wlvlcomp != lines.Progress)
        {
            return;
        }

        Lines = lines;
        if (LineOf(lines) is { } line)
        {
            PrepareLine(line.text, line.seconds);
        }
    }

    /// <summary>Prepares the component's line through its own entry.</summary>
    protected abstract void PrepareLine(string text, float timeToType);

    public override void Update()
    {
        if (Lines is null || GameGrid.wlvlcomp != Lines.Progress)
        {
            return;
        }

        if (Lines.OnMap)
        {
            FollowMap();
        }
        else if (LevelBoards.OfClass(Lines.BoardClass) is { } board)
        {
            Follow(board);
        }
    }

    /// <summary>Prepares a line: the time per letter, nothing shown yet, letter zero due at <see cref="FirstLetterAt"/>.</summary>
    protected void Prepare(string text, float timeToType)
    {
        textToType = text;
        singleKeyDuration = timeToType / text.Length;
        textDisplayed = "";
        timeStarted = FirstLetterAt();
    }

    /// <summary>When letter zero of a freshly prepared line is due; infinity while its clock waits for a signal.</summary>
    protected virtual float FirstLetterAt() => Time.TimeSinceStart;

    /// <summary>
    /// One typewriter step: as many letters as the clock allows. Before the clock starts or once the line is
    /// complete the element keeps its text.
    /// </summary>
    protected void TypeStep()
    {
        if (textToType is null)
        {
            return;
        }

        float letters = (Time.TimeSinceStart - timeStarted) / singleKeyDuration;
        if (!float.IsFinite(letters))
        {
            return;
        }

        int n = (int)MathF.Truncate(letters);
        if (n >= 0 && n <= textToType.Length)
        {
            textDisplayed = textToType[..n];
            Element.Value = textDisplayed;
        }
    }

    protected void Show(bool shown) => Element.GameObject.SetActive(shown);

    // The board's narration steps: opening line, instruction line, after the guided tap.
    protected const int OpeningStep = 0;
    protected const int InstructionStep = 1;
    protected const int ClosingStep = 2;

    /// <summary>
    /// The opening and instruction lines: hidden at the board's other steps, typed on in every frame (so a line
    /// shown late already holds the letters its clock allows), shown at the line's own step. A step outside the
    /// three changes nothing.
    /// </summary>
    protected void FollowOwnStep(int step, int ownStep, Action typeStep)
    {
        if (step is >= OpeningStep and <= ClosingStep && step != ownStep)
        {
            Show(false);
        }

        typeStep();
        if (step == ownStep)
        {
            Show(true);
        }
    }

    /// <summary>On the first map: shown or hidden by the map narrator's progress, typed on in every frame.</summary>
    protected void FollowMapNarrator(bool shown, Action typeStep)
    {
        Show(shown);
        typeStep();
    }
}

/// <summary>The narrator's opening line.</summary>
public class TextSmooth2 : TypedLine
{
    public Text unfo2 = null!;
    public string lvlstr = "";

    protected override Text Element => unfo2;

    protected override (string text, float seconds)? LineOf(NarrationLines lines) => (lines.Opening, lines.OpeningSeconds);

    public void TypeText2(string text, float timeToType) => Prepare(text, timeToType);

    protected override void PrepareLine(string text, float timeToType) => TypeText2(text, timeToType);

    public void Bukvi2() => TypeStep();

    // Made once: a method group passed on each frame would allocate its delegate every frame.
    private Action? bukvi2;

    protected override void Follow(Board board) => FollowOwnStep(board.NarrationStep, OpeningStep, bukvi2 ??= Bukvi2);

    protected override void FollowMap() => FollowMapNarrator(!Version1animScript.kogaStartUsta, bukvi2 ??= Bukvi2);
}

/// <summary>The narrator's instruction line: its letters are due from 6 s after the scene start.</summary>
public class TextSmooth3 : TypedLine
{
    public Text unfo3 = null!;

    protected override Text Element => unfo3;

    protected override (string text, float seconds)? LineOf(NarrationLines lines) => (lines.Instruction, NarrationLines.InstructionSeconds);

    protected override float FirstLetterAt() => Time.TimeSinceStart + NarrationLines.InstructionDelay;

    public void TypeText3(string text, float timeToType) => Prepare(text, timeToType);

    protected override void PrepareLine(string text, float timeToType) => TypeText3(text, timeToType);

    public void Bukvi3() => TypeStep();

    private Action? bukvi3;

    protected override void Follow(Board board) => FollowOwnStep(board.NarrationStep, InstructionStep, bukvi3 ??= Bukvi3);

    protected override void FollowMap() => FollowMapNarrator(Version1animScript.kogaStartUsta, bukvi3 ??= Bukvi3);
}

/// <summary>The narrator's closing line after the guided tap; its clock starts with the board's signal.</summary>
public class TextSmooth4 : TypedLine
{
    /// <summary>The closing line has begun (the guided tap has been made); some boards accept their guided tap only before.</summary>
    public static bool svurshise;

    /// <summary>Level 1's closing line leaves the flag as it is.</summary>
    private const int LevelKeepingTheFlag = 1;

    public Text unfo4 = null!;

    protected override Text Element => unfo4;

    protected override (string text, float seconds)? LineOf(NarrationLines lines) =>
        lines.Closing is null ? null : (lines.Closing, lines.ClosingSeconds);

    public void TypeText3(string text, float timeToType)
    {
        Prepare(text, timeToType);
        if (LevelCatalogue.LevelOfScene(sceneName) != LevelKeepingTheFlag)
        {
            svurshise = false;
        }
    }

    protected override void PrepareLine(string text, float timeToType) => TypeText3(text, timeToType);

    // The closing line's clock starts with the board's signal, not when the line is prepared.
    protected override float FirstLetterAt() => float.PositiveInfinity;

    public void Bukvi4() => TypeStep();

    protected override void Follow(Board board)
    {
        int step = board.NarrationStep;
        if (step is 0 or 1)
        {
            Show(false);
        }

        if (board.NarrationSignal)
        {
            timeStarted = Time.TimeSinceStart;
            svurshise = true;
            board.NarrationSignal = false;
        }

        if (board.NarrationClosing && step == 2)
        {
            Show(true);
            Bukvi4();
        }
    }
}
