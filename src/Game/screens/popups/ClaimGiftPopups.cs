using ZZ;
using static C.GameplayConfig;

namespace Scenes.Popups;

/// <summary>The first-time explanation of a gift block's reward; yes claims it with a video, no keeps it.</summary>
public class ClaimGiftPopups : Controller
{
    public class Data : ZZ.Data
    {
        public Reward? Reward;
        public Action? OnYes;
        public Action? OnNo;
    }

    public override string SceneName() => C.Scenes.Popups.ClaimGift;
}
