using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Shop;

/// <summary>A fresh game driver per test; statics reset, its own data folder.</summary>
public abstract class ShopTestBase : IDisposable
{
    protected ShopTestBase() => Driver = KettlemoorGame.CreateDriver(new DriverOptions());

    protected Driver Driver { get; private set; }

    /// <summary>A driver over the game's scenes plus scenes of the test; a test scene replaces a game scene of its name.</summary>
    protected void UseScenes(params ISceneDefinition[] extra)
    {
        Driver.Dispose();
        KettlemoorGame.ResetStatics();
        var names = extra.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var scenes = KettlemoorGame.Scenes.Where(s => !names.Contains(s.Name)).Concat(extra).ToList();
        Driver = new Driver(new DriverOptions { Scenes = scenes, Resources = KettlemoorGame.Resources });
    }

    /// <summary>Reloads the stored inventory and coins over memory, to read what was saved.</summary>
    protected static void ReloadStored()
    {
        InventoryScript.LoadShop();
        ShopScript.LoadCoins();
    }

    protected static void StoreCoins(int amount)
    {
        ShopScript.coins = amount;
        ShopScript.SaveCoins();
    }

    protected static int StoredCoins()
    {
        ShopScript.coins = int.MinValue;
        ShopScript.LoadCoins();
        return ShopScript.coins;
    }

    protected T Script<T>(string objectName) where T : class => Driver.Get(objectName).GetComponent<T>()!;

    public virtual void Dispose()
    {
        Driver.Dispose();
        GC.SuppressFinalize(this);
    }
}
