using Pibo.Engine;

namespace Framework.Service;

/// <summary>The gacha asset bundle; the download itself comes with the asset-bundle service.</summary>
public class AssetBundleManager : BaseService
{
    /// <summary>Starts fetching the sticker bundle once the tutorial has been passed.</summary>
    public void LoadStickers(Behaviour host)
    {
        if (!(G.ProfileService?.HasPassTutorial ?? false)) return;
        Log.Info("AssetBundleManager: sticker bundle requested");
    }
}
