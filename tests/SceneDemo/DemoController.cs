using ZZ;

namespace Pibo.SceneDemo;

/// <summary>A throwaway controller that only reports its scene's name.</summary>
internal sealed class DemoController : Controller
{
    public string Name = "";

    public override string SceneName() => Name;

    public override void OnKeyBack()
    {
        if (SceneData.InStack && SceneData.SceneType == SceneType.VIEW) SceneManager.Close(true);
    }
}
