namespace Kettlemoor.Engine;

/// <summary>Draws a sprite in the world.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set => Shown(ref field, value); }
    public Color Color { get; set => Shown(ref field, value); } = Color.White;
    /// <summary>Higher orders draw on top and catch presses first.</summary>
    public int SortingOrder { get; set => Shown(ref field, value); }
    public bool Enabled { get; set => Shown(ref field, value); } = true;
}

/// <summary>Animation controller driven by named boolean parameters; the clips belong to the art, not to the rules.</summary>
public sealed class Animator : Component
{
    // Room made with the animator: the first time a parameter is set (a button's shine, long after the scene
    // opened) allocates nothing.
    private readonly Dictionary<string, bool> _bools = new(4, StringComparer.Ordinal);
    public bool Enabled { get; set => Shown(ref field, value); } = true;
    public void SetBool(string name, bool value)
    {
        if (_bools.TryGetValue(name, out bool before) && before == value) return;
        _bools[name] = value;
        Changes++;
        ShownChanged();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public IReadOnlyDictionary<string, bool> Parameters => _bools;

    /// <summary>Counts the changes of the parameters, so that a reader every frame can tell nothing changed without reading them.</summary>
    public int Changes { get; private set; }
}

/// <summary>A particle effect: playing or not, at a speed.</summary>
public sealed class Particles : Component
{
    public bool IsPlaying { get; private set => Shown(ref field, value); }
    public float SimulationSpeed { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}

/// <summary>A line through points, with its material's texture scale and offset.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = Array.Empty<Vector3>();
    public int PositionCount
    {
        get => _points.Length;
        set
        {
            if (Math.Max(0, value) == _points.Length) return;
            Array.Resize(ref _points, Math.Max(0, value));
            ShownChanged();
        }
    }
    public void SetPosition(int index, Vector3 p) => Shown(ref _points[index], p);
    public Vector3 GetPosition(int index) => _points[index];
    public IReadOnlyList<Vector3> Points => _points;
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public Color Color { get; set => Shown(ref field, value); } = Color.White;
    public float Width { get; set => Shown(ref field, value); } = 0.1f;
    public bool Enabled { get; set => Shown(ref field, value); } = true;
}

/// <summary>The orthographic camera.</summary>
public sealed class Camera : Component
{
    public static Camera? Main => Runtime.Current.MainCamera;

    public float OrthographicSize { get; set => Shown(ref field, value); } = 5f;
    /// <summary>Normalised viewport rectangle (0..1 of the window).</summary>
    public Rect Rect { get; set => Shown(ref field, value); } = new(0, 0, 1, 1);
    public Color Background { get; set => Shown(ref field, value); } = Color.Black;

    public Rect PixelRect => new(Rect.x * Screen.Width, Rect.y * Screen.Height, Rect.width * Screen.Width, Rect.height * Screen.Height);
    public float Aspect { get { var p = PixelRect; return p.height > 0 ? p.width / p.height : 1f; } }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = PixelRect;
        var c = Transform.Position;
        float nx = p.width > 0 ? (screen.x - p.x) / p.width * 2f - 1f : 0f;
        float ny = p.height > 0 ? (screen.y - p.y) / p.height * 2f - 1f : 0f;
        return new Vector3(c.x + nx * OrthographicSize * Aspect, c.y + ny * OrthographicSize, screen.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = PixelRect;
        var c = Transform.Position;
        float nx = (world.x - c.x) / (OrthographicSize * Aspect);
        float ny = (world.y - c.y) / OrthographicSize;
        return new Vector3(p.x + (nx + 1f) / 2f * p.width, p.y + (ny + 1f) / 2f * p.height, world.z - c.z);
    }

    internal override void Attach(GameObject obj)
    {
        base.Attach(obj);
        obj.Runtime.MainCamera ??= this;
    }
}
