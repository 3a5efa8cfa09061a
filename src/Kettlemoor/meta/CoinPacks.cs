using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The six coin packs sold through the in-app store. Which store product stands behind each pack is store data;
/// the coin amount of each pack is fixed.
/// </summary>
public static class CoinPacks
{
    public static readonly IReadOnlyList<int> Coins = new[] { 5000, 15000, 35000, 75000, 200000, 500000 };

    public static string ProductId(int pack) => "kettlemoor.coins." + (pack + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Binds the store's callbacks of the six packs (pack 0 first) and its failure handler.</summary>
    public static void BindStore(IReadOnlyList<Action> completions, Action failed)
    {
        var store = Services.Store;
        store.ClearBindings();
        for (int pack = 0; pack < Coins.Count; pack++) store.BindCompletion(ProductId(pack), completions[pack]);
        store.BindFailure(failed);
    }

    /// <summary>What a pack button does: ask the store for the pack.</summary>
    public static void Purchase(int pack) => Services.Store.Purchase(ProductId(pack));
}
