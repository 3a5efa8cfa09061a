namespace Kettlemoor.Engine;

/// <summary>
/// The in-app store: a scene binds one completion handler per product and one failure handler; a purchase reports
/// to them on the game thread.
/// </summary>
public interface IStore
{
    void BindCompletion(string productId, Action handler);
    void BindFailure(Action handler);
    void ClearBindings();
    void Purchase(string productId);
}

public sealed class StoreStandInOptions
{
    /// <summary>Whether the stand-in's purchases complete (true) or fail.</summary>
    public bool Completes { get; set; } = true;
}

/// <summary>Shared binding of handlers for the store stand-in and fake.</summary>
public abstract class StoreBase : IStore
{
    private readonly Dictionary<string, Action> _completions = new(StringComparer.Ordinal);
    private Action? _failure;

    public void BindCompletion(string productId, Action handler) => _completions[productId] = handler;
    public void BindFailure(Action handler) => _failure = handler;
    public void ClearBindings()
    {
        _completions.Clear();
        _failure = null;
    }

    public abstract void Purchase(string productId);

    protected void Complete(string productId)
    {
        if (_completions.TryGetValue(productId, out var h)) h();
        else Fail();
    }

    protected void Fail() => _failure?.Invoke();
}

/// <summary>Offline stand-in: every purchase completes or fails, as the settings say, in the next frame.</summary>
public sealed class OfflineStore(StoreStandInOptions options) : StoreBase
{
    public override void Purchase(string productId) =>
        Runtime.Current.Enqueue(() => { if (options.Completes) Complete(productId); else Fail(); });
}

/// <summary>A test fake: purchases wait until the test completes or fails them.</summary>
public sealed class FakeStore : StoreBase
{
    public List<string> Requested { get; } = new();
    public override void Purchase(string productId) => Requested.Add(productId);
    public void CompleteNext() { var p = Requested[0]; Requested.RemoveAt(0); Complete(p); }
    public void FailNext() { Requested.RemoveAt(0); Fail(); }
}
