namespace Kettlemoor.Engine;

/// <summary>
/// Marks a user-interface element: its Transform position is its centre in screen pixels and Size its extent.
/// Elements with BlocksPresses stop presses from reaching what lies below.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set => Shown(ref field, value); } = new(100, 40);
    public bool BlocksPresses { get; set => Shown(ref field, value); }
    /// <summary>
    /// The element and all that stands on it, but the buttons on it, let presses through to what lies below, as if
    /// not there (a panel on its way out: its own buttons still answer, elsewhere what it uncovers takes the press).
    /// </summary>
    public bool PassesPresses { get; set => Shown(ref field, value); }
    /// <summary>Higher orders draw on top and catch presses first; equal orders: later objects on top.</summary>
    public int SortingOrder { get; set => Shown(ref field, value); }

    public Rect ScreenRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float w = Size.x * MathF.Abs(s.x), h = Size.y * MathF.Abs(s.y);
            return new Rect(p.x - w / 2, p.y - h / 2, w, h);
        }
    }
}

public enum TextAnchor { Left, Center, Right }

/// <summary>
/// A text shown on screen. It can also be written from characters (<see cref="SetChars"/>): a text that changes
/// every frame (a clock) then makes no string until someone reads <see cref="Value"/>, and the same characters
/// written again change nothing.
/// </summary>
public sealed class Text : Component
{
    private string _value = "";
    private char[] _chars = [];
    private int _length;
    // The characters written last are newer than _value: Value makes their string when it is read.
    private bool _charsNewer;

    public string Value
    {
        get
        {
            if (_charsNewer)
            {
                _value = new string(_chars, 0, _length);
                _charsNewer = false;
            }
            return _value;
        }
        set
        {
            // The caller's string is kept even when it reads the same: readers compare references to skip work.
            if (!Chars.SequenceEqual(value.AsSpan())) ShownChanged();
            _value = value;
            _charsNewer = false;
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _charsNewer ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Shows these characters; the text's buffer grows once to the longest text written.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _charsNewer = true;
        ShownChanged();
    }

    public int FontSize { get; set => Shown(ref field, value); } = 32;
    public Color Color { get; set => Shown(ref field, value); } = Color.White;
    public TextAnchor Alignment { get; set => Shown(ref field, value); } = TextAnchor.Center;
    public bool Enabled { get; set => Shown(ref field, value); } = true;
}

/// <summary>An image on screen, whose alpha can cross-fade on scaled or unscaled time.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set => Shown(ref field, value); }
    public Color Color { get; set => Shown(ref field, value); } = Color.White;
    public bool Enabled { get; set => Shown(ref field, value); } = true;
    public float FillAmount { get; set; } = 1f;

    /// <summary>Fades the colour's alpha from its value now to the target over the duration.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        GameObject.Runtime.StartFade(this, alpha, duration, ignoreTimeScale);
}

/// <summary>A button; its click handlers run when it is pressed while interactable and active.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();
    public bool Interactable { get; set => Shown(ref field, value); } = true;
    public IReadOnlyList<Action> Listeners => _listeners;

    public void AddListener(Action handler) => _listeners.Add(handler);
    /// <summary>Binds a handler that takes an int argument fixed in the scene.</summary>
    public void AddListener(Action<int> handler, int argument) => _listeners.Add(() => handler(argument));
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the handlers if the button can be pressed; returns whether it could.</summary>
    public bool Click()
    {
        if (!Interactable || !GameObject.ActiveInHierarchy) return false;
        foreach (var l in _listeners.ToArray()) l();
        return true;
    }
}

/// <summary>A single-line text input.</summary>
public sealed class InputField : Component
{
    public string Text { get; set => Shown(ref field, value); } = "";
    public bool Interactable { get; set => Shown(ref field, value); } = true;
}

/// <summary>
/// A list that the player drags up and down: a drag over the element's rectangle moves <see cref="Content"/>
/// vertically, never past <see cref="MinY"/> and <see cref="MaxY"/> (the content's heights at its two ends). Scripts
/// may still place the content anywhere themselves; a drag then moves it only back towards the range.
/// </summary>
public sealed class ScrollRect : Component
{
    public Transform? Content { get; set => Shown(ref field, value); }
    public float MinY { get; set; }
    public float MaxY { get; set; }
    public bool Enabled { get; set => Shown(ref field, value); } = true;

    /// <summary>Moves the content by dy screen pixels (upwards positive), kept to the range; returns the distance moved.</summary>
    public float Scroll(float dy)
    {
        if (Content is null || !Enabled || !GameObject.ActiveInHierarchy) return 0;
        var p = Content.Position;
        float y = p.y + dy;
        // Already out of range (the game put it there): the drag may bring it back, never further out.
        float low = MathF.Min(MinY, p.y), high = MathF.Max(MaxY, p.y);
        y = Math.Clamp(y, low, high);
        Content.Position = new Vector3(p.x, y, p.z);
        return y - p.y;
    }
}
