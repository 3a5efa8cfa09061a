namespace Kettlemoor;

/// <summary>
/// The retry advert: the result panel's retry counts the reload in the game's retry counter (the pause menu's retry
/// counts there too), and a level scene that starts with two or more counted retries sets the counter back to 0 and
/// shows an interstitial, unless the adverts were bought away. It comes before the arrival interstitial, so one
/// start shows at most one. A bonus play's retry asks for the rewarded replay instead and counts nothing.
/// </summary>
public sealed class RetryAdvert<TBoard> : BoardModule<TBoard>
    where TBoard : HexBoard<TBoard>
{
    /// <summary>Counted retries that make the next start show the interstitial.</summary>
    public const int RetriesPerAdvert = 2;

    public RetryAdvert(TBoard board)
        : base(board, ModuleSlot.LevelEnd)
    {
    }

    public override void BeforeArrivalAdvert()
    {
        if (!GameGrid.ads && TextSmooth.howManyFails >= RetriesPerAdvert)
        {
            TextSmooth.howManyFails = 0;
            Board.StartSequence(AdManager.ShowMeAd());
        }
    }

    public override void Retrying() => TextSmooth.howManyFails++;
}
