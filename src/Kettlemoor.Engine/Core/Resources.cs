namespace Kettlemoor.Engine;

/// <summary>A picture by resource path. Loading a path returns the same sprite every time, so sprites compare by reference.</summary>
public sealed class Sprite
{
    internal Sprite(string path)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
    }

    public string Path { get; }
    public string Name { get; }

    /// <summary>For a picture cut from a texture received at run time: the texture, else null.</summary>
    public SocialPicture? Texture { get; private init; }
    /// <summary>The region of the texture in pixels (empty for a resource sprite).</summary>
    public Rect Region { get; private init; }
    /// <summary>The pivot as a share of the region (0, 0 = lower left).</summary>
    public Vector2 Pivot { get; private init; }

    /// <summary>
    /// A picture made from a region of a texture received at run time (not a resource; a new sprite every call).
    /// The region must lie inside the texture.
    /// </summary>
    public static Sprite Create(SocialPicture texture, Rect region, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (region.x < 0 || region.y < 0 || region.width <= 0 || region.height <= 0
            || region.x + region.width > texture.Width || region.y + region.height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(region), "the region is not inside the texture");
        return new Sprite("texture") { Texture = texture, Region = region, Pivot = pivot };
    }

    public override string ToString() => Path;
}

/// <summary>An object template: a recipe that builds a new object's components.</summary>
public sealed class Template
{
    internal Template(string path, Action<GameObject> build)
    {
        Path = path;
        Name = path[(path.LastIndexOf('/') + 1)..];
        Build = build;
    }

    public string Path { get; }
    public string Name { get; }
    internal Action<GameObject> Build { get; }
    public override string ToString() => Path;
}

/// <summary>Registers the game's templates and sprites; found in the game assembly by reflection.</summary>
public interface IResourceSet
{
    void Register(ResourceCatalogue catalogue);
}

/// <summary>Every template and sprite by path, with each folder's listing order.</summary>
public sealed class ResourceCatalogue
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Template> _templateOrder = new();

    public Template AddTemplate(string path, Action<GameObject> build)
    {
        if (_templates.ContainsKey(path)) throw new InvalidOperationException($"template registered twice: {path}");
        var t = new Template(path, build);
        _templates.Add(path, t);
        _templateOrder.Add(t);
        return t;
    }

    public Sprite AddSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        s = new Sprite(path);
        _sprites.Add(path, s);
        return s;
    }

    public Template? Template(string path) => _templates.GetValueOrDefault(path);
    public Sprite? Sprite(string path) => _sprites.GetValueOrDefault(path);
    public IEnumerable<string> TemplatePaths => _templates.Keys;
    public IEnumerable<string> SpritePaths => _sprites.Keys;

    /// <summary>The templates directly inside a folder, in the order they were registered.</summary>
    public IReadOnlyList<Template> TemplatesIn(string folder)
    {
        string prefix = folder.TrimEnd('/') + "/";
        var list = new List<Template>();
        foreach (var t in _templateOrder)
            if (t.Path.StartsWith(prefix, StringComparison.Ordinal) && t.Path.IndexOf('/', prefix.Length) < 0) list.Add(t);
        return list;
    }
}

/// <summary>Loading templates and sprites by path.</summary>
public static class Resources
{
    private static ResourceCatalogue C => Runtime.Current.ResourceCatalogue;
    public static Template? LoadTemplate(string path) => C.Template(path);
    public static Sprite? LoadSprite(string path) => C.Sprite(path);
    /// <summary>All object templates of a folder in listing order; sprites of the folder are not returned.</summary>
    public static IReadOnlyList<Template> LoadAllTemplates(string folder) => C.TemplatesIn(folder);
    /// <summary>Releases what nothing references any more; nothing to do in this engine.</summary>
    public static void UnloadUnusedAssets() { }
}

/// <summary>Making and destroying objects.</summary>
public static class World
{
    /// <summary>Makes an object from a template at a position, in the active scene.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Current.Instantiate(template, position, rotation, parent);

    public static GameObject Instantiate(Template template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    /// <summary>Destroys the object and its children now: it is gone from here on.</summary>
    public static void Destroy(GameObject? obj) => Runtime.Current.DestroyNow(obj);

    /// <summary>Destroys the object after this many seconds of scaled time.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds) => Runtime.Current.DestroyLater(obj, delaySeconds);
}

/// <summary>
/// Objects made from one template and used again, for short effects made many at a time (a burst of puffs): an
/// object taken is shown at its place with no turn, and after the pool's lifetime of scaled time it is hidden and
/// parked, in the frame step where a delayed destroy would have removed it, until it is taken again. Objects of
/// the pool go with their scene.
/// </summary>
public sealed class TemplatePool(Template template, float lifetime)
{
    private readonly Stack<GameObject> _parked = new();

    /// <summary>Objects made so far.</summary>
    public int Made { get; private set; }

    /// <summary>A parked object shown again, or a new one, at this position; parked again after the lifetime.</summary>
    public GameObject Take(Vector3 position)
    {
        GameObject? obj = null;
        while (_parked.TryPop(out var parked))
        {
            if (!parked.IsDestroyed && parked.Scene == Runtime.Current.ActiveScene)
            {
                obj = parked;
                break;
            }
        }
        if (obj is null)
        {
            obj = World.Instantiate(template, position, Quaternion.Identity);
            Made++;
        }
        else
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = Quaternion.Identity;
            obj.SetActive(true);
        }
        obj.Runtime.ParkLater(obj, lifetime, this);
        return obj;
    }

    internal void Park(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        _parked.Push(obj);
    }
}
