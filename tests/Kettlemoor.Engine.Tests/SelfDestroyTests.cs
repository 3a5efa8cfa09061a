/*
 * Checks that a sequence which destroys the object running it simply stops. The theory runs Vanish
 * either directly or inside Outer, then reads the object, the sequence handle and the journal
 * after three frames.
 */
using System.Collections;

namespace Kettlemoor.Engine.Tests;

public class SelfDestroyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_that_destroys_its_own_object_ends_without_breaking_the_frame(bool nested)
    {
        var journal = new List<string>();
        Recorder r = null!;
        using var d = Fixture.Make(s => s.Add(new SceneDefinition(0, "One", () =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.Journal = journal;
        })));
        d.Boot(0);
        var sequence = r.StartSequence(nested ? Outer() : Vanish());
        d.Frames(3);
        Assert.True(r.GameObject.IsDestroyed);
        Assert.False(sequence.IsRunning);
        Assert.DoesNotContain(journal, line => line.StartsWith("after", StringComparison.Ordinal));

        IEnumerator Vanish()
        {
            yield return null;
            World.Destroy(r.GameObject);
        }

        IEnumerator Outer()
        {
            yield return Vanish();
            // Reached only if Outer resumes after Vanish has destroyed its object, so the journal
            // must stay free of this line.
            r.Write("after");
        }
    }
}
