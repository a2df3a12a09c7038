namespace FortuneMerge.Game.Save;

/// <summary>How often one entity level was bought (a list row).</summary>
public sealed class SaveShopCountData
{
    public int mTowerLevel;
    public int mShopBuyCount;

    public SaveShopCountData()
    {
    }

    public SaveShopCountData(int towerLevel, int shopBuyCount)
    {
        mTowerLevel = towerLevel;
        mShopBuyCount = shopBuyCount;
    }
}
