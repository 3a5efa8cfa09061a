namespace Kettlemoor.Engine;

/// <summary>
/// An object of a scene: a name, an active flag, a transform and components. A destroyed object is gone:
/// <see cref="Exists"/> tells, and every engine call on it does nothing.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal readonly long Sequence;

    public GameObject(string name) : this(name, Runtime.Current.SceneForNewObjects) { }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Runtime = scene.Runtime;
        Sequence = Runtime.NextObjectSequence();
        Runtime.NoteShownChange();
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        scene.AddObject(this);
    }

    internal Runtime Runtime { get; }

    /// <summary>The object's own colliders, in the order added (null when it has none): the physics reads them whenever it moves.</summary>
    internal List<BoxCollider>? Colliders { get; private set; }

    internal void AddCollider(BoxCollider collider) => (Colliders ??= new List<BoxCollider>(1)).Add(collider);
    public string Name
    {
        get;
        set
        {
            if (!string.Equals(field, value, StringComparison.Ordinal)) Runtime?.NoteShownChange();
            field = value;
        }
    }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Not null and not destroyed.</summary>
    public static bool Exists(GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        Runtime.NoteShownChange();
        if (Transform.CollidersBelow > 0) Runtime.Physics.Touch(Transform);
        bool after = ActiveInHierarchy;
        if (before != after) Runtime.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        Runtime.NoteShownChange();
        Runtime.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) yield return t;
    }

    /// <summary>This object and every descendant, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.GameObject.SelfAndDescendants()) yield return d;
    }

    public override string ToString() => Name;
}

/// <summary>Anything attached to an object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    // The throw stands apart so that the getter, asked of every piece every frame, is inlined.
    public GameObject GameObject => _gameObject ?? NotAttached();

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;

    internal virtual void Attach(GameObject obj) => _gameObject = obj;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>
    /// Sets a value a screen shows: a different one moves the runtime's count of shown changes on. An equal value is
    /// still stored (a text of the same characters is the caller's string from then on, as scripts that compare
    /// references expect).
    /// </summary>
    private protected void Shown<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value)) ShownChanged();
        field = value;
    }

    /// <summary>Something a screen shows of this component changed (see <see cref="Runtime.ShownChanges"/>).</summary>
    private protected void ShownChanged() => _gameObject?.Runtime.NoteShownChange();

    /// <summary>A change that could move or change a body's support: the bodies wake at the next step.</summary>
    private protected void TouchPhysics()
    {
        if (_gameObject is { } obj) obj.Runtime.Physics.Touch(obj.Transform);
    }
}

/// <summary>
/// A game script. The engine calls <see cref="Awake"/> when its object is created (scene objects: after the whole
/// scene is built), <see cref="Start"/> before its first <see cref="Update"/>, <see cref="Update"/> once per frame
/// while enabled and active, and the press, pause and quit entries as they happen. A script whose class (or a base
/// class below this one) does not override <see cref="Update"/> is never called for it: nothing would happen.
/// </summary>
public abstract class Script : Component
{
    // Whether each script class has an Update of its own, found once per class.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> OwnUpdate = new();

    private bool _enabled = true;
    internal bool Started;
    internal bool AwakeCalled;

    /// <summary>The script's class overrides <see cref="Update"/>: the frame calls it.</summary>
    internal bool HasOwnUpdate => OwnUpdate.GetOrAdd(GetType(), static type =>
        type.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes)!
            .DeclaringType != typeof(Script));

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var obj = GameObject;
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || !AwakeCalled) return;
            if (!value) { OnDisable(); return; }
            OnEnable();
            // A script that was disabled before it could start starts before its first Update.
            obj.Runtime.QueueStart(this);
        }
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }
    /// <summary>A press reached this object's collider.</summary>
    public virtual void OnPress() { }

    /// <summary>Starts a timed sequence owned by this script's object; its first step runs now.</summary>
    public Sequence StartSequence(System.Collections.IEnumerator steps) => GameObject.Runtime.Sequences.Start(this, steps);

    /// <summary>
    /// Runs a sequence that is not running (ended, or made with <c>new Sequence()</c>) again with new steps, owned by
    /// this script, exactly as <see cref="StartSequence"/> would start them, but without making a new sequence.
    /// </summary>
    public void RestartSequence(Sequence sequence, System.Collections.IEnumerator steps) =>
        GameObject.Runtime.Sequences.Run(sequence, this, steps);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => GameObject.Runtime.Sequences.StopAll(this);
}
