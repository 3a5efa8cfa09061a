using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// A head-up counter of a level scene: every frame its text element shows the counter's class-level value, whatever
/// else wrote to it meanwhile. No clamping: a negative count shows with its minus sign. The text is only built
/// again when the values behind it change, so a frame at rest allocates nothing. A hidden counter is not updated,
/// and the board that shows it again (a talk's end) runs after the counters in the frame: so the counter writes its
/// text as it is shown too, and never appears with the value it had when it was hidden.
/// </summary>
public abstract class HeadUpCounter : Script
{
    /// <summary>The text element written; taken from the counter's own object as the scene loads.</summary>
    public Text? text;

    private string? _written;
    private long _writtenKey;

    /// <summary>The text the counter shows now.</summary>
    public abstract string Shown();

    /// <summary>The values the text is made of, packed into one number.</summary>
    protected abstract long Key { get; }

    public override void Awake() => text = GetComponent<Text>();

    public override void OnEnable() => Write();

    public override void Update() => Write();

    private void Write()
    {
        if (text is null)
        {
            return;
        }

        long key = Key;
        if (_written is null || key != _writtenKey || !ReferenceEquals(text.Value, _written))
        {
            _written = Shown();
            _writtenKey = key;
            text.Value = _written;
        }
    }

    protected static long Pack(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>A special-move allowance, followed by the armed boosters of that move when there are any ("8 + 2").</summary>
    protected static string WithArmed(int allowance, int armed) =>
        armed < 1 ? Format.Number(allowance) : Format.Number(allowance) + " + " + Format.Number(armed);
}

/// <summary>A level-scene component with a text field that nothing reads; it has no behaviour.</summary>
public class AmmoManager : Script
{
    public string scenName = "";
}
