namespace Scenes;

/// <summary>The home screen and the meta screens and popups it opens.</summary>
public static class MetaScenes
{
    public static void Register()
    {
        HomeScene.Register();
        StatisticsScene.Register();
        DailyRewardScene.Register();
        LuckyDrawScene.Register();
    }
}
