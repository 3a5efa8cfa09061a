namespace Kettlemoor;

/// <summary>
/// The nine-column boards with the storm and the Blue Bandana Crew (levels 25, 26, 34 and 46; 30, 39 and 50): what
/// the game's other scripts read of their crew and storm by the board class's own names. A level class switches the
/// storm and the crew on in its constructor, where their place in its pipeline is its own.
/// </summary>
public abstract class CrewStormBoard<TSelf> : NineColumnBoard<TSelf>
    where TSelf : CrewStormBoard<TSelf>
{
    protected CrewStormBoard(NineColumnSetup<TSelf> setup)
        : base(setup)
    {
    }

    public StormHooks<TSelf> Storm { get; protected init; } = null!;

    /// <summary>The Blue Bandana Crew and its gang step.</summary>
    public CrewBandits<TSelf> Crew { get; protected init; } = null!;

    /// <summary>The gang step runs.</summary>
    public bool imaGang => Crew.imaGang;

    /// <summary>Crew members made so far and killed.</summary>
    public int countGangMemb => Crew.countGangMemb;

    public int countGangMembKilled => Crew.countGangMembKilled;

    /// <summary>The tapped cell lies in the storm cells.</summary>
    public bool burqmove => Storm.burqmove;

    public void Burq() => Storm.Burq();

    public void Burq2() => Storm.Burq2();
}
