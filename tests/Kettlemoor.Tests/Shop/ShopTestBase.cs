using Kettlemoor.Engine;
using Kettlemoor.Engine.Testing;

namespace Kettlemoor.Tests.Shop;

/// <summary>A fresh game driver per test; statics reset, its own data folder.</summary>
public abstract class ShopTestBase : IDisposable
{
    protected ShopTestBase() => Driver = KettlemoorGame.CreateDriver(new DriverOptions());

    protected Driver Driver { get; set; }

    /// <summary>Reloads the stored inventory and coins over memory, to read what was saved.</summary>
    protected static void ReloadStored()
    {
        InventoryScript.LoadShop();
        ShopScript.LoadCoins();
    }

    public virtual void Dispose()
    {
        Driver.Dispose();
        GC.SuppressFinalize(this);
    }
}
