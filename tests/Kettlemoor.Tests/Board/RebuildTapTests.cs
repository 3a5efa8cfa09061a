using Kettlemoor.Engine;

namespace Kettlemoor.Tests.Board;

/// <summary>Taps through the no-moves rebuild, on boards of each kind of rebuild.</summary>
public class RebuildTapTests
{
    /// <summary>
    /// Every frame of the removal a piece still standing is tapped: none of the taps reaches the tap handler (the
    /// pause panel's mark, the handler's first deed, stays clear), the pieces still go one a frame, and once the new
    /// board stands a tap reaches the handler again.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(13)]
    [InlineData(21)]
    [InlineData(24)]
    [InlineData(29)]
    public void No_tap_in_the_removal_reaches_the_tap_handler(int level)
    {
        using var h = LevelHarness.Open(level, laterPlay: true);
        Kettlemoor.Board board = h.Board;
        board.GetComponent<LevelSceneFrame>()!.Pause.Enabled = false;
        board.newPauseImage.SetActive(true);
        GridItem[,] old = h.Items;
        int pieces = old.Cast<GridItem>().Count(p => p is not null);
        board.StartSequence(board.RunRebuild());
        h.SecondsUntil(() => Standing(old).Count() < pieces, 5);

        int frames = 0;
        while (Standing(old).LastOrDefault() is { } last)
        {
            PauseScript.clickFound = false;
            h.D.Press(last.GameObject);
            frames++;
            Assert.False(PauseScript.clickFound, $"a tap in removal frame {frames} reached the handler");
            Assert.True(frames <= pieces, "the removal did not end");
        }

        // One frame per piece: the first went before the loop began.
        Assert.Equal(pieces - 1, frames);
        h.SecondsUntil(() => h.Items != old || GameObject.Exists(h.At(3, 5).GameObject), 10);
        PauseScript.clickFound = false;
        h.Tap(3, 5);
        Assert.True(PauseScript.clickFound);
    }

    // The old board's pieces the removal has not yet taken, in its order (column by column, each from the bottom).
    private static IEnumerable<GridItem> Standing(GridItem[,] old) =>
        from x in Enumerable.Range(0, old.GetLength(0))
        from y in Enumerable.Range(0, old.GetLength(1))
        let p = old[x, y]
        where p is not null && GameObject.Exists(p.GameObject) && p.Transform.LocalScale != Vector3.Zero
        select p;
}
