using ZZ;
using static C.GameplayConfig;

namespace Scenes.Popups;

/// <summary>Shows a reward with a title and a claim button and closes itself; it grants nothing.</summary>
public class RewardReceive : Controller
{
    public class RewardReceiveData : ZZ.Data
    {
        public string Title = "";
        public string ButtonTitle = "";
        public Reward? Reward;
    }

    public override string SceneName() => C.Scenes.Popups.RewardReceive;
}
