namespace Kettlemoor.Play.Tests;

/// <summary>Waiting on a program that runs in real time: a condition is polled until it holds or the time is up.</summary>
public static class Poll
{
    public static async Task<bool> Until(Func<Task<bool>> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!await condition())
        {
            if (DateTime.UtcNow > end) return false;
            await Task.Delay(25);
        }
        return true;
    }

    public static Task<bool> Until(Func<bool> condition, double seconds = 10) => Until(() => Task.FromResult(condition()), seconds);
}
