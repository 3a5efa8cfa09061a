namespace Kettlemoor;

/// <summary>The answer of the run search: the pieces of one vertical run, or none.</summary>
public class MatchInfo
{
    /// <summary>The run's pieces in the order the search found them; null when there is no run.</summary>
    public List<GridItem>? match;

    public int matchStartingX;
    public int matchEndingX;

    /// <summary>Lowest row of the run.</summary>
    public int matchStartingY;

    /// <summary>Highest row of the run.</summary>
    public int matchEndingY;

    public bool validMatch => match != null;
}
