/*
 * Gives the engine tests a script that records its lifecycle calls and a factory for a driver with
 * scenes. A test fills the scene list through Fixture.Make, wires Journal and Tag of its Recorders
 * while the scene is built, then steps the driver and reads the shared journal, whose order shows
 * which entry ran first.
 */
using System.Collections;
using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Engine.Tests;

/// <summary>A script that writes every entry it receives into a shared journal.</summary>
public sealed class Recorder : Script
{
    /// <summary>
    /// Must be set inside the scene's build delegate, because Awake writes here as soon as that
    /// delegate has run.
    /// </summary>
    public List<string> Journal = null!;
    public string Tag = "";
    public Func<Recorder, IEnumerator>? StartWith;

    private void Note(string what) => Journal.Add($"{Tag}.{what}@{Time.FrameCount}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start()
    {
        Note("Start");
        if (StartWith is not null) StartSequence(StartWith(this));
    }
    public override void Update() => Note("Update");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnPress() => Note("Press");
    public override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    public void Write(string what) => Note(what);
}

public static class Fixture
{
    /// <summary>
    /// Overwrites Scenes and Resources on a passed options object, so only its other settings, such
    /// as FrameTime, take effect. Without a resources callback the list of sets is empty.
    /// </summary>
    public static Driver Make(Action<List<ISceneDefinition>>? scenes = null, Action<ResourceCatalogue>? resources = null, DriverOptions? options = null)
    {
        var list = new List<ISceneDefinition>();
        scenes?.Invoke(list);
        options ??= new DriverOptions();
        options.Scenes = list;
        options.Resources = resources is null ? Array.Empty<IResourceSet>() : new IResourceSet[] { new Res(resources) };
        return new Driver(options);
    }

    private sealed class Res(Action<ResourceCatalogue> register) : IResourceSet
    {
        public void Register(ResourceCatalogue catalogue) => register(catalogue);
    }

    public static Camera AddCamera(float size = 5f, float x = 0, float y = 0)
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(x, y, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }
}
