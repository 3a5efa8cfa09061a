using System.Globalization;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// A level played against the clock: <see cref="timerem"/> starts at the level's seconds when the board stands and
/// falls by the frame time on every frame until the level ends, whatever holds the input (talks, turns, cascades and
/// bonus sequences all spend level time). Its text reads "Time remaining: " and the seconds in seven significant
/// digits (74.98333, 9.5, 10) whatever the player's number culture, written into the text without a new string; the last ten seconds blink white and red, in
/// one-second halves down to 5 s and in half-second halves below. Once it drops below 0 the text reads
/// "Time remaining: 0.000000" and the level is lost (<see cref="timeover"/>); at exactly 0 nothing happens yet.
/// The module is asked before the goal, so a goal met in the frame the time runs out does not win. The win freezes
/// the seconds (<see cref="timerem2"/>), which the text shows from then on and which rate a level whose stars count
/// the seconds left.
/// </summary>
public sealed class LevelTimer<TBoard> : BoardModule<TBoard>, ILevelTimer
    where TBoard : HexBoard<TBoard>
{
    /// <param name="startSeconds">The seconds on the clock when the level starts, asked once the entry has been decided.</param>
    public LevelTimer(TBoard board, Func<float> startSeconds)
        : base(board, ModuleSlot.LevelTimer)
    {
        StartSeconds = startSeconds;
    }

    /// <summary>What the text starts with.</summary>
    public const string Prefix = "Time remaining: ";

    /// <summary>What the text shows once the time has run out (never a negative number).</summary>
    public const string RunOutText = Prefix + "0.000000";

    /// <summary>The clock of a scene whose level entry never ran.</summary>
    public const float DefaultSeconds = 90f;

    /// <summary>
    /// The last ten seconds' thresholds, applied in this order: below the first of a pair the text turns white, below
    /// the second red.
    /// </summary>
    public static IReadOnlyList<(float White, float Red)> BlinkPairs => Pairs;

    // An array, walked without an enumerator: the clock's frame allocates only its text.
    private static readonly (float White, float Red)[] Pairs =
        [(10f, 9f), (8f, 7f), (6f, 5f), (4.5f, 4f), (3.5f, 3f), (2.5f, 2f), (1.5f, 1f)];

    /// <summary>The timer text's colours in its last ten seconds.</summary>
    public static readonly Color color1 = new(1f, 0f, 0f, 1f);
    public static readonly Color color2 = new(1f, 1f, 1f, 1f);

    public Func<float> StartSeconds { get; }

    /// <summary>Seconds left; counts down while the level has not ended.</summary>
    public float timerem = DefaultSeconds;

    float ILevelTimer.Seconds { get => timerem; set => timerem = value; }

    /// <summary>The seconds left at the win, frozen on its first frame.</summary>
    internal float timerem2;

    /// <summary><see cref="timerem2"/> has been taken.</summary>
    private bool timerem3;

    /// <summary>The time has run out: the level can no longer be won.</summary>
    public bool timeover { get; private set; }

    /// <summary>The timer text, wired by the scene.</summary>
    internal Text? chamtext;

    private float? setNextFrame;

    /// <summary>The timer text under the goal line, outside the head-up display a talk hides: the clock runs through it.</summary>
    public override void BuildSceneParts(LevelSceneKit kit) =>
        chamtext = LevelSceneBuilder.Label(kit.Hud, "chamtext", 540, 1640, TextOf(DefaultSeconds)).GetComponent<Text>()!;

    public override void Started()
    {
        timerem = StartSeconds();
        timerem2 = 0f;
        timerem3 = false;
        timeover = false;
        setNextFrame = null;
        shown = null;
        chamtext?.GameObject.SetActive(true);
        Show(timerem);
    }

    /// <summary>Sets the clock to the given seconds in the next frame, which then spends none of them (a skipped talk).</summary>
    public void SetAtNextFrame(float seconds) => setNextFrame = seconds;

    public override void FrameStep()
    {
        bool finished = HexBoard<TBoard>.lvlfinished;
        if (setNextFrame is { } seconds)
        {
            setNextFrame = null;
            timerem = seconds;
        }
        else if (!finished)
        {
            timerem -= Time.DeltaTime;
        }

        if (!finished)
        {
            if (BlinkColour(timerem) is { } colour && chamtext is not null)
            {
                chamtext.Color = colour;
            }

            if (timerem > 0f)
            {
                Show(timerem);
            }
        }

        if (timerem < 0f)
        {
            timeover = true;
            if (chamtext is not null)
            {
                chamtext.Value = RunOutText;
                shown = null;
            }
        }

        if (Board.goalReached)
        {
            if (!timerem3)
            {
                timerem3 = true;
                timerem2 = timerem;
            }

            Show(timerem2);
        }
    }

    public override bool LevelLost => timeover;

    public override float? SecondsLeft => timerem3 ? timerem2 : timerem;

    /// <summary>The text for a number of seconds left, as a string.</summary>
    public static string TextOf(float seconds)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..Write(text, seconds)]);
    }

    // "Time remaining: " and a G7 number, at most 13 characters ("-3.402823E+38").
    private const int MaxTextLength = 32;

    /// <summary>Writes the text for a number of seconds left into <paramref name="text"/>; its length.</summary>
    private static int Write(Span<char> text, float seconds)
    {
        Prefix.CopyTo(text);
        seconds.TryFormat(text[Prefix.Length..], out int written, "G7", CultureInfo.InvariantCulture);
        return Prefix.Length + written;
    }

    /// <summary>The colour the text takes with these seconds left; null at 10 s and above (the scene's own).</summary>
    public static Color? BlinkColour(float seconds)
    {
        Color? colour = null;
        foreach ((float white, float red) in Pairs)
        {
            if (seconds < white)
            {
                colour = color2;
            }

            if (seconds < red)
            {
                colour = color1;
            }
        }

        return colour;
    }

    // Written as characters into the text: a running clock makes no string, and a clock standing still after the
    // win writes nothing.
    private void Show(float seconds)
    {
        if (chamtext is not null && shown != seconds)
        {
            shown = seconds;
            Span<char> text = stackalloc char[MaxTextLength];
            chamtext.SetChars(text[..Write(text, seconds)]);
        }
    }

    private float? shown;
}

/// <summary>A level timer's seconds left (<c>timerem</c>), whatever board it times.</summary>
internal interface ILevelTimer
{
    float Seconds { get; set; }
}
