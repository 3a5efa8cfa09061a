namespace Kettlemoor.Play;

/// <summary>
/// The state one page has been sent, and what to send it next: the first message carries everything, later ones
/// only the scene values and object properties that changed, the objects that appeared (all their properties) and
/// the ids of the objects no longer drawn. When nothing changed there is nothing to send.
/// </summary>
public sealed class StateStream
{
    private readonly Dictionary<string, object?> _scene = new(StringComparer.Ordinal);
    private Dictionary<int, IReadOnlyDictionary<string, object?>> _objects = new();
    private SceneSnapshot? _sent;

    /// <summary>The message that brings the page from what it was sent to this snapshot, or null if it is already there.</summary>
    public Dictionary<string, object?>? Next(SceneSnapshot snapshot)
    {
        // Snapshots share what did not change: the same snapshot, or the same properties, are the same on screen.
        return ReferenceEquals(snapshot, _sent) ? null : Changed(snapshot);
    }

    private Dictionary<string, object?>? Changed(SceneSnapshot snapshot)
    {
        bool full = _sent is null;
        _sent = snapshot;

        var sceneChanges = Changes(_scene, snapshot.Scene);
        foreach (var (key, value) in sceneChanges) _scene[key] = value;

        var set = new Dictionary<string, object?>(StringComparer.Ordinal);
        var now = new Dictionary<int, IReadOnlyDictionary<string, object?>>(snapshot.Objects.Count);
        foreach (var drawn in snapshot.Objects)
        {
            now[drawn.Id] = drawn.Props;
            if (!_objects.TryGetValue(drawn.Id, out var before))
            {
                set[Key(drawn.Id)] = new Dictionary<string, object?>(drawn.Props, StringComparer.Ordinal);
                continue;
            }
            if (ReferenceEquals(before, drawn.Props)) continue;
            var changes = Changes(before, drawn.Props);
            if (changes.Count > 0) set[Key(drawn.Id)] = changes;
        }
        var removed = _objects.Keys.Where(id => !now.ContainsKey(id)).ToArray();
        _objects = now;

        if (!full && sceneChanges.Count == 0 && set.Count == 0 && removed.Length == 0) return null;

        var message = new Dictionary<string, object?>(StringComparer.Ordinal) { ["t"] = "state", ["frame"] = snapshot.Frame };
        if (full) message["full"] = true;
        if (sceneChanges.Count > 0) message["scene"] = sceneChanges;
        if (set.Count > 0) message["set"] = set;
        if (removed.Length > 0) message["del"] = removed;
        return message;
    }

    /// <summary>Properties whose value differs; a property no longer present is sent as null.</summary>
    private static Dictionary<string, object?> Changes(IReadOnlyDictionary<string, object?> before, IReadOnlyDictionary<string, object?> after)
    {
        var changes = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in after)
            if (!before.TryGetValue(key, out var old) || !SceneSnapshot.Same(old, value)) changes[key] = value;
        foreach (var key in before.Keys)
            if (!after.ContainsKey(key) && before[key] is not null) changes[key] = null;
        return changes;
    }

    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
