using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// A head-up counter of a level scene: rewrites the text element of its own object every frame from the counter's
/// class-level value, whether it changed or not. No clamping: a negative count shows with its minus sign.
/// </summary>
public abstract class HeadUpCounter : Script
{
    /// <summary>The text element written; taken from the counter's own object as the scene loads.</summary>
    public Text? text;

    /// <summary>The text the counter shows now.</summary>
    public abstract string Shown();

    public override void Awake() => text = GetComponent<Text>();

    public override void Update()
    {
        if (text is not null)
        {
            text.Value = Shown();
        }
    }

    /// <summary>A special-move allowance, followed by the armed boosters of that move when there are any ("8 + 2").</summary>
    protected static string WithArmed(int allowance, int armed) =>
        armed < 1 ? Format.Number(allowance) : Format.Number(allowance) + " + " + Format.Number(armed);
}

/// <summary>A level-scene component with a text field that nothing reads; it has no behaviour.</summary>
public class AmmoManager : Script
{
    public string scenName = "";
}
